using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Timing;

namespace OrbitArena.Engine.Hosting;

/// <summary>
/// One run of the game: a new run state, the loop, and the frame every host runs the same way: input latched from
/// its source, the loop stepped by the clock's frame time, the frame's figures recorded. Hosts differ only in the
/// parts they plug in: the window's devices, drawing and measured clock, or a script and a fixed step.
/// </summary>
public class GameHost
{
    // The exact all-thread allocation count at the last frame that allocated (-1 before the first frame counted).
    private long _preciseAllocated = -1;

    /// <summary>
    /// Begins a new run (unless <paramref name="run"/> is one the caller has just begun and set up) and creates its
    /// loop.
    /// </summary>
    public GameHost(int seed, IFrameClock clock, bool rethrowExceptions = false, RunState? run = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        Run = run ?? RunState.Begin();
        Clock = clock;
        Engine = new EngineLoop(seed) { RethrowExceptions = rethrowExceptions };
    }

    /// <summary>The run's process-wide values.</summary>
    public RunState Run { get; }

    public EngineLoop Engine { get; }

    public GameTime Time => Engine.Time;

    public SceneManager Scenes => Engine.Scenes;

    public IFrameClock Clock { get; }

    /// <summary>The devices or script latched into the loop's input before each frame; none leaves the input as it is.</summary>
    public IInputSource? Input { get; set; }

    /// <summary>The window's drawing; none for a headless run.</summary>
    public IFrameDrawer? Drawer { get; set; }

    /// <summary>Where the frame figures go; none keeps no figures.</summary>
    public FrameStats? Stats { get; set; }

    public long FrameCount => Engine.Time.FrameCount;

    /// <summary>Runs one frame; false when the game quit before the frame was drawn (nothing is recorded then).</summary>
    public bool RunFrame()
    {
        LatchInput();
        var stats = Stats;
        if (stats is not null && _preciseAllocated < 0)
        {
            _preciseAllocated = GC.GetTotalAllocatedBytes(precise: true);
        }

        long threadBefore = stats is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
        long roughBefore = stats is null ? 0 : GC.GetTotalAllocatedBytes();
        float frameTime = Clock.BeginFrame();
        Drawer?.BeginFrame();
        Engine.Step(frameTime);
        if (Drawer is { Drawn: false })
        {
            return false;
        }

        double frameMs = Clock.EndFrame();
        if (stats is not null)
        {
            stats.Record(frameMs, AllocatedThisFrame(threadBefore, roughBefore), Drawer?.DrawCalls ?? 0);
        }

        return true;
    }

    /// <summary>
    /// Bytes allocated on all threads since the last frame that allocated. The cheap all-thread count moves in steps of
    /// a whole allocation context (8 KB), so a frame that allocates a few bytes would show 0 or 8 KB; the exact count
    /// costs microseconds, so it is read only in frames where this thread's exact count or the cheap one moved. Bytes
    /// that another thread allocated inside its current context show up at the next such frame.
    /// </summary>
    private long AllocatedThisFrame(long threadBefore, long roughBefore)
    {
        if (GC.GetAllocatedBytesForCurrentThread() == threadBefore && GC.GetTotalAllocatedBytes() == roughBefore)
        {
            return 0;
        }

        long now = GC.GetTotalAllocatedBytes(precise: true);
        long allocated = now - _preciseAllocated;
        _preciseAllocated = now;
        return allocated;
    }

    /// <summary>Feeds the input source into the loop; the first step of every frame.</summary>
    protected virtual void LatchInput() => Input?.Feed(Engine.Input);
}
