using OrbitArena.Engine.Scenes;
using OrbitArena.Levels;

namespace OrbitArena.Players;

/// <summary>A thrown bomb or spear; it removes itself when the level restarts.</summary>
public abstract class Throwable : Component
{
    /// <summary>Damage dealt to whoever the item hits.</summary>
    public int damage = 100;

    public int Damage => damage;

    public abstract void OnLevelRestart();

    protected internal override void OnEnable() => LevelController.levelRestartedEvent.Add(OnLevelRestart);

    protected internal override void OnDisable() => LevelController.levelRestartedEvent.Remove(OnLevelRestart);
}
