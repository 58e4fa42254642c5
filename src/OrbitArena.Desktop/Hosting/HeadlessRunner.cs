using System.Diagnostics;
using OrbitArena.Desktop.CommandLine;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Desktop.Hosting;

/// <summary>
/// The run without window or sound: the real loop at a fixed 1/60 s per frame, as fast as the machine allows, until
/// the frame count is reached, the game quits or the process is asked to stop.
/// </summary>
internal static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static int Run(DesktopOptions options)
    {
        using var stop = new StopSignal();
        using var session = new GameSession(options);
        var host = new HeadlessHost(session.Seed, FrameTime, rethrowExceptions: false);
        var engine = host.Engine;
        session.Start(engine);

        var stats = new FrameStats();
        long started = Stopwatch.GetTimestamp();
        long frames = 0;
        stop.LoopStarted();
        while ((options.Frames is null || frames < options.Frames) && !engine.QuitRequested && !stop.Requested)
        {
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long before = Stopwatch.GetTimestamp();
            host.RunFrame();
            long after = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            stats.Record(Stopwatch.GetElapsedTime(before, after).TotalMilliseconds, allocated, 0);
            frames++;
        }

        double wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var report = session.BuildReport(engine, stats, wall);
        engine.Quit();
        return session.WriteReport(report) ? 0 : OptionsParser.UsageExitCode;
    }
}
