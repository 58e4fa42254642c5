using System.Diagnostics.CodeAnalysis;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Platform;

/// <summary>
/// The outside facilities the game reaches, as the host installs them before the game starts. Until a host installs
/// one in a run, a facility is absent and its calls do nothing.
/// </summary>
public static class PlatformServices
{
    private static readonly RunLocal<IHaptics> HapticsValue = new(NoHaptics.Instance);
    private static readonly RunLocal<IScreenSleep> ScreenSleepValue = new(NoScreenSleep.Instance);
    private static readonly RunLocal<bool> NoSoundDeviceValue = new(false);
    private static readonly RunLocal<(int Count, string Name)> ScreenshotValue = new((0, string.Empty));

    /// <summary>True when the host looked for a sound output and found none: the game plays silently.</summary>
    public static bool NoSoundDevice
    {
        get => NoSoundDeviceValue.Value;
        set => NoSoundDeviceValue.Value = value;
    }

    /// <summary>How many screenshots the player has taken in this run, and the file name of the last one.</summary>
    public static (int Count, string Name) LastScreenshot => ScreenshotValue.Value;

    /// <summary>The host saved a screenshot the player asked for under <paramref name="fileName"/>.</summary>
    public static void ScreenshotSaved(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ScreenshotValue.Value = (ScreenshotValue.Value.Count + 1, fileName);
    }

    /// <summary>The haptics library; null puts back the absent one.</summary>
    [AllowNull]
    public static IHaptics Haptics
    {
        get => HapticsValue.Value;
        set => HapticsValue.Value = value ?? NoHaptics.Instance;
    }

    /// <summary>The screen sleep setting; null puts back the absent one.</summary>
    [AllowNull]
    public static IScreenSleep ScreenSleep
    {
        get => ScreenSleepValue.Value;
        set => ScreenSleepValue.Value = value ?? NoScreenSleep.Instance;
    }

    private sealed class NoHaptics : IHaptics
    {
        public static readonly NoHaptics Instance = new();

        public bool IsSupported => false;

        public void Play(HapticFeedback kind)
        {
        }
    }

    private sealed class NoScreenSleep : IScreenSleep
    {
        public static readonly NoScreenSleep Instance = new();

        public void KeepAwake()
        {
        }
    }
}
