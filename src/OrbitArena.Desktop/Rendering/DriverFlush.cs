using System.Runtime.InteropServices;

namespace OrbitArena.Desktop.Rendering;

/// <summary>
/// Hands the draws made so far to the OpenGL driver at once (glFlush). A driver that draws on the processor (Mesa's
/// software rasteriser) keeps a frame's triangles until the frame is presented and only then fills its pixels, on
/// its own threads; told earlier, it fills the big scenery's pixels while the rest of the frame is still being
/// gathered and submitted. The picture is the same: only when the driver starts changes. Does nothing where the
/// OpenGL library or its glFlush cannot be found.
/// </summary>
internal static unsafe class DriverFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    /// <summary>Whether the driver's glFlush was found.</summary>
    public static bool Available => Flush != null;

    /// <summary>Tells the driver to start on what it has been given (after raylib's own batch was drawn).</summary>
    public static void Now()
    {
        if (Flush != null)
        {
            Flush();
        }
    }

    private static delegate* unmanaged<void> Find()
    {
        // The library the window's context was made with, or the one that carries OpenGL's own entry points.
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0"];
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out nint library) && NativeLibrary.TryGetExport(library, "glFlush", out nint flush))
            {
                return (delegate* unmanaged<void>)flush;
            }
        }

        return null;
    }
}
