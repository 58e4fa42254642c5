namespace OrbitArena.Engine.Storage;

/// <summary>What reading a small stored file gave.</summary>
public enum StoredFileStatus
{
    /// <summary>Nothing by that name.</summary>
    Missing,

    /// <summary>The bytes were read.</summary>
    Read,

    /// <summary>Something that is not a file of ours: empty, a pipe, a device or a folder.</summary>
    NotAFile,

    /// <summary>Larger than any file of ours; not read into memory.</summary>
    TooLarge,

    /// <summary>It is there but could not be read (held by another program, no permission, an I/O error).</summary>
    Unreadable,
}

/// <summary>
/// Reads the small files a program keeps in its data folder without ever waiting on them: a named pipe, a device or
/// a folder standing under the file's name is reported, never opened for reading (opening a pipe would wait for a
/// writer for good). Pipes and devices report a size of zero, so only an entry whose size (or, for a link, the size
/// of what it leads to) is not zero is opened, and even then only one that turns out seekable is read.
/// </summary>
public static class StoredFile
{
    private const string EmptyOrNotAFile = "it is empty, or not a regular file (a pipe or a device)";

    /// <summary>Reads the file at <paramref name="path"/> whole when it is a non-empty regular file of at most <paramref name="maxBytes"/>. Never throws for I/O.</summary>
    public static StoredFileStatus TryRead(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        bytes = [];
        problem = string.Empty;
        try
        {
            if (Directory.Exists(path))
            {
                problem = "it is a folder, not a file";
                return StoredFileStatus.NotAFile;
            }

            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return StoredFileStatus.Missing;
            }

            // A link's own size says nothing; the size of what it finally leads to does.
            if (info.LinkTarget is not null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null || !target.Exists)
                {
                    return StoredFileStatus.Missing;
                }

                info = new FileInfo(target.FullName);
            }

            if (info.Length == 0)
            {
                problem = EmptyOrNotAFile;
                return StoredFileStatus.NotAFile;
            }

            if (info.Length > maxBytes)
            {
                problem = $"{info.Length} bytes is far too large";
                return StoredFileStatus.TooLarge;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            if (!stream.CanSeek)
            {
                problem = "it is not a regular file";
                return StoredFileStatus.NotAFile;
            }

            long length = stream.Length;
            if (length == 0)
            {
                problem = EmptyOrNotAFile;
                return StoredFileStatus.NotAFile;
            }

            if (length > maxBytes)
            {
                problem = $"{length} bytes is far too large";
                return StoredFileStatus.TooLarge;
            }

            bytes = new byte[length];
            stream.ReadExactly(bytes);
            return StoredFileStatus.Read;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return StoredFileStatus.Missing;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"it could not be read: {ex.Message}";
            return StoredFileStatus.Unreadable;
        }
    }
}
