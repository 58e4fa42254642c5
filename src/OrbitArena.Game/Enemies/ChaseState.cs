using System.Numerics;
using OrbitArena.Players;

namespace OrbitArena.Enemies;

/// <summary>
/// Running at the player while it is alive and within the chase range. Close up, or stunned, the enemy goes idle;
/// out of range it returns to its patrol, or to idle when it has no waypoints.
/// </summary>
public sealed class ChaseState(Enemy enemy) : FSMBaseState
{
    /// <summary>Within this distance of the player the chase stops.</summary>
    public const float CatchDistance = 0.5f;

    /// <summary>The enemy this state drives.</summary>
    public readonly Enemy enemy = enemy;

    public override Type? Tick()
    {
        if (enemy is null)
        {
            return null;
        }

        if (!enemy.IsAlive)
        {
            return typeof(DeadState);
        }

        if (enemy.IsStunned)
        {
            return typeof(IdleState);
        }

        var player = enemy.TargetPlayer;
        if (player is not null && !player.IsDestroyed && player.IsAlive)
        {
            float d = Vector3.Distance(enemy.Transform.Position, player.Transform.Position);
            if (d <= enemy.EnemyProperty.chaseRange)
            {
                if (d <= CatchDistance)
                {
                    return typeof(IdleState);
                }

                EnemyMotion.StepAndTurn(enemy, player.Transform.Position);
                return null;
            }
        }

        return enemy.waypoints is { Length: > 0 } ? typeof(PatrolState) : typeof(IdleState);
    }

    public override void OnStateEnter()
    {
        if (enemy is not null && enemy.IsAlive && enemy.AnimState != CharacterAnimState.Run)
        {
            enemy.PlayAnimation(CharacterAnimState.Run, false);
        }
    }
}
