/*
 * Drives a StateManager through a headless engine and checks which state it runs, and when. The
 * constructor puts a machine without states on a fresh object; a test then usually calls Register
 * to hand it an ordered dictionary of states keyed by their own type. The nested states write
 * their enter, tick and exit calls with the frame number into one shared journal, and their Next
 * property scripts the type that a tick asks for. Tests run frames or force switches, then compare
 * the journal and CurrentState, so both the order of calls and the frame they fall in are pinned.
 */
using OrbitArena.Enemies;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Game.Tests.Enemies;

[Collection("Game")]
public sealed class StateManagerTests
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Entries read "frame verb type", for example "0 enter First", in the order the calls
    /// happened.
    /// </summary>
    private readonly List<string> _journal = [];
    private readonly SceneObject _enemy;
    private readonly StateManager _machine;

    /// <summary>
    /// xUnit builds a new instance for every test, so host, journal and machine start empty. The
    /// machine has no registry until a test supplies one.
    /// </summary>
    public StateManagerTests()
    {
        _enemy = _host.Engine.CreateObject("Enemy");
        _machine = _enemy.AddComponent<StateManager>();
    }

    /// <summary>
    /// Counts from 0 and, between runs, already gives the number of the frame to come: after
    /// RunFrames(2) a forced switch is journaled with 2.
    /// </summary>
    private long Frame => _host.Engine.Time.FrameCount;

    [Fact]
    public void Without_a_registry_the_machine_does_nothing()
    {
        _host.RunFrames(5);
        Assert.Null(_machine.CurrentState);
        Assert.Null(_machine.availableStates);
    }

    /// <summary>
    /// On frame 0 First is entered, ticked and left, and Second is entered, but Second's own first
    /// tick waits for frame 1.
    /// </summary>
    [Fact]
    public void The_first_frame_enters_and_ticks_the_first_registered_state_and_takes_the_switch_it_names()
    {
        var states = Register(new First(this), new Second(this), new Third(this));
        ((First)states[typeof(First)]).Next = typeof(Second);
        Assert.Null(_machine.CurrentState);

        _host.RunFrames(2);

        Assert.Equal(["0 enter First", "0 tick First", "0 exit First", "0 enter Second", "1 tick Second"], _journal);
        Assert.Same(states[typeof(Second)], _machine.CurrentState);
    }

    /// <summary>
    /// Third is registered first and so becomes current. First would win if the choice followed
    /// declaration order or type name.
    /// </summary>
    [Fact]
    public void Registration_order_not_type_order_picks_the_first_state()
    {
        Register(new Third(this), new First(this), new Second(this));
        _host.RunFrames(1);
        Assert.IsType<Third>(_machine.CurrentState);
    }

    /// <summary>
    /// Second is added to the dictionary after the machine received it, and the switch still finds
    /// it. This holds because the machine uses the same dictionary instance, not a snapshot.
    /// </summary>
    [Fact]
    public void The_machine_keeps_the_registry_it_is_given()
    {
        var states = Register(new First(this));
        var late = new Second(this);
        states.Add(typeof(Second), late);
        ((First)states[typeof(First)]).Next = typeof(Second);

        _host.RunFrames(1);

        Assert.Same(states, _machine.availableStates);
        Assert.Same(late, _machine.CurrentState);
    }

    /// <summary>
    /// Frame 0 covers a tick that returns null, frames 1 and 2 a tick that returns the current
    /// type. Both leave the state running without an exit or a new enter.
    /// </summary>
    [Fact]
    public void A_tick_that_names_its_own_type_or_nothing_neither_exits_nor_enters()
    {
        var states = Register(new First(this), new Second(this));
        _host.RunFrames(1);
        ((First)states[typeof(First)]).Next = typeof(First);
        _host.RunFrames(2);

        Assert.Equal(["0 enter First", "0 tick First", "1 tick First", "2 tick First"], _journal);
    }

    /// <summary>
    /// The three states name one another in a ring, so a machine that kept following switches
    /// within a frame would journal more than one exit and enter per frame.
    /// </summary>
    [Fact]
    public void At_most_one_switch_happens_per_frame_and_the_new_state_first_ticks_the_next_frame()
    {
        var states = Register(new First(this), new Second(this), new Third(this));
        _host.RunFrames(1);
        ((First)states[typeof(First)]).Next = typeof(Second);
        ((Second)states[typeof(Second)]).Next = typeof(Third);
        ((Third)states[typeof(Third)]).Next = typeof(First);
        // Drops the entries of frame 0, so the comparison starts at frame 1.
        _journal.Clear();

        _host.RunFrames(3);

        Assert.Equal(
        [
            "1 tick First", "1 exit First", "1 enter Second",
            "2 tick Second", "2 exit Second", "2 enter Third",
            "3 tick Third", "3 exit Third", "3 enter First",
        ], _journal);
    }

    /// <summary>
    /// Unlike a tick that names its own type, a forced switch to the current type does run exit and
    /// enter, and does so inside the call, before another frame runs.
    /// </summary>
    [Fact]
    public void A_forced_switch_to_the_current_type_exits_and_reenters_the_same_instance_at_once()
    {
        var states = Register(new First(this), new Second(this));
        _host.RunFrames(2);
        var current = _machine.CurrentState;
        _journal.Clear();

        _machine.ForcedSwitchToNewState(typeof(First));
        Assert.Equal(["2 exit First", "2 enter First"], _journal);
        Assert.Same(current, _machine.CurrentState);

        _machine.ForcedSwitchToNewState(typeof(Second));
        _host.RunFrames(1);
        // Next is null here, so Second just ticks on frame 2. It was entered between frames and
        // therefore ticks on the very next one.
        Assert.Equal(["2 exit First", "2 enter First", "2 exit First", "2 enter Second", "2 tick Second"], _journal);
    }

    /// <summary>
    /// The forced switch has no old state to exit, and the first frame then ticks Second without
    /// entering First, although First heads the registry.
    /// </summary>
    [Fact]
    public void A_forced_switch_before_the_first_frame_replaces_the_first_state_entry()
    {
        Register(new First(this), new Second(this));
        _machine.ForcedSwitchToNewState(typeof(Second));
        _host.RunFrames(1);

        Assert.Equal(["0 enter Second", "0 tick Second"], _journal);
    }

    /// <summary>
    /// The object is inactive during frames 1 to 3, yet the frame counter moves on, so the next
    /// tick is stamped 4. No exit or enter is journaled around the pause.
    /// </summary>
    [Fact]
    public void A_hidden_enemy_is_not_ticked_and_resumes_in_the_same_state()
    {
        var states = Register(new First(this), new Second(this));
        _machine.ForcedSwitchToNewState(typeof(Second));
        _host.RunFrames(1);
        _enemy.SetActive(false);
        _host.RunFrames(3);
        _enemy.SetActive(true);
        _host.RunFrames(1);

        Assert.Equal(["0 enter Second", "0 tick Second", "4 tick Second"], _journal);
        Assert.Same(states[typeof(Second)], _machine.CurrentState);
    }

    /// <summary>
    /// Three rounds enter Second three times. The count reaches 3 because one registered instance
    /// is reused; a new instance per entry would stop at 1.
    /// </summary>
    [Fact]
    public void A_state_instance_keeps_its_fields_across_entries()
    {
        var states = Register(new First(this), new Second(this));
        var second = (Second)states[typeof(Second)];
        for (int i = 0; i < 3; i++)
        {
            _machine.ForcedSwitchToNewState(typeof(Second));
            _machine.ForcedSwitchToNewState(typeof(First));
        }

        Assert.Equal(3, second.Entries);
    }

    /// <summary>
    /// The old state's exit runs before the missing type is detected, so the last journal entry is
    /// the exit. The error surfaces from RunFrames as an EngineHookException whose message names
    /// the type.
    /// </summary>
    [Fact]
    public void Switching_to_an_unregistered_type_fails_after_the_old_state_exited()
    {
        var states = Register(new First(this));
        _host.RunFrames(1);
        ((First)states[typeof(First)]).Next = typeof(Second);

        var error = Assert.Throws<EngineHookException>(() => _host.RunFrames(1));

        Assert.Contains("Second", error.Message, StringComparison.Ordinal);
        Assert.Equal("1 exit First", _journal[^1]);
    }

    /// <summary>
    /// SetState accepts the empty registry; the failure comes on the first frame, when there is no
    /// first entry to enter.
    /// </summary>
    [Fact]
    public void An_empty_registry_is_an_error_on_the_first_frame()
    {
        _machine.SetState([]);
        Assert.Throws<EngineHookException>(() => _host.RunFrames(1));
    }

    [Fact]
    public void A_copied_enemy_does_not_share_the_original_states()
    {
        Register(new First(this));
        _host.RunFrames(1);

        var copy = _host.Engine.Instantiate(_enemy).GetComponent<StateManager>()!;

        Assert.Null(copy.availableStates);
        Assert.Null(copy.CurrentState);
    }

    /// <summary>
    /// Keys each state by its runtime type, in argument order, so two states of one type make Add
    /// throw. The returned dictionary is the one the machine holds, which lets a test change it
    /// afterwards.
    /// </summary>
    private OrderedDictionary<Type, FSMBaseState> Register(params FSMBaseState[] states)
    {
        var registry = new OrderedDictionary<Type, FSMBaseState>();
        foreach (var state in states)
        {
            registry.Add(state.GetType(), state);
        }

        _machine.SetState(registry);
        return registry;
    }

    private abstract class JournalState(StateManagerTests test) : FSMBaseState
    {
        /// <summary>
        /// Tick hands this back unchanged until a test sets it again. Null asks for no switch.
        /// </summary>
        public Type? Next { get; set; }

        public int Entries { get; private set; }

        public override Type? Tick()
        {
            Write("tick");
            return Next;
        }

        public override void OnStateEnter()
        {
            Entries++;
            Write("enter");
        }

        public override void OnStateExit() => Write("exit");

        /// <summary>
        /// GetType gives the concrete class, so the shared base still journals First, Second or
        /// Third.
        /// </summary>
        private void Write(string what) => test._journal.Add($"{test.Frame} {what} {GetType().Name}");
    }

    private sealed class First(StateManagerTests test) : JournalState(test);

    private sealed class Second(StateManagerTests test) : JournalState(test);

    private sealed class Third(StateManagerTests test) : JournalState(test);
}
