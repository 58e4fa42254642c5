using System.Numerics;

namespace OrbitArena.Data;

/// <summary>A level's follow camera.</summary>
public sealed class CameraRigData
{
    /// <summary>Default follow rate, fraction of the remaining distance per second.</summary>
    public const float DefaultSmoothSpeed = 0.125f;

    /// <summary>Default field of view of the celebration zoom, in degrees.</summary>
    public const float DefaultCelebrationFov = 65f;

    /// <summary>Default vertical field of view, in degrees.</summary>
    public const float DefaultFieldOfView = 60f;

    /// <summary>The rig's position relative to the player.</summary>
    public required Vector3 Offset { get; init; }

    public float SmoothSpeed { get; init; } = DefaultSmoothSpeed;

    public float CelebrationFOV { get; init; } = DefaultCelebrationFov;

    public float FieldOfView { get; init; } = DefaultFieldOfView;
}
