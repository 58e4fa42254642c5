namespace OrbitArena.Enemies;

/// <summary>The tuning of one kind of enemy, copied by value. Copies share <see cref="weaponIDs"/>, which nobody modifies.</summary>
public struct EnemyProperties
{
    public EnemyType enemyType;

    /// <summary>Weapon ids the enemy carries; arranged in its ring and handed to its killer.</summary>
    public List<int> weaponIDs;

    /// <summary>Distance within which the enemy starts chasing the player and beyond which it gives up.</summary>
    public float chaseRange;

    /// <summary>World units per second while patrolling or chasing.</summary>
    public float moveSpeed;

    /// <summary>Degrees per second at which the body turns toward its target.</summary>
    public float rotateSpeed;

    /// <summary>Radius of the weapon ring and scale of the range effect.</summary>
    public float orbitRadius;

    /// <summary>Degrees the weapon ring turns per frame.</summary>
    public float weaponSwingSpeed;

    /// <summary>Health at the start of a level.</summary>
    public int health;
}
