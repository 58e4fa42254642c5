namespace OrbitArena.Engine.Storage;

/// <summary>
/// One program per folder: a lock file in the folder, opened for this process alone for as long as the lock is held.
/// The operating system lets go of it when the process ends, however it ends, so a lock file left by a killed process
/// never stands in the way of the next start. The file itself stays; only the open handle counts.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Name of the lock file inside the folder.</summary>
    public const string FileName = ".lock";

    private readonly FileStream _stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
    }

    /// <summary>The folder held, as a full path.</summary>
    public string Folder { get; }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/> (which must exist). Null when another process, or another lock
    /// of this one, holds it. Other failures (a read-only folder, a full disk) throw <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string full = Path.GetFullPath(folder);
        try
        {
            // FileShare.None: an exclusive lock on Unix (flock), a sharing lock on Windows; both die with the process.
            var stream = new FileStream(Path.Combine(full, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return new DataFolderLock(full, stream);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();

    private static bool IsHeldElsewhere(IOException ex)
    {
        if (ex is FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        {
            return false;
        }

        if (OperatingSystem.IsWindows())
        {
            // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION.
            int code = ex.HResult & 0xFFFF;
            return code is 32 or 33;
        }

        // EWOULDBLOCK from flock: 11 on Linux, 35 on macOS and the BSDs.
        return ex.HResult is 11 or 35;
    }
}
