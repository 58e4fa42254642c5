/*
 * Checks what the engine does when game code throws: the fault is logged with its object and hook,
 * counted, and then either held back or rethrown as EngineHookException, according to the host's
 * setting. Each test instance begins a run, points Log.Sink at its own list, and builds its host
 * through NewHost with that same run, since a host given no run begins a new one and resets the
 * sink. Faulty supplies the failures, either in the hook named by FailIn or from its Failing
 * routine.
 */
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Tests.Support;
using OrbitArena.Engine.Timing;

namespace OrbitArena.Engine.Tests.Loop;

/// <summary>These tests read the run's log.</summary>
[Collection("RunState")]
public sealed class ExceptionTests
{
    private readonly RunState _run = RunState.Begin();
    private readonly List<string> _log = [];

    public ExceptionTests()
    {
        Log.Sink = (level, message) =>
        {
            lock (_log)
            {
                _log.Add($"{level}: {message}");
            }
        };
    }

    /// <summary>A new run with the log switched off, as the game does at start-up: faults must still be seen.</summary>
    private HeadlessHost NewHost(bool rethrowExceptions = true)
    {
        var host = new HeadlessHost(rethrowExceptions: rethrowExceptions, run: _run);
        Log.Enabled = false;
        return host;
    }

    private sealed class Faulty : Component
    {
        public string FailIn { get; set; } = "";

        public int Updates { get; private set; }

        public IEnumerator<Wait> Failing()
        {
            // Yields once so that the throw comes when the loop resumes the routine inside a
            // frame, not within the StartRoutine call.
            yield return Wait.Frame;
            throw new InvalidOperationException("routine broke");
        }

        protected override void Start() => Fail("Start");

        protected override void Update()
        {
            // Counted before the throw, so a failing Update still adds one each frame and the
            // total tells whether the loop kept calling the component.
            Updates++;
            Fail("Update");
        }

        protected override void LateUpdate() => Fail("LateUpdate");

        private void Fail(string hook)
        {
            if (FailIn == hook)
            {
                throw new InvalidOperationException(hook + " broke");
            }
        }
    }

    [Theory]
    [InlineData("Start", "Enemy/Faulty.Start")]
    [InlineData("Update", "Enemy/Faulty.Update")]
    [InlineData("LateUpdate", "Enemy/Faulty.LateUpdate")]
    [InlineData("routine", "Enemy/Faulty.routine")]
    [InlineData("delayed call", "Enemy/Faulty.HideSelf")]
    [InlineData("message", "Enemy/Faulty.AlertCallback")]
    public void A_throwing_hook_routine_call_or_handler_is_logged_with_object_and_hook_and_the_loop_goes_on(string where, string expected)
    {
        var host = NewHost(rethrowExceptions: false);
        var engine = host.Engine;
        var faulty = engine.CreateObject("Enemy").AddComponent(new Faulty { FailIn = where });
        var bystander = engine.CreateObject("Player").AddComponent<Counter>();
        // FailIn matches a hook name for Start, Update and LateUpdate; the other three values
        // match no hook, and their fault is set up here.
        switch (where)
        {
            case "routine": faulty.StartRoutine(faulty.Failing()); break;
            case "delayed call": faulty.Schedule("HideSelf", () => throw new InvalidOperationException("call broke"), 0); break;
            case "message": faulty.RegisterMessage("AlertCallback", _ => throw new InvalidOperationException("handler broke")); break;
        }

        host.RunFrames(3);
        // The handler throws inside Send, between the two runs, and the fault must be held there;
        // the two frames that follow show the loop still works.
        if (where == "message")
        {
            engine.Send("Enemy", "AlertCallback", "yes");
        }

        host.RunFrames(2);

        Assert.Equal(5, bystander.Updates);
        Assert.Equal(5, faulty.Updates);
        Assert.Contains(_log, l => l.StartsWith("Error: ", StringComparison.Ordinal) && l.Contains(expected, StringComparison.Ordinal) && l.Contains("broke", StringComparison.Ordinal));
        // Update and LateUpdate fail in each of the 3 + 2 frames. A failing Start is not retried,
        // and the routine, the call and the message each fail once.
        Assert.Equal(where is "Update" or "LateUpdate" ? 5 : 1, engine.ExceptionCount);
    }

    [Fact]
    public void The_headless_host_rethrows_by_default_so_a_test_sees_the_fault()
    {
        var host = NewHost();
        host.Engine.CreateObject("Enemy").AddComponent(new Faulty { FailIn = "Update" });

        var ex = Assert.Throws<EngineHookException>(() => host.RunFrames(1));

        Assert.Contains("Enemy/Faulty.Update", ex.Message, StringComparison.Ordinal);
        Assert.IsType<InvalidOperationException>(ex.InnerException);
        Assert.Contains(_log, l => l.Contains("Enemy/Faulty.Update", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rethrown_fault_inside_a_routine_is_reported_once()
    {
        var host = NewHost();
        var faulty = host.Engine.CreateObject("Enemy").AddComponent<Faulty>();
        faulty.StartRoutine(faulty.Failing());

        Assert.Throws<EngineHookException>(() => host.RunFrames(1));

        Assert.Equal(1, host.Engine.ExceptionCount);
    }
}
