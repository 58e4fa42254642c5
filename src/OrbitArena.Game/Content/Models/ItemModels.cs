using System.Numerics;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using P = OrbitArena.Content.Models.Palette;

namespace OrbitArena.Content.Models;

/// <summary>
/// The looks of the throwable items, as they lie as pick-ups, fly and sit planted: the round bomb with its burning
/// fuse, the spear (pointing along +z, the way a thrown item flies), the planted mine, and the glowing ring that
/// pick-ups turn above. Each builder makes one child object under the given parent and returns it.
/// </summary>
public static class ItemModels
{
    public const string BombModel = "item.bomb";
    public const string SpearModel = "item.spear";
    public const string MineModel = "item.mine";

    /// <summary>Diameter of the bomb's ball.</summary>
    public const float BombDiameter = 0.7f;

    /// <summary>Length of the spear, tip at +z.</summary>
    public const float SpearLength = 2.3f;

    /// <summary>Names of every item model (for checks and the gallery).</summary>
    public static IReadOnlyList<string> ModelNames { get; } = [BombModel, SpearModel, MineModel];

    /// <summary>Registers every item model.</summary>
    public static void RegisterAll(EngineLoop engine)
    {
        foreach (var name in ModelNames)
        {
            MeshFor(engine, name);
        }
    }

    /// <summary>
    /// A black bomb ball centred on the object with a fuse on top whose tip glows and throws sparks (a looping
    /// effect named "FuseSparks" that plays while the bomb is shown). Returns the object named "Bomb".
    /// </summary>
    public static SceneObject BuildBomb(EngineLoop engine, Transform parent, string name = "Bomb")
    {
        var bomb = Child(engine, parent, name, MeshFor(engine, BombModel), new Material(Color.White, "Bomb"));
        bomb.GetComponent<MeshRenderer>()!.CastsShadow = true;
        var spark = Child(engine, bomb.Transform, "Spark", MeshId.Sphere, Glow(P.Spark, "Fuse spark"));
        spark.Transform.LocalPosition = new Vector3(0.05f, 0.62f, 0.03f);
        spark.Transform.LocalScale = new Vector3(0.14f);
        var sparks = spark.AddComponent<ParticleEffect>();
        sparks.Looping = true;
        sparks.Duration = 1f;
        sparks.RateOverTime = 28f;
        sparks.Lifetime = new FloatRange(0.15f, 0.35f);
        sparks.StartSpeed = new FloatRange(0.8f, 1.8f);
        sparks.StartSize = new FloatRange(0.08f, 0.16f);
        sparks.EndSizeFactor = 0.3f;
        sparks.StartColor = new Color(1f, 0.95f, 0.55f);
        sparks.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        sparks.GravityModifier = 0.4f;
        sparks.Shape = EmitterShape.Cone;
        sparks.ConeAngle = 50f;
        sparks.ShapeRadius = 0.02f;
        sparks.SimulationSpace = SimulationSpace.World;
        sparks.MaxParticles = 32;
        return bomb;
    }

    /// <summary>A spear lying along the object's +z with its tip at +z and its balance point at the origin. Returns "Spear".</summary>
    public static SceneObject BuildSpear(EngineLoop engine, Transform parent, string name = "Spear")
    {
        var spear = Child(engine, parent, name, MeshFor(engine, SpearModel), new Material(Color.White, "Spear"));
        spear.GetComponent<MeshRenderer>()!.CastsShadow = true;
        return spear;
    }

    /// <summary>
    /// A planted mine: a flat dark disc with studs, sitting on the ground at the object's origin, with a red light
    /// on top that blinks (a looping effect named "Blink"). Returns "Mine".
    /// </summary>
    public static SceneObject BuildMine(EngineLoop engine, Transform parent, string name = "Mine")
    {
        var mine = Child(engine, parent, name, MeshFor(engine, MineModel), new Material(Color.White, "Mine"));
        var light = Child(engine, mine.Transform, "Light", MeshId.Sphere, Glow(new Color(1f, 0.15f, 0.1f), "Mine light"));
        light.Transform.LocalPosition = new Vector3(0f, 0.27f, 0f);
        light.Transform.LocalScale = new Vector3(0.16f);
        var blink = light.AddComponent<ParticleEffect>();
        blink.Looping = true;
        blink.Duration = 0.5f;
        blink.BurstCount = 1;
        blink.RateOverTime = 0f;
        blink.Lifetime = new FloatRange(0.25f, 0.25f);
        blink.StartSpeed = new FloatRange(0f, 0f);
        blink.StartSize = new FloatRange(0.9f, 0.9f);
        blink.EndSizeFactor = 1.6f;
        blink.StartColor = new Color(1f, 0.2f, 0.15f, 0.9f);
        blink.EndColor = new Color(1f, 0.2f, 0.1f, 0f);
        blink.MaxParticles = 4;
        return mine;
    }

    /// <summary>
    /// The glowing ring a pick-up turns above: a flat glowing torus of the given outer diameter lying on the ground
    /// and a looping effect of sparkles rising from it (the pick-up's ring effect). Returns the effect; its object
    /// is named "GlowRing".
    /// </summary>
    public static ParticleEffect BuildGlowRing(EngineLoop engine, Transform parent, Color colour, float diameter = 1.8f)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var ring = engine.CreateObject("GlowRing", parent);
        ring.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        var torus = engine.CreateObject("Torus", ring.Transform);
        torus.Transform.LocalScale = new Vector3(diameter, 0.32f, diameter);
        torus.AddComponent<MeshRenderer>().Set(MeshId.Torus, Glow(colour, "Glow ring"));
        var disc = engine.CreateObject("Disc", ring.Transform);
        disc.Transform.LocalScale = new Vector3(diameter * 0.92f, 0.01f, diameter * 0.92f);
        disc.AddComponent<MeshRenderer>().Set(MeshId.Cylinder, new Material(colour.WithAlpha(0.22f), "Glow disc") { Unlit = true });

