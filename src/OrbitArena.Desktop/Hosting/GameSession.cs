using OrbitArena.Desktop.CommandLine;
using OrbitArena.Desktop.Demo;
using OrbitArena.Desktop.Platform;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Platform;

namespace OrbitArena.Desktop.Hosting;

/// <summary>
/// What the window and the headless run share: the data folder, the scenes the game registers, the scene opened
/// first, and the report written at exit.
/// </summary>
internal sealed class GameSession
{
    private readonly DesktopOptions _options;

    public GameSession(DesktopOptions options)
    {
        _options = options;
        // The diagnostic log is for --verbose; errors reach the console either way.
        Log.Verbose = options.Verbose;
        Log.Enabled = options.Verbose;
        DataDirectory = DataFolder.Configure(options.DataDir);
    }

    public string DataDirectory { get; }

    /// <summary>The scene opened at start.</summary>
    public string StartScene { get; private set; } = string.Empty;

    /// <summary>Registers the game's and the demo's scenes on the loop and loads the first one.</summary>
    public void Start(EngineLoop engine)
    {
        // The screen sleep and, with a window, gamepad rumble for the game's haptic pulses.
        PlatformServices.ScreenSleep = new DesktopScreenSleep();
        if (!_options.Headless)
        {
            SdlGamepadHaptics.Install(engine);
        }

        DemoScene.Register(engine);
        GalleryScene.Register(engine);
        var launch = new LaunchOptions
        {
            Level = _options.Level,
            Autoplay = _options.Autoplay,
            Headless = _options.Headless,
            DesignerDataDirectory = _options.DesignerDataDir,
            Show = _options.Show,
        };
        string? gameStart = GameBootstrap.Register(engine, launch);
        StartScene = _options.Scene ?? gameStart ?? DemoScene.Name;
        if (!engine.Scenes.HasScene(StartScene))
        {
            throw new HostStartException($"no scene named '{StartScene}'");
        }

        engine.Scenes.LoadScene(StartScene);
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
        report.Set("errorsLogged", (long)Log.ErrorCount);
        report.Set("scene", StartScene);
        report.Set("headless", _options.Headless);
        GameBootstrap.AddReportFields(engine, report);
        return report;
    }

    /// <summary>Writes the report when one was asked for; a failure is one line on the error stream.</summary>
    public bool WriteReport(RunReport report)
    {
        if (_options.Report is null)
        {
            return true;
        }

        try
        {
            report.WriteTo(_options.Report);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"orbit-arena: cannot write the report to '{_options.Report}': {ex.Message}");
            return false;
        }
    }
}
