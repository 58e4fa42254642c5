using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Players;

/// <summary>A spear pick-up: collected, it raises the player's spear counter.</summary>
public class CollectableSpear : Collectables
{
    /// <summary>The item's visual; its parent node turns. Level data.</summary>
    public SceneObject? spearGO;

    /// <summary>The glowing ring under the item; level data.</summary>
    public ParticleEffect? circle_PE;

    /// <summary>Seconds per quarter turn of the spin; level data.</summary>
    public float spinDuration = 1f;

    public override void InitItem() => ResetItem();

    public override void ResetItem()
    {
        MakeAvailable(spearGO, circle_PE);
        StartSpin(spearGO, spinDuration);
    }

    public override void OnItemCollected() => Collect(spearGO, circle_PE);
}
