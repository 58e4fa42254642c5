/*
 * Checks the ways a HeadlessHost advances the engine: by a count of frames, by a length of time,
 * and until a condition holds within a time limit. Successive calls continue from the same engine
 * and frame count, and a quit ends them all.
 */
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Tests.Support;

namespace OrbitArena.Engine.Tests.Loop;

public sealed class HeadlessHostTests
{
    [Theory]
    [InlineData(1f / 60f, 1.0, 60)]
    [InlineData(0.02f, 0.5, 25)]
    [InlineData(0.1f, 0.25, 3)]
    public void RunSeconds_runs_whole_frames_until_that_much_real_time_passed(float frameTime, double seconds, int frames)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        // Frames are not split: steps of 0.1 s pass 0.25 s at the third frame, 0.3 s in.
        host.RunSeconds(seconds);
        Assert.Equal(frames, host.FrameCount);
    }

    [Fact]
    public void RunUntil_stops_when_the_condition_holds_or_reports_a_timeout()
    {
        var host = new HeadlessHost();
        var c = host.Engine.CreateObject("obj").AddComponent<Counter>();

        Assert.True(host.RunUntil(() => c.Updates == 10, 1.0));
        Assert.Equal(10, host.FrameCount);
        // The condition is tested before any frame, so a true one succeeds with no time allowed
        // and runs nothing.
        Assert.True(host.RunUntil(() => true, 0));
        Assert.Equal(10, host.FrameCount);

        Assert.False(host.RunUntil(() => false, 0.5));
        // 0.5 s at the default 1/60 s is 30 frames on top of the first 10.
        Assert.Equal(40, host.FrameCount);
    }

    [Fact]
    public void Input_for_each_frame_is_fed_before_it_and_a_quit_ends_every_run()
    {
        var host = new HeadlessHost();
        var c = host.Engine.CreateObject("obj").AddComponent<Counter>();
        var seen = new List<(long Frame, int Updates)>();
        host.BeforeFrame = h => seen.Add((h.FrameCount, c.Updates));

        host.RunFrames(3);
        Assert.Equal([(0L, 0), (1L, 1), (2L, 2)], seen);

        c.OnUpdate = () => host.Engine.Quit();
        host.RunFrames(10);
        host.RunSeconds(10);
        Assert.False(host.RunUntil(() => false, 10));
        // Quit is called in the fourth frame's Update; that frame is counted, and the later runs
        // add none.
        Assert.Equal(4, host.FrameCount);
    }
}
