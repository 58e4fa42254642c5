using System.Runtime.InteropServices;

namespace OrbitArena.Desktop.Platform;

/// <summary>
/// Finds out, before any window call, whether a window can be opened. On Linux the window goes through X11 (or
/// XWayland): a missing or unreachable X display would otherwise crash inside the window library.
/// </summary>
internal static unsafe class DisplayCheck
{
    // The probe's own connection, held until the window is open. A virtual X server resets when its last client
    // leaves, and a window that connects during that reset is refused; the window library then crashes instead of
    // failing. Holding the probe open keeps the server from resetting under the window.
    private static nint _heldConnection;

    public const string Advice = "to run without a window use --headless";

    public static string Message(string reason) => $"no display found: {reason}; {Advice}";

    /// <summary>Null when a window can be opened; otherwise why not.</summary>
    public static string? MissingDisplayReason() => MissingDisplayReason(Environment.GetEnvironmentVariable, X11Probe);

    /// <summary>Null when a window can be opened; otherwise why not. <paramref name="probe"/> tries the X display.</summary>
    public static string? MissingDisplayReason(Func<string, string?> environment, Func<string, string?> probe)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(probe);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "WAYLAND_DISPLAY is set but DISPLAY is not, and the window needs X11 or XWayland";
        }

        return probe(display);
    }

    /// <summary>True while a successful probe's connection is held: the display was reachable a moment ago.</summary>
    public static bool Probed => _heldConnection != 0;

    /// <summary>Lets go of the probe's connection; call it once the window is open (or failed to open).</summary>
    public static void ReleaseProbe()
    {
        nint connection = _heldConnection;
        _heldConnection = 0;
        if (connection != 0)
        {
            _ = XCloseDisplay(connection);
        }
    }

    /// <summary>Connects to the X display and keeps the connection until <see cref="ReleaseProbe"/>; null when that worked.</summary>
    private static string? X11Probe(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out _))
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }

        nint connection = XOpenDisplay(display);
        if (connection == 0)
        {
            return $"cannot connect to the X display '{display}'";
        }

        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
        {
            _ = XCloseDisplay(connection);
            return "no OpenGL driver is installed (libGL.so.1; on Debian: libgl1 and libgl1-mesa-dri)";
        }

        ReleaseProbe();
        _heldConnection = connection;
        return null;
    }

    /// <summary>
    /// Whether OpenGL on the checked display is drawn by the processor (Mesa's software rasteriser, as on a virtual X
    /// server or a machine without a graphics driver): asked through GLX's renderer query, which needs no window. Null
    /// where it cannot be told: no held connection (another platform, or after the window opened), or a driver without
    /// that query.
    /// </summary>
    public static bool? DrawsInSoftware()
    {
        const int acceleratedAttribute = 0x8186;
        nint connection = _heldConnection;
        if (connection == 0 || !NativeLibrary.TryLoad("libGL.so.1", out nint gl)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out nint extensionsAddress)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out nint procAddress))
        {
            return null;
        }

        int screen = XDefaultScreen(connection);
        var extensions = (delegate* unmanaged<nint, int, byte*>)extensionsAddress;
        string names = Marshal.PtrToStringUTF8((nint)extensions(connection, screen)) ?? string.Empty;
        if (!names.Split(' ').Contains("GLX_MESA_query_renderer"))
        {
            return null;
        }

        var lookUp = (delegate* unmanaged<byte*, nint>)procAddress;
        nint query;
        fixed (byte* name = "glXQueryRendererIntegerMESA\0"u8)
        {
            query = lookUp(name);
        }

        if (query == 0)
        {
            return null;
        }

        uint accelerated = 0;
        var ask = (delegate* unmanaged<nint, int, int, int, uint*, int>)query;
        return ask(connection, screen, 0, acceleratedAttribute, &accelerated) == 0 ? null : accelerated == 0;
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
