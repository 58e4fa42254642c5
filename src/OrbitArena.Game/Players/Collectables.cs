using OrbitArena.Engine.Scenes;

namespace OrbitArena.Players;

/// <summary>A pick-up lying in a level until the player walks through it.</summary>
public abstract class Collectables : Component
{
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

    /// <summary>At level start.</summary>
    public abstract void InitItem();

    /// <summary>Called by the player's contact after its counter was raised.</summary>
    public abstract void OnItemCollected();

    /// <summary>Makes the pick-up available again.</summary>
    public abstract void ResetItem();
}
