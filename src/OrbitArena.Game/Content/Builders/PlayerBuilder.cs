using System.Numerics;
using OrbitArena.Content.Models;
using OrbitArena.Core;
using OrbitArena.Data;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.Platform;
using OrbitArena.Players;

namespace OrbitArena.Content.Builders;

/// <summary>
/// Builds a level's player: the unrotated root tagged "Player" with its body marker, a solid capsule and a
/// slightly larger trigger; the turning body node with the figure, the hand items and the bounce-back marker; the
/// weapon ring; the attack-range ring under its own node; the three effects; and the level's joystick.
/// </summary>
public static class PlayerBuilder
{
    /// <summary>How far behind the body the knock-back hop lands.</summary>
    public const float BounceBackDistance = 2.5f;

    /// <summary>Radius of the solid body; the trigger reaches a little further.</summary>
    public const float BodyRadius = 0.5f;
    public const float TriggerRadius = 0.65f;
    public const float BodyHeight = 2f;

    /// <summary>Height of the health bar's anchor above the root.</summary>
    public const float HealthBarHeight = 2.4f;

    public static readonly Color TeamColour = new(0.25f, 0.55f, 0.95f);
    public static readonly Color AccentColour = new(0.14f, 0.24f, 0.5f);

    /// <summary>Builds the player under <paramref name="parent"/> at <paramref name="position"/>, its body facing <paramref name="facing"/>.</summary>
    public static Player Build(EngineLoop engine, Transform parent, DesignerData data, Vector3 position, float facing)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(data);
        var obj = engine.CreateObject("Player", parent);
        obj.Tag = Tags.Player;
        obj.Layer = GameLayers.Body;
        obj.Transform.LocalPosition = position;
        obj.AddComponent<Body>();
        var solid = obj.AddComponent<CapsuleCollider>();
        solid.Radius = BodyRadius;
        solid.Height = BodyHeight;
        solid.Center = new Vector3(0f, BodyHeight * 0.5f, 0f);
        var trigger = obj.AddComponent<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = TriggerRadius;
        trigger.Height = BodyHeight + 0.2f;
        trigger.Center = new Vector3(0f, BodyHeight * 0.5f, 0f);

        var body = engine.CreateObject("Body", obj.Transform);
        body.Transform.LocalRotation = Mathx.Yaw(facing);
        var figure = CharacterBody.Build(engine, body.Transform, "player", TeamColour, AccentColour);

        var bounce = engine.CreateObject("BounceBack", body.Transform);
        bounce.Transform.LocalPosition = new Vector3(0f, 0f, -BounceBackDistance);

        var anchor = engine.CreateObject("HealthBarAnchor", obj.Transform);
        anchor.Transform.LocalPosition = new Vector3(0f, HealthBarHeight, 0f);

