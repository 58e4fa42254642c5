using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace OrbitArena.Engine.Storage;

/// <summary>
/// Writes files whole or not at all: the new content goes to a temporary file in the same folder, is flushed to
/// disk, and is renamed over the old file; the folder is flushed too where the platform allows. A crash or power
/// loss leaves either the old file or the new one, never half a file.
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    /// <summary>Length of the unique part of a temporary name: a GUID as 32 lower-case hex digits.</summary>
    private const int TempNameLength = 32;

    /// <summary>Files whose paths are kept (see <see cref="TargetOf"/>); the list starts over past this many.</summary>
    private const int MaxTargets = 64;

    private static readonly System.Buffers.SearchValues<char> HexDigits = System.Buffers.SearchValues.Create("0123456789abcdef");
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly Dictionary<string, Target> Targets = new(StringComparer.Ordinal);

    /// <summary>
    /// Works out ahead the paths a write of <paramref name="path"/> uses (full path, folder, temporary name), so that
    /// the first save in play makes none of them; a caller does it when it first reads the file, say.
    /// </summary>
    public static void Prepare(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _ = TargetOf(path);
    }

    /// <summary>Replaces the file at <paramref name="path"/> by <paramref name="bytes"/>.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, null);

    /// <summary>Replaces the file at <paramref name="path"/> by <paramref name="text"/> in UTF-8 without a byte order mark.</summary>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Write(path, Utf8NoBom.GetBytes(text), null);
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> by <paramref name="bytes"/>, running <paramref name="beforeRename"/>
    /// (when given) with the temporary file's path after it was flushed and before the rename. A caller's tests make it
    /// throw to stand for a crash or a full disk at the worst moment; the old file is then left as it was.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeRename)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var target = TargetOf(path);

        // One write of a file at a time in this process: its writes share the temporary name.
        lock (target)
        {
            string temp = target.Temp;
            try
            {
                if (OperatingSystem.IsLinux())
                {
                    WriteNewLinux(target, ref temp, bytes);
                }
                else
                {
                    using var handle = OpenNew(target, ref temp);
                    RandomAccess.Write(handle, bytes, 0);
                    RandomAccess.FlushToDisk(handle);
                }

                beforeRename?.Invoke(temp);
                File.Move(temp, target.FullPath, overwrite: true);
            }
            catch
            {
                _ = TryDelete(temp);
                throw;
            }

            _ = FlushFolder(target.Folder);
        }
    }

    /// <summary>
    /// The paths of a write target, worked out once per file: a game saves the same few files again and again, and a
    /// save then makes no new strings. A relative path is worked out each time (the working folder may change).
    /// </summary>
    private static Target TargetOf(string path)
    {
        if (!Path.IsPathFullyQualified(path))
        {
            return new Target(path);
        }

        lock (Targets)
        {
            if (!Targets.TryGetValue(path, out var target))
            {
                if (Targets.Count >= MaxTargets)
                {
                    Targets.Clear();
                }

                target = new Target(path);
                Targets[path] = target;
            }

            return target;
        }
    }

    // The folder is made when it is missing; a temporary file of an earlier write of ours that could not be removed
    // makes this write take a new name.
    private static SafeFileHandle OpenNew(Target target, ref string temp)
    {
        try
        {
            return File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(target.Folder);
        }
        catch (IOException) when (File.Exists(temp))
        {
            temp = target.Temp = Target.TempName(target.FullPath, target.Folder);
        }

        return File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    // Linux: the temporary file is written through the C library's open, write, fsync and close, which makes no
    // handle object, so a save in the middle of play leaves no garbage. Same rules as OpenNew and the write above.
    private static void WriteNewLinux(Target target, ref string temp, ReadOnlySpan<byte> bytes)
    {
        int fd = OpenNewLinux(target, ref temp);
        try
        {
            int done = 0;
            while (done < bytes.Length)
            {
                nint n = NativeMethods.Write(fd, ref MemoryMarshal.GetReference(bytes[done..]), (nuint)(bytes.Length - done));
                if (n < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno != Errno.Interrupted)
                    {
                        throw Failure(errno, temp);
                    }

                    continue;
                }

                done += (int)n;
            }

            if (NativeMethods.FSync(fd) != 0)
            {
                throw Failure(Marshal.GetLastPInvokeError(), temp);
            }
        }
        finally
        {
            _ = NativeMethods.Close(fd);
        }
    }

    private static int OpenNewLinux(Target target, ref string temp)
    {
        const int createNewForWriting = 0x1 | 0x40 | 0x80 | 0x80000; // O_WRONLY | O_CREAT | O_EXCL | O_CLOEXEC
        const int readWriteForAll = 0x1B6; // 0666, less the umask, as .NET creates files
        for (int attempt = 0; ; attempt++)
        {
            int fd = NativeMethods.Open(temp, createNewForWriting, readWriteForAll);
            if (fd >= 0)
            {
                return fd;
            }

            int errno = Marshal.GetLastPInvokeError();
            if (attempt == 0 && errno == Errno.NoEntry)
            {
                Directory.CreateDirectory(target.Folder);
            }
            else if (attempt == 0 && errno == Errno.Exists)
            {
                temp = target.Temp = Target.TempName(target.FullPath, target.Folder);
            }
            else
            {
                throw Failure(errno, temp);
            }
        }
    }

    private static Exception Failure(int errno, string path) => errno switch
    {
        Errno.NoEntry => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
        Errno.Access or Errno.NotPermitted or Errno.ReadOnly => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        _ => new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'", errno),
    };

    private static class Errno
    {
        public const int NotPermitted = 1;
        public const int NoEntry = 2;
        public const int Interrupted = 4;
        public const int Access = 13;
        public const int Exists = 17;
        public const int ReadOnly = 30;
    }

    private sealed class Target
    {
        public Target(string path)
        {
            FullPath = Path.GetFullPath(path);
            Folder = Path.GetDirectoryName(FullPath) ?? throw new ArgumentException($"'{path}' names no file.", nameof(path));
            Temp = TempName(FullPath, Folder);
        }

        public string FullPath { get; }

        public string Folder { get; }

        /// <summary>A hidden name that no other writer picks, so two writers never share a temporary file.</summary>
        public string Temp { get; set; }

        public static string TempName(string fullPath, string folder) =>
            Path.Combine(folder, $".{Path.GetFileName(fullPath)}.{Guid.NewGuid():N}{TempSuffix}");
    }

    /// <summary>
    /// Removes the temporary files a write of <paramref name="fileName"/> in <paramref name="folder"/> left behind when
    /// the process was killed before its rename; only names of exactly that pattern are touched. Run it only while
    /// no other process can be writing there (for a data folder: while holding its <see cref="DataFolderLock"/>).
    /// Returns how many were removed.
    /// </summary>
    public static int RemoveLeftovers(string folder, string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        string prefix = "." + fileName + ".";
        int removed = 0;
        foreach (string entry in Directory.EnumerateFiles(folder, prefix + "*" + TempSuffix))
        {
            string name = Path.GetFileName(entry);
            if (name.Length == prefix.Length + TempNameLength + TempSuffix.Length
                && name.StartsWith(prefix, StringComparison.Ordinal)
                && name.EndsWith(TempSuffix, StringComparison.Ordinal)
                && !name.AsSpan(prefix.Length, TempNameLength).ContainsAnyExcept(HexDigits)
                && TryDelete(entry))
            {
                removed++;
            }
        }

        return removed;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Makes the rename itself durable. Windows offers no folder flush to ordinary programs; there it is skipped.</summary>
    internal static bool FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        try
        {
            int fd = NativeMethods.Open(folder, 0);
            if (fd < 0)
            {
                return false;
            }

            bool synced = NativeMethods.FSync(fd) == 0;
            _ = NativeMethods.Close(fd);
            return synced;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    // The engine's one allowance for native calls: the C library's open, write, fsync and close, which .NET does not
    // offer for a directory (so that a rename survives a power cut) nor without a handle object (so that a save makes
    // no garbage). No window, audio or input library is reached here.
#pragma warning disable RS0030
    private static class NativeMethods
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "open", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", EntryPoint = "write", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern nint Write(int fd, ref byte buffer, nuint count);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int FSync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int Close(int fd);
    }
#pragma warning restore RS0030
}
