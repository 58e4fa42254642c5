namespace OrbitArena.Engine.Hosting;

/// <summary>
/// The game host with its devices swapped: no window, no sound card, and a clock that advances a fixed frame time
/// per frame, as fast as the machine allows. Every game test and the bot drive the game through it. Creating one
/// begins a new run, as a fresh start of the application would.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    /// <summary>
    /// A host on a new run, or on <paramref name="run"/> when the caller has just begun one to set it up first (a log
    /// sink, a data folder).
    /// </summary>
    public HeadlessHost(int seed = 0, float frameTime = 1f / 60f, bool rethrowExceptions = true, RunState? run = null)
        : base(seed, new FixedStepClock(frameTime), rethrowExceptions, run)
    {
    }

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameTime
    {
        get => ((FixedStepClock)Clock).FrameTime;
        set => ((FixedStepClock)Clock).FrameTime = value;
    }

    /// <summary>Called before each frame, after the previous one: tests feed input here.</summary>
    public Action<HeadlessHost>? BeforeFrame { get; set; }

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

    protected override void LatchInput()
    {
        BeforeFrame?.Invoke(this);
        base.LatchInput();
    }
}
