using System.Numerics;
using OrbitArena.Content.Models;
using OrbitArena.Core;
using OrbitArena.Data;
using OrbitArena.Enemies;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.Players;

namespace OrbitArena.Content.Builders;

/// <summary>
/// Builds one enemy of a level: the root tagged "Enemy" with its body marker, a solid capsule and a smaller trigger
/// (so a body contact is reported only once the two avatars all but touch); the turning body node with the figure in
/// red and its animator; the weapon ring; the red attack-range ring; the hit and death effects; the state machine;
/// and the enemy's waypoints. The record's figure picks the look: grunt, brute, boss or goon.
/// </summary>
public static class EnemyBuilder
{
    /// <summary>Radius and height of the solid body of an ordinary enemy.</summary>
    public const float BodyRadius = 0.5f;
    public const float BodyHeight = 2f;

    /// <summary>
    /// Radius of the trigger. With the player's solid radius it meets at 0.95, inside the 1.0 at which a body
    /// contact counts, so a contact entered while walking in is not lost to the distance test.
    /// </summary>
    public const float TriggerRadius = 0.45f;

    public const float HealthBarHeight = 2.4f;

    private static readonly Color RangeLine = new(1f, 0.4f, 0.35f, 0.55f);
    private static readonly Color RangeMotes = new(1f, 0.45f, 0.35f, 0.8f);

    /// <summary>Builds the enemy <paramref name="spawn"/> (the <paramref name="index"/>th of its level) under <paramref name="parent"/>.</summary>
    public static Enemy Build(EngineLoop engine, Transform parent, Transform waypointParent, DesignerData data, EnemySpawnData spawn, int index)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(spawn);
        var record = data.Enemies[spawn.Record];
        bool herd = spawn.Kind == EnemyKind.Herd;
        var style = StyleOf(spawn, record.figure);
        float scale = CharacterBody.SizeOf(style);

        var obj = engine.CreateObject($"Enemy {index + 1} {spawn.Record}", parent);
        obj.Tag = Tags.Enemy;
        obj.Layer = GameLayers.Body;
        obj.Transform.LocalPosition = spawn.Position;
        obj.AddComponent<Body>();
        if (herd)
        {
            // A herd is hit through its pocket enemies only: colliders of its own would take hits as any enemy's.
            scale = 1f;
        }
        else
        {
            var solid = obj.AddComponent<CapsuleCollider>();
            solid.Radius = BodyRadius * scale;
            solid.Height = BodyHeight * scale;
            solid.Center = new Vector3(0f, BodyHeight * scale * 0.5f, 0f);
            var trigger = obj.AddComponent<CapsuleCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = TriggerRadius;
            trigger.Height = BodyHeight * scale;
            trigger.Center = new Vector3(0f, BodyHeight * scale * 0.5f, 0f);
        }

        var machine = obj.AddComponent<StateManager>();

        var body = engine.CreateObject("Body", obj.Transform);
        body.Transform.LocalRotation = Mathx.Yaw(spawn.Facing);
        body.Transform.LocalScale = new Vector3(scale);
        var figure = herd ? null : CharacterBody.Build(engine, body.Transform, style);
        var animator = figure?.Animator ?? HerdBuilder.BuildCart(engine, body.Transform);

        var anchor = engine.CreateObject("HealthBarAnchor", obj.Transform);
        anchor.Transform.LocalPosition = new Vector3(0f, HealthBarHeight * scale, 0f);

        Enemy enemy;
        if (herd)
        {
            enemy = HerdBuilder.Build(engine, obj, body.Transform, spawn.Pockets);
        }
        else
        {
            enemy = obj.AddComponent<Enemy>();
        }

        enemy.avatarType = Avatar.AvatarType.Enemy;
        enemy.healthBarTarget = anchor;
        enemy.bodyMaterial = figure?.MainRenderer.Material;
        enemy.enemy_sObj = record;
        enemy.patrolOnAwake = spawn.PatrolOnAwake;
        enemy.stunnedDuration = spawn.StunnedDuration;
        enemy.bodyTransform = body.Transform;
        enemy.animator = animator;
        enemy.attackRange_PE = PlayerBuilder.AttackRange(engine, obj.Transform, RangeLine, RangeMotes);
        enemy.damageEffect = EffectPresets.AddDamageSparks(EffectNode(engine, obj.Transform, "DamageEffect", 1.2f * scale));
        enemy.deathEffect = EffectPresets.AddDeathPuff(EffectNode(engine, obj.Transform, "DeathEffect", 0.8f * scale), TeamMaterials.Red);
        // Built last: its many hidden weapons would otherwise lie in memory between what every frame reads.
        enemy.arsenal = ArsenalBuilder.Build(engine, obj.Transform, data);
        enemy.stateManager = machine;
        enemy.waypoints = Waypoints(engine, waypointParent, spawn, index);
        return enemy;
    }

    /// <summary>
    /// The figure of an enemy, as its record names it; a herd (whose cart and goons are built apart) counts as the
    /// brute. The figure's size scales the body and the colliders with it.
    /// </summary>
    public static CharacterStyle StyleOf(EnemySpawnData spawn, EnemyFigure figure)
    {
        ArgumentNullException.ThrowIfNull(spawn);
        if (spawn.Kind == EnemyKind.Herd)
        {
            return CharacterStyle.Brute;
        }

        return figure switch
        {
            EnemyFigure.Brute => CharacterStyle.Brute,
            EnemyFigure.Boss => CharacterStyle.Boss,
            EnemyFigure.Goon => CharacterStyle.Pocket,
            _ => CharacterStyle.Grunt,
        };
    }

    private static SceneObject EffectNode(EngineLoop engine, Transform root, string name, float height)
    {
        var obj = engine.CreateObject(name, root);
        obj.Transform.LocalPosition = new Vector3(0f, height, 0f);
        return obj;
    }

    private static Transform[] Waypoints(EngineLoop engine, Transform parent, EnemySpawnData spawn, int index)
    {
        var points = new Transform[spawn.Waypoints.Count];
        for (int i = 0; i < points.Length; i++)
        {
            var point = engine.CreateObject($"Waypoint {index + 1}.{i + 1}", parent);
            point.Transform.LocalPosition = spawn.Waypoints[i];
            points[i] = point.Transform;
        }

        return points;
    }
}
