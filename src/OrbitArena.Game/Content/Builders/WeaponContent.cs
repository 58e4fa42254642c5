using System.Numerics;
using System.Runtime.CompilerServices;
using OrbitArena.Content.Models;
using OrbitArena.Core;
using OrbitArena.Data;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.Players;

namespace OrbitArena.Content.Builders;

/// <summary>
/// The weapons of the rings: the blue and red materials of the two sides and the weapon objects themselves, drawn
/// with <see cref="WeaponModels"/>. Models lie along +x (grip inwards, business end outwards), so in a ring slot,
/// whose +x points away from the avatar, they point outwards.
/// </summary>
public static class WeaponContent
{
    /// <summary>Colour of the player's weapons.</summary>
    public static readonly Color BlueColour = new(0.25f, 0.58f, 1f);

    /// <summary>Colour of the enemies' weapons.</summary>
    public static readonly Color RedColour = new(0.95f, 0.22f, 0.2f);

    /// <summary>Size of a ring weapon's collider against its model.</summary>
    public const float RingScale = 1.5f;

    /// <summary>Size of a ring weapon's look against its model: a little smaller than what it hits with, in proportion to the bodies.</summary>
    public const float LookScale = 1.2f;

    private static readonly ConditionalWeakTable<EngineLoop, Materials> MaterialsByLoop = new();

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
        WeaponModels.RegisterAll(engine);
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
        return Build(engine, holder, kind, new Kit(engine), Kit.MeshOf(engine, kind));
    }

    /// <summary>
    /// The same weapon with what every weapon of a ring shares worked out once (<paramref name="kit"/>) and the
    /// kind's model: a level holds thousands of them.
    /// </summary>
    internal static Weapon Build(EngineLoop engine, Transform holder, WeaponKind kind, Kit kit, MeshId mesh)
    {
        var obj = engine.CreateObject(kind.Name, holder);
        obj.Tag = Tags.Weapon;
        obj.Layer = kit.Layer;
        obj.Transform.LocalScale = new Vector3(RingScale);
        var look = engine.CreateObject("Look", obj.Transform);
        look.Transform.LocalScale = new Vector3(LookScale / RingScale);
        var renderer = look.AddComponent<MeshRenderer>().Set(mesh, kit.Red);
        var box = obj.AddComponent<BoxCollider>();
        box.Center = new Vector3(0.1f, 0f, 0f);
        box.Size = new Vector3(1.8f, 0.4f, 0.5f);
        var weapon = obj.AddComponent<Weapon>();
        weapon.meshRenderer = renderer;
        weapon.weaponDetails = new Weapon.WeaponDetails { weaponId = kind.Id, damage = kind.Damage, blueMat = kit.Blue, redMat = kit.Red };
        obj.SetActive(false);
        return weapon;
    }

    /// <summary>What the weapons of a loop share: the models registered, the two sides' materials and the weapon layer.</summary>
    internal sealed class Kit
    {
        public Kit(EngineLoop engine)
        {
            RegisterModels(engine);
            (Blue, Red) = MaterialsOf(engine);
            Layer = GameLayers.Weapon(PhysicsWorld.AttachTo(engine));
        }

        public Material Blue { get; }

        public Material Red { get; }

        public int Layer { get; }

        /// <summary>The model of <paramref name="kind"/>'s weapon.</summary>
        /// <exception cref="ArgumentException">No weapon of that name has a model.</exception>
        public static MeshId MeshOf(EngineLoop engine, WeaponKind kind) => WeaponModels.MeshFor(engine, kind.Model);
    }

    private sealed class Materials
    {
        public Material Blue { get; } = TeamMaterials.CreateBlue();

        public Material Red { get; } = TeamMaterials.CreateRed();
    }
}
