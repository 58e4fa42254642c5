using System.Runtime.InteropServices;
using Raylib_cs;

namespace OrbitArena.Desktop.Platform;

/// <summary>
/// The window's drawable size as the system has it this frame: the framebuffer in pixels and the same area in
/// window (pointer) coordinates. Raylib learns of a size from the window library's callbacks; one that changed
/// before those were in place (a window manager shrinking a window that does not fit the screen) or that a callback
/// never told would leave the drawing at a stale size, as a band or a stretch. On Windows the client rectangle is
/// asked for directly; elsewhere Raylib's render size is taken fresh every frame.
/// </summary>
internal static partial class WindowSize
{
    /// <summary>Framebuffer width in pixels.</summary>
    public static int RenderWidth { get; private set; } = 1;

    /// <summary>Framebuffer height in pixels.</summary>
    public static int RenderHeight { get; private set; } = 1;

    /// <summary>Drawable width in window coordinates (those of the pointer and the UI).</summary>
    public static int ScreenWidth { get; private set; } = 1;

    /// <summary>Drawable height in window coordinates.</summary>
    public static int ScreenHeight { get; private set; } = 1;

    /// <summary>Reads the sizes for the frame about to run.</summary>
    public static void Update()
    {
        int renderWidth = Raylib.GetRenderWidth();
        int renderHeight = Raylib.GetRenderHeight();
        float scaleX = renderWidth / (float)Math.Max(1, Raylib.GetScreenWidth());
        float scaleY = renderHeight / (float)Math.Max(1, Raylib.GetScreenHeight());
        if (OperatingSystem.IsWindows() && WindowsClientSize(out int clientWidth, out int clientHeight))
        {
            (renderWidth, renderHeight) = (clientWidth, clientHeight);
        }

        Set(renderWidth, renderHeight, scaleX, scaleY);
    }

    /// <summary>Sets the sizes from a framebuffer size and the framebuffer pixels per window unit.</summary>
    internal static void Set(int renderWidth, int renderHeight, float scaleX, float scaleY)
    {
        RenderWidth = Math.Max(1, renderWidth);
        RenderHeight = Math.Max(1, renderHeight);
        ScreenWidth = Math.Max(1, (int)MathF.Round(RenderWidth / (scaleX > 0f ? scaleX : 1f)));
        ScreenHeight = Math.Max(1, (int)MathF.Round(RenderHeight / (scaleY > 0f ? scaleY : 1f)));
    }

    private static unsafe bool WindowsClientSize(out int width, out int height)
    {
        width = height = 0;
        nint handle = (nint)Raylib.GetWindowHandle();
        if (handle == 0 || !GetClientRect(handle, out var rect))
        {
            return false;
        }

        width = rect.Right - rect.Left;
        height = rect.Bottom - rect.Top;
        return width > 0 && height > 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ClientRect
    {
        public int Left;
        public int Top;
        public int Right;
        public int Bottom;
    }

    [LibraryImport("user32.dll", EntryPoint = "GetClientRect")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetClientRect(nint window, out ClientRect rect);
}
