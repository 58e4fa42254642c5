using System.Diagnostics;
using System.Globalization;
using OrbitArena.Engine.Diagnostics;

namespace OrbitArena.Desktop.Hosting;

/// <summary>
/// Where start-up time goes: each phase's milliseconds since the one before, and since the process started, as a
/// line in the diagnostic log (<c>--verbose</c>); the first frame's time goes into the report too. Without the log
/// a mark only reads the clock: the process's start time is looked up once, when something shows it.
/// </summary>
internal static class StartupTimes
{
    private static long _last;
    private static DateTime? _processStart;
    private static DateTime? _firstFrameAt;

    /// <summary>Milliseconds from the process's start to the end of the first frame, once it is shown.</summary>
    public static double? FirstFrameMs => _firstFrameAt is { } at ? (at - ProcessStart).TotalMilliseconds : null;

    private static DateTime ProcessStart
    {
        get
        {
            if (_processStart is null)
            {
                using var process = Process.GetCurrentProcess();
                _processStart = process.StartTime.ToUniversalTime();
            }

            return _processStart.Value;
        }
    }

    /// <summary>Milliseconds since the process started (the runtime's own start-up included).</summary>
    public static double SinceProcessStart() => (DateTime.UtcNow - ProcessStart).TotalMilliseconds;

    /// <summary>Logs the phase that just ended: its own milliseconds and the total so far.</summary>
    public static void Mark(string phase)
    {
        long now = Stopwatch.GetTimestamp();
        if (Log.Enabled || Log.Verbose)
        {
            double total = SinceProcessStart();
            double own = _last == 0 ? total : Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Start-up: {phase} {own:0} ms ({total:0} ms since the process started)"));
        }

        _last = now;
    }

    /// <summary>
    /// Runs <paramref name="work"/>, a phase that runs alongside the others on a thread of its own, and logs its own
    /// milliseconds and when it ended; the main phases' marks are not disturbed.
    /// </summary>
    public static void Timed(string phase, Action work)
    {
        long started = Stopwatch.GetTimestamp();
        work();
        if (Log.Enabled || Log.Verbose)
        {
            double own = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Start-up: {phase} {own:0} ms alongside the window ({SinceProcessStart():0} ms since the process started)"));
        }
    }

    /// <summary>Marks the first frame shown, once per process run; from here on the collector runs as usual.</summary>
    public static void FirstFrame()
    {
        if (_firstFrameAt is null)
        {
            _firstFrameAt = DateTime.UtcNow;
            Mark("first frame");
            StartupCollections.Release();
        }
    }
}
