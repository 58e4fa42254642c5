using System.Diagnostics;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Desktop.Hosting;

/// <summary>
/// The headless run's clock: every frame advances the loop by the same fixed step, and its figure is the wall time
/// the frame took to run, which is what the run measures.
/// </summary>
internal sealed class TimedStepClock(float frameTime) : IFrameClock
{
    private long _began;

    public float BeginFrame()
    {
        _began = Stopwatch.GetTimestamp();
        return frameTime;
    }

    public double EndFrame() => Stopwatch.GetElapsedTime(_began).TotalMilliseconds;
}
