using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Timing;

namespace OrbitArena.Engine.Hosting;

/// <summary>
/// Runs the real loop without a window or a sound card, a fixed frame time per frame, as fast as the machine allows.
/// Every game test and the bot drive the game through it. Creating one resets the process-wide state, as a fresh
/// start of the application would.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int seed = 0, float frameTime = 1f / 60f, bool rethrowExceptions = true)
    {
        ProcessState.ResetAll();
        Log.ResetCounters();
        FrameTime = frameTime;
        Engine = new EngineLoop(seed) { RethrowExceptions = rethrowExceptions };
    }

    public EngineLoop Engine { get; }

    public GameTime Time => Engine.Time;

    public SceneManager Scenes => Engine.Scenes;

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameTime { get; set; }

    /// <summary>Called before each frame, after the previous one: tests feed input here.</summary>
    public Action<HeadlessHost>? BeforeFrame { get; set; }

    public long FrameCount => Engine.Time.FrameCount;

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Engine.QuitRequested; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time passed.</summary>
    public void RunSeconds(double seconds)
    {
        // Frame times are floats: 25 frames of 0.02 s add up to a hair under 0.5 s, which must not cost a 26th frame.
        double end = Engine.Time.RealTimeAsDouble + seconds - Math.Max(1e-9, FrameTime * 1e-3);
        while (Engine.Time.RealTimeAsDouble < end && !Engine.QuitRequested)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); false when the real-time budget ran out first.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        double end = Engine.Time.RealTimeAsDouble + timeoutSeconds;
        while (!condition())
        {
            if (Engine.Time.RealTimeAsDouble >= end || Engine.QuitRequested)
            {
                return false;
            }

            RunFrame();
        }

        return true;
    }

    public void RunFrame()
    {
        BeforeFrame?.Invoke(this);
        Engine.Step(FrameTime);
    }
}
