using System.Numerics;
using OrbitArena.Data;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.UI;
using P = OrbitArena.Content.Models.Palette;

namespace OrbitArena.Content.Models;

/// <summary>
/// The merged models of the ring weapons, one per name in <see cref="DesignerData.WeaponModels"/>, registered as
/// "weapon.&lt;name&gt;". Each lies flat (broad side up, for the camera above), centred on its origin, with the grip
/// towards −x and the blade or head towards +x: a weapon object placed at its holder's origin, unrotated, points
/// away from the ring centre. They are about 1.3 (dagger) to 2.7 (spear) long, sized for orbits of radius 3 to 8.
/// </summary>
public static class WeaponModels
{
    private static readonly Dictionary<string, Func<string, ModelBuilder>> Builders = new(StringComparer.Ordinal)
    {
        ["sword"] = Sword,
        ["axe"] = Axe,
        ["hammer"] = Hammer,
        ["mace"] = Mace,
        ["spear"] = Spear,
        ["scythe"] = Scythe,
        ["dagger"] = Dagger,
        ["club"] = Club,
    };

    /// <summary>The weapon names that have a model.</summary>
    public static IReadOnlyCollection<string> Names => Builders.Keys;

    /// <summary>The model library name of a weapon, e.g. "weapon.sword".</summary>
    public static string ModelName(string weapon) => "weapon." + weapon;

    /// <summary>The mesh of the named weapon, registering its model on first use.</summary>
    /// <exception cref="ArgumentException">No weapon of that name has a model.</exception>
    public static MeshId MeshFor(EngineLoop engine, string weapon)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(weapon);
        if (!Builders.TryGetValue(weapon, out var build))
        {
            throw new ArgumentException($"No weapon model named '{weapon}'; known: {string.Join(", ", Builders.Keys)}.", nameof(weapon));
        }

