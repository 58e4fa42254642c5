namespace OrbitArena.Engine.Hosting;

/// <summary>The headless clock: every frame lasts <see cref="FrameTime"/>, however long it took to run.</summary>
public sealed class FixedStepClock : IFrameClock
{
    public FixedStepClock(float frameTime) => FrameTime = frameTime;

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameTime { get; set; }

    public float BeginFrame() => FrameTime;

    public double EndFrame() => FrameTime * 1000.0;
}
