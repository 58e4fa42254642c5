using System.Numerics;
using System.Runtime.CompilerServices;
using OrbitArena.Data;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.Players;

namespace OrbitArena.Content;

/// <summary>
/// The weapons of the rings: one merged model per weapon model name, the blue and red materials of the two sides,
/// and the weapon objects themselves. Models lie along +x (grip inwards, business end outwards), so in a ring slot,
/// whose +x points away from the avatar, they point outwards.
/// </summary>
public static class WeaponContent
{
    /// <summary>Colour of the player's weapons.</summary>
    public static readonly Color BlueColour = new(0.25f, 0.58f, 1f);

    /// <summary>Colour of the enemies' weapons.</summary>
    public static readonly Color RedColour = new(0.95f, 0.22f, 0.2f);

    // Vertex colours: the material's colour multiplies them, so the metal shows the side's colour and grips stay dark.
    private static readonly Color Metal = new(1f, 1f, 1f);
    private static readonly Color Edge = new(0.82f, 0.86f, 0.9f);
    private static readonly Color Grip = new(0.3f, 0.27f, 0.25f);
    private static readonly Color Trim = new(0.62f, 0.6f, 0.55f);

    /// <summary>Size of a ring weapon against its model, so it reads well from the follow camera.</summary>
    public const float RingScale = 1.5f;

    private static readonly ConditionalWeakTable<EngineLoop, Materials> MaterialsByLoop = new();

    /// <summary>Name of the merged model for a weapon model name ("sword" gives "weapon_sword").</summary>
    public static string ModelName(string model) => "weapon_" + model;

    /// <summary>The pair of materials every weapon of a loop shares.</summary>
    public static (Material Blue, Material Red) MaterialsOf(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var m = MaterialsByLoop.GetValue(engine, static _ => new Materials());
        return (m.Blue, m.Red);
    }

    /// <summary>Registers every weapon model once in the loop's model library.</summary>
    public static void RegisterModels(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var library = RenderWorld.Of(engine).Models;
        foreach (string model in DesignerData.WeaponModels)
        {
            if (!library.Contains(ModelName(model)))
            {
                library.Register(Model(model));
            }
        }
    }

