using System.Numerics;
using OrbitArena.Data;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using P = OrbitArena.Content.Models.Palette;

namespace OrbitArena.Content.Models;

/// <summary>
/// The merged models of the ring weapons, one per name in <see cref="DesignerData.WeaponModels"/>, registered as
/// "weapon.&lt;name&gt;", each in two kinds of parts: the weapon in its own materials (metal blade or head, wood or
/// leather grip), and its accent (guard, bands, ribbon, a glowing edge) in white, added as the model's tinted parts,
/// so that the renderer's material (the side's; see <see cref="Attach"/>) colours the accent alone. Each lies flat
/// (broad side up, for the camera above), centred on its origin, with the grip towards −x and the blade or head
/// towards +x: a weapon object placed at its holder's origin, unrotated, points away from the ring centre. They are about 1.3 (dagger) to 2.7 (spear)
/// long, sized for orbits of radius 3 to 8.
/// </summary>
public static class WeaponModels
{
    private static readonly Dictionary<string, Action<ModelBuilder, ModelBuilder>> Builders = new(StringComparer.Ordinal)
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

    // Each weapon's model name, made once and in the builders' order: the rings hold thousands of weapon objects.
    private static readonly Dictionary<string, string> ModelNames = Builders.Keys.ToDictionary(static weapon => weapon, ModelName, StringComparer.Ordinal);

    /// <summary>The colour of the accent parts: white, so the side's material shows as it is.</summary>
    private static readonly Color Accent = Color.White;

    /// <summary>The weapon names that have a model.</summary>
    public static IReadOnlyCollection<string> Names => Builders.Keys;

    /// <summary>The model library name of a weapon, e.g. "weapon.sword".</summary>
    public static string ModelName(string weapon) => "weapon." + weapon;

    /// <summary>The mesh of the named weapon, registering its models on first use.</summary>
    /// <exception cref="ArgumentException">No weapon of that name has a model.</exception>
    public static MeshId MeshFor(EngineLoop engine, string weapon) => Register(engine, weapon);

