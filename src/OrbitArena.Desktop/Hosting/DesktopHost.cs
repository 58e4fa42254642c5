using System.Diagnostics;
using OrbitArena.Desktop.Audio;
using OrbitArena.Desktop.CommandLine;
using OrbitArena.Desktop.Platform;
using OrbitArena.Desktop.Rendering;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Storage;
using OrbitArena.Engine.UI;
using Raylib_cs;

namespace OrbitArena.Desktop.Hosting;

/// <summary>
/// The windowed run: the game host with the window's devices, its drawing and the measured clock (vsync paces it),
/// until the window is closed, the game quits or the frame count is reached.
/// </summary>
internal static class DesktopHost
{
    public static int Run(DesktopOptions options)
    {
        using var stop = new StopSignal();
        using var playback = options.Replay is null ? null : ReplayPlayback.Open(options);
        options = playback?.Options ?? options;
        var run = RunState.Begin();
        using var session = new GameSession(options);
        var faultLog = FaultLog.Install();

        // A replay is played with its recorded steps, paced by the window's clock; any other run is recorded into
        // last-run.replay (and --record's file), so a fault can be watched again.
        var clock = new MeasuredClock();
        var player = playback?.CreatePlayer(clock, headless: false);
        var recorder = player is null ? new ReplayRecorder(clock) : null;
        var host = new GameHost(session.Seed, (IFrameClock?)player ?? recorder!, rethrowExceptions: false, run);
        var engine = host.Engine;

        GameWindow.CheckDisplay(options);

        // Sound first: whether clips are made at all depends on the device the content is built for.
        using var audio = options.Mute ? null : RaylibAudioDevice.TryOpen(options.Verbose);
        if (audio is not null)
        {
            // Without a device the loop keeps its silent recording device, which still tracks what would play.
            engine.Audio.Device = audio;
        }
        else if (options.Mute)
        {
            // Sound turned off for the run: nothing plays, so no clip is made.
            engine.Audio.Device = new NullAudioDevice();
        }

        // Asked for sound and none to be had: the settings panel says the game plays silently.
        OrbitArena.Platform.PlatformServices.NoSoundDevice = audio is null && !options.Mute;
        StartupTimes.Mark("audio");
        session.InstallPlatform(engine);
        session.HoldScreenSleepUntilShown();
        var stats = new FrameStats();

        // Neither the fonts nor the game's content need the window: they are read and built on threads of their own
        // while it opens. Nothing else touches the loop until the content is joined below.
        // What the save and the settings hold before the game reads them: a replay starts from these.
        var startFiles = ReplayFiles.ReadStartFiles(session.DataDirectory);
        var fonts = Task.Run(FontLibrary.Prepare);

        // The recording's header names the designer data by its hashes: read and hashed while the window opens too.
        var dataHashes = player is null ? Task.Run(() => ReplayFiles.DesignerDataHashes(ReplayFiles.DesignerFolder(options))) : null;
        var content = Task.Run(() =>
        {
            StartupTimes.Timed("designer data, content and the first scene", () => session.BuildContent(engine, stats));

            // Every model's geometry is built here, not on the frame a level first shows it; the uploads stay on the window's thread.
            StartupTimes.Timed("model geometry", Engine.Rendering.RenderWorld.Of(engine).Models.BuildAllDetails);

            // So are the built-in shapes at every detail: a plain ring or ball first seen far off or close up in play
            // would otherwise build its triangles on that frame.
            foreach (var detail in Enum.GetValues<Engine.Rendering.MeshDetail>())
            {
                foreach (var shape in Enum.GetValues<Engine.Rendering.PrimitiveMesh>())
                {
                    Engine.Rendering.PrimitiveGeometry.Get(shape, detail);
                }
            }
        });
        using var window = GameWindow.Open(options, session.DataDirectory, Preferences.Default);
        StartupTimes.Mark("window");
        using var renderer = new FrameRenderer(engine, fonts.GetAwaiter().GetResult());
        StartupTimes.Mark("renderer (shader, fonts, icons)");
        content.GetAwaiter().GetResult();
        StartupTimes.Mark("waiting for the content");

        // Under the bot or a replay the input is theirs; the real mouse and keys would fight it.
        host.Input = options.Autoplay || player is not null ? null : new RaylibInput(QuickClicks());
        string? lastRun = null;
        if (player is not null)
        {
            ReplayPlayback.Attach(player, engine);
            renderer.Replay = player;
        }
        else
        {
            lastRun = Path.Combine(session.DataDirectory, ReplayFiles.LastRunFile);
            WindowSize.Update();
            var screen = new System.Numerics.Vector2(WindowSize.ScreenWidth, WindowSize.ScreenHeight);
            if (!ReplayFiles.StartRecording(recorder!, options, session, engine, startFiles, lastRun, screen, dataHashes))
            {
                lastRun = null;
            }
        }

        using (recorder)
        {
            try
            {
                return Play(options, session, host, window, renderer, audio, stop, stats, player, recorder);
            }
            catch (Exception ex) when (ex is not (HostStartException or OutOfMemoryException))
            {
                // The replay is closed whole before the log names it.
                recorder?.Dispose();
                string about = $"seed {session.Seed}, scene {session.StartScene}, frame {engine.Time.FrameCount}";
                string? log = faultLog.Write(session.DataDirectory, about, ex);
                string kept = (log, lastRun) switch
                {
                    (not null, not null) => $"; its log and replay are in {log} and {lastRun}",
                    (not null, null) => $"; its log is in {log}",
                    (null, not null) => $"; its replay is in {lastRun}",
                    _ => string.Empty,
                };
                throw new RunFaultException($"stopped by an internal error: {ex.Message}{kept}", ex);
            }
        }
    }

