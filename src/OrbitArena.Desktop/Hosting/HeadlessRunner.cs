using System.Diagnostics;
using OrbitArena.Desktop.CommandLine;
using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Desktop.Hosting;

/// <summary>
/// The run without window or sound: the game host at a fixed 1/60 s per frame, as fast as the machine allows, until
/// the frame count is reached, the game quits or the process is asked to stop.
/// </summary>
internal static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static int Run(DesktopOptions options)
    {
        using var stop = new StopSignal();
        var run = RunState.Begin();
        using var session = new GameSession(options);
        var stats = new FrameStats();
        var host = new GameHost(session.Seed, new TimedStepClock(FrameTime), rethrowExceptions: false, run) { Stats = stats };
        var engine = host.Engine;

        // Nothing is heard headless: no clip is made either.
        engine.Audio.Device = new NullAudioDevice();
        session.Start(engine, stats);

        long started = Stopwatch.GetTimestamp();
        long frames = 0;
        stop.LoopStarted();
        while ((options.Frames is null || frames < options.Frames) && !engine.QuitRequested && !stop.Requested)
        {
            host.RunFrame();
            frames++;
            StartupTimes.FirstFrame();
        }

        double wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var report = session.BuildReport(engine, stats, wall);
        engine.Quit();
        return session.WriteReport(report) ? 0 : OptionsParser.UsageExitCode;
    }
}
