using System.Numerics;
using OrbitArena.Content.Models;
using OrbitArena.Core;
using OrbitArena.Data;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Players;

namespace OrbitArena.Content.Builders;

/// <summary>
/// The templates of the thrown items, copied by the player at every throw: a root tagged "Lethal" with its body
/// marker, its trigger and the item component, on the layer of thrown items. The bomb carries its ball and a hidden
/// explosion; the spear points along +z, its head a little down so that it sticks in the floor tip first.
/// </summary>
public static class ThrowableBuilder
{
    /// <summary>Radius of the thrown bomb's trigger, a little more than its ball.</summary>
    public const float BombRadius = 0.4f;

    /// <summary>How far the spear's head points below its flight line, in degrees.</summary>
    public const float SpearPitch = 12f;

    /// <summary>The trigger along the spear's front part.</summary>
    public const float SpearRadius = 0.15f;
    public const float SpearTriggerLength = 1.4f;

    public static readonly Vector3 SpearTriggerCentre = new(0f, -0.12f, 0.5f);

    /// <summary>The bomb template: ball, sphere trigger and the explosion, shown only when it goes off.</summary>
    public static ThrowableBomb BuildBomb(EngineLoop engine, ThrowableTuning tuning)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(tuning);
        var root = Root(engine, "ThrownBomb");
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = BombRadius;

        var bomb = root.AddComponent<ThrowableBomb>();
        bomb.bombGO = ItemModels.BuildBomb(engine, root.Transform);
        var explosion = engine.CreateObject("Explosion", root.Transform);
        EffectPresets.AddExplosion(explosion);
        explosion.SetActive(false);
        bomb.explosionGO = explosion;
        bomb.sphereCollider = trigger;
        bomb.throwVelocity = tuning.ThrowVelocity;
        bomb.gravity = tuning.Gravity;
        bomb.damage = tuning.Damage;
        return bomb;
    }

    /// <summary>The spear template: the spear with its head a little down and a capsule trigger along its front.</summary>
    public static ThrowableSpear BuildSpear(EngineLoop engine, ThrowableTuning tuning)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(tuning);
        var root = Root(engine, "ThrownSpear");
        var trigger = root.AddComponent<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Axis = CapsuleAxis.Z;
        trigger.Radius = SpearRadius;
        trigger.Height = SpearTriggerLength;
        trigger.Center = SpearTriggerCentre;

        var visual = ItemModels.BuildSpear(engine, root.Transform);
        visual.Transform.LocalRotation = Mathx.Euler(SpearPitch, 0f, 0f);
        var spear = root.AddComponent<ThrowableSpear>();
        spear.throwVelocity = tuning.ThrowVelocity;
        spear.gravity = tuning.Gravity;
        spear.damage = tuning.Damage;
        return spear;
    }

    private static SceneObject Root(EngineLoop engine, string name)
    {
        var root = engine.CreateTemplate(name);
        root.Tag = Tags.Lethal;
        root.Layer = GameLayers.Thrown(PhysicsWorld.AttachTo(engine));
        root.AddComponent<Body>();
        return root;
    }
}
