using System.Diagnostics;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Desktop.Hosting;

/// <summary>
/// The window's clock: a frame lasts the wall time since the previous one began (vsync paces it); the first one
/// lasts 1/60 s, as there is no previous frame to measure from.
/// </summary>
internal sealed class MeasuredClock : IFrameClock
{
    private const float FirstFrame = 1f / 60f;

    private long _previous;
    private bool _started;
    private double _frameMs;

    public float BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        float delta = _started ? (float)Stopwatch.GetElapsedTime(_previous, now).TotalSeconds : FirstFrame;
        _frameMs = _started ? delta * 1000.0 : 1000.0 / 60.0;
        _previous = now;
        _started = true;
        return delta;
    }

    public double EndFrame() => _frameMs;
}
