using System.Numerics;
using OrbitArena.Engine.Mathematics;

namespace OrbitArena.Enemies;

/// <summary>The movement steps patrol and chase share, and the chase-range test of idle and patrol.</summary>
internal static class EnemyMotion
{
    /// <summary>The enemy's player is set, alive and within its chase range.</summary>
    public static bool PlayerInRange(Enemy enemy)
    {
        var player = enemy.TargetPlayer;
        return player is not null && !player.IsDestroyed && player.IsAlive &&
            Vector3.Distance(enemy.Transform.Position, player.Transform.Position) <= enemy.EnemyProperty.chaseRange;
    }

    /// <summary>
    /// A step of the move speed toward <paramref name="target"/>, then the body turns toward it (seen from where it
    /// stands after the step) by at most the rotate speed. Full 3D vectors, nothing flattened.
    /// </summary>
    public static void StepAndTurn(Enemy enemy, Vector3 target)
    {
        var props = enemy.EnemyProperty;
        float dt = enemy.Time.DeltaTime;
        var position = enemy.Transform.Position;
        var toTarget = target - position;
        if (toTarget.LengthSquared() > 0f)
        {
            enemy.Transform.Position = position + (Vector3.Normalize(toTarget) * props.moveSpeed * dt);
        }

        var body = enemy.bodyTransform;
        var look = target - body.Position;
        if (look.LengthSquared() > 1e-12f)
        {
            body.Rotation = Mathx.RotateTowards(body.Rotation, Mathx.LookRotation(look, Vector3.UnitY), props.rotateSpeed * dt);
        }
    }
}