    /// <summary>
    /// Puts the named weapon on <paramref name="host"/>: one renderer in <paramref name="side"/>, which colours the
    /// accent while the rest keeps its own materials. Returns that renderer: setting its material shows another side.
    /// </summary>
    public static MeshRenderer Attach(EngineLoop engine, SceneObject host, string weapon, Material? side)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.AddComponent<MeshRenderer>().Set(Register(engine, weapon), side);
    }

    /// <summary>Registers every weapon model.</summary>
    public static void RegisterAll(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var library = engine.Rendering.Models;
        foreach (var (weapon, name) in ModelNames)
        {
            if (!library.Contains(name))
            {
                library.Register(Model(weapon, name));
            }
        }
    }

    private static MeshId Register(EngineLoop engine, string weapon)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(weapon);
        string name = ModelNames.GetValueOrDefault(weapon) ?? ModelName(weapon);
        var library = engine.Rendering.Models;
        return library.Contains(name) ? MeshId.OfModel(name) : library.Register(Model(weapon, name));
    }

    private static ModelBuilder Model(string weapon, string name)
    {
        if (!Builders.TryGetValue(weapon, out var build))
        {
            throw new ArgumentException($"No weapon model named '{weapon}'; known: {string.Join(", ", Builders.Keys)}.", nameof(weapon));
        }

        var main = new ModelBuilder(name);
        var accent = new ModelBuilder(name);
        build(main, accent);
        return main.AddTinted(accent);
    }

    /// <summary>A cylinder lying along x.</summary>
    internal static ModelBuilder RodX(this ModelBuilder m, float centreX, float length, float diameter, Color colour, float z = 0f) =>
        m.Add(PrimitiveMesh.Cylinder, new Vector3(centreX, 0f, z), new Vector3(0f, 0f, -90f), new Vector3(diameter, length, diameter), colour);

    /// <summary>A flat cone whose point faces +x, its base at <paramref name="baseX"/>.</summary>
    internal static ModelBuilder TipX(this ModelBuilder m, float baseX, float length, float width, float thickness, Color colour) =>
        m.Add(PrimitiveMesh.Cone, new Vector3(baseX + (length * 0.5f), 0f, 0f), new Vector3(0f, 0f, -90f), new Vector3(thickness, length, width), colour);

    private static void Sword(ModelBuilder m, ModelBuilder a)
    {
        m.RodX(-0.66f, 0.4f, 0.11f, P.Leather)
            .RodX(-0.62f, 0.05f, 0.125f, P.DarkMetal)
            .RodX(-0.74f, 0.05f, 0.125f, P.DarkMetal)
            .Add(PrimitiveMesh.Cube, new Vector3(0.16f, 0f, 0f), new Vector3(1.2f, 0.06f, 0.22f), P.Blade)
            .Add(PrimitiveMesh.Cube, new Vector3(0.16f, 0f, 0.1f), new Vector3(1.2f, 0.05f, 0.04f), P.BladeEdge)
            .Add(PrimitiveMesh.Cube, new Vector3(0.16f, 0f, -0.1f), new Vector3(1.2f, 0.05f, 0.04f), P.BladeEdge)
            .TipX(0.76f, 0.3f, 0.22f, 0.06f, P.Blade);
        // Cross-guard, pommel and a glowing fuller down the blade.
        a.Add(PrimitiveMesh.Cube, new Vector3(-0.42f, 0f, 0f), new Vector3(0.1f, 0.12f, 0.6f), Accent)
            .Ball(new Vector3(-0.42f, 0f, 0.31f), new Vector3(0.12f), Accent)
            .Ball(new Vector3(-0.42f, 0f, -0.31f), new Vector3(0.12f), Accent)
            .Ball(new Vector3(-0.9f, 0f, 0f), new Vector3(0.17f), Accent)
            .Add(PrimitiveMesh.Cube, new Vector3(0.08f, 0f, 0f), new Vector3(0.9f, 0.075f, 0.05f), Accent);
    }

    private static void Axe(ModelBuilder m, ModelBuilder a)
    {
        m.RodX(-0.05f, 1.8f, 0.12f, P.Wood)
            .RodX(-0.72f, 0.36f, 0.145f, P.Leather)
            .Ball(new Vector3(-0.96f, 0f, 0f), new Vector3(0.15f), P.DarkMetal)
            .Add(PrimitiveMesh.Cube, new Vector3(0.68f, 0f, 0.02f), new Vector3(0.3f, 0.17f, 0.28f), P.DarkMetal)
            .Add(PrimitiveMesh.Cube, new Vector3(0.68f, 0f, 0.24f), new Vector3(0.28f, 0.07f, 0.3f), P.Blade)
            .Add(PrimitiveMesh.Cylinder, new Vector3(0.68f, 0f, 0.42f), new Vector3(0.74f, 0.07f, 0.6f), P.Blade)
            .Add(PrimitiveMesh.Cone, new Vector3(0.68f, 0f, -0.27f), new Vector3(-90f, 0f, 0f), new Vector3(0.17f, 0.3f, 0.08f), P.DarkMetal);
        // The bright cutting edge and a band under the head.
        a.Add(PrimitiveMesh.Cylinder, new Vector3(0.68f, 0f, 0.65f), new Vector3(0.66f, 0.08f, 0.16f), Accent)
            .RodX(0.42f, 0.07f, 0.15f, Accent)
            .RodX(-0.52f, 0.05f, 0.16f, Accent);
    }

    private static void Hammer(ModelBuilder m, ModelBuilder a)
    {
        m.RodX(-0.2f, 1.5f, 0.13f, P.Wood)
            .RodX(-0.72f, 0.4f, 0.16f, P.Leather)
            .Ball(new Vector3(-0.96f, 0f, 0f), new Vector3(0.16f), P.DarkMetal)
            .Add(PrimitiveMesh.Cube, new Vector3(0.72f, 0f, 0f), new Vector3(0.46f, 0.4f, 0.9f), P.DarkMetal)
            .Add(PrimitiveMesh.Cylinder, new Vector3(0.72f, 0f, 0.48f), new Vector3(90f, 0f, 0f), new Vector3(0.44f, 0.1f, 0.44f), P.Blade)
            .Add(PrimitiveMesh.Cylinder, new Vector3(0.72f, 0f, -0.48f), new Vector3(90f, 0f, 0f), new Vector3(0.44f, 0.1f, 0.44f), P.Blade);
        // Bands round the head and a ring at the grip.
        a.Add(PrimitiveMesh.Cube, new Vector3(0.72f, 0f, 0.28f), new Vector3(0.5f, 0.44f, 0.08f), Accent)
            .Add(PrimitiveMesh.Cube, new Vector3(0.72f, 0f, -0.28f), new Vector3(0.5f, 0.44f, 0.08f), Accent)
            .RodX(-0.5f, 0.05f, 0.17f, Accent);
    }

    private static void Mace(ModelBuilder m, ModelBuilder a)
    {
        var head = new Vector3(0.62f, 0f, 0f);
        m.RodX(-0.3f, 1.3f, 0.11f, P.Wood)
            .RodX(-0.72f, 0.36f, 0.14f, P.Leather)
            .Ball(new Vector3(-0.95f, 0f, 0f), new Vector3(0.15f), P.DarkMetal)
            .Ball(head, new Vector3(0.56f), P.Blade);
        // Spikes all round in the plane, except back along the handle.
        for (int i = 0; i < 8; i++)
        {
            float yaw = i * 45f;
            if (yaw == 270f)
            {
                continue;
            }

            float rad = yaw * MathF.PI / 180f;
            var dir = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
            m.Add(PrimitiveMesh.Cone, head + (dir * 0.33f), new Vector3(90f, yaw, 0f), new Vector3(0.15f, 0.24f, 0.15f), P.BladeEdge);
        }

        // The collar under the head and a stud on top glow in the side's colour.
        a.RodX(0.33f, 0.14f, 0.2f, Accent)
            .Ball(head + new Vector3(0f, 0.27f, 0f), new Vector3(0.15f), Accent)
            .RodX(-0.52f, 0.05f, 0.15f, Accent);
    }

    private static void Spear(ModelBuilder m, ModelBuilder a)
    {
        m.RodX(-0.2f, 1.9f, 0.09f, P.Wood)
            .Ball(new Vector3(-1.15f, 0f, 0f), new Vector3(0.13f), P.DarkMetal)
            .RodX(0.78f, 0.12f, 0.13f, P.DarkMetal)
            .TipX(0.84f, 0.6f, 0.3f, 0.08f, P.Blade)
            .Add(PrimitiveMesh.Cube, new Vector3(1.02f, 0f, 0f), new Vector3(0.42f, 0.09f, 0.03f), P.BladeEdge);
        // A ribbon tied under the head, its two tails trailing back.
        a.RodX(0.7f, 0.06f, 0.13f, Accent)
            .Add(PrimitiveMesh.Cube, new Vector3(0.5f, 0f, 0.1f), new Vector3(0f, 18f, 0f), new Vector3(0.34f, 0.03f, 0.08f), Accent)
            .Add(PrimitiveMesh.Cube, new Vector3(0.47f, 0f, -0.1f), new Vector3(0f, -24f, 0f), new Vector3(0.3f, 0.03f, 0.08f), Accent)
            .RodX(-0.72f, 0.3f, 0.11f, Accent);
    }

    private static void Scythe(ModelBuilder m, ModelBuilder a)
    {
        m.RodX(-0.12f, 1.9f, 0.1f, P.Wood)
            .Ball(new Vector3(-1.07f, 0f, 0f), new Vector3(0.13f), P.DarkMetal)
            .Add(PrimitiveMesh.Cylinder, new Vector3(-0.4f, 0f, 0.16f), new Vector3(90f, 0f, 0f), new Vector3(0.08f, 0.32f, 0.08f), P.Wood)
            .RodX(0.78f, 0.16f, 0.15f, P.DarkMetal);
        // The blade sweeps from the top of the shaft out to +z and back towards the grip along a circle; its inner
        // edge glows.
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
            var dir = new Vector3(MathF.Cos(mid), 0f, MathF.Sin(mid));
            var at = centre + (dir * (Radius - (width * 0.35f)));
            float length = Radius * (a1 - a0) * MathF.PI / 180f * 1.15f;
            float yaw = -(90f + ((a0 + a1) * 0.5f));
            m.Add(PrimitiveMesh.Cube, at, new Vector3(0f, yaw, 0f), new Vector3(length, 0.06f, width), P.Blade);
            a.Add(PrimitiveMesh.Cube, centre + (dir * (Radius - (width * 0.85f))), new Vector3(0f, yaw, 0f), new Vector3(length, 0.07f, 0.04f), Accent);
        }

        a.RodX(0.66f, 0.06f, 0.16f, Accent);
    }

    private static void Dagger(ModelBuilder m, ModelBuilder a)
    {
        m.RodX(-0.42f, 0.3f, 0.1f, P.Leather)
            .Add(PrimitiveMesh.Cube, new Vector3(0.07f, 0f, 0f), new Vector3(0.6f, 0.05f, 0.2f), P.Blade)
            .Add(PrimitiveMesh.Cube, new Vector3(0.07f, 0f, 0.085f), new Vector3(0.6f, 0.045f, 0.035f), P.BladeEdge)
            .TipX(0.37f, 0.3f, 0.2f, 0.05f, P.Blade);
        // A broad guard and a pommel in the side's colour: the dagger's guard is its silhouette.
        a.Add(PrimitiveMesh.Cube, new Vector3(-0.25f, 0f, 0f), new Vector3(0.09f, 0.1f, 0.46f), Accent)
            .Ball(new Vector3(-0.6f, 0f, 0f), new Vector3(0.15f), Accent);
    }

    private static void Club(ModelBuilder m, ModelBuilder a)
    {
        m.RodX(-0.7f, 0.55f, 0.14f, P.Leather)
            .Add(PrimitiveMesh.Cone, new Vector3(-0.25f, 0f, 0f), new Vector3(0f, 0f, -90f), new Vector3(0.38f, 0.5f, 0.38f), P.LightWood)
            .Add(PrimitiveMesh.Capsule, new Vector3(0.38f, 0f, 0f), new Vector3(0f, 0f, -90f), new Vector3(0.4f, 0.42f, 0.4f), P.LightWood);
        for (int i = 0; i < 6; i++)
        {
            float x = 0.12f + (0.18f * (i / 2));
            float side = (i % 2 == 0) ? 1f : -1f;
            m.Add(PrimitiveMesh.Cone, new Vector3(x, 0f, side * 0.21f), new Vector3(side * 90f, 0f, 0f), new Vector3(0.1f, 0.16f, 0.1f), P.BladeEdge);
        }

        m.Add(PrimitiveMesh.Cone, new Vector3(0.85f, 0f, 0f), new Vector3(0f, 0f, -90f), new Vector3(0.1f, 0.16f, 0.1f), P.BladeEdge)
            .Ball(new Vector3(0.38f, 0.19f, 0f), new Vector3(0.1f), P.BladeEdge);
        // Iron bands round the head and the end of the grip.
        a.RodX(0.02f, 0.06f, 0.36f, Accent)
            .RodX(-0.98f, 0.06f, 0.16f, Accent)
            .RodX(-0.45f, 0.05f, 0.16f, Accent);
    }
}
