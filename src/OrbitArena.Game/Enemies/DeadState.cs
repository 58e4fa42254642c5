using OrbitArena.Players;

namespace OrbitArena.Enemies;

/// <summary>Lying dead after the fatal hit, until a reset brings the enemy back.</summary>
public sealed class DeadState(Enemy enemy) : FSMBaseState
{
    /// <summary>The enemy this state drives.</summary>
    public readonly Enemy enemy = enemy;

    public override Type? Tick() => enemy.IsAlive ? typeof(IdleState) : null;

    public override void OnStateEnter()
    {
        if (enemy.AnimState != CharacterAnimState.Die)
        {
            enemy.PlayAnimation(CharacterAnimState.Die, false);
        }
    }
}
