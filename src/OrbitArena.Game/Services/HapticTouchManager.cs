using OrbitArena.Engine.Storage;
using OrbitArena.Platform;

namespace OrbitArena.Services;

/// <summary>
/// Short haptic pulses for game events, behind the stored "IsHaptic" switch, which is read from the preferences on
/// every use so a change takes effect at once.
/// </summary>
public sealed class HapticTouchManager
{
    public const string IsHapticKey = "IsHaptic";

    /// <summary>Haptics on: the stored value is anything but 0 (absent counts as 1). Setting stores 1 or 0.</summary>
    public static bool IsHaptic
    {
        get => Preferences.Default.GetInt(IsHapticKey, 1) != 0;
        set => Preferences.Default.SetInt(IsHapticKey, value ? 1 : 0);
    }

    public static bool IsHapticAvailable() => PlatformServices.Haptics.IsSupported;

    public static void HapticButton() => Pulse(HapticFeedback.Selection);

    public static void HapticSuccess() => Pulse(HapticFeedback.Success);

    public static void LightHapticTouch() => Pulse(HapticFeedback.LightImpact);

    public static void MediumHapticTouch() => Pulse(HapticFeedback.MediumImpact);

    public static void HeavyHapticTouch() => Pulse(HapticFeedback.HeavyImpact);

    /// <summary>The same as <see cref="HapticButton"/>, for buttons that bind an instance operation.</summary>
    public void PlayButton() => HapticButton();

    private static void Pulse(HapticFeedback kind)
    {
        if (IsHaptic)
        {
            PlatformServices.Haptics.Play(kind);
        }
    }
}
