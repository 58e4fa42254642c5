/*
 * Tests routines that are run again instead of being made anew, through RestartRoutine, RunSteps
 * and PrepareSteps. Play runs one fixed script in its own host and returns a log, so that a run
 * with restarts can be compared line by line with a run that starts new routines. The RunSteps and
 * PrepareSteps tests use Twice, whose static Made counts the objects built while its owner's Marks
 * count the runs. The last test lists the restarts that are refused.
 */
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Tests.Support;
using OrbitArena.Engine.Timing;

namespace OrbitArena.Engine.Tests.Timing;

public sealed class RestartRoutineTests
{
    private readonly HeadlessHost _host = new(frameTime: 0.1f);
    private readonly List<string> _log = [];

    /// <summary>Writes "frame name:step" at each of its steps and waits one frame between them.</summary>
    private sealed class Steps(List<string> log, string name, int count, EngineLoop engine) : RoutineSteps
    {
        protected override Wait? Step(int step)
        {
            log.Add($"{engine.Time.FrameCount} {name}:{step}");
            // Returning null ends the routine. With a count of 3, steps 0 and 1 wait a frame and
            // step 2 ends it.
            return step + 1 < count ? Wait.Frame : null;
        }
    }

    private static IEnumerator<Wait> Forever(List<string> log, string name, EngineLoop engine)
    {
        while (true)
        {
            log.Add($"{engine.Time.FrameCount} {name}");
            yield return Wait.Frame;
        }
    }