        var player = obj.AddComponent<Player>();
        player.avatarType = Avatar.AvatarType.Player;
        player.healthBarTarget = anchor;
        player.player_sObj = data.Player;
        player.joystick = JoystickBuilder.Build(engine, parent);
        player.attackRange_PE = AttackRange(engine, obj.Transform);
        player.animator = figure.Animator;
        player.arsenal = ArsenalBuilder.Build(engine, obj.Transform, data);
        player.bodyTransform = body.Transform;
        player.fakeSwordGO = Hidden(HandItems.BuildSword(engine, figure.RightHand, WeaponContent.MaterialsOf(engine).Blue));
        player.fakeSpearGO = Hidden(HandItems.BuildSpear(engine, figure.RightHand));
        player.fakeBombGO = Hidden(HandItems.BuildBomb(engine, figure.RightHand));
        player.bouceBackGO = bounce;
        player.bombPrefab = ThrowableBuilder.BuildBomb(engine, data.Bomb).SceneObject;
        player.spearPrefab = ThrowableBuilder.BuildSpear(engine, data.Spear).SceneObject;
        player.bodyCollider = solid;
        player.bodyRenderer = figure.MainRenderer;
        player.bodyMaterial = figure.MainRenderer.Material;
        player.weaponGainEffect = EffectPresets.AddWeaponGainSparkle(EffectNode(engine, obj.Transform, "WeaponGainEffect", new Vector3(0f, 0.3f, 0f)));
        player.damageEffect = EffectPresets.AddDamageSparks(EffectNode(engine, obj.Transform, "DamageEffect", new Vector3(0f, 1.2f, 0f)));
        player.collectableEffect = EffectPresets.AddCollectSparkle(EffectNode(engine, obj.Transform, "CollectableEffect", new Vector3(0f, 0.2f, 0f)));
        return player;
    }

    /// <summary>The reach ring: a thin circle of radius 1 and a glow of motes on it, under a node the player scales.</summary>
    internal static ParticleEffect AttackRange(EngineLoop engine, Transform root) =>
        AttackRange(engine, root, new Color(0.75f, 0.9f, 1f, 0.6f), new Color(0.7f, 0.9f, 1f, 0.8f));

    /// <summary>The reach ring in the given line and mote colours.</summary>
    internal static ParticleEffect AttackRange(EngineLoop engine, Transform root, Color lineColour, Color moteColour)
    {
        var node = engine.CreateObject("AttackRange", root);
        node.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        var library = RenderWorld.Of(engine).Models;
        const string ring = "attack_range_ring";
        if (!library.Contains(ring))
        {
            var b = new ModelBuilder(ring);
            const int segments = 64;
            for (int i = 0; i < segments; i++)
            {
                float a = (i + 0.5f) * 360f / segments;
                float rad = a * Mathx.Deg2Rad;
                b.Add(PrimitiveMesh.Cube, new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)), new Vector3(0f, a, 0f), new Vector3(MathF.Tau / segments * 1.05f, 0.005f, 0.025f), Color.White);
            }

            library.Register(b);
        }

        var line = engine.CreateObject("Ring", node.Transform);
        line.AddComponent<MeshRenderer>().Set(MeshId.OfModel(ring), new Material(lineColour, "AttackRange") { Unlit = true });

        var fx = engine.CreateObject("AttackRangeEffect", node.Transform);
        var effect = fx.AddComponent<ParticleEffect>();
        effect.PlayOnAwake = true;
        effect.Looping = true;
        effect.Duration = 1f;
        effect.Shape = EmitterShape.Ring;
        effect.ShapeRadius = 1f;
        effect.RateOverTime = 30f;
        effect.Lifetime = new FloatRange(0.6f, 1f);
        // Never more than 31 alive (30 a second, a second at most each): room for them and no more, so the rings of a
        // crowd lie close together in memory.
        effect.MaxParticles = 48;
        effect.StartSpeed = new FloatRange(0f, 0.02f);
        effect.StartSize = new FloatRange(0.03f, 0.05f);
        effect.EndSizeFactor = 0.2f;
        effect.StartColor = moteColour;
        effect.EndColor = new Color(moteColour.R, moteColour.G, moteColour.B, 0f);
        return effect;
    }

    private static SceneObject Hidden(SceneObject item)
    {
        item.SetActive(false);
        return item;
    }

    private static SceneObject EffectNode(EngineLoop engine, Transform root, string name, Vector3 at)
    {
        var obj = engine.CreateObject(name, root);
        obj.Transform.LocalPosition = at;
        return obj;
    }

    internal static ParticleEffect Burst(
        EngineLoop engine, Transform root, string name, Vector3 at, int count, Color start, Color end, EmitterShape shape, float speed)
    {
        var obj = engine.CreateObject(name, root);
        obj.Transform.LocalPosition = at;
        var effect = obj.AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        effect.Looping = false;
        effect.Duration = 0.6f;
        effect.BurstCount = count;
        effect.RateOverTime = 0f;
        effect.Shape = shape;
        effect.ShapeRadius = 0.4f;
        effect.ConeAngle = 35f;
        effect.Lifetime = new FloatRange(0.4f, 0.8f);
        effect.StartSpeed = new FloatRange(speed * 0.5f, speed);
        effect.StartSize = new FloatRange(0.1f, 0.18f);
        effect.EndSizeFactor = 0.3f;
        effect.StartColor = start;
        effect.EndColor = end;
        effect.GravityModifier = shape == EmitterShape.Cone ? 0.3f : 0.5f;
        effect.SimulationSpace = SimulationSpace.World;
        return effect;
    }
}
