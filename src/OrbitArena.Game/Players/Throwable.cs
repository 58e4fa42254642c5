using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;
using OrbitArena.Levels;

namespace OrbitArena.Players;

/// <summary>
/// A thrown bomb or spear: a copy of a template (fresh, or a spent one recycled) that flies along its own forward axis while sinking at a
/// steady rate, and removes itself when it is done or when the level restarts.
/// </summary>
public abstract class Throwable : Component
{
    /// <summary>Damage dealt to whoever the item hits.</summary>
    public int damage = 100;

    public int Damage => damage;

    /// <summary>Items thrown or planted in this run of the game (the run report's "throws").</summary>
    public static int ThrownCount => ThrownCountValue.Value;

    private static readonly RunLocal<int> ThrownCountValue = new(0);

    // Made with the template and bound to each copy by the copier (a recycled copy keeps its own).
    private readonly Action _onLevelRestart;

    protected Throwable()
    {
        _onLevelRestart = OnLevelRestart;
    }

    /// <summary>Removes the item.</summary>
    public abstract void OnLevelRestart();

    /// <summary><see cref="OnLevelRestart"/> as a delegate made once, for events and delayed calls.</summary>
    protected Action RemoveAction => _onLevelRestart;

    protected override void OnEnable() => LevelController.levelRestartedEvent.Add(RemoveAction);

    protected override void OnDisable() => LevelController.levelRestartedEvent.Remove(RemoveAction);

    /// <summary>Tells the level controller that this item left the player's hands.</summary>
    protected void RaiseItemThrown()
    {
        ThrownCountValue.Value++;
        LevelController.ItemThrown.Raise(this);
    }

    /// <summary>
    /// One frame of flight: <paramref name="throwVelocity"/> units per second along the item's own forward axis and
    /// <paramref name="gravity"/> units per second down, without acceleration.
    /// </summary>
    protected void Fly(float throwVelocity, float gravity)
    {
        float dt = Time.DeltaTime;
        Transform.Translate(new Vector3(0f, 0f, throwVelocity * dt), Space.Self);
        Transform.Position -= new Vector3(0f, gravity * dt, 0f);
    }

    /// <summary>
    /// What a thrown item does once it has hurt an enemy: a bomb explodes, a spear sticks where it is.
    /// </summary>
    public void OnEnemyHit()
    {
        if (this is ThrowableBomb bomb)
        {
            bomb.Explode();
        }
        else if (this is ThrowableSpear spear)
        {
            spear.SpearHit();
        }
    }
}
