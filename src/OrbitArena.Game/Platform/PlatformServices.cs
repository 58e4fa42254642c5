using System.Diagnostics.CodeAnalysis;

namespace OrbitArena.Platform;

/// <summary>
/// The outside facilities the game reaches, as the host installs them before the game starts. Until a host installs
/// one, a facility is absent and its calls do nothing.
/// </summary>
public static class PlatformServices
{
    private static IHaptics _haptics = NoHaptics.Instance;
    private static IScreenSleep _screenSleep = NoScreenSleep.Instance;

    /// <summary>The haptics library; null puts back the absent one.</summary>
    [AllowNull]
    public static IHaptics Haptics
    {
        get => _haptics;
        set => _haptics = value ?? NoHaptics.Instance;
    }

    /// <summary>The screen sleep setting; null puts back the absent one.</summary>
    [AllowNull]
    public static IScreenSleep ScreenSleep
    {
        get => _screenSleep;
        set => _screenSleep = value ?? NoScreenSleep.Instance;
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
