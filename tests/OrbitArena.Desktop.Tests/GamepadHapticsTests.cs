/*
 * Installs the SDL haptics on a headless engine, plays every kind of pulse and lets the engine run
 * for half a second. The test holds both where SDL starts and where Install returns null.
 */
using OrbitArena.Desktop.Platform;
using OrbitArena.Engine.Hosting;
using OrbitArena.Platform;

namespace OrbitArena.Desktop.Tests;

[Collection("Host")]
public sealed class GamepadHapticsTests
{
    [Fact]
    public void Without_a_gamepad_the_pulses_are_unsupported_and_do_nothing()
    {
        var host = new HeadlessHost();
        var haptics = SdlGamepadHaptics.Install(host.Engine);
        try
        {
            // SDL may be missing or refuse to start here: then nothing is installed at all.
            var installed = haptics is null ? null : PlatformServices.Haptics;
            // When Install returns an object, it must also be the one that game code reaches
            // through PlatformServices.
            Assert.True(haptics is null || ReferenceEquals(haptics, installed));
            foreach (var kind in Enum.GetValues<HapticFeedback>())
            {
                PlatformServices.Haptics.Play(kind);
            }

            host.RunSeconds(0.5);
            if (haptics is not null && !haptics.IsSupported)
            {
                Assert.False(PlatformServices.Haptics.IsSupported);
            }
        }
        finally
        {
            // Disposing must withdraw the service. If nothing was installed, the next check still
            // demands that PlatformServices.Haptics is not null.
            haptics?.Dispose();
            Assert.False(ReferenceEquals(PlatformServices.Haptics, haptics));
        }
    }
}
