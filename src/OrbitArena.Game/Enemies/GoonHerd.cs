using OrbitArena.Core;
using OrbitArena.Engine.Scenes;
using OrbitArena.Levels;
using OrbitArena.Players;

namespace OrbitArena.Enemies;

/// <summary>
/// An enemy that carries a group of pocket enemies with it. It moves, spins its ring and shows its health bar as any
/// enemy does, but the player hits the pocket enemies: each holds an equal share of the herd's health, every hit on
/// one also counts against the herd, and the herd dies with its last pocket enemy. It yields no weapons.
/// </summary>
public class GoonHerd : Enemy
{
    /// <summary>The parent under which the pocket enemies ride; level data.</summary>
    public Transform? enemyPocket;

    /// <summary>All pocket enemies of this herd, in a fixed order; level data.</summary>
    public PocketEnemy[]? pocketEnemies;

    /// <summary>The pocket enemies still alive, in array order; none until the first initialisation.</summary>
    public List<PocketEnemy>? alivePE_list;

    /// <summary>The pocket enemies first, then the set-up of any enemy.</summary>
    public override void InitEnemy()
    {
        InitPocketEnemies();
        base.InitEnemy();
    }

    /// <summary>Restored as any enemy, then every pocket enemy back under the pocket at its saved pose, alive.</summary>
    public override void ResetEnemy()
    {
        base.ResetEnemy();
        ResetPocketEnemies();
    }

    /// <summary>The defaults of any enemy, then all pocket enemies alive again; a herd without any is dead.</summary>
    public override void SetDefaultValues(bool isFirstTime)
    {
        base.SetDefaultValues(isFirstTime);
        if (isFirstTime || alivePE_list is null)
        {
            alivePE_list = [.. pocketEnemies ?? []];
        }
        else
        {
            alivePE_list.Clear();
            alivePE_list.AddRange(pocketEnemies ?? []);
        }

        IsAlive = alivePE_list.Count > 0;
    }

    /// <summary>Gives every pocket enemy an equal share of the herd's health, rounded down (100 over 3 is 33 each).</summary>
    public void InitPocketEnemies()
    {
        if (pocketEnemies is null)
        {
            return;
        }

        // A fallen pocket enemy is left under the herd's parent: room for all of them, made now.
        Transform.Parent?.ReserveChildren(pocketEnemies.Length);
        int share = (int)Math.Floor(EnemyProperty.health / (double)pocketEnemies.Length);
        foreach (var pocket in pocketEnemies)
        {
            pocket.InitPE(share, this);
        }
    }

    /// <summary>Every pocket enemy, the fallen among them, rides under the pocket again, back at its saved pose.</summary>
    public void ResetPocketEnemies()
    {
        if (pocketEnemies is null)
        {
            return;
        }

        foreach (var pocket in pocketEnemies)
        {
            pocket.Transform.SetParent(enemyPocket, true);
            pocket.ResetPE();
        }
    }

    /// <summary>The animation goes to the living pocket enemies; the herd's own state stays as it is.</summary>
    public override void PlayAnimation(CharacterAnimState animState, bool forcePlay)
    {
        if (alivePE_list is null)
        {
            return;
        }

        foreach (var pocket in alivePE_list)
        {
            if (pocket.IsAlive)
            {
                pocket.PlayAnimation(animState, forcePlay);
            }
        }
    }

    /// <summary>
    /// A pocket enemy's report of a hit: the herd loses the hit's full damage; a fallen pocket enemy stays where it
    /// fell; with the last one gone the herd is dead. Every report of a living herd goes on to the level.
    /// </summary>
    public void OnPocketEnemyGetHit(PocketEnemy enemy, int damageAmt)
    {
        if (!IsAlive)
        {
            return;
        }

        Health -= damageAmt;
        if (!enemy.IsAlive)
        {
            // Left among the herd's neighbours in the level, so it no longer moves with the herd.
            enemy.Transform.SetParent(Transform.Parent, true);
            if (alivePE_list is not null)
            {
                ReferenceLists.Remove(alivePE_list, enemy);
            }
        }

        if (alivePE_list is not { Count: > 0 })
        {
            Health = 0;
            IsAlive = false;
            Schedule(nameof(HideDeadEnemyBody), HideBodyAction, HideDelay);
            HideWeapons();
        }

        LevelController.CurrentLevelEngine?.OnEnemyGetHit(this);
    }

    /// <summary>
    /// The player's body touched one of the pocket enemies: when the herd is alive, stands within reach of the
    /// player itself and is not stunned already, it is stunned, the player pays a fifth of its maximum health and is
    /// stunned too, and the living pocket enemies stand idle.
    /// </summary>
    public void StunPocketEnemies()
    {
        if (!IsAlive || IsStunned)
        {
            return;
        }

        if (!IsAvatarOverlaping(TargetPlayer?.Transform))
        {
            return;
        }

        ClashWith(TargetPlayer?.GetComponent<Player>());
        PlayAnimation(CharacterAnimState.Idle, true);
    }

    /// <summary>The ring turns while the herd, with pocket enemies left, patrols or chases in play.</summary>
    protected override void Update()
    {
        var manager = Singleton<GameManager>.Instance;
        if (manager is { GameplayStarted: true, IsPause: false } && alivePE_list is { Count: > 0 } && IsAlive &&
            stateManager?.CurrentState is PatrolState or ChaseState)
        {
            SpinWeapons();
        }
    }
}
