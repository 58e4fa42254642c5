using OrbitArena.Engine.Scenes;

namespace OrbitArena.Enemies;

/// <summary>
/// An enemy's finite-state machine. It holds the registry its enemy built (keyed by state class, in registration
/// order), enters the first registered state on its first frame, ticks the current state every frame and switches
/// when a tick names another state: at most one switch per frame.
/// </summary>
public sealed class StateManager : Component
{
    /// <summary>The registered states, one per state type, in registration order; shared with the enemy that built it.</summary>
    public OrderedDictionary<Type, FSMBaseState>? availableStates;

    /// <summary>The state ticked each frame; null until the first switch or the first frame after registration.</summary>
    public FSMBaseState? CurrentState { get; set; }

    /// <summary>Installs the registry (the reference, not a copy). No state is entered.</summary>
    public void SetState(OrderedDictionary<Type, FSMBaseState> states) => availableStates = states;

    /// <summary>Exits the current state, then makes the state registered under <paramref name="nextState"/> current and enters it.</summary>
    public void SwitchToNewState(Type nextState)
    {
        ArgumentNullException.ThrowIfNull(nextState);
        CurrentState?.OnStateExit();
        CurrentState = Lookup(nextState);
        CurrentState?.OnStateEnter();
    }

    /// <summary>
    /// The switch other components use (reset to idle, death): the same as <see cref="SwitchToNewState"/>, at once, even
    /// to the current state's own type, which exits and re-enters the same instance.
    /// </summary>
    public void ForcedSwitchToNewState(Type nextState) => SwitchToNewState(nextState);

    protected override void Update()
    {
        Type? next;
        if (CurrentState is null)
        {
            if (availableStates is null)
            {
                return;
            }

            if (availableStates.Count == 0)
            {
                throw new InvalidOperationException($"The state machine on '{Name}' has an empty state registry.");
            }

            CurrentState = availableStates.GetAt(0).Value;
            CurrentState.OnStateEnter();
            next = CurrentState.Tick();
        }
        else
        {
            next = CurrentState.Tick();
        }

        if (next is not null && next != CurrentState.GetType())
        {
            SwitchToNewState(next);
        }
    }

    /// <summary>A copy of an object must build its own states: they belong to the original's enemy.</summary>
    protected override void OnCopied(Component original)
    {
        availableStates = null;
        CurrentState = null;
    }

    private FSMBaseState Lookup(Type stateType)
    {
        if (availableStates is null || !availableStates.TryGetValue(stateType, out var state))
        {
            throw new InvalidOperationException($"The state machine on '{Name}' has no state registered as {stateType.Name}.");
        }

        return state;
    }
}
