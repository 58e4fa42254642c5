using OrbitArena.Engine.Scenes;
using OrbitArena.Levels;

namespace OrbitArena.Players;

/// <summary>A spear pick-up: collected, it raises the player's spear counter.</summary>
public class CollectableSpear : Collectables
{
    /// <summary>Game seconds from collection to the pick-up's hiding.</summary>
    public const float HideDelay = 1.5f;

    /// <summary>The item's visual; its parent node turns.</summary>
    public SceneObject? spearGO;

    /// <summary>Seconds per quarter turn of the spin; level data.</summary>
    public float spinDuration = 1f;

    public override void InitItem() => ResetItem();

    public override void ResetItem()
    {
        SceneObject.SetActive(true);
        IsCollected = false;
        spearGO?.SetActive(true);
    }

    public override void OnItemCollected()
    {
        IsCollected = true;
        spearGO?.SetActive(false);
        Schedule(nameof(HideCollectableItem), HideCollectableItem, HideDelay);
        LevelController.ItemCollected.Raise(this);
    }

    public void HideCollectableItem()
    {
        CancelScheduled();
        SceneObject.SetActive(false);
    }
}
