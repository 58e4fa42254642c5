using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;
using OrbitArena.Levels;

namespace OrbitArena.Players;

/// <summary>
/// A thrown bomb or spear: a fresh copy of a template that flies along its own forward axis while sinking at a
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

    private Action? _onLevelRestart;

    /// <summary>Where the item goes back when it is done; none destroys it.</summary>
    public ThrowablePool? Pool { get; internal set; }

    /// <summary>The item left the level: destroyed, or hidden and back in its pool.</summary>
    public bool IsRemoved => IsDestroyed || !SceneObject.ActiveSelf;

    /// <summary>Removes the item.</summary>
    public abstract void OnLevelRestart();

    /// <summary><see cref="OnLevelRestart"/> as a delegate made once, for events and delayed calls.</summary>
    protected Action RemoveAction => _onLevelRestart ??= OnLevelRestart;

    protected override void OnEnable() => LevelController.levelRestartedEvent.Add(RemoveAction);

    protected override void OnDisable() => LevelController.levelRestartedEvent.Remove(RemoveAction);

    /// <summary>A copy gets its own delegate and no pool until a pool hands it out.</summary>
    protected override void OnCopied(Component original)
    {
        _onLevelRestart = null;
        Pool = null;
    }

    /// <summary>Takes the item out of the level: back to its pool, or destroyed when it has none.</summary>
    protected void Remove()
    {
        if (Pool is { } pool && !IsDestroyed)
        {
            pool.Give(this);
        }
        else
        {
            Engine.Destroy(SceneObject);
        }
    }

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
