using System.Diagnostics;
using System.Globalization;
using OrbitArena.Desktop.CommandLine;
using OrbitArena.Desktop.Demo;
using OrbitArena.Desktop.Platform;
using OrbitArena.DevTools;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Platform;

namespace OrbitArena.Desktop.Hosting;

/// <summary>
/// What the window and the headless run share: the data folder, the scenes the game registers, the scene opened
/// first, and the report written at exit. It holds the data folder's lock until it is disposed.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly DesktopOptions _options;
    private readonly IDisposable? _folderLock;
    private DesktopScreenSleep? _screenSleep;
    private EngineLoop? _gamepadsFor;

    // Grows the runtime's table of cast results to its largest on another core while start-up goes on, rather than
    // at some first cast in play.
    private readonly Thread _castCacheWarmUp = new(() => CastCacheWarmUp.Run(typeof(EngineLoop).Assembly, typeof(GameBootstrap).Assembly))
    {
        IsBackground = true,
        Name = "cast cache warm-up",
    };

    public GameSession(DesktopOptions options)
    {
        _options = options;
        StartupCollections.Hold();
        _castCacheWarmUp.Start();
        // The diagnostic log is for --verbose; errors reach the console either way.
        Log.Verbose = options.Verbose;
        Log.Enabled = options.Verbose;
        Log.Info($"Orbit Arena {GameVersion.Current}");
        StartupTimes.Mark("runtime and options");
        _folderLock = DataFolder.Configure(options.DataDir, out string folder);
        DataDirectory = folder;

        // The runtime notes which methods start-up compiles and, on the next start, compiles them ahead on other
        // cores while this thread goes on.
        System.Runtime.ProfileOptimization.SetProfileRoot(folder);
        System.Runtime.ProfileOptimization.StartProfile("startup.jit");

        // Without --seed every start plays differently (the background track among others); the seed is in the
        // log and the report, so any run can be repeated with --seed.
        // A fresh seed needs no cryptographic source (which would load the system's crypto library at every start).
        Seed = options.Seed ?? Random.Shared.Next(int.MinValue, int.MaxValue);
        string seed = Seed.ToString(CultureInfo.InvariantCulture);
        Log.Info(options.Seed is null ? $"Seed {seed} (fresh; --seed {seed} repeats this run)" : $"Seed {seed}");
        StartupTimes.Mark("data folder");
    }

    public string DataDirectory { get; }

    /// <summary>The seed the loop's random numbers start from: the one asked for, or a fresh one.</summary>
    public int Seed { get; }

    /// <summary>The scene opened at start.</summary>
    public string StartScene { get; private set; } = string.Empty;

    /// <summary>Lets go of the data folder.</summary>
    public void Dispose()
    {
        // A run that ended before its first frame lets the collector run again too.
        StartupCollections.Release();
        _folderLock?.Dispose();
    }

    /// <summary>
    /// Registers the game's and the demo's scenes on the loop and loads the first one; <paramref name="stats"/> gets a
    /// section for every attempt at a level.
    /// </summary>
    public void Start(EngineLoop engine, FrameStats stats)
    {
        InstallPlatform(engine);
        BuildContent(engine, stats);
        StartupTimes.Mark("designer data, content and the first scene");
    }

    /// <summary>
    /// The screen kept awake and, with a window, gamepad rumble for the game's haptic pulses. SDL's gamepad subsystem
    /// takes tens of milliseconds to start, so a window's rumble is plugged in once its first frame is shown
    /// (<see cref="FirstFrameShown"/>); the loading card that frame shows asks for none.
    /// </summary>
    public void InstallPlatform(EngineLoop engine)
    {
        _screenSleep = new DesktopScreenSleep(hasScreen: !_options.Headless);
        PlatformServices.ScreenSleep = _screenSleep;
        _gamepadsFor = _options.Headless ? null : engine;
    }

    /// <summary>
    /// The game asks for the screen to stay awake when it starts, and SDL's video subsystem, which the switch needs,
    /// takes tens of milliseconds to start: a window's host holds the request until its first frame is shown.
    /// </summary>
    public void HoldScreenSleepUntilShown() => _screenSleep?.HoldUntilShown();

    /// <summary>
    /// The first frame is on the screen: a held request to keep it awake is carried out now, and a window's gamepad
    /// rumble is plugged in.
    /// </summary>
    public void FirstFrameShown()
    {
        _screenSleep?.Release();
        if (_gamepadsFor is { } engine)
        {
            _gamepadsFor = null;
            SdlGamepadHaptics.Install(engine);
        }
    }

    /// <summary>
    /// Registers the scenes and loads the first one. Needs no window or graphics card, so a host may run it on a
    /// thread of its own while the window opens, as long as nothing else touches <paramref name="engine"/> meanwhile.
    /// </summary>
    public void BuildContent(EngineLoop engine, FrameStats stats)
    {
        DemoScene.Register(engine);
        GalleryScene.Register(engine);
        var launch = new LaunchOptions
        {
            Level = _options.Level,
            Autoplay = _options.Autoplay,
            BotSkill = _options.BotSkill,
            StopAfterWin = _options.StopAfterWin,
            Seed = Seed,
            Headless = _options.Headless,
            DesignerDataDirectory = _options.DesignerDataDir,
            Show = _options.Show,
        };
        string? gameStart = GameBootstrap.Register(engine, launch);
        GameBootstrap.WhenLevelStarts(stats.BeginSection);
        // A scene rebuilt (the campaign's end, a return to the menu) is set-up, not the attempt's play.
        engine.Scenes.Activating += _ => stats.EndSection();
        StartScene = _options.Scene ?? gameStart ?? DemoScene.Name;
        if (!engine.Scenes.HasScene(StartScene))
        {
            throw new HostStartException($"no scene named '{StartScene}'");
        }

        engine.Scenes.LoadScene(StartScene);

        // Play starts only once the runtime's table of cast results is at its largest.
        _castCacheWarmUp.Join();
    }

    /// <summary>The host's figures of the run, then the game's.</summary>
    public RunReport BuildReport(EngineLoop engine, FrameStats stats, double wallSeconds)
    {
        int steady = stats.SteadyFrames;
        var report = new RunReport();
        report.Set("frames", stats.Frames);
        report.Set("simulatedSeconds", engine.Time.RealTimeAsDouble);
        report.Set("wallSeconds", wallSeconds);
        report.Set("frameMsMean", stats.MeanFrameMs(steady));
        report.Set("frameMsP99", stats.P99FrameMs(steady));
        report.Set("drawCallsPerFrame", stats.MeanDrawCalls(steady));
        report.Set("allocatedBytesPerFrame", stats.MeanAllocatedBytes(steady));
        report.Set("windowFrames", steady);
        for (int generation = 0; generation <= 2; generation++)
        {
            report.Set($"gcCollectionsGen{generation}", stats.Collections(generation, steady));
        }

        using (var process = Process.GetCurrentProcess())
        {
            report.Set("peakWorkingSetMb", process.PeakWorkingSet64 / (1024.0 * 1024.0));
        }

        if (StartupTimes.FirstFrameMs is double first)
        {
            report.Set("firstFrameMs", first);
        }

        report.Set("renderersVisible", Engine.Rendering.RenderWorld.Of(engine).CountVisibleRenderers());
        report.Set("errorsLogged", (long)Log.ErrorCount);
        report.Set("scene", StartScene);
        report.Set("headless", _options.Headless);
        report.Set("seed", Seed);
        GameBootstrap.AddReportFields(engine, report);
        AddFrameFigures(report, stats);
        return report;
    }

    /// <summary>
    /// The frame figures of each attempt at a level go into the game's entry for that attempt: both begin an attempt
    /// when play of a level begins, so the two lists run side by side.
    /// </summary>
    private static void AddFrameFigures(RunReport report, FrameStats stats)
    {
        var sections = stats.Sections();
        var attempts = report["results"] as IReadOnlyList<RunReport> ?? [];
        var entries = new List<RunReport>(Math.Max(sections.Count, attempts.Count));
        for (int k = 0; k < Math.Max(sections.Count, attempts.Count); k++)
        {
            var entry = k < attempts.Count ? attempts[k] : new RunReport();
            if (k < sections.Count)
            {
                sections[k].WriteTo(entry);
            }

            entries.Add(entry);
        }

        report.Set("results", entries);
    }

    /// <summary>
    /// Writes the report when one was asked for (its folder is made if missing); a failure is one line on the error
    /// stream that names the path the user gave.
    /// </summary>
    public bool WriteReport(RunReport? report)
    {
        if (_options.Report is null || report is null)
        {
            return true;
        }

        string? failure = WriteFailure.MakeFolderFor(_options.Report);
        if (failure is null)
        {
            try
            {
                report.WriteTo(_options.Report);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                failure = WriteFailure.Reason(ex);
            }
        }

        Console.Error.WriteLine($"orbit-arena: cannot write the report to '{_options.Report}': {failure}");
        return false;
    }
}
