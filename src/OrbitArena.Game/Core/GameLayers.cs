using OrbitArena.Engine.Physics;

namespace OrbitArena.Core;

/// <summary>The physics layers of the game and which of them meet.</summary>
public static class GameLayers
{
    /// <summary>Avatars' solid colliders: pushed out of walls.</summary>
    public const int Body = PhysicsLayers.Body;

    /// <summary>Walls and obstacles.</summary>
    public const int Wall = PhysicsLayers.Wall;

    public const string GroundName = "Ground";

    public const string WeaponName = "Weapon";

    public const string ThrownName = "Thrown";

    /// <summary>The floor's layer in a configured world.</summary>
    public static int Ground(PhysicsWorld world) => world.Layers.Define(GroundName);

    /// <summary>
    /// The layer of the ring weapons, defined on first use. Weapons meet avatars and pick-ups, not each other, the
    /// walls or the floor, so a ring brushing a wall or another ring costs nothing.
    /// </summary>
    public static int Weapon(PhysicsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        int weapon = world.Layers.Define(WeaponName);
        world.Layers.SetMeet(weapon, weapon, false);
        world.Layers.SetMeet(weapon, PhysicsLayers.Wall, false);
        world.Layers.SetMeet(weapon, Ground(world), false);
        return weapon;
    }

    /// <summary>
    /// The layer of thrown bombs and spears, defined on first use. They meet avatars and the floor; they fly
    /// through walls, weapon rings and each other, as nothing of those stops them.
    /// </summary>
    public static int Thrown(PhysicsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        int thrown = world.Layers.Define(ThrownName);
        world.Layers.SetMeet(thrown, thrown, false);
        world.Layers.SetMeet(thrown, PhysicsLayers.Wall, false);
        world.Layers.SetMeet(thrown, Weapon(world), false);
        return thrown;
    }

    /// <summary>
    /// Defines the game's layers. The floor meets only what may land on it (thrown items), so standing avatars
    /// cause no lasting contact with it every step.
    /// </summary>
    public static void Configure(PhysicsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        int ground = Ground(world);
        world.Layers.SetMeet(ground, PhysicsLayers.Body, false);
        world.Layers.SetMeet(ground, PhysicsLayers.Wall, false);
        world.Layers.SetMeet(ground, ground, false);
        Weapon(world);
        Thrown(world);
    }
}