        var effect = ring.AddComponent<ParticleEffect>();
        effect.Looping = true;
        effect.Duration = 1f;
        // Motes rising off the ring like heat, so a pick-up catches the eye from across the arena.
        effect.RateOverTime = 22f;
        effect.Lifetime = new FloatRange(0.8f, 1.3f);
        effect.StartSpeed = new FloatRange(0.05f, 0.2f);
        effect.StartSize = new FloatRange(0.1f, 0.2f);
        effect.EndSizeFactor = 0.3f;
        effect.StartColor = Color.Lerp(colour, Color.White, 0.45f).WithAlpha(0.95f);
        effect.EndColor = colour.WithAlpha(0f);
        effect.GravityModifier = -0.3f;
        effect.Shape = EmitterShape.Ring;
        effect.ShapeRadius = diameter * 0.45f;
        effect.MaxParticles = 48;
        return effect;
    }

    /// <summary>An unlit material that shows its colour at full strength, for lights and glows.</summary>
    public static Material Glow(Color colour, string name) => new(colour, name) { Unlit = true, Emission = colour };

    internal static MeshId MeshFor(EngineLoop engine, string model)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var library = engine.Rendering.Models;
        if (library.Contains(model))
        {
            return MeshId.OfModel(model);
        }

        return model switch
        {
            BombModel => library.Register(Bomb()),
            SpearModel => library.Register(Spear()),
            MineModel => library.Register(Mine()),
            _ => throw new ArgumentException($"No item model named '{model}'.", nameof(model)),
        };
    }

    private static SceneObject Child(EngineLoop engine, Transform parent, string name, MeshId mesh, Material material)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(parent);
        var obj = engine.CreateObject(name, parent);
        obj.AddComponent<MeshRenderer>().Set(mesh, material);
        return obj;
    }

    private static ModelBuilder Bomb() => new ModelBuilder(BombModel)
        .Ball(Vector3.Zero, new Vector3(BombDiameter), P.BombBlack)
        .Ball(new Vector3(-0.13f, 0.16f, 0.2f), new Vector3(0.16f, 0.12f, 0.1f), new Color(0.55f, 0.58f, 0.68f))
        .Add(PrimitiveMesh.Cylinder, new Vector3(0f, 0.36f, 0f), new Vector3(0.24f, 0.12f, 0.24f), P.DarkMetal)
        .Add(PrimitiveMesh.Cylinder, new Vector3(0.02f, 0.5f, 0.01f), new Vector3(0f, 0f, -12f), new Vector3(0.06f, 0.2f, 0.06f), P.Fuse);

    private static ModelBuilder Spear() => new ModelBuilder(SpearModel)
        .Add(PrimitiveMesh.Cylinder, new Vector3(0f, 0f, -0.2f), new Vector3(90f, 0f, 0f), new Vector3(0.1f, 1.9f, 0.1f), P.Wood)
        .Ball(new Vector3(0f, 0f, -1.15f), new Vector3(0.14f), P.DarkMetal)
        .Add(PrimitiveMesh.Cylinder, new Vector3(0f, 0f, 0.77f), new Vector3(90f, 0f, 0f), new Vector3(0.15f, 0.14f, 0.15f), P.Gold)
        .Add(PrimitiveMesh.Cube, new Vector3(0f, 0f, 0.9f), new Vector3(0f, 45f, 0f), new Vector3(0.22f, 0.06f, 0.22f), P.SteelEdge)
        .Add(PrimitiveMesh.Cone, new Vector3(0f, 0f, 1.12f), new Vector3(90f, 0f, 0f), new Vector3(0.32f, 0.6f, 0.08f), P.Steel)
        .Add(PrimitiveMesh.Cube, new Vector3(0f, 0f, -0.95f), new Vector3(0.02f, 0.2f, 0.2f), new Color(0.95f, 0.3f, 0.25f))
        .Add(PrimitiveMesh.Cube, new Vector3(0f, 0f, -0.95f), new Vector3(0.2f, 0.02f, 0.2f), new Color(0.95f, 0.3f, 0.25f));

    private static ModelBuilder Mine()
    {
        var m = new ModelBuilder(MineModel)
            .Add(PrimitiveMesh.Cylinder, new Vector3(0f, 0.09f, 0f), new Vector3(0.9f, 0.18f, 0.9f), P.BombBlack)
            .Ball(new Vector3(0f, 0.17f, 0f), new Vector3(0.7f, 0.16f, 0.7f), P.DarkMetal)
            .Add(PrimitiveMesh.Cylinder, new Vector3(0f, 0.22f, 0f), new Vector3(0.22f, 0.08f, 0.22f), P.SteelEdge)
            .Add(PrimitiveMesh.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(0.94f, 0.04f, 0.94f), new Color(0.95f, 0.78f, 0.2f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            m.Ball(new Vector3(MathF.Sin(a) * 0.36f, 0.2f, MathF.Cos(a) * 0.36f), new Vector3(0.09f), P.SteelEdge);
        }

        return m;
    }
}
