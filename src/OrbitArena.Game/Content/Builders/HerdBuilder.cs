using System.Numerics;
using OrbitArena.Content.Models;
using OrbitArena.Core;
using OrbitArena.Enemies;
using OrbitArena.Engine.Animation;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.Players;

namespace OrbitArena.Content.Builders;

/// <summary>
/// The goon herd's own parts: a round wooden cart with a banner (the herd's body, which never animates) and the
/// small pocket enemies riding on it in a ring under the pocket node, each with its trigger, figure, animator and
/// hit and death effects. The herd's root carries no collider: it is hit through its pocket enemies only.
/// </summary>
public static class HerdBuilder
{
    /// <summary>Height of the cart's deck, where the pocket enemies stand.</summary>
    public const float DeckHeight = 0.2f;

    /// <summary>Radius of the ring the pocket enemies stand on.</summary>
    public const float RingRadius = 0.85f;

    /// <summary>The pocket enemy's trigger.</summary>
    public const float PocketRadius = 0.35f;
    public const float PocketHeight = 1.2f;

    private static readonly Color Wood = new(0.55f, 0.36f, 0.2f);
    private static readonly Color DarkWood = new(0.36f, 0.22f, 0.12f);
    private static readonly Color Banner = new(0.92f, 0.5f, 0.16f);

    /// <summary>The cart under <paramref name="body"/>; returns the body's animator, which nothing drives.</summary>
    public static Animator BuildCart(EngineLoop engine, Transform body)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(body);
        float deck = 2f * (RingRadius + 0.45f);
        Visuals.Shape(engine, "Deck", body, PrimitiveMesh.Cylinder, new Vector3(0f, DeckHeight * 0.5f, 0f), new Vector3(deck, DeckHeight, deck), Wood);
        Visuals.Shape(engine, "Rim", body, PrimitiveMesh.Torus, new Vector3(0f, DeckHeight, 0f), new Vector3(deck, 0.6f, deck), DarkWood, false);
        Visuals.Shape(engine, "Pole", body, PrimitiveMesh.Cylinder, new Vector3(0f, 1.3f, 0f), new Vector3(0.08f, 2.2f, 0.08f), DarkWood);
        var flag = Visuals.Shape(engine, "Banner", body, PrimitiveMesh.Cube, new Vector3(0f, 2.05f, -0.35f), new Vector3(0.04f, 0.5f, 0.7f), Banner);
        flag.Transform.LocalRotation = Mathx.Yaw(8f);
        return body.SceneObject.AddComponent<Animator>();
    }

    /// <summary>Makes <paramref name="obj"/> a herd with <paramref name="count"/> pocket enemies riding on the cart of <paramref name="body"/>.</summary>
    public static GoonHerd Build(EngineLoop engine, SceneObject obj, Transform body, int count)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(obj);
        var herd = obj.AddComponent<GoonHerd>();
        var pocket = engine.CreateObject("Pocket", body);
        pocket.Transform.LocalPosition = new Vector3(0f, DeckHeight, 0f);
        herd.enemyPocket = pocket.Transform;
        herd.pocketEnemies = new PocketEnemy[count];
        for (int i = 0; i < count; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / count;
            herd.pocketEnemies[i] = BuildPocketEnemy(engine, pocket.Transform, i, new Vector3(MathF.Sin(a) * RingRadius, 0f, MathF.Cos(a) * RingRadius));
        }

        return herd;
    }

    private static PocketEnemy BuildPocketEnemy(EngineLoop engine, Transform pocket, int index, Vector3 at)
    {
        var obj = engine.CreateObject($"PocketEnemy {index + 1}", pocket);
        obj.Tag = Tags.Enemy;
        obj.Layer = GameLayers.Body;
        obj.Transform.LocalPosition = at;
        var trigger = obj.AddComponent<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = PocketRadius;
        trigger.Height = PocketHeight;
        trigger.Center = new Vector3(0f, PocketHeight * 0.5f, 0f);

        var figure = engine.CreateObject("Body", obj.Transform);
        figure.Transform.LocalScale = new Vector3(CharacterBody.SizeOf(CharacterStyle.Pocket));
        var parts = CharacterBody.Build(engine, figure.Transform, CharacterStyle.Pocket);

        var enemy = obj.AddComponent<PocketEnemy>();
        enemy.avatarType = Avatar.AvatarType.Enemy;
        enemy.animator = parts.Animator;
        enemy.bodyMaterial = parts.MainRenderer.Material;
        enemy.damageEffect = EffectPresets.AddDamageSparks(Node(engine, obj.Transform, "DamageEffect", 0.7f));
        enemy.deathEffect = EffectPresets.AddDeathPuff(Node(engine, obj.Transform, "DeathEffect", 0.5f), TeamMaterials.Red);
        return enemy;
    }

    private static SceneObject Node(EngineLoop engine, Transform parent, string name, float height)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(0f, height, 0f);
        return obj;
    }
}
