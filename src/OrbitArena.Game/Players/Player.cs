using System.Numerics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Levels;

namespace OrbitArena.Players;

/// <summary>
/// The avatar the user controls. This is the part the level flow relies on (set-up, reset, control, health,
/// celebration); steering, the weapon ring, combat and throwing build on it.
/// </summary>
public class Player : Avatar
{
    /// <summary>Source of the tuning record; level data.</summary>
    public PlayerScriptableObj player_sObj = null!;

    /// <summary>The weapon ring and the bomb and spear counters; level data.</summary>
    public Arsenal arsenal = null!;

    /// <summary>The visual body, turned to face the movement direction; level data.</summary>
    public Transform bodyTransform = null!;

    /// <summary>World position of the root, taken by <see cref="Init"/>.</summary>
    public Vector3 og_position;

    /// <summary>World rotation of the body, taken by <see cref="Init"/>.</summary>
    public Quaternion og_rotation = Quaternion.Identity;

    /// <summary>The live copy of the tuning record, refreshed at every reset.</summary>
    public PlayerProperties _properties;

    public bool IsAlive { get; private set; }

    public float Health { get; private set; }

    public float MaxHealth => _properties.health;

    /// <summary>Whether the steering control takes input.</summary>
    public bool IsControlEnabled { get; private set; }

    /// <summary>First set-up in a level: records the start pose and applies the defaults.</summary>
    public void Init()
    {
        og_position = Transform.Position;
        og_rotation = bodyTransform.Rotation;
        SetDefaultValues(true);
    }

    /// <summary>Back to the start pose and the defaults.</summary>
    public void ResetPlayer()
    {
        Transform.Position = og_position;
        bodyTransform.Rotation = og_rotation;
        SetDefaultValues(false);
    }

    public void SetControlActive(bool flag) => IsControlEnabled = flag;

    /// <summary>The victory celebration at the end of a won level.</summary>
    public void Celebrate() => LevelController.CurrentLevelEngine?.cameraController.SetCelebrationFOV();

    public override void TakeDamage(int damageAmt)
    {
        if (!IsAlive)
        {
            return;
        }

        Health -= damageAmt;
        if (Health <= 0)
        {
            IsAlive = false;
        }

        LevelController.CurrentLevelEngine?.OnPlayerGetHit();
    }

    protected virtual void SetDefaultValues(bool isFirstTime)
    {
        StopAllRoutines();
        IsAlive = true;
        _properties = player_sObj.playerProperty;
        Health = _properties.health;
        arsenal.ResetThrowableCount();
        IsControlEnabled = true;
    }
}
