using System.Numerics;
using OrbitArena.Content.Models;
using OrbitArena.Core;
using OrbitArena.Data;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.Players;

namespace OrbitArena.Content.Builders;

/// <summary>
/// Builds a pick-up of a level: the root tagged "Collectable" with its trigger, a node that turns with the item
/// on it (a bomb, or a spear tilted up), and the glowing ring on the ground under it.
/// </summary>
public static class PickupBuilder
{
    /// <summary>Radius of the pick-up's trigger and the height of its centre.</summary>
    public const float TriggerRadius = 0.8f;
    public const float TriggerHeight = 0.8f;

    /// <summary>Height of the turning item above the ground.</summary>
    public const float ItemHeight = 1f;

    /// <summary>Outer diameter of the glowing ring.</summary>
    public const float RingDiameter = 1.8f;

    /// <summary>Spears lie shorter on display than in the hand.</summary>
    public const float SpearScale = 0.75f;

    public static readonly Color BombRing = new(1f, 0.55f, 0.2f);
    public static readonly Color SpearRing = new(0.35f, 0.85f, 1f);

    /// <summary>Builds the <paramref name="index"/>th pick-up of a level under <paramref name="parent"/>.</summary>
    public static Collectables Build(EngineLoop engine, Transform parent, PickupData pickup, int index)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(pickup);
        bool bomb = pickup.Kind == PickupKind.Bomb;
        var obj = engine.CreateObject($"Pickup {index + 1} {pickup.Kind}", parent);
        obj.Tag = Tags.Collectable;
        obj.Transform.LocalPosition = pickup.Position;
        var trigger = obj.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = TriggerRadius;
        trigger.Center = new Vector3(0f, TriggerHeight, 0f);

        var spinner = engine.CreateObject("Spinner", obj.Transform);
        spinner.Transform.LocalPosition = new Vector3(0f, ItemHeight, 0f);
        var ring = ItemModels.BuildGlowRing(engine, obj.Transform, bomb ? BombRing : SpearRing, RingDiameter);
        if (bomb)
        {
            var item = obj.AddComponent<CollectableBomb>();
            item.bombGO = ItemModels.BuildBomb(engine, spinner.Transform);
            item.circle_PE = ring;
            item.spinDuration = pickup.SpinDuration;
            return item;
        }

        var spear = obj.AddComponent<CollectableSpear>();
        var visual = ItemModels.BuildSpear(engine, spinner.Transform);
        visual.Transform.LocalRotation = Mathx.Euler(-20f, 0f, 0f);
        visual.Transform.LocalScale = new Vector3(SpearScale);
        spear.spearGO = visual;
        spear.circle_PE = ring;
        spear.spinDuration = pickup.SpinDuration;
        return spear;
    }
}
