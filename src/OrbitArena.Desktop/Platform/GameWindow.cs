using OrbitArena.Desktop.CommandLine;
using OrbitArena.Desktop.Hosting;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Storage;
using Raylib_cs;

namespace OrbitArena.Desktop.Platform;

/// <summary>
/// The native window: "Orbit Arena", resizable, vsync, anti-aliased by multisampling as set (<see cref="Multisampling"/>). Escape never closes it (the game gets it
/// as the back key); F11 and Alt+Enter toggle fullscreen.
/// It opens where it was last closed (size, position, fullscreen, monitor; see <see cref="WindowPlacement"/>), fitted
/// onto the monitors there are now; --width/--height and --fullscreen win for their run, and what they set is not stored.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = "Orbit Arena";
    private const string RaylibCaptureName = "screenshot";

    /// <summary>The name the game saves an F12 picture under when Raylib missed the key; renamed like Raylib's own.</summary>
    public const string ShortTapCaptureName = RaylibCaptureName + "999.png";

    /// <summary>The preferences key of the anti-aliasing setting (0 or 4 samples per pixel).</summary>
    public const string MsaaKey = "Msaa";

    /// <summary>Anti-aliasing when nothing is asked or stored.</summary>
    public const int DefaultMsaa = 4;

    private readonly string? _screenshotFolder;
    private readonly DesktopOptions _options;
    private readonly Preferences? _preferences;
    private readonly WindowPlacement? _stored;
    private WindowPlacement _windowed;
    private bool _open;

    private GameWindow(string? screenshotFolder, DesktopOptions options, Preferences? preferences, WindowPlacement? stored, WindowPlacement windowed)
    {
        _screenshotFolder = screenshotFolder;
        _options = options;
        _preferences = preferences;
        _stored = stored;
        _windowed = windowed;
    }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>
    /// What must hold before anything else of a windowed run starts: a display to open on (else the one-line error)
    /// and raylib's console messages set as the options ask, so that sound opened before the window prints nothing.
    /// </summary>
    /// <exception cref="HostStartException">No display.</exception>
    public static void CheckDisplay(DesktopOptions options)
    {
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
        // On success the probe's connection is kept for the window's opening, which then need not connect again.
        string? reason = DisplayCheck.MissingDisplayReason();
        if (reason is not null)
        {
            throw new HostStartException(DisplayCheck.Message(reason));
        }
    }

    /// <summary>Opens the window or throws <see cref="HostStartException"/> with the one line the user sees.</summary>
    public static GameWindow Open(DesktopOptions options, string dataDirectory, Preferences? preferences = null)
    {
        string? reason = DisplayCheck.Probed ? null : DisplayCheck.MissingDisplayReason();
        if (reason is not null)
        {
            throw new HostStartException(DisplayCheck.Message(reason));
        }

        try
        {
            return OpenOnCheckedDisplay(options, dataDirectory, preferences);
        }
        finally
        {
            DisplayCheck.ReleaseProbe();
        }
    }

    private static GameWindow OpenOnCheckedDisplay(DesktopOptions options, string dataDirectory, Preferences? preferences)
    {
        var stored = preferences is null ? null : WindowPlacement.Load(preferences);
        int width = options.SizeGiven || stored is null ? options.Width : stored.Width;
        int height = options.SizeGiven || stored is null ? options.Height : stored.Height;
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (Multisampling(options) == 4)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);

        // The icon is painted in code, pixel by pixel: on another core while the window opens.
        var icon = Task.Run(() => Rendering.AppIcon.Paint(IconSize));

        // Raylib saves its own F12 screenshots into the working directory of the moment the window opens; point it
        // at the screenshots folder for that moment so they never land wherever the game was started from.
        string? screenshots = PrepareScreenshotFolder(dataDirectory);
        string previous = Directory.GetCurrentDirectory();
        if (screenshots is not null)
        {
            Directory.SetCurrentDirectory(screenshots);
        }

        try
        {
            Raylib.InitWindow(width, height, Title);
        }
        finally
        {
            Directory.SetCurrentDirectory(previous);
        }

        var window = new GameWindow(screenshots, options, preferences, stored, new WindowPlacement(0, 0, width, height, false, 0));
        if (!Raylib.IsWindowReady())
        {
            throw new HostStartException(DisplayCheck.Message("the window could not be opened on this display"));
        }

        window._open = true;
        WindowSize.Update();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        SetIcon(icon.GetAwaiter().GetResult());
        if (stored is not null)
        {
            var fitted = (stored with { Width = width, Height = height }).FitTo(Monitors());
            if (fitted.Width != width || fitted.Height != height)
            {
                Raylib.SetWindowSize(fitted.Width, fitted.Height);
            }

            Raylib.SetWindowPosition(fitted.X, fitted.Y);
        }

        window.Track();
        if (options.Fullscreen || (stored?.Fullscreen ?? false))
        {
            window.ToggleFullscreen();
        }

        return window;
    }

    /// <summary>
    /// Samples per pixel of the anti-aliasing: <c>--msaa</c> for the run, else the stored "Msaa" setting, else
    /// <see cref="DefaultMsaa"/> where a graphics card draws and none where the processor does. A stored value other
    /// than 0 or 4 is logged and left out.
    /// </summary>
    public static int Multisampling(DesktopOptions options) =>
        Multisampling(options, Preferences.Default, DisplayCheck.DrawsInSoftware);

    /// <summary>
    /// <see cref="Multisampling(DesktopOptions)"/> with the settings and the question "is OpenGL drawn in software?"
    /// (null: cannot be told) given.
    /// </summary>
    public static int Multisampling(DesktopOptions options, Preferences preferences, Func<bool?> drawsInSoftware)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(drawsInSoftware);
        if (options.Msaa is int asked)
        {
            return asked;
        }

        if (preferences.HasKey(MsaaKey))
        {
            int stored = preferences.GetInt(MsaaKey);
            if (stored is 0 or 4)
            {
                return stored;
            }

            Log.Warning($"{Preferences.FileName}: \"{MsaaKey}\" must be 0 or 4 (got {stored}); it is left out.");
        }

        // On a software rasteriser the extra samples cost a fifth to a third of every frame; there the edges stay hard.
        if (drawsInSoftware() == true)
        {
            Log.Info("OpenGL is drawn in software: anti-aliasing off (\"Msaa\": 4 in preferences.json or --msaa 4 turns it on)");
            return 0;
        }

        return DefaultMsaa;
    }

    /// <summary>The monitors' areas on the desktop as the window library sees them.</summary>
    public static IReadOnlyList<ScreenArea> Monitors()
    {
        int count = Raylib.GetMonitorCount();
        var areas = new List<ScreenArea>(count);
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i);
            int h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0)
            {
                areas.Add(new ScreenArea((int)at.X, (int)at.Y, w, h));
            }
        }

        return areas;
    }

    /// <summary>Notes where the window is while it is an ordinary window (once a frame), for storing at the end.</summary>
    public void Track()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized())
        {
            return;
        }

        var at = Raylib.GetWindowPosition();
        int x = (int)at.X;
        int y = (int)at.Y;
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        if (x != _windowed.X || y != _windowed.Y || w != _windowed.Width || h != _windowed.Height)
        {
            _windowed = _windowed with { X = x, Y = y, Width = w, Height = h };
        }
    }

    /// <summary>
    /// Stores where the window was: its last windowed place and size, fullscreen, the monitor. What a command-line
    /// option set for this run keeps the stored value instead.
    /// </summary>
    public void StorePlacement()
    {
        if (_preferences is null || !_open)
        {
            return;
        }

        var placement = _windowed with { Fullscreen = IsFullscreen, Monitor = Raylib.GetCurrentMonitor() };
        if (_options.SizeGiven)
        {
            placement = placement with { Width = _stored?.Width ?? _options.Width, Height = _stored?.Height ?? _options.Height };
        }

        if (_options.Fullscreen)
        {
            placement = placement with { Fullscreen = _stored?.Fullscreen ?? false };
        }

        placement.Save(_preferences);
    }

    /// <summary>True once the user clicked the close button (or the window manager asked to close).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Window keys handled by the host itself: F11 and Alt+Enter.</summary>
    public void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool enter = WindowKeys.Pressed(KeyboardKey.Enter) || WindowKeys.Pressed(KeyboardKey.KpEnter);
        if (WindowKeys.Pressed(KeyboardKey.F11) || (alt && enter))
        {
            ToggleFullscreen();
        }
    }

    /// <summary>
    /// Gives the screenshots Raylib saved on F12 unique, dated names, so a new run never overwrites an old picture.
    /// Returns the path of the last one renamed, or null.
    /// </summary>
    public string? CollectF12Screenshots()
    {
        if (_screenshotFolder is null || !Directory.Exists(_screenshotFolder))
        {
            return null;
        }

        string? last = null;
        foreach (var file in Directory.EnumerateFiles(_screenshotFolder, RaylibCaptureName + "*.png"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (name.Length != RaylibCaptureName.Length + 3 || !name.AsSpan(RaylibCaptureName.Length).ToString().All(char.IsAsciiDigit))
            {
                continue;
            }

            string stamp = DateTime.Now.ToString("yyyy-MM-dd HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
            string target = Path.Combine(_screenshotFolder, $"Orbit Arena {stamp}.png");
            for (int n = 2; File.Exists(target); n++)
            {
                target = Path.Combine(_screenshotFolder, $"Orbit Arena {stamp} ({n}).png");
            }

            try
            {
                File.Move(file, target);
                last = target;
            }
            catch (IOException)
            {
                // Still being written or locked; the next frame tries again.
            }
        }

        return last;
    }

    /// <summary>
    /// Saves what was drawn so far this frame as a PNG (call before the frame is shown), making its folder if
    /// missing; returns why it could not be saved, or null.
    /// </summary>
    public static string? SaveScreen(string path)
    {
        string? failure = WriteFailure.MakeFolderFor(path);
        if (failure is not null)
        {
            return failure;
        }

        // The framebuffer as it is this frame, not the size Raylib last heard of.
        unsafe
        {
            var image = new Image
            {
                Data = Rlgl.ReadScreenPixels(WindowSize.RenderWidth, WindowSize.RenderHeight),
                Width = WindowSize.RenderWidth,
                Height = WindowSize.RenderHeight,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            try
            {
                return Raylib.ExportImage(image, path) ? null : "the file cannot be written";
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    public void Dispose()
    {
        if (_open)
        {
            _open = false;
            Raylib.CloseWindow();
        }
    }

    /// <summary>The game's icon on the window (the title bar, the task bar, the window switcher).</summary>
    private const int IconSize = 64;

    private static unsafe void SetIcon(byte[] pixels)
    {
        var image = Raylib.GenImageColor(IconSize, IconSize, Color.Blank);
        try
        {
            pixels.CopyTo(new Span<byte>(image.Data, pixels.Length));
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static string? PrepareScreenshotFolder(string dataDirectory)
    {
        try
        {
            string folder = Path.Combine(dataDirectory, "Screenshots");
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
