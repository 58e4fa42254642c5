/*
 * Pins the order in which a frame of the engine loop runs its parts, and the arithmetic that turns
 * frame time into physics steps and clock values. Probe and ProbeSystem write their calls,
 * prefixed with the frame number, into a shared journal that the tests compare or count.
 * HeadlessHost supplies a chosen frame time, so the step counts can be worked out by hand against
 * the 0.02 s step.
 */
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Tests.Support;
using OrbitArena.Engine.Timing;

namespace OrbitArena.Engine.Tests.Loop;

public sealed class FrameOrderTests
{
    private static IEnumerator<Wait> TwoFrames(Probe p)
    {
        p.Record("routine begin");
        yield return Wait.Frame;
        p.Record("routine after frame");
        yield return Wait.Frame;
        p.Record("routine end");
    }

    [Fact]
    public void Hooks_systems_routines_delayed_calls_and_destroys_run_in_the_frame_order()
    {
        // 0.03 s frames against the 0.02 s physics step: one step, then two, then one.
        var host = new HeadlessHost(frameTime: 0.03f);
        // Unused time carries over: frame 0 leaves 0.01 s, frame 1 then has 0.04 s for two steps,
        // and frame 2 starts from nothing and fits one.
        var engine = host.Engine;
        var journal = new List<string>();
        engine.AddSystem(new ProbeSystem(journal));
        engine.Render = () => journal.Add($"{engine.Time.FrameCount} Render");

        var a = new Probe(journal, "A")
        {
            OnStart = p =>
            {
                p.StartRoutine(TwoFrames(p));
                // Due 0.05 s after Start: one frame later 0.03 s has passed, two frames later 0.06
                // s, so Ping appears in frame 2.
                p.Schedule("Ping", () => p.Record("Ping"), 0.05);
            },
        };
        var b = new Probe(journal, "B");
        var bObject = engine.CreateObject("B");
        a.OnUpdate = p =>
        {
            if (p.Time.FrameCount == 1)
            {
                // The destroy takes effect after Render: B still gets its LateUpdate in frame 1,
                // and then OnDisable and OnDestroy.
                engine.Destroy(bObject);
            }
        };
        // Object B was created first, but A's component is added first, and the journal expects A
        // before B in each phase.
        engine.CreateObject("A").AddComponent(a);
        bObject.AddComponent(b);

        host.RunFrames(3);

        string[] expected =
        [
            "0 A.Awake", "0 A.OnEnable", "0 B.Awake", "0 B.OnEnable",

            "0 sys.BeginFrame",
            "0 sys.FixedStep", // nobody has started yet: no FixedUpdate before Start
            "0 A.Start", "0 A.routine begin", "0 B.Start",
            "0 A.Update", "0 B.Update",
            "0 sys.AfterRoutines", "0 sys.Animate",
            "0 A.LateUpdate", "0 B.LateUpdate",
            "0 sys.EndFrame", "0 Render",

            "1 sys.BeginFrame",
            "1 A.FixedUpdate", "1 B.FixedUpdate", "1 sys.FixedStep",
            "1 A.FixedUpdate", "1 B.FixedUpdate", "1 sys.FixedStep",
            "1 A.Update", "1 B.Update",
            "1 A.routine after frame",
            "1 sys.AfterRoutines", "1 sys.Animate",
            "1 A.LateUpdate", "1 B.LateUpdate",
            "1 sys.EndFrame", "1 Render",
            "1 B.OnDisable", "1 B.OnDestroy",

            "2 sys.BeginFrame",
            "2 A.FixedUpdate", "2 sys.FixedStep",
            "2 A.Update",
            "2 A.Ping", "2 A.routine end",
            "2 sys.AfterRoutines", "2 sys.Animate",
            "2 A.LateUpdate",
            "2 sys.EndFrame", "2 Render",
        ];
        Assert.Equal(expected, journal);
        Assert.True(bObject.IsDestroyed);
        Assert.Null(engine.FindObject("B"));
        Assert.Equal(3, engine.Time.FrameCount);
    }

    [Theory]
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(0.1f, 1f, 3, 15)]
    [InlineData(0.5f, 1f, 3, 15)] // a long frame counts as 0.1 s
    [InlineData(0.1f, 3f, 3, 15)] // 15 steps' worth a frame, at most 5 run
    [InlineData(0.1f, 0.5f, 4, 10)]
    [InlineData(0.1f, 0f, 5, 0)]
    public void Physics_steps_follow_scaled_time_with_at_most_five_a_frame(float frameTime, float timeScale, int frames, int steps)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var journal = new List<string>();
        // At 0.1 s and scale 0.5 a frame brings 0.05 s, or 2.5 steps, so four frames make 10 steps
        // because the halves are carried over.
        host.Engine.AddSystem(new ProbeSystem(journal));
        host.Time.TimeScale = timeScale;

        host.RunFrames(frames);

        Assert.Equal(steps, journal.Count(e => e.EndsWith("sys.FixedStep", StringComparison.Ordinal)));
        // The cap limits the steps but not the clock: at scale 3, three frames of 0.1 s give 0.9 s
        // of game time though their 15 steps cover 0.3 s.
        Assert.Equal(Math.Min(frameTime, 0.1) * frames * timeScale, host.Time.TimeAsDouble, 4);
    }

    [Fact]
    public void The_time_beyond_the_step_cap_is_dropped_not_carried_into_the_next_frame()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var journal = new List<string>();
        host.Engine.AddSystem(new ProbeSystem(journal));
        host.Time.TimeScale = 3f;
        // Brings 0.3 s, of which five steps use 0.1 s; a carried 0.2 s would give the next frame
        // steps it must not have.
        host.RunFrames(1);
        journal.Clear();

        host.Time.TimeScale = 1f;
        host.FrameTime = 0.01f;
        // 0.01 s is half a step, so nothing runs in frame 1; the second 0.01 s completes the step
        // in frame 2.
        host.RunFrames(1);

        Assert.DoesNotContain("1 sys.FixedStep", journal);
        host.RunFrames(1);
        Assert.Contains("2 sys.FixedStep", journal);
    }

    [Fact]
    public void Time_advances_by_the_scaled_delta_and_real_time_by_the_real_one()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        host.RunFrames(2);
        host.Time.TimeScale = 0f;
        host.RunFrames(3);
        host.Time.TimeScale = 2f;
        host.RunFrames(1);

        // Scaled time is 2 × 0.05 + 3 × 0 + 1 × 0.1 = 0.2 s, while real time takes in all six
        // frames of 0.05 s.
        Assert.Equal(0.2, host.Time.TimeAsDouble, 5);
        Assert.Equal(0.3, host.Time.RealTimeAsDouble, 5);
        Assert.Equal(0.1f, host.Time.DeltaTime, 5);
        Assert.Equal(0.05f, host.Time.UnscaledDeltaTime, 5);
        Assert.Equal(6, host.Time.FrameCount);
    }
}
