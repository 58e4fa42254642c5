using System.Numerics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Levels;
using OrbitArena.Players;

namespace OrbitArena.Enemies;

/// <summary>
/// The avatar of an opponent. This is the part the level flow relies on (set-up, reset, health, death and its
/// report); the weapon ring, contacts, stun and the state machine build on it.
/// </summary>
public class Enemy : Avatar
{
    /// <summary>Game seconds from death to the body's hiding.</summary>
    public const float HideDelay = 2f;

    /// <summary>The tuning record; level data.</summary>
    public EnemyScriptableObj enemy_sObj = null!;

    /// <summary>Start patrolling at once instead of waiting idle; level data.</summary>
    public bool patrolOnAwake;

    /// <summary>Patrol points visited in order; level data, may be empty.</summary>
    public Transform[]? waypoints;

    /// <summary>The visible body; level data.</summary>
    public Transform bodyTransform = null!;

    /// <summary>Length of a stun in seconds; level data.</summary>
    public float stunnedDuration = 2f;

    /// <summary>World position when the level was initialised.</summary>
    public Vector3 og_position;

    /// <summary>World rotation of the body when the level was initialised.</summary>
    public Quaternion og_rotation = Quaternion.Identity;

    public bool IsAlive { get; protected set; }

    /// <summary>Current health; may go below zero on the fatal hit.</summary>
    public int Health { get; protected set; }

    /// <summary>A copy of the tuning record.</summary>
    public EnemyProperties EnemyProperty => enemy_sObj.enemyProperty;

    public virtual void InitEnemy()
    {
        og_position = Transform.Position;
        og_rotation = bodyTransform.Rotation;
        SetDefaultValues(true);
    }

    public virtual void ResetEnemy()
    {
        Transform.Position = og_position;
        bodyTransform.Rotation = og_rotation;
        SetDefaultValues(false);
    }

    public virtual void SetDefaultValues(bool isFirstTime)
    {
        CancelScheduled();
        IsAlive = true;
        Health = EnemyProperty.health;
        SetEnemyVisibility(true);
    }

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
            Schedule(nameof(HideDeadEnemyBody), HideDeadEnemyBody, HideDelay);
        }

        LevelController.CurrentLevelEngine?.OnEnemyGetHit(this);
    }

    public void SetEnemyVisibility(bool flag) => SceneObject.SetActive(flag);

    public void HideDeadEnemyBody()
    {
        CancelScheduled();
        SetEnemyVisibility(false);
    }
}