    /// <summary>The window's sticky mouse buttons, or null (said with --verbose) where the platform lacks them.</summary>
    private static StickyMouseButtons? QuickClicks()
    {
        var sticky = StickyMouseButtons.TryEnable(out string why);
        if (sticky is null)
        {
            Log.Info($"A click shorter than one frame may be missed: {why}");
        }

        return sticky;
    }

    private static int Play(DesktopOptions options, GameSession session, GameHost host, GameWindow window, FrameRenderer renderer, Engine.Audio.StreamingAudioDevice? audio, StopSignal stop, FrameStats stats, ReplayPlayer? player, ReplayRecorder? recorder)
    {
        var engine = host.Engine;

        host.Stats = stats;
        host.Drawer = renderer;
        renderer.Stats = stats;
        engine.Render = renderer.Draw;

        long started = Stopwatch.GetTimestamp();
        long frames = 0;
        stop.LoopStarted();
        while (!engine.QuitRequested && !stop.Requested && player?.HasNext != false)
        {
            if (window.CloseRequested)
            {
                break;
            }

            if (frames + 1 == options.FailAtFrame)
            {
                throw new InvalidOperationException($"stopped on purpose at frame {frames + 1} (--fail-at-frame)");
            }

            WindowKeys.Collect();
            window.HandleWindowKeys();
            window.Track();
            renderer.HandleDebugKeys();

            // Raylib saves its F12 picture while it shows this frame; it is renamed once the frame is over. A tap too
            // short for Raylib's own key check is saved the same way, once the frame is shown.
            bool screenshotKey = Raylib.IsKeyPressed(KeyboardKey.F12);
            bool shortTap = WindowKeys.TappedUnseen(KeyboardKey.F12);
            bool last = options.Frames is not null && frames + 1 >= options.Frames;
            renderer.CaptureTo = last ? options.Screenshot : null;
            if (!host.RunFrame())
            {
                // The game quit during the frame: nothing was drawn.
                break;
            }

            frames++;
            if (frames == 1)
            {
                StartupTimes.FirstFrame();
                session.FirstFrameShown();
                StartupTimes.Mark("screen-sleep switch and gamepads");
            }
            if (audio is { Lost: true } && !OrbitArena.Platform.PlatformServices.NoSoundDevice)
            {
                // The sound device went away during play: from now on the settings panel says so too.
                OrbitArena.Platform.PlatformServices.NoSoundDevice = true;
            }

            if (frames == 1 && options.ResizeTo is { } size)
            {
                Raylib.SetWindowSize(size.Width, size.Height);
            }

            if (shortTap)
            {
                Raylib.TakeScreenshot(GameWindow.ShortTapCaptureName);
            }

            if ((screenshotKey || shortTap) && window.CollectF12Screenshots() is { } saved)
            {
                OrbitArena.Platform.PlatformServices.ScreenshotSaved(Path.GetFileName(saved));
            }
            if (last)
            {
                break;
            }
        }

        // Ended by the close button, a signal or the game: the last picture is drawn once more to be saved.
        if (options.Screenshot is not null && !renderer.Captured)
        {
            renderer.CaptureTo = options.Screenshot;
            renderer.BeginFrame();
            renderer.Draw();
        }

        window.StorePlacement();
        double wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var report = options.Report is null ? null : session.BuildReport(engine, stats, wall);
        report?.Set("renderWidth", WindowSize.RenderWidth);
        report?.Set("renderHeight", WindowSize.RenderHeight);
        report?.Set("uiScale", engine.Ui.Scale);

        // Quit runs OnApplicationQuit (the game flushes its files) and stops every sound before the device closes.
        engine.Quit();
        bool screenshotSaved = options.Screenshot is null || renderer.Captured;
        if (!screenshotSaved)
        {
            Console.Error.WriteLine($"orbit-arena: cannot save the screenshot to '{options.Screenshot}': {renderer.CaptureFailure ?? "no frame was drawn"}");
        }

        // The report is written even when the picture failed: one failure does not lose the other file.
        bool reportWritten = session.WriteReport(report);
        if (player?.Divergence is { } divergence)
        {
            Console.Error.WriteLine($"orbit-arena: {divergence}");
            return ReplayFiles.DivergedExitCode;
        }

        recorder?.Dispose();
        if (options.Record is not null && recorder?.Writer?.Failure is { } failure)
        {
            Console.Error.WriteLine($"orbit-arena: cannot write the replay to '{options.Record}': {failure}");
            return OptionsParser.UsageExitCode;
        }

        return reportWritten && screenshotSaved ? 0 : OptionsParser.UsageExitCode;
    }
}
