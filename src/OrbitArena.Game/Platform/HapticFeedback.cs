namespace OrbitArena.Platform;

/// <summary>The standard feedback kinds a haptics device knows.</summary>
public enum HapticFeedback
{
    /// <summary>A selection tick.</summary>
    Selection,

    /// <summary>A success notification.</summary>
    Success,

    LightImpact,
    MediumImpact,
    HeavyImpact,
}
