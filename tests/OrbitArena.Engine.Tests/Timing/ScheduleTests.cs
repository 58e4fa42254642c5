/*
 * Tests delayed calls made with Component.Schedule: when they run, in what order, how they are
 * cancelled and how their entries are reused. A headless host advances 0.1 s per frame, so a call
 * made before frame 0 with a delay of 0.3 is due in frame 2. The scheduled actions append to a
 * list, often with the frame number, and the assertions compare that list after the frames have
 * run.
 */
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Tests.Support;

namespace OrbitArena.Engine.Tests.Timing;

public sealed class ScheduleTests
{
    private readonly HeadlessHost _host = new(frameTime: 0.1f);

    [Fact]
    public void Delayed_calls_run_in_the_frame_their_game_time_is_due_in_the_order_scheduled()
    {
        var c = _host.Engine.CreateObject("obj").AddComponent<Counter>();
        var order = new List<string>();
        c.Schedule("B", () => order.Add($"B@{c.Time.FrameCount}"), 0.3);
        c.Schedule("A", () => order.Add($"A@{c.Time.FrameCount}"), 0.1);
        c.Schedule("C", () => order.Add($"C@{c.Time.FrameCount}"), 0.3);

        _host.RunFrames(5);

        // A is due at 0.1, the time of frame 0. B and C share the time 0.3 and keep the order in
        // which they were scheduled.
        Assert.Equal(["A@0", "B@2", "C@2"], order);
        Assert.False(c.IsScheduled());
    }

    [Fact]
    public void Calls_made_ready_ahead_are_the_ones_scheduled_and_come_back_once_run()
    {
        var c = _host.Engine.CreateObject("obj").AddComponent<Counter>();
        var timers = _host.Engine.Timers;
        // A call that stays pending throughout, to show that reserving neither counts it as a
        // spare nor disturbs it.
        c.Schedule("Pending", () => { }, 5);
        _host.Engine.ReserveScheduledCalls(3);
        // Reserving again tops up to the number asked for instead of adding to it, so three spares
        // remain three and do not become six.
        _host.Engine.ReserveScheduledCalls(3);
        Assert.Equal(3, timers.SpareCalls);

        var order = new List<string>();
        c.Schedule("B", () => order.Add("B"), 0.2);
        c.Schedule("A", () => order.Add("A"), 0.1);
        c.Schedule("C", () => order.Add("C"), 0.2);
        Assert.Equal(0, timers.SpareCalls);
        _host.RunFrames(4);

        Assert.Equal(["A", "B", "C"], order);
        // The three entries return to the spares once their calls have run; the pending one keeps
        // its own.
        Assert.Equal(3, timers.SpareCalls);
        Assert.True(c.IsScheduled("Pending"));
        Assert.Throws<ArgumentOutOfRangeException>(() => _host.Engine.ReserveScheduledCalls(-1));
    }

    [Fact]
    public void CancelScheduled_drops_every_pending_call_of_the_component_only()
    {
        var a = _host.Engine.CreateObject("a").AddComponent<Counter>();
        var b = _host.Engine.CreateObject("b").AddComponent<Counter>();
        var ran = new List<string>();
        a.Schedule("One", () => ran.Add("a.One"), 0.2);
        a.Schedule("Two", () => ran.Add("a.Two"), 0.4);
        b.Schedule("One", () => ran.Add("b.One"), 0.2);
        _host.RunFrames(1);

        // Both components have a call named "One"; cancelling on a must leave the one on b in
        // place.
        a.CancelScheduled();
        Assert.False(a.IsScheduled());
        Assert.True(b.IsScheduled("One"));
        _host.RunFrames(5);

        Assert.Equal(["b.One"], ran);
    }

    [Fact]
    public void Cancelling_by_name_or_by_handle_leaves_the_other_calls()
    {
        var c = _host.Engine.CreateObject("obj").AddComponent<Counter>();
        var ran = new List<string>();
        c.Schedule("Hide", () => ran.Add("Hide"), 0.2);
        c.Schedule("Show", () => ran.Add("Show"), 0.2);
        var handle = c.Schedule("Blink", () => ran.Add("Blink"), 0.2);

        // Three calls due at the same time, one dropped by name and one by handle, leave "Show" as
        // the only one to run.
        c.CancelScheduled("Hide");
        handle.Cancel();
        _host.RunFrames(3);

        Assert.Equal(["Show"], ran);
        Assert.False(handle.IsPending);
    }

    [Fact]
    public void A_handle_kept_after_its_call_ended_does_not_touch_the_later_calls_that_reuse_its_entry()
    {
        var c = _host.Engine.CreateObject("obj").AddComponent<Counter>();
        var ran = new List<string>();
        // The two entries become free in different ways: this call runs in frame 0, the next is
        // cancelled before it is due.
        var ranOnce = c.Schedule("First", () => ran.Add("First"), 0);
        var cancelled = c.Schedule("Dropped", () => ran.Add("Dropped"), 0.1);
        cancelled.Cancel();
        _host.RunFrames(2);

        // Both entries are free again; the next calls take them over and must run at their own times.
        var later = new[]
        {
            c.Schedule("Second", () => ran.Add($"Second@{c.Time.FrameCount}"), 0.2),
            c.Schedule("Third", () => ran.Add($"Third@{c.Time.FrameCount}"), 0.1),
        };
        // Old handles must have no effect now, even though later calls may sit in the entries they
        // once stood for.
        ranOnce.Cancel();
        cancelled.Cancel();
        Assert.False(ranOnce.IsPending);
        Assert.False(cancelled.IsPending);
        Assert.All(later, h => Assert.True(h.IsPending));
        // Two different names show that the new calls did not end up sharing one entry.
        Assert.Equal(2, later.Select(h => h.Name).Distinct().Count());

        _host.RunFrames(4);

        // The later calls were made at time 0.2, so "Third" is due at 0.3 in frame 2 and "Second"
        // at 0.4 in frame 3.
        Assert.Equal(["First", "Third@2", "Second@3"], ran);
        Assert.All(later, h => Assert.False(h.IsPending));
    }

    [Fact]
    public void Delayed_calls_of_a_destroyed_component_are_dropped()
    {
        var c = _host.Engine.CreateObject("obj").AddComponent<Counter>();
        bool ran = false;
        c.Schedule("Later", () => ran = true, 0.3);
        // Destroying the object that carries the component is enough; the call need not be
        // cancelled by itself.
        _host.Engine.Destroy(c.SceneObject);

        _host.RunFrames(5);

        Assert.False(ran);
    }
}
