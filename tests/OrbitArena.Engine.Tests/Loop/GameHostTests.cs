/*
 * Drives GameHost.RunFrame with scripted parts and checks what a frame does with them. The clock's
 * BeginFrame gives the step length and its EndFrame the milliseconds that go into the statistics.
 * The input source is fed before the engine steps, so hooks see its keys in the same frame. The
 * drawer is told when a frame begins, and its Drawn flag, set through engine.Render, tells whether
 * the drawing point was reached.
 */
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.Tests.Support;

namespace OrbitArena.Engine.Tests.Loop;

/// <summary>The one frame every host runs: input, then the step by the clock, then the figures.</summary>
public sealed class GameHostTests
{
    [Fact]
    public void A_frame_latches_input_steps_by_the_clock_and_records_the_clock_s_figure_and_the_draw_calls()
    {
        var clock = new ScriptedClock([0.05f, 0.025f], [7.0, 3.0]);
        var host = new GameHost(seed: 1, clock) { Input = new HoldKey(Key.Space), Stats = new FrameStats() };
        var drawer = new CountingDrawer(host.Engine, drawCalls: 4);
        host.Drawer = drawer;
        var c = host.Engine.CreateObject("obj").AddComponent<Counter>();
        var keyDuringUpdate = new List<bool>();
        c.OnUpdate = () => keyDuringUpdate.Add(host.Engine.Input.IsKeyDown(Key.Space));

        Assert.True(host.RunFrame());
        Assert.True(host.RunFrame());

        Assert.Equal([true, true], keyDuringUpdate);
        Assert.Equal(0.075, host.Time.RealTimeAsDouble, 5);
        Assert.Equal(2, host.Stats.Frames);
        // Index 0 is the newest frame, so the scripted 7 and 3 come back in reverse.
        Assert.Equal([3f, 7f], [host.Stats.FrameMsAgo(0), host.Stats.FrameMsAgo(1)]);
        Assert.Equal(4, host.Stats.MeanDrawCalls(2));
        Assert.Equal(2, drawer.Begun);
    }

    [Fact]
    public void A_frame_that_never_reached_its_drawing_reports_false_and_records_nothing()
    {
        var host = new GameHost(seed: 0, new FixedStepClock(1f / 60f)) { Stats = new FrameStats() };
        var drawer = new CountingDrawer(host.Engine, drawCalls: 1);
        host.Drawer = drawer;
        // Has to follow the drawer's construction, which installs its own Render; with no callback
        // Drawn stays false.
        host.Engine.Render = null;

        Assert.False(host.RunFrame());
        Assert.Equal(0, host.Stats.Frames);
        // The engine step itself still ran, so the frame is counted even though it left no
        // statistics.
        Assert.Equal(1, host.FrameCount);
    }

    private sealed class ScriptedClock(float[] frameTimes, double[] frameMs) : IFrameClock
    {
        private int _begun;
        private int _ended;

        /// <summary>
        /// Takes the next entry on each call; running more frames than the array holds throws
        /// IndexOutOfRangeException.
        /// </summary>
        public float BeginFrame() => frameTimes[_begun++];

        public double EndFrame() => frameMs[_ended++];
    }

    private sealed class HoldKey(Key key) : IInputSource
    {
        public void Feed(InputState input) => input.SetKey(key, true);
    }

    /// <summary>Draws at the loop's drawing point, as the window does.</summary>
    private sealed class CountingDrawer : IFrameDrawer
    {
        public CountingDrawer(EngineLoop engine, int drawCalls)
        {
            DrawCalls = drawCalls;
            engine.Render = () => Drawn = true;
        }

        public bool Drawn { get; private set; }

        public int DrawCalls { get; }

        public int Begun { get; private set; }

        public void BeginFrame()
        {
            // Cleared for each frame, or one drawn frame would make later undrawn ones look drawn.
            Drawn = false;
            Begun++;
        }
    }
}
