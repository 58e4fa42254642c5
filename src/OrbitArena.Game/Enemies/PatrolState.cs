using System.Numerics;
using OrbitArena.Players;

namespace OrbitArena.Enemies;

/// <summary>
/// Walking the loop of waypoints in array order, wrapping from the last to the first. The waypoint index survives
/// leaving the state, so a patrol taken up again heads for the waypoint it was heading for.
/// </summary>
public sealed class PatrolState(Enemy enemy) : FSMBaseState
{
    /// <summary>Within this distance a waypoint counts as reached.</summary>
    public const float ArrivalDistance = 0.5f;

    /// <summary>The enemy this state drives.</summary>
    public readonly Enemy enemy = enemy;

    /// <summary>Index of the current patrol target; −1 until the state is first entered.</summary>
    public int wpCount = -1;

    /// <summary>World position of the current patrol target, captured when it is chosen.</summary>
    public Vector3 targetPatrolPos;

    public Vector3 GetPatrolPosition() => enemy is null ? Vector3.Zero : enemy.waypoints![wpCount].Position;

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

        if (Vector3.Distance(enemy.Transform.Position, targetPatrolPos) <= ArrivalDistance)
        {
            wpCount = wpCount + 1 < enemy.waypoints!.Length ? wpCount + 1 : 0;
            targetPatrolPos = GetPatrolPosition();
            return null;
        }

        if (EnemyMotion.PlayerInRange(enemy))
        {
            return typeof(ChaseState);
        }

        EnemyMotion.StepAndTurn(enemy, targetPatrolPos);
        return null;
    }

    public override void OnStateEnter()
    {
        if (wpCount < 0)
        {
            wpCount = 0;
        }

        targetPatrolPos = GetPatrolPosition();
        if (enemy is not null && enemy.IsAlive && enemy.AnimState != CharacterAnimState.Run)
        {
            enemy.PlayAnimation(CharacterAnimState.Run, false);
        }
    }
}
