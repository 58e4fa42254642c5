using System.Runtime.InteropServices;

namespace OrbitArena.Desktop.Platform;

/// <summary>
/// The Windows release is a windowed program, so a double click opens no console beside the game. Started from a
/// terminal, it writes into that terminal all the same: it attaches to its parent's console, where there is one,
/// before anything is written. Output redirected to a file or a pipe needs nothing of this and is left as it is.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;

    /// <summary>Call first thing, before the console streams are touched.</summary>
    public static void AttachToParent()
    {
        // A windowed program started without redirection has no standard output at all.
        if (OperatingSystem.IsWindows() && GetStdHandle(StdOutputHandle) == 0)
        {
            AttachConsole(AttachParentProcess);
        }
    }

    [LibraryImport("kernel32.dll", EntryPoint = "AttachConsole")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll", EntryPoint = "GetStdHandle")]
    private static partial nint GetStdHandle(int handle);
}
