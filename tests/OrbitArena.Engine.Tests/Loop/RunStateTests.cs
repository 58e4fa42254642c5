/*
 * Checks that values kept per run go back to their start when a new run begins. RunState.Begin
 * makes a new current run, a RunLocal is a static handle whose value belongs to the current run,
 * and a HeadlessHost begins a run of its own unless its caller passes one in. The tests change
 * values, begin again and compare.
 */
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Storage;

namespace OrbitArena.Engine.Tests.Loop;

/// <summary>A new run gives every run-wide value its starting value; nothing of the previous run shows through.</summary>
[Collection("RunState")]
public sealed class RunStateTests
{
    private static readonly RunLocal<int> Counter = new(5);
    /// <summary>
    /// Takes a factory because a list is mutable: one shared instance would carry its items into
    /// the next run.
    /// </summary>
    private static readonly RunLocal<List<string>> Items = new(static () => []);

    [Fact]
    public void Run_local_values_start_over_in_each_run_and_made_ones_are_made_anew()
    {
        var first = RunState.Begin();
        Counter.Value += 2;
        Items.Value.Add("kept in the first run");
        var firstItems = Items.Value;
        Assert.Equal(7, Counter.Value);
        Assert.Same(first, RunState.Current);

        RunState.Begin();

        Assert.Equal(5, Counter.Value);
        Assert.Empty(Items.Value);
        Assert.NotSame(firstItems, Items.Value);
        // The old list keeps its item: a new run makes another list and does not clear the one
        // before.
        Assert.Single(firstItems);
    }

    [Fact]
    public void A_new_host_begins_a_run_with_the_engine_s_own_values_at_their_start()
    {
        var old = new HeadlessHost();
        // These settings are all moved off their starting values, so one left over from the old
        // run would fail the comparison below.
        Log.Enabled = false;
        Log.Verbose = true;
        Log.Sink = null;
        Log.Fault("counted in the old run");
        AppPaths.DataDirOption = Path.GetTempPath();

        var host = new HeadlessHost();

        Assert.NotSame(old.Run, host.Run);
        Assert.Same(host.Run, RunState.Current);
        Assert.Same(host.Engine, EngineLoop.Current);
        Assert.Equal((true, false, 0, null), (Log.Enabled, Log.Verbose, Log.ErrorCount, AppPaths.DataDirOption));
        Assert.NotNull(Log.Sink);
    }

    [Fact]
    public void A_host_given_the_run_its_caller_just_set_up_keeps_that_set_up()
    {
        var run = RunState.Begin();
        var seen = new List<string>();
        Log.Sink = (_, message) => seen.Add(message);

        var host = new HeadlessHost(run: run);
        Log.Info("after the host");

        Assert.Same(run, host.Run);
        Assert.Equal(["after the host"], seen);
    }
}
