using System.Diagnostics;
using OrbitArena.Desktop.CommandLine;
using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.UI;

namespace OrbitArena.Desktop.Hosting;

/// <summary>
/// The run without window or sound: the game host at a fixed 1/60 s per frame, as fast as the machine allows, until
/// the frame count is reached, the game quits or the process is asked to stop. With <c>--record</c> it writes the
/// run's replay; with <c>--replay</c> it plays one back with its recorded steps and input.
/// </summary>
internal static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static int Run(DesktopOptions options)
    {
        using var stop = new StopSignal();
        using var playback = options.Replay is null ? null : ReplayPlayback.Open(options);
        options = playback?.Options ?? options;
        var run = RunState.Begin();
        using var session = new GameSession(options);
        var stats = new FrameStats();
        IFrameClock clock = new TimedStepClock(FrameTime);
        var player = playback?.CreatePlayer(clock, headless: true);
        var recorder = options.Record is null ? null : new ReplayRecorder(clock);
        var host = new GameHost(session.Seed, (IFrameClock?)player ?? (IFrameClock?)recorder ?? clock, rethrowExceptions: false, run) { Stats = stats };
        var engine = host.Engine;

        // Nothing is heard headless: no clip is made either.
        engine.Audio.Device = new NullAudioDevice();
        var startFiles = recorder is null ? null : ReplayFiles.ReadStartFiles(session.DataDirectory);
        session.Start(engine, stats);
        if (player is not null)
        {
            ReplayPlayback.Attach(player, engine);
        }

        using (recorder)
        {
            if (recorder is not null)
            {
                ReplayFiles.StartRecording(recorder, options, session, engine, startFiles!, lastRun: null, engine.Ui.ScreenSize);
            }

            long started = Stopwatch.GetTimestamp();
            long frames = 0;
            stop.LoopStarted();
            while ((options.Frames is null || frames < options.Frames) && !engine.QuitRequested && !stop.Requested && player?.HasNext != false)
            {
                host.RunFrame();
                frames++;
                StartupTimes.FirstFrame();
            }

            double wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
            // The report is read from the loop before it quits, and only when one was asked for.
            var report = options.Report is null ? null : session.BuildReport(engine, stats, wall);
            engine.Quit();
            bool written = session.WriteReport(report);
            if (player?.Divergence is { } divergence)
            {
                Console.Error.WriteLine($"orbit-arena: {divergence}");
                return ReplayFiles.DivergedExitCode;
            }

            recorder?.Dispose();
            if (recorder?.Writer?.Failure is { } failure)
            {
                Console.Error.WriteLine($"orbit-arena: cannot write the replay to '{options.Record}': {failure}");
                return OptionsParser.UsageExitCode;
            }

            return written ? 0 : OptionsParser.UsageExitCode;
        }
    }
}
