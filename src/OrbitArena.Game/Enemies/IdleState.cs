using OrbitArena.Engine.Diagnostics;
using OrbitArena.Players;

namespace OrbitArena.Enemies;

/// <summary>Waiting: sets off on patrol at once when the enemy patrols from the start, else waits for the player to come in range.</summary>
public sealed class IdleState(Enemy enemy) : FSMBaseState
{
    /// <summary>The enemy this state drives.</summary>
    public readonly Enemy enemy = enemy;

    public override Type? Tick()
    {
        if (enemy is null)
        {
            return null;
        }

        if (!enemy.IsAlive || enemy.IsStunned)
        {
            return null;
        }

        if (enemy.patrolOnAwake)
        {
            return enemy.waypoints is { Length: > 0 } ? typeof(PatrolState) : null;
        }

        return EnemyMotion.PlayerInRange(enemy) ? typeof(ChaseState) : null;
    }

    public override void OnStateEnter()
    {
        Log.Info("IdleState -- OnStateEnter");
        if (enemy.AnimState != CharacterAnimState.Idle)
        {
            enemy.PlayAnimation(CharacterAnimState.Idle, false);
        }
    }

    public override void OnStateExit() => Log.Info("IdleState -- OnStateExit");
}
