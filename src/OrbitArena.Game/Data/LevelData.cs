using System.Numerics;

namespace OrbitArena.Data;

/// <summary>One pre-built level of the game scene.</summary>
public sealed class LevelData
{
    public required string Name { get; init; }

    public required ArenaData Arena { get; init; }

    public required Vector3 PlayerStart { get; init; }

    /// <summary>The player's body yaw at the start, in degrees.</summary>
    public float PlayerFacing { get; init; }

    public required CameraRigData Camera { get; init; }

    /// <summary>Every enemy of the level, in a fixed order.</summary>
    public required IReadOnlyList<EnemySpawnData> Enemies { get; init; }

    public required IReadOnlyList<PickupData> Pickups { get; init; }

    public required LightingData Lighting { get; init; }

    /// <summary>Clear colour behind the arena.</summary>
    public required Vector4 Background { get; init; }

    /// <summary>The level's colours and dressing, with what the data leaves out derived from the fields above.</summary>
    public required PaletteData Palette { get; init; }
}
