using System.Runtime.InteropServices;

namespace OrbitArena.Engine.Tests.Support;

/// <summary>Entries of the file system that are not files, for the tests of what the game must not wait on.</summary>
public static class UnixFiles
{
    /// <summary>Makes a named pipe at <paramref name="path"/>; false where the platform has none.</summary>
    public static bool MakeFifo(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        if (NativeMethods.MkFifo(path, 0x1B6) != 0)
        {
            throw new IOException($"mkfifo '{path}' failed: errno {Marshal.GetLastPInvokeError()}");
        }

        return true;
    }

    private static class NativeMethods
    {
        [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
    }
}
