namespace OrbitArena.Platform;

/// <summary>The haptics library: plays the standard feedback kinds on the device's haptic hardware.</summary>
public interface IHaptics
{
    /// <summary>Whether the device can give haptic feedback at all.</summary>
    bool IsSupported { get; }

    /// <summary>Plays one pulse of that kind; does nothing where there is no haptic hardware (no plain vibration instead).</summary>
    void Play(HapticFeedback kind);
}