        string name = ModelName(weapon);
        var library = engine.Rendering.Models;
        return library.Contains(name) ? MeshId.OfModel(name) : library.Register(build(name));
    }

    /// <summary>The parts of the named weapon's model under another model name.</summary>
    /// <exception cref="ArgumentException">No weapon of that name has a model.</exception>
    internal static ModelBuilder Builder(string weapon, string modelName) =>
        Builders.TryGetValue(weapon, out var build)
            ? build(modelName)
            : throw new ArgumentException($"No weapon model named '{weapon}'; known: {string.Join(", ", Builders.Keys)}.", nameof(weapon));

    /// <summary>Registers every weapon model.</summary>
    public static void RegisterAll(EngineLoop engine)
    {
        foreach (var name in Builders.Keys)
        {
            MeshFor(engine, name);
        }
    }

    /// <summary>A cylinder lying along x.</summary>
    internal static ModelBuilder RodX(this ModelBuilder m, float centreX, float length, float diameter, Color colour, float z = 0f) =>
        m.Add(PrimitiveMesh.Cylinder, new Vector3(centreX, 0f, z), new Vector3(0f, 0f, -90f), new Vector3(diameter, length, diameter), colour);

    /// <summary>A flat cone whose point faces +x, its base at <paramref name="baseX"/>.</summary>
    internal static ModelBuilder TipX(this ModelBuilder m, float baseX, float length, float width, float thickness, Color colour) =>
        m.Add(PrimitiveMesh.Cone, new Vector3(baseX + (length * 0.5f), 0f, 0f), new Vector3(0f, 0f, -90f), new Vector3(thickness, length, width), colour);

    private static ModelBuilder Sword(string name) => new ModelBuilder(name)
        .Ball(new Vector3(-0.92f, 0f, 0f), new Vector3(0.17f), P.Gold)
        .RodX(-0.68f, 0.44f, 0.11f, P.Leather)
        .Add(PrimitiveMesh.Cube, new Vector3(-0.44f, 0f, 0f), new Vector3(0.11f, 0.11f, 0.56f), P.Gold)
        .Ball(new Vector3(-0.44f, 0f, 0.3f), new Vector3(0.13f), P.Gold)
        .Ball(new Vector3(-0.44f, 0f, -0.3f), new Vector3(0.13f), P.Gold)
        .Add(PrimitiveMesh.Cube, new Vector3(0.2f, 0f, 0f), new Vector3(1.26f, 0.06f, 0.24f), P.Steel)
        .Add(PrimitiveMesh.Cube, new Vector3(0.12f, 0f, 0f), new Vector3(1.0f, 0.075f, 0.05f), P.SteelEdge)
        .TipX(0.83f, 0.3f, 0.24f, 0.06f, P.Steel);

    private static ModelBuilder Axe(string name) => new ModelBuilder(name)
        .RodX(-0.05f, 1.8f, 0.13f, P.Wood)
        .Ball(new Vector3(-0.95f, 0f, 0f), new Vector3(0.16f), P.DarkMetal)
        .RodX(-0.7f, 0.35f, 0.15f, P.Leather)
        .Add(PrimitiveMesh.Cube, new Vector3(0.68f, 0f, 0.02f), new Vector3(0.32f, 0.17f, 0.3f), P.DarkMetal)
        .Add(PrimitiveMesh.Cube, new Vector3(0.68f, 0f, 0.24f), new Vector3(0.3f, 0.07f, 0.3f), P.Steel)
        .Add(PrimitiveMesh.Cylinder, new Vector3(0.68f, 0f, 0.44f), new Vector3(0.78f, 0.07f, 0.62f), P.Steel)
        .Add(PrimitiveMesh.Cylinder, new Vector3(0.68f, 0f, 0.5f), new Vector3(0.7f, 0.08f, 0.5f), P.SteelEdge)
        .Add(PrimitiveMesh.Cone, new Vector3(0.68f, 0f, -0.28f), new Vector3(-90f, 0f, 0f), new Vector3(0.18f, 0.32f, 0.08f), P.DarkMetal);

    private static ModelBuilder Hammer(string name) => new ModelBuilder(name)
        .RodX(-0.2f, 1.5f, 0.14f, P.Wood)
        .RodX(-0.72f, 0.42f, 0.17f, P.Leather)
        .Ball(new Vector3(-0.96f, 0f, 0f), new Vector3(0.17f), P.DarkMetal)
        .Add(PrimitiveMesh.Cube, new Vector3(0.72f, 0f, 0f), new Vector3(0.5f, 0.42f, 0.96f), P.Steel)
        .Add(PrimitiveMesh.Cube, new Vector3(0.72f, 0f, 0.3f), new Vector3(0.53f, 0.45f, 0.1f), P.DarkMetal)
        .Add(PrimitiveMesh.Cube, new Vector3(0.72f, 0f, -0.3f), new Vector3(0.53f, 0.45f, 0.1f), P.DarkMetal)
        .Add(PrimitiveMesh.Cylinder, new Vector3(0.72f, 0f, 0.5f), new Vector3(90f, 0f, 0f), new Vector3(0.44f, 0.1f, 0.44f), P.SteelEdge)
        .Add(PrimitiveMesh.Cylinder, new Vector3(0.72f, 0f, -0.5f), new Vector3(90f, 0f, 0f), new Vector3(0.44f, 0.1f, 0.44f), P.SteelEdge);

    private static ModelBuilder Mace(string name)
    {
        var head = new Vector3(0.62f, 0f, 0f);
        var m = new ModelBuilder(name)
            .RodX(-0.3f, 1.3f, 0.12f, P.Wood)
            .RodX(-0.72f, 0.38f, 0.15f, P.Leather)
            .Ball(new Vector3(-0.95f, 0f, 0f), new Vector3(0.16f), P.DarkMetal)
            .RodX(0.33f, 0.14f, 0.2f, P.DarkMetal)
            .Ball(head, new Vector3(0.62f), P.Steel);
        // Spikes all round in the plane, except back along the handle; a stud on top.
        for (int i = 0; i < 8; i++)
        {
            float yaw = i * 45f;
            if (yaw == 270f)
            {
                continue;
            }

            float rad = yaw * MathF.PI / 180f;
            var dir = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
            m.Add(PrimitiveMesh.Cone, head + (dir * 0.36f), new Vector3(90f, yaw, 0f), new Vector3(0.17f, 0.26f, 0.17f), P.SteelEdge);
        }

        return m.Ball(head + new Vector3(0f, 0.3f, 0f), new Vector3(0.14f), P.SteelEdge);
    }

    private static ModelBuilder Spear(string name) => new ModelBuilder(name)
        .RodX(-0.2f, 1.9f, 0.1f, P.Wood)
        .Ball(new Vector3(-1.15f, 0f, 0f), new Vector3(0.14f), P.DarkMetal)
        .RodX(0.77f, 0.14f, 0.15f, P.Gold)
        .Add(PrimitiveMesh.Cube, new Vector3(0.9f, 0f, 0f), new Vector3(0f, 45f, 0f), new Vector3(0.22f, 0.06f, 0.22f), P.SteelEdge)
        .TipX(0.82f, 0.6f, 0.32f, 0.08f, P.Steel);

    private static ModelBuilder Scythe(string name)
    {
        var m = new ModelBuilder(name)
            .RodX(-0.12f, 1.9f, 0.11f, P.Wood)
            .Ball(new Vector3(-1.07f, 0f, 0f), new Vector3(0.14f), P.DarkMetal)
            .Add(PrimitiveMesh.Cylinder, new Vector3(-0.4f, 0f, 0.16f), new Vector3(90f, 0f, 0f), new Vector3(0.09f, 0.32f, 0.09f), P.Wood)
            .RodX(0.78f, 0.16f, 0.16f, P.DarkMetal);
        // The blade sweeps from the top of the shaft out to +z and back towards the grip along a circle.
        var centre = new Vector3(0.16f, 0f, 0f);
        const float Radius = 0.7f;
        const int Segments = 9;
        const float Sweep = 125f;
        for (int i = 0; i < Segments; i++)
        {
            float a0 = Sweep * i / Segments;
            float a1 = Sweep * (i + 1) / Segments;
            float mid = (a0 + a1) * 0.5f * MathF.PI / 180f;
            float width = 0.24f * (1f - (0.75f * i / Segments));
            var at = centre + (new Vector3(MathF.Cos(mid), 0f, MathF.Sin(mid)) * (Radius - (width * 0.35f)));
            float length = Radius * (a1 - a0) * MathF.PI / 180f * 1.15f;
            float yaw = -(90f + ((a0 + a1) * 0.5f));
            m.Add(PrimitiveMesh.Cube, at, new Vector3(0f, yaw, 0f), new Vector3(length, 0.06f, width), P.Steel);
        }

        return m;
    }

    private static ModelBuilder Dagger(string name) => new ModelBuilder(name)
        .Ball(new Vector3(-0.6f, 0f, 0f), new Vector3(0.14f), P.Gold)
        .RodX(-0.42f, 0.32f, 0.1f, P.Leather)
        .Add(PrimitiveMesh.Cube, new Vector3(-0.25f, 0f, 0f), new Vector3(0.09f, 0.09f, 0.42f), P.Gold)
        .Add(PrimitiveMesh.Cube, new Vector3(0.09f, 0f, 0f), new Vector3(0.62f, 0.05f, 0.22f), P.Steel)
        .TipX(0.4f, 0.32f, 0.22f, 0.05f, P.Steel);

    private static ModelBuilder Club(string name)
    {
        var m = new ModelBuilder(name)
            .RodX(-0.7f, 0.55f, 0.15f, P.Leather)
            .Add(PrimitiveMesh.Cone, new Vector3(-0.25f, 0f, 0f), new Vector3(0f, 0f, -90f), new Vector3(0.4f, 0.5f, 0.4f), P.LightWood)
            .Add(PrimitiveMesh.Capsule, new Vector3(0.38f, 0f, 0f), new Vector3(0f, 0f, -90f), new Vector3(0.42f, 0.42f, 0.42f), P.LightWood);
        for (int i = 0; i < 6; i++)
        {
            float x = 0.12f + (0.18f * (i / 2));
            float side = (i % 2 == 0) ? 1f : -1f;
            m.Add(PrimitiveMesh.Cone, new Vector3(x, 0f, side * 0.22f), new Vector3(side * 90f, 0f, 0f), new Vector3(0.1f, 0.16f, 0.1f), P.Steel);
        }

        return m.Add(PrimitiveMesh.Cone, new Vector3(0.86f, 0f, 0f), new Vector3(0f, 0f, -90f), new Vector3(0.1f, 0.16f, 0.1f), P.Steel)
            .Ball(new Vector3(0.38f, 0.2f, 0f), new Vector3(0.1f), P.Steel);
    }
}
