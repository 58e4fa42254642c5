using System.Numerics;

namespace OrbitArena.Data;

/// <summary>A bomb or spear lying in a level.</summary>
public sealed class PickupData
{
    /// <summary>Default seconds per quarter turn of the spin.</summary>
    public const float DefaultSpinDuration = 1f;

    public required PickupKind Kind { get; init; }

    public required Vector3 Position { get; init; }

    public float SpinDuration { get; init; } = DefaultSpinDuration;
}
