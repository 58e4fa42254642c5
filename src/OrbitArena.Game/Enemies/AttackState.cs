namespace OrbitArena.Enemies;

/// <summary>
/// Registered with the others but never entered: the spinning ring does the attacking. Calling it is a mistake and
/// says so.
/// </summary>
public sealed class AttackState(Enemy enemy) : FSMBaseState
{
    /// <summary>The enemy this state would drive.</summary>
    public readonly Enemy enemy = enemy;

    public override Type? Tick() => throw new NotImplementedException();

    public override void OnStateEnter() => throw new NotImplementedException();

    public override void OnStateExit() => throw new NotImplementedException();
}
