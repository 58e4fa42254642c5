using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Players;

/// <summary>A bomb pick-up: collected, it raises the player's bomb counter.</summary>
public class CollectableBomb : Collectables
{
    /// <summary>The item's visual; its parent node turns. Level data.</summary>
    public SceneObject? bombGO;

    /// <summary>The glowing ring under the item; level data.</summary>
    public ParticleEffect? circle_PE;

    /// <summary>Seconds per quarter turn of the spin; level data.</summary>
    public float spinDuration = 1f;

    public override void InitItem() => ResetItem();

    public override void ResetItem()
    {
        MakeAvailable(bombGO, circle_PE);
        StartSpin(bombGO, spinDuration);
    }

    public override void OnItemCollected() => Collect(bombGO, circle_PE);
}
