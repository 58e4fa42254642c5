/*
 * Tests when routines resume, what ends them, and how they differ from delayed calls. The tests
 * drive a headless host with frames of 0.1 s, numbered from 0, so at time scale 1 the game time in
 * frame n is (n + 1) * 0.1. Counter.WaitOnce marks the frame number before and after its wait,
 * which makes Marks read as start frame and resume frame. Forever marks once at the start and once
 * per frame, so there the number of marks tells how long the routine lived.
 */
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Tests.Support;
using OrbitArena.Engine.Timing;

namespace OrbitArena.Engine.Tests.Timing;

public sealed class RoutineTests
{
    private readonly HeadlessHost _host = new(frameTime: 0.1f);

    private Counter NewCounter(string name = "obj") => _host.Engine.CreateObject(name).AddComponent<Counter>();

    /// <summary>
    /// The second value is the frame of the resume for a start in frame 0, at time 0.1. A wait of
    /// 0.25 is due at 0.35; frame 2 has time 0.3 and frame 3 has 0.4, so it resumes in 3. A wait of
    /// zero still lasts until the next frame.
    /// </summary>
    public static TheoryData<string, int> WaitCases => new()
    {
        { "Frame", 1 },
        { "Seconds 0", 1 },
        { "Seconds 0.2", 2 },
        { "Seconds 0.25", 3 },
        { "RealSeconds 0.25", 3 },
        { "Until frame 4", 4 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void A_routine_resumes_in_the_first_frame_in_which_its_wait_is_over(string wait, int resumeFrame)
    {
        var c = NewCounter();
        Wait w = wait switch
        {
            "Frame" => Wait.Frame,
            "Seconds 0" => Wait.Seconds(0),
            "Seconds 0.2" => Wait.Seconds(0.2),
            "Seconds 0.25" => Wait.Seconds(0.25),
            "RealSeconds 0.25" => Wait.RealSeconds(0.25),
            _ => Wait.Until(() => c.Updates >= 5), // the fifth update runs in frame 4
        };

        // Started from a frame update in frame 0 (game time 0.1), 0.1 s frames.
        c.OnUpdate = () =>
        {
            // Without this check each later update would start one more routine and add its marks.
            if (c.Updates == 1)
            {
                c.StartRoutine(c.WaitOnce(w));
            }
        };
        _host.RunFrames(8);

        Assert.Equal([0, resumeFrame], c.Marks);
    }

    [Fact]
    public void The_code_before_the_first_wait_runs_at_once_and_between_frames_the_next_frame_counts()
    {
        var c = NewCounter();
        var routine = c.StartRoutine(c.WaitOnce(Wait.Frame));
        Assert.Equal([0], c.Marks);
        Assert.True(routine.IsRunning);

        _host.RunFrames(1);

        // Started before frame 0 has run, the routine counts frame 0 as its next frame, so both
        // marks carry the number 0.
        Assert.Equal([0, 0], c.Marks);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Room_made_for_routines_takes_that_many_more_running_at_once_without_growing()
    {
        var timers = _host.Engine.Timers;
        // ToArray makes the twelve objects once; a lazy sequence would create new ones each time
        // it is walked.
        var counters = Enumerable.Range(0, 12).Select(i => NewCounter($"c{i}")).ToArray();
        // One routine runs before the reservation, to show that the room is added on top of those
        // already running: 1 + 11 = 12.
        counters[0].StartRoutine(counters[0].WaitOnce(Wait.Seconds(5)));
        _host.Engine.ReserveRoutines(counters.Length - 1);
        int room = timers.RoutineRoom;

        // ToArray forces the starts to happen here, before the counts are compared.
        var started = counters.Skip(1).Select(c => c.StartRoutine(c.WaitOnce(Wait.Seconds(1)))).ToArray();

        Assert.Equal((12, room), (timers.RoutineCount, timers.RoutineRoom));
        Assert.All(started, r => Assert.True(r.IsRunning));
        Assert.Throws<ArgumentOutOfRangeException>(() => _host.Engine.ReserveRoutines(-1));
    }

    [Fact]
    public void Game_time_waits_and_delayed_calls_are_frozen_at_time_scale_zero_and_finish_their_rest_after()
    {
        var c = NewCounter();
        bool called = false;
        c.StartRoutine(c.WaitOnce(Wait.Seconds(0.3))); // from time 0: due at 0.3
        c.Schedule("Late", () => called = true, 0.3);
        _host.RunFrames(2); // time 0.2

        _host.Time.TimeScale = 0f;
        // Frames 2 to 21 pass with game time held at 0.2. The wait keeps its remaining 0.1 s and
        // ends in frame 22, the first one after the scale returns to 1.
        _host.RunFrames(20);
        Assert.Single(c.Marks);
        Assert.False(called);

        _host.Time.TimeScale = 1f;
        _host.RunFrames(1); // time 0.3
        Assert.Equal([0, 22], c.Marks);
        Assert.True(called);
    }

    [Fact]
    public void Real_time_waits_run_on_while_the_game_is_paused()
    {
        var c = NewCounter();
        _host.Time.TimeScale = 0f;
        c.StartRoutine(c.WaitOnce(Wait.RealSeconds(0.3)));

        _host.RunFrames(3);

        // Real time reaches 0.3 in frame 2 although the game time has not moved.
        Assert.Equal([0, 2], c.Marks);
    }

    [Fact]
    public void Until_is_asked_once_per_frame_while_waiting_and_no_more_after()
    {
        var c = NewCounter();
        int asked = 0;
        bool open = false;
        c.StartRoutine(c.WaitOnce(Wait.Until(() =>
        {
            asked++;
            return open;
        })));

        _host.RunFrames(5);
        // Five frames give five questions, so the start itself does not ask.
        Assert.Equal(5, asked);

        open = true;
        _host.RunFrames(3);
        // Frame 5 asks the sixth time, gets true and resumes the routine; the two frames after it
        // ask no more.
        Assert.Equal(6, asked);
        Assert.Equal([0, 5], c.Marks);
    }

    private static IEnumerator<Wait> Forever(Counter c)
    {
        while (true)
        {
            c.Mark();
            yield return Wait.Frame;
        }
    }

    [Fact]
    public void Hiding_the_object_or_a_parent_ends_its_routines_for_good_but_not_its_delayed_calls()
    {
        var parent = _host.Engine.CreateObject("parent");
        var child = _host.Engine.CreateObject("child", parent.Transform).AddComponent<Counter>();
        bool called = false;
        var routine = child.StartRoutine(Forever(child));
        child.Schedule("Later", () => called = true, 0.5);
        _host.RunFrames(2);
        // One mark from the start and one each from frames 0 and 1.
        Assert.Equal(3, child.Marks.Count);

        parent.SetActive(false);
        // The routine ends inside SetActive, without waiting for a frame, and showing the parent
        // again does not bring it back.
        Assert.False(routine.IsRunning);
        _host.RunFrames(6);
        parent.SetActive(true);
        _host.RunFrames(2);

        Assert.Equal(3, child.Marks.Count);
        // The call was due at 0.5, in frame 4, while the object was hidden, and it still ran.
        Assert.True(called);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Neither_a_routine_nor_a_delayed_call_starts_on_a_hidden_object_or_a_template(bool template)
    {
        var obj = template ? _host.Engine.CreateTemplate("t") : _host.Engine.CreateObject("o");
        var c = obj.AddComponent<Counter>();
        // Hides the plain object, but sets the template active, so in that row it is being a
        // template that keeps the routine from starting.
        obj.SetActive(template);
        bool called = false;

        var routine = c.StartRoutine(c.WaitOnce(Wait.Frame));
        var call = c.Schedule("Later", () => called = true, 0);
        obj.SetActive(true);
        _host.RunFrames(2);

        Assert.False(routine.IsRunning);
        Assert.Empty(c.Marks);
        // The two rows differ here: the call made on the hidden object does run, while the one
        // made on the template is dropped. The routine starts in neither, and its code before the
        // first wait does not run.
        Assert.Equal(!template, called);
        Assert.False(call.IsPending);
    }

    [Fact]
    public void Stopping_one_routine_or_all_of_them_and_destroying_the_component_end_them()
    {
        var a = NewCounter("a");
        var b = NewCounter("b");
        var first = a.StartRoutine(Forever(a));
        var second = a.StartRoutine(Forever(a));
        b.StartRoutine(Forever(b));
        _host.RunFrames(1);

        a.StopRoutine(first);
        _host.RunFrames(1);
        Assert.True(second.IsRunning);
        Assert.Equal(5, a.Marks.Count); // 2 + 2, then only the second

        // Takes effect at once, so a gains no mark in frame 2.
        a.StopAllRoutines();
        _host.Engine.Destroy(b);
        _host.RunFrames(3);

        Assert.Equal(5, a.Marks.Count);
        Assert.Equal(4, b.Marks.Count); // started, frames 0 and 1, and frame 2, at whose end it is destroyed
    }
}
