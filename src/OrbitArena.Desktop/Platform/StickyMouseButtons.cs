using System.Runtime.InteropServices;
using Raylib_cs;

namespace OrbitArena.Desktop.Platform;

/// <summary>
/// Catches the mouse clicks Raylib cannot see. Raylib follows the buttons through GLFW's callbacks and keeps only the
/// level at the end of each poll of the window's events, so a click whose press and release arrive in the same poll
/// (a quick click at a low frame rate, or a scripted one) leaves no trace. GLFW itself can hold such a press until it
/// is asked for ("sticky" mouse buttons). The window library carries GLFW inside it without exporting it, so on Linux
/// the two GLFW functions are found through the library's own symbol table; elsewhere, or in a build without that
/// table, this is not available and the window behaves as before.
/// </summary>
internal sealed unsafe class StickyMouseButtons
{
    private const int StickyMouseButtonsMode = 0x00033003;
    private const int Press = 1;

    private readonly delegate* unmanaged<nint, int, int> _getMouseButton;
    private readonly nint _window;

    private StickyMouseButtons(nint window, delegate* unmanaged<nint, int, int> getMouseButton)
    {
        _window = window;
        _getMouseButton = getMouseButton;
    }

    /// <summary>
    /// True when <paramref name="button"/> (0 left, 1 right, 2 middle) went down since the last call, even if it is up
    /// again now, or is down now. Call it once a frame for each button it is used for: asking lets go of a held press.
    /// </summary>
    public bool WentDownOrIsDown(int button) => _getMouseButton(_window, button) == Press;

    /// <summary>
    /// Turns sticky buttons on for the open window; null, with the reason in <paramref name="why"/>, where that is not
    /// possible.
    /// </summary>
    public static StickyMouseButtons? TryEnable(out string why)
    {
        if (!OperatingSystem.IsLinux())
        {
            why = "the window library's event functions are only reachable on Linux";
            return null;
        }

        try
        {
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0)
            {
                why = "no window";
                return null;
            }

            nint library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            nint known = NativeLibrary.GetExport(library, nameof(Raylib.InitWindow));
            LoadedObject info;
            if (dladdr(known, &info) == 0 || info.FileName == 0 || info.Base == 0)
            {
                why = "the window library's file was not found";
                return null;
            }

            string path = Marshal.PtrToStringUTF8(info.FileName) ?? string.Empty;
            var symbols = ElfSymbols.Find(path, nameof(Raylib.InitWindow), "glfwSetInputMode", "glfwGetMouseButton");
            if (symbols is null)
            {
                why = $"{path} has no symbol table";
                return null;
            }

            // The table's addresses are relative to where the library was loaded; a known export checks that.
            if (symbols[0] == 0 || symbols[1] == 0 || symbols[2] == 0 || info.Base + (nint)symbols[0] != known)
            {
                why = $"{path} does not carry the functions needed";
                return null;
            }

            var setInputMode = (delegate* unmanaged<nint, int, int, void>)(info.Base + (nint)symbols[1]);
            var getMouseButton = (delegate* unmanaged<nint, int, int>)(info.Base + (nint)symbols[2]);
            setInputMode(window, StickyMouseButtonsMode, 1);
            why = string.Empty;
            return new StickyMouseButtons(window, getMouseButton);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = ex.Message;
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct LoadedObject
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int dladdr(nint address, LoadedObject* info);
}