    /// <summary>The merged model of a weapon model name.</summary>
    /// <exception cref="ArgumentException">The name is not one of <see cref="DesignerData.WeaponModels"/>.</exception>
    public static ModelBuilder Model(string model)
    {
        var b = new ModelBuilder(ModelName(model));
        switch (model)
        {
            case "sword":
                Shaft(b, -0.75f, -0.35f, 0.09f, Grip);
                b.Add(PrimitiveMesh.Sphere, new Vector3(-0.78f, 0f, 0f), new Vector3(0.14f), Trim);
                b.Add(PrimitiveMesh.Cube, new Vector3(-0.33f, 0f, 0f), new Vector3(0.08f, 0.12f, 0.5f), Trim);
                b.Add(PrimitiveMesh.Cube, new Vector3(0.22f, 0f, 0f), new Vector3(1.05f, 0.05f, 0.18f), Metal);
                b.Add(PrimitiveMesh.Cube, new Vector3(0.78f, 0f, 0f), new Vector3(0f, 45f, 0f), new Vector3(0.13f, 0.05f, 0.13f), Edge);
                break;
            case "axe":
                Shaft(b, -0.8f, 0.75f, 0.09f, Grip);
                b.Add(PrimitiveMesh.Cube, new Vector3(0.55f, 0f, 0.16f), new Vector3(0.32f, 0.07f, 0.3f), Metal);
                b.Add(PrimitiveMesh.Cube, new Vector3(0.55f, 0f, 0.36f), new Vector3(0.5f, 0.06f, 0.16f), Edge);
                b.Add(PrimitiveMesh.Cube, new Vector3(0.55f, 0f, -0.12f), new Vector3(0.16f, 0.08f, 0.18f), Metal);
                break;
            case "hammer":
                Shaft(b, -0.8f, 0.6f, 0.1f, Grip);
                b.Add(PrimitiveMesh.Cube, new Vector3(0.68f, 0f, 0f), new Vector3(0.36f, 0.34f, 0.62f), Metal);
                b.Add(PrimitiveMesh.Cube, new Vector3(0.68f, 0f, 0.34f), new Vector3(0.4f, 0.38f, 0.06f), Edge);
                b.Add(PrimitiveMesh.Cube, new Vector3(0.68f, 0f, -0.34f), new Vector3(0.4f, 0.38f, 0.06f), Edge);
                break;
            case "mace":
                Shaft(b, -0.8f, 0.5f, 0.09f, Grip);
                b.Add(PrimitiveMesh.Sphere, new Vector3(0.66f, 0f, 0f), new Vector3(0.42f), Metal);
                foreach (var dir in SpikeDirections)
                {
                    var rot = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir) + new Vector3(1e-4f, 0f, 0f)), MathF.Acos(Math.Clamp(dir.Y, -1f, 1f)));
                    b.Add(PrimitiveMesh.Cone, new Vector3(0.66f, 0f, 0f) + (dir * 0.25f), rot, new Vector3(0.12f, 0.2f, 0.12f), Edge);
                }

                break;
            case "spear":
                Shaft(b, -0.95f, 0.65f, 0.07f, Grip);
                b.Add(PrimitiveMesh.Cube, new Vector3(0.62f, 0f, 0f), new Vector3(0.06f, 0.1f, 0.16f), Trim);
                b.Add(PrimitiveMesh.Cone, new Vector3(0.86f, 0f, 0f), new Vector3(0f, 0f, -90f), new Vector3(0.18f, 0.46f, 0.1f), Metal);
                break;
            case "scythe":
                Shaft(b, -0.9f, 0.7f, 0.08f, Grip);
                for (int i = 0; i < 5; i++)
                {
                    // A blade curving back along the circle from the shaft's end.
                    float a = i * 16f;
                    float rad = a * MathF.PI / 180f;
                    var p = new Vector3(0.7f - (0.42f * MathF.Sin(rad)), 0f, 0.12f + (0.42f * (1f - MathF.Cos(rad))) + (i * 0.1f));
                    b.Add(PrimitiveMesh.Cube, p, new Vector3(0f, -a - 70f, 0f), new Vector3(0.16f - (i * 0.02f), 0.04f, 0.26f), i == 4 ? Edge : Metal);
                }

                break;
            case "dagger":
                Shaft(b, -0.45f, -0.15f, 0.08f, Grip);
                b.Add(PrimitiveMesh.Cube, new Vector3(-0.13f, 0f, 0f), new Vector3(0.06f, 0.1f, 0.32f), Trim);
                b.Add(PrimitiveMesh.Cube, new Vector3(0.18f, 0f, 0f), new Vector3(0.58f, 0.045f, 0.14f), Metal);
                b.Add(PrimitiveMesh.Cone, new Vector3(0.52f, 0f, 0f), new Vector3(0f, 0f, -90f), new Vector3(0.14f, 0.16f, 0.045f), Edge);
                break;
            case "club":
                Shaft(b, -0.8f, -0.1f, 0.1f, Grip);
                b.Add(PrimitiveMesh.Capsule, new Vector3(0.3f, 0f, 0f), new Vector3(0f, 0f, -90f), new Vector3(0.26f, 0.42f, 0.26f), Metal);
                b.Add(PrimitiveMesh.Sphere, new Vector3(0.62f, 0f, 0f), new Vector3(0.34f), Edge);
                break;
            default:
                throw new ArgumentException($"No weapon model called \"{model}\".", nameof(model));
        }

        return b;
    }

    /// <summary>
    /// A weapon object of <paramref name="kind"/> under a ring slot: the model, a solid box collider tagged
    /// "Weapon" on the weapon layer, and the <see cref="Weapon"/> with its record. It starts hidden.
    /// </summary>
    public static Weapon Build(EngineLoop engine, Transform holder, WeaponKind kind)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(holder);
        ArgumentNullException.ThrowIfNull(kind);
        RegisterModels(engine);
        var (blue, red) = MaterialsOf(engine);
        var obj = engine.CreateObject(kind.Name, holder);
        obj.Tag = Tags.Weapon;
        obj.Layer = GameLayers.Weapon(PhysicsWorld.AttachTo(engine));
        obj.Transform.LocalScale = new Vector3(RingScale);
        var renderer = obj.AddComponent<MeshRenderer>().Set(MeshId.OfModel(ModelName(kind.Model)), red, castsShadow: true);
        var box = obj.AddComponent<BoxCollider>();
        box.Center = new Vector3(0.1f, 0f, 0f);
        box.Size = new Vector3(1.8f, 0.4f, 0.5f);
        var weapon = obj.AddComponent<Weapon>();
        weapon.meshRenderer = renderer;
        weapon.weaponDetails = new Weapon.WeaponDetails { weaponId = kind.Id, damage = kind.Damage, blueMat = blue, redMat = red };
        obj.SetActive(false);
        return weapon;
    }

    private static readonly Vector3[] SpikeDirections =
    [
        Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
        Vector3.Normalize(new Vector3(0.5f, 0.7f, 0.5f)), Vector3.Normalize(new Vector3(0.5f, -0.7f, -0.5f)),
    ];

    /// <summary>A round shaft along x from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static void Shaft(ModelBuilder b, float from, float to, float thickness, Color colour) =>
        b.Add(PrimitiveMesh.Cylinder, new Vector3((from + to) * 0.5f, 0f, 0f), new Vector3(0f, 0f, -90f), new Vector3(thickness, to - from, thickness), colour);

    private sealed class Materials
    {
        public Material Blue { get; } = new(BlueColour, "WeaponBlue");

        public Material Red { get; } = new(RedColour, "WeaponRed");
    }
}
