using System.Numerics;

namespace OrbitArena.Data;

/// <summary>One enemy placed in a level.</summary>
public sealed class EnemySpawnData
{
    /// <summary>Default number of pocket enemies of a herd.</summary>
    public const int DefaultPockets = 3;

    /// <summary>Default length of a stun, in seconds.</summary>
    public const float DefaultStunnedDuration = 2f;

    /// <summary>Name of its tuning record in enemies.json.</summary>
    public required string Record { get; init; }

    public EnemyKind Kind { get; init; } = EnemyKind.Plain;

    public required Vector3 Position { get; init; }

    /// <summary>Body yaw in degrees.</summary>
    public float Facing { get; init; }

    public bool PatrolOnAwake { get; init; }

    /// <summary>Patrol points in visiting order; may be empty.</summary>
    public required IReadOnlyList<Vector3> Waypoints { get; init; }

    /// <summary>Pocket enemies of a herd; 0 for a plain enemy.</summary>
    public int Pockets { get; init; }

    public float StunnedDuration { get; init; } = DefaultStunnedDuration;
}
