using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Tweening;
using OrbitArena.Levels;

namespace OrbitArena.Players;

/// <summary>
/// A pick-up lying in a level until the player walks through it: its visual turns above a glowing ring; collected,
/// it vanishes, stays in place ignored for a moment and then hides until the next restart.
/// </summary>
public abstract class Collectables : Component
{
    private Action? _hideItem;

    /// <summary>Game seconds from collection to the pick-up's hiding.</summary>
    public const float HideDelay = 1.5f;

    /// <summary>Degrees per pass of the spin tween.</summary>
    public const float SpinStep = 90f;

    /// <summary>The item's category; level data.</summary>
    public CollectableType collectableType = CollectableType.Throwable;

    /// <summary>Category of a pick-up; no operation branches on it.</summary>
    public enum CollectableType
    {
        Consumable = 0,
        Weapon = 1,
        Throwable = 2,
    }

    public CollectableType GetCollectableType => collectableType;

    /// <summary>True from the moment of collection until the next reset.</summary>
    public bool IsCollected { get; protected set; }

    /// <summary>At level start: available again, and the visual starts turning.</summary>
    public abstract void InitItem();

    /// <summary>Called by the player's contact after its counter was raised.</summary>
    public abstract void OnItemCollected();

    /// <summary>Makes the pick-up available again, its visual turning (a collected one's spin stopped with it).</summary>
    public abstract void ResetItem();

    /// <summary>Cancels what is pending on this pick-up and hides it.</summary>
    /// <summary>A copy makes its own delegate.</summary>
    protected override void OnCopied(Component original)
    {
        base.OnCopied(original);
        _hideItem = null;
    }

    public void HideCollectableItem()
    {
        CancelScheduled();
        SceneObject.SetActive(false);
    }

    /// <summary>Shows the pick-up, its visual and its ring again.</summary>
    protected void MakeAvailable(SceneObject? visual, ParticleEffect? ring)
    {
        // Made while the level is set up, so that the pick-up in play makes nothing.
        _hideItem ??= HideCollectableItem;
        SceneObject.SetActive(true);
        IsCollected = false;
        ring?.Play();
        visual?.SetActive(true);
    }

    /// <summary>
    /// Turns the visual's parent node by a quarter turn every <paramref name="duration"/> seconds, linearly and
    /// without end, each pass going on from where the last one ended.
    /// </summary>
    protected static void StartSpin(SceneObject? visual, float duration)
    {
        var node = visual?.Transform.Parent;
        if (node is null)
        {
            return;
        }

        // Started at every set-up and restart; never stacked on a spin still running.
        Tweens.Kill(node);
        Tweens.Rotate(node, new System.Numerics.Vector3(0f, SpinStep, 0f), duration)
            .SetEase(Ease.Linear)
            .SetLoops(-1, incremental: true);
    }

    /// <summary>
    /// The collection: marked collected, ring stopped, the visual's spin stopped, visual hidden, the hiding
    /// scheduled and the level controller told. Only this item's own spin stops: the other pick-ups, a hop, a
    /// mine being planted, the camera's zoom and the panels' counts run on.
    /// </summary>
    protected void Collect(SceneObject? visual, ParticleEffect? ring)
    {
        IsCollected = true;
        ring?.Stop();
        if (visual?.Transform.Parent is { } node)
        {
            Tweens.Kill(node);
        }

        visual?.SetActive(false);
        Schedule(nameof(HideCollectableItem), _hideItem ??= HideCollectableItem, HideDelay);
        LevelController.ItemCollected.Raise(this);
    }
}
