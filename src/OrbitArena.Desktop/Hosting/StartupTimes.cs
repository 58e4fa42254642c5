using System.Diagnostics;
using System.Globalization;
using OrbitArena.Engine.Diagnostics;

namespace OrbitArena.Desktop.Hosting;

/// <summary>
/// Where start-up time goes: each phase's milliseconds since the one before, and since the process started, as a
/// line in the diagnostic log (<c>--verbose</c>); the first frame's time goes into the report too.
/// </summary>
internal static class StartupTimes
{
    private static long _last;

    /// <summary>Milliseconds from the process's start to the end of the first frame, once it is shown.</summary>
    public static double? FirstFrameMs { get; private set; }

    /// <summary>Milliseconds since the process started (the runtime's own start-up included).</summary>
    public static double SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }

    /// <summary>Logs the phase that just ended: its own milliseconds and the total so far.</summary>
    public static void Mark(string phase)
    {
        long now = Stopwatch.GetTimestamp();
        double total = SinceProcessStart();
        double own = _last == 0 ? total : Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Start-up: {phase} {own:0} ms ({total:0} ms since the process started)"));
    }

    /// <summary>
    /// Runs <paramref name="work"/>, a phase that runs alongside the others on a thread of its own, and logs its own
    /// milliseconds and when it ended; the main phases' marks are not disturbed.
    /// </summary>
    public static void Timed(string phase, Action work)
    {
        long started = Stopwatch.GetTimestamp();
        work();
        double own = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Start-up: {phase} {own:0} ms alongside the window ({SinceProcessStart():0} ms since the process started)"));
    }

    /// <summary>Marks the first frame shown, once per process run.</summary>
    public static void FirstFrame()
    {
        if (FirstFrameMs is null)
        {
            Mark("first frame");
            FirstFrameMs = SinceProcessStart();
        }
    }
}
