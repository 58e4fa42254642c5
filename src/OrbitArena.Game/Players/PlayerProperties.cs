namespace OrbitArena.Players;

/// <summary>
/// The player's tuning record, copied whole at every reset. A copy shares the asset's <see cref="weaponIDs"/> list,
/// which nobody modifies.
/// </summary>
public struct PlayerProperties
{
    /// <summary>Weapon ids the player starts every life of a level with, in ring order.</summary>
    public List<int> weaponIDs;

    /// <summary>World units per second at full joystick deflection.</summary>
    public float moveSpeed;

    /// <summary>Seconds: smoothing time of the body's turn towards the movement direction.</summary>
    public float turnDumpness;

    /// <summary>World units: radius of the weapon ring and scale of the attack-range effect.</summary>
    public float orbitRadius;

    /// <summary>Degrees per frame by which the ring turns while the player moves.</summary>
    public float weaponSwingSpeed;

    /// <summary>Maximum and starting health.</summary>
    public int health;

    /// <summary>Added to the orbit radius per newly gained weapon.</summary>
    public float increaseOR_rate;

    /// <summary>Subtracted from the movement speed per newly gained weapon.</summary>
    public float decreaseMS_rate;

    /// <summary>Subtracted from the swing speed per newly gained weapon.</summary>
    public float decreaseSwing_rate;
}
