using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Content.Models;

/// <summary>
/// The items a figure holds in its hand (<see cref="CharacterRig.HandR"/>): the sword of the victory pose, and the
/// spear and bomb of a throw. Each is one child object of the hand, gripped at the hand's origin and pointing along
/// the hand's −y (on along the arm), so a raised arm raises the sword and the spear points where the throw goes.
/// They are built shown; the player hides them at reset.
/// </summary>
public static class HandItems
{
    /// <summary>Size of the held items relative to the ring and pick-up models.</summary>
    public const float HeldScale = 0.8f;

    /// <summary>The sword, blade up the arm; its material shows the player's side unless another is given. Named "FakeSword".</summary>
    public static SceneObject BuildSword(EngineLoop engine, Transform hand, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(hand);
        var sword = engine.CreateObject("FakeSword", hand);
        // The ring model points +x with its grip at x = −0.68; turned to point −y with the grip in the fist.
        sword.Transform.LocalRotation = Mathx.Euler(0f, 0f, -90f);
        sword.Transform.LocalPosition = new Vector3(0f, -0.68f * HeldScale, 0f);
        sword.Transform.LocalScale = new Vector3(HeldScale);
        WeaponModels.Attach(engine, sword, "sword", material ?? TeamMaterials.CreateBlue());
        return sword;
    }

    /// <summary>The spear, tip along −y of the hand, gripped a little behind its balance point. Named "FakeSpear".</summary>
    public static SceneObject BuildSpear(EngineLoop engine, Transform hand)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(hand);
        var holder = engine.CreateObject("FakeSpear", hand);
        var spear = ItemModels.BuildSpear(engine, holder.Transform, "Model");
        spear.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        spear.Transform.LocalPosition = new Vector3(0f, -0.2f * HeldScale, 0f);
        spear.Transform.LocalScale = new Vector3(HeldScale);
        spear.GetComponent<MeshRenderer>()!.CastsShadow = false;
        return holder;
    }

    /// <summary>The bomb, resting in the palm. Named "FakeBomb".</summary>
    public static SceneObject BuildBomb(EngineLoop engine, Transform hand)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(hand);
        var holder = engine.CreateObject("FakeBomb", hand);
        var bomb = ItemModels.BuildBomb(engine, holder.Transform, "Model");
        bomb.Transform.LocalPosition = new Vector3(0f, -0.22f, 0f);
        bomb.Transform.LocalScale = new Vector3(HeldScale);
        bomb.GetComponent<MeshRenderer>()!.CastsShadow = false;
        return holder;
    }
}
