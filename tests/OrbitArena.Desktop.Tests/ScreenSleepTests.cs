using OrbitArena.Desktop.Platform;

namespace OrbitArena.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class ScreenSleepTests
{
    [Fact]
    public void Starting_the_switch_ahead_keeps_nothing_awake_until_asked_and_asking_twice_asks_once()
    {
        var headless = new DesktopScreenSleep(hasScreen: false);
        headless.Prepare();
        headless.KeepAwake();
        Assert.False(headless.Awake);

        var screen = new DesktopScreenSleep(hasScreen: true);
        screen.Prepare();
        screen.Prepare();
        Assert.False(screen.Awake);
        screen.KeepAwake();
        bool first = screen.Awake;
        screen.KeepAwake();
        Assert.Equal(first, screen.Awake);

        // Where a display and SDL are at hand (the window tests run under Xvfb), the request is taken.
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
        {
            Assert.True(screen.Awake);
        }
    }
}
