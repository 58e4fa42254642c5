using OrbitArena.Desktop.CommandLine;
using OrbitArena.Desktop.Hosting;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Storage;
using Raylib_cs;

namespace OrbitArena.Desktop.Platform;

/// <summary>
/// The native window: "Orbit Arena", resizable, vsync, anti-aliased by multisampling as set (<see cref="Multisampling"/>). Escape never closes it (the game gets it
/// as the back key); F11 and Alt+Enter toggle fullscreen.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = "Orbit Arena";
    private const string RaylibCaptureName = "screenshot";

    /// <summary>The preferences key of the anti-aliasing setting (0 or 4 samples per pixel).</summary>
    public const string MsaaKey = "Msaa";

    /// <summary>Anti-aliasing when nothing is asked or stored.</summary>
    public const int DefaultMsaa = 4;

    private readonly string? _screenshotFolder;
    private bool _open;

    private GameWindow(string? screenshotFolder)
    {
        _screenshotFolder = screenshotFolder;
    }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>Opens the window or throws <see cref="HostStartException"/> with the one line the user sees.</summary>
    public static GameWindow Open(DesktopOptions options, string dataDirectory)
    {
        string? reason = DisplayCheck.MissingDisplayReason();
        if (reason is not null)
        {
            throw new HostStartException(DisplayCheck.Message(reason));
        }

        try
        {
            return OpenOnCheckedDisplay(options, dataDirectory);
        }
        finally
        {
            DisplayCheck.ReleaseProbe();
        }
    }

    private static GameWindow OpenOnCheckedDisplay(DesktopOptions options, string dataDirectory)
    {
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (Multisampling(options) == 4)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);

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
            Raylib.InitWindow(options.Width, options.Height, Title);
        }
        finally
        {
            Directory.SetCurrentDirectory(previous);
        }

        var window = new GameWindow(screenshots);
        if (!Raylib.IsWindowReady())
        {
            throw new HostStartException(DisplayCheck.Message("the window could not be opened on this display"));
        }

        window._open = true;
        WindowSize.Update();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        SetIcon();
        if (options.Fullscreen)
        {
            window.ToggleFullscreen();
        }

        return window;
    }

    /// <summary>
    /// Samples per pixel of the anti-aliasing: <c>--msaa</c> for the run, else the stored "Msaa" setting, else
    /// <see cref="DefaultMsaa"/>. A stored value other than 0 or 4 is logged and left out.
    /// </summary>
    public static int Multisampling(DesktopOptions options)
    {
        if (options.Msaa is int asked)
        {
            return asked;
        }

        var preferences = Preferences.Default;
        if (!preferences.HasKey(MsaaKey))
        {
            return DefaultMsaa;
        }

        int stored = preferences.GetInt(MsaaKey);
        if (stored is 0 or 4)
        {
            return stored;
        }

        Log.Warning($"{Preferences.FileName}: \"{MsaaKey}\" must be 0 or 4 (got {stored}); anti-aliasing stays at {DefaultMsaa}.");
        return DefaultMsaa;
    }

    /// <summary>True once the user clicked the close button (or the window manager asked to close).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Window keys handled by the host itself: F11 and Alt+Enter.</summary>
    public void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool enter = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && enter))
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
    private static unsafe void SetIcon()
    {
        const int Size = 64;
        byte[] pixels = Rendering.AppIcon.Paint(Size);
        var image = Raylib.GenImageColor(Size, Size, Color.Blank);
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