    /// <summary>
    /// a runs three steps; b runs for ever from frame 1; in frame 4 a runs again, restarted or new, and in frame 6 it is
    /// stopped and run again in the same update, before the loop swept it from its list.
    /// </summary>
    private static List<string> Play(bool restart)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var engine = host.Engine;
        var log = new List<string>();
        var a = engine.CreateObject("a").AddComponent<Counter>();
        var b = engine.CreateObject("b").AddComponent<Counter>();
        Routine? routine = null;
        // Reads the captured routine when called, so it restarts whichever routine the script
        // stored last.
        Routine Again() => restart
            ? a.RestartRoutine(routine!)
            : a.StartRoutine(new Steps(log, "a", 3, engine));
        a.OnUpdate = () =>
        {
            // Counter raises Updates before it calls OnUpdate, so case n runs in frame n - 1: case
            // 5 is frame 4 and case 7 is frame 6.
            switch (a.Updates)
            {
                case 1: routine = a.StartRoutine(new Steps(log, "a", 3, engine)); break;
                case 2: b.StartRoutine(Forever(log, "b", engine)); break;
                case 5: routine = Again(); break;
                case 7:
                    // The second run is still waiting for its step 2 here, and a running routine
                    // refuses a restart, so it has to be stopped first. The run with new routines
                    // stops it too, which keeps the two logs comparable.
                    a.StopRoutine(routine);
                    routine = Again();
                    break;
            }
        };
        host.RunFrames(10);
        return log;
    }

    [Fact]
    public void A_restarted_routine_runs_from_its_start_in_the_place_of_a_new_one()
    {
        var fresh = Play(restart: false);
        var again = Play(restart: true);

        Assert.Equal(fresh, again);
        // Run again, it comes after b, which started after it.
        Assert.True(again.IndexOf("2 a:2") < again.IndexOf("2 b"), "first run: before b");
        Assert.True(again.IndexOf("5 b") < again.IndexOf("5 a:1"), "run again: after b");
        Assert.True(again.IndexOf("7 b") < again.IndexOf("7 a:1"), "run again while still listed: after b");
        // The three starts are in frames 0, 4 and 6; each logs step 0 at once, inside the update
        // that asked for it.
        Assert.Equal(3, again.Count(e => e.EndsWith(" a:0", StringComparison.Ordinal)));
    }

    /// <summary>Two steps a frame apart, counting its runs through its owner.</summary>
    private sealed class Twice : RoutineSteps
    {
        /// <summary>
        /// Static, so it outlives a test; each test that reads it sets it to zero first.
        /// </summary>
        public static int Made { get; set; }

        public Twice() => Made++;

        protected override Wait? Step(int step)
        {
            // Marks only at step 0, so one mark on the owner stands for one run, however many
            // steps follow.
            if (step == 0)
            {
                ((Counter)Owner!).Mark();
            }

            return step == 0 ? Wait.Frame : null;
        }
    }

    [Fact]
    public void Kept_steps_run_again_once_ended_and_new_ones_start_beside_a_running_one()
    {
        var a = _host.Engine.CreateObject("a").AddComponent<Counter>();
        Routine? kept = null;
        Twice.Made = 0;
        var first = a.RunSteps(ref kept, static () => new Twice());
        // The kept routine is still waiting for its frame, so a second one is made and takes its
        // place in kept. The first runs on to its end but is no longer kept.
        var beside = a.RunSteps(ref kept, static () => new Twice());
        _host.RunFrames(2);
        var again = a.RunSteps(ref kept, static () => new Twice());

        Assert.NotSame(first, beside);
        Assert.Same(beside, again);
        Assert.Same(kept, again);
        Assert.True(again.IsRunning);
        // Three runs from two objects: the third call found the kept routine ended and used it
        // again.
        Assert.Equal(2, Twice.Made);
        Assert.Equal(3, a.Marks.Count);
    }

    [Fact]
    public void Steps_made_ahead_run_nothing_until_the_first_run_which_takes_them_as_new_ones()
    {
        var a = _host.Engine.CreateObject("a").AddComponent<Counter>();
        var b = _host.Engine.CreateObject("b").AddComponent<Counter>();
        Routine? kept = null;
        Twice.Made = 0;
        a.PrepareSteps(ref kept, static () => new Twice());
        var prepared = kept;
        // A second preparation finds a kept routine of this owner that has not run and leaves it
        // alone, so Made stays at 1.
        a.PrepareSteps(ref kept, static () => new Twice());
        _host.RunFrames(2);
        Assert.Same(prepared, kept);
        Assert.False(kept!.IsRunning);
        Assert.Empty(a.Marks);

        // b's kept routine is a's: b makes its own, as after a copy.
        Routine? bKept = kept;
        // The routine belongs to a, so b cannot take it over. This raises Made to 2, and the later
        // run on a adds nothing because it takes the prepared object.
        b.PrepareSteps(ref bKept, static () => new Twice());
        Assert.NotSame(kept, bKept);

        var run = a.RunSteps(ref kept, static () => new Twice());
        Assert.Same(prepared, run);
        Assert.True(run.IsRunning);
        Assert.Single(a.Marks);
        _host.RunFrames(2);
        Assert.False(run.IsRunning);
        Assert.Equal(2, Twice.Made);
        // The null factory is refused even though kept already holds a routine that could run
        // again without it.
        Assert.Throws<ArgumentNullException>(() => a.PrepareSteps<Twice>(ref kept, null!));
    }

    public static TheoryData<string> Refused => ["running", "iterator", "other owner"];

    [Theory]
    [MemberData(nameof(Refused))]
    public void Only_an_ended_routine_of_the_component_that_can_start_over_runs_again(string why)
    {
        var a = _host.Engine.CreateObject("a").AddComponent<Counter>();
        var other = _host.Engine.CreateObject("other").AddComponent<Counter>();
        var routine = why == "iterator" ? a.StartRoutine(a.WaitOnce(Wait.Frame)) : a.StartRoutine(new Steps(_log, "a", 5, _host.Engine));
        // The iterator and other-owner rows stop the routine first, so that being still in
        // progress cannot be the reason for their refusal.
        if (why != "running")
        {
            a.StopRoutine(routine);
        }

        var owner = why == "other owner" ? other : a;
        Assert.Throws<InvalidOperationException>(() => owner.RestartRoutine(routine));
    }
}
