namespace OrbitArena.Enemies;

/// <summary>
/// A state of an enemy's state machine. The machine ticks the current state once per frame; the state answers with
/// the state type (its class) that should become current, or null to stay.
/// </summary>
public abstract class FSMBaseState
{
    /// <summary>Once per frame while current: the type of the state to switch to, or null (or its own type) to stay.</summary>
    public abstract Type? Tick();

    /// <summary>The state becomes current.</summary>
    public virtual void OnStateEnter()
    {
    }

    /// <summary>The state stops being current.</summary>
    public virtual void OnStateExit()
    {
    }
}
