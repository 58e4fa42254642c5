using System.Text;
using Microsoft.Win32.SafeHandles;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Storage;

namespace OrbitArena.Platform;

/// <summary>
/// The local analytics log: one JSON line per event appended to a file, a batch of lines at a time. The file is capped; when the next line
/// would pass the cap, the oldest half is dropped first (the rest is rewritten whole, so a crash never leaves a
/// half-trimmed file). Write failures switch the file off with one warning; analytics never stop the game.
/// </summary>
public sealed class AnalyticsFile
{
    /// <summary>The file name in the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    /// <summary>The default cap on the file size: 1 MiB.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly string _fullPath;
    private bool _checkedTail;

    // Open from the first append to Close, so that an append opens nothing: each one is still flushed to disk.
    private SafeFileHandle? _handle;

    public AnalyticsFile(string path, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 256);
        Path = path;
        _fullPath = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
    }

    public string Path { get; }

    public long MaxBytes { get; }

    /// <summary>False after a write failed; nothing more is written in this run.</summary>
    public bool IsWritable { get; private set; } = true;

    /// <summary>The analytics log in the game's data folder.</summary>
    public static AnalyticsFile InDataFolder() => InFolder(AppPaths.PersistentDataPath);

    /// <summary>The analytics log in <paramref name="dataFolder"/>.</summary>
    public static AnalyticsFile InFolder(string dataFolder, long maxBytes = DefaultMaxBytes) =>
        new(System.IO.Path.Combine(dataFolder, FileName), maxBytes);

    /// <summary>Appends one line (without its line break).</summary>
    public void Append(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        AppendAll([line]);
    }

    /// <summary>
    /// Appends lines (each without its line break) in order, opening the file once and flushing it to disk once;
    /// the cap is kept as if they were appended one by one.
    /// </summary>
    public void AppendAll(IReadOnlyList<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        if (!IsWritable || lines.Count == 0)
        {
            return;
        }

        var text = new List<byte>();
        var ends = new int[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            text.AddRange(Encoding.UTF8.GetBytes(lines[i]));
            text.Add((byte)'\n');
            ends[i] = text.Count;
        }

        AppendLines(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(text), ends);
    }

    /// <summary>
    /// Appends UTF-8 lines that lie back to back in <paramref name="text"/>, each with its line break;
    /// <paramref name="lineEnds"/> gives the offset just past each line. Same rules as <see cref="AppendAll"/>; the
    /// common case (no trim) allocates nothing once the file is open (it stays open until <see cref="Close"/>).
    /// </summary>
    internal void AppendLines(ReadOnlySpan<byte> text, ReadOnlySpan<int> lineEnds)
    {
        if (!IsWritable || lineEnds.Length == 0)
        {
            return;
        }

        try
        {
            if (_handle is not null && !File.Exists(_fullPath))
            {
                // Removed while open (by hand, by a cleaner): the lines go into a new file, not the removed one.
                Close();
            }

            var handle = _handle ??= Open();
            long size = RandomAccess.GetLength(handle);
            if (!_checkedTail)
            {
                // A line cut short by a crash must not run into the next one.
                Span<byte> last = stackalloc byte[1];
                if (size > 0 && RandomAccess.Read(handle, last, size - 1) == 1 && last[0] != (byte)'\n')
                {
                    RandomAccess.Write(handle, "\n"u8, size);
                    size++;
                }

                _checkedTail = true;
            }

            // Lines go out in runs: a run ends where a line is skipped or the file must be trimmed first.
            int runStart = 0;
            int lineStart = 0;
            foreach (int lineEnd in lineEnds)
            {
                int length = lineEnd - lineStart;
                if (length > MaxBytes / 2)
                {
                    size = WriteRun(handle, text[runStart..lineStart], size);
                    runStart = lineEnd;
                    Log.Warning($"Analytics line of {length} bytes is longer than half the log cap; not written.");
                }
                else if (size + (lineStart - runStart) + length > MaxBytes)
                {
                    // What is pending goes in first, so the trim keeps the newest lines whole and in order.
                    WriteRun(handle, text[runStart..lineStart], size);
                    RandomAccess.FlushToDisk(handle);
                    Close();
                    DropOldestHalf();
                    handle = _handle = Open();
                    size = RandomAccess.GetLength(handle);
                    runStart = lineStart;
                }

                lineStart = lineEnd;
            }

            WriteRun(handle, text[runStart..lineStart], size);
            RandomAccess.FlushToDisk(handle);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            StopWriting(ex);
        }
    }

    /// <summary>
    /// Opens the file now, making it when it is missing, so that the first append afterwards makes nothing: a level's
    /// set-up calls it, before the events of its play come. An unwritable file is found out here then.
    /// </summary>
    public void OpenAhead()
    {
        if (!IsWritable || _handle is not null)
        {
            return;
        }

        try
        {
            _handle = Open();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            StopWriting(ex);
        }
    }

    private void StopWriting(Exception ex)
    {
        IsWritable = false;
        Log.Warning($"Analytics log '{Path}' cannot be written ({ex.Message}); analytics stay in memory for this run.");
        Close();
    }

    /// <summary>Closes the file until the next append (which opens it again); the loop does it when it shuts down.</summary>
    public void Close()
    {
        _handle?.Dispose();
        _handle = null;
    }

    private static long WriteRun(SafeFileHandle handle, ReadOnlySpan<byte> run, long at)
    {
        if (run.Length > 0)
        {
            RandomAccess.Write(handle, run, at);
        }

        return at + run.Length;
    }

    private SafeFileHandle Open()
    {
        try
        {
            return File.OpenHandle(_fullPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read | FileShare.Delete);
        }
        catch (DirectoryNotFoundException)
        {
            // First write into a data folder that is not there yet.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_fullPath)!);
            return File.OpenHandle(_fullPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read | FileShare.Delete);
        }
    }

    /// <summary>
    /// Keeps the newest whole lines that fit into half the cap. Only the file's tail is read, so a file of any size
    /// (one grown past the cap by another program, or by hand) is trimmed without reading it all into memory.
    /// </summary>
    private void DropOldestHalf()
    {
        long keepAtMost = MaxBytes / 2;
        byte[] tail;
        bool atLineStart;
        using (var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            long length = stream.Length;
            long from = Math.Max(0, length - keepAtMost);

            // The byte before the tail tells whether the tail begins a line.
            long readFrom = Math.Max(0, from - 1);
            var buffer = new byte[length - readFrom];
            stream.Position = readFrom;
            stream.ReadExactly(buffer);
            atLineStart = from == 0 || buffer[0] == (byte)'\n';
            tail = from == readFrom ? buffer : buffer[1..];
        }

        int start = 0;
        if (!atLineStart)
        {
            // The first line is cut; it goes with the older ones.
            int firstBreak = Array.IndexOf(tail, (byte)'\n');
            start = firstBreak < 0 ? tail.Length : firstBreak + 1;
        }

        int keptLength = tail.Length - start;
        bool addBreak = keptLength > 0 && tail[^1] != (byte)'\n';
        var kept = new byte[keptLength + (addBreak ? 1 : 0)];
        Array.Copy(tail, start, kept, 0, keptLength);
        if (addBreak)
        {
            kept[^1] = (byte)'\n';
        }

        AtomicFile.WriteAllBytes(Path, kept);
    }
}
