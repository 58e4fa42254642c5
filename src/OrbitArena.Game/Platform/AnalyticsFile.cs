using System.Text;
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

    private bool _checkedTail;

    public AnalyticsFile(string path, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 256);
        Path = path;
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

        try
        {
            var info = new FileInfo(Path);
            long size = info.Exists ? info.Length : 0;
            using var pending = new MemoryStream();
            if (!_checkedTail)
            {
                // A line cut short by a crash must not run into the next one.
                if (size > 0 && LastByte() != (byte)'\n')
                {
                    pending.WriteByte((byte)'\n');
                }

                _checkedTail = true;
            }

            for (int i = 0; i < lines.Count; i++)
            {
                var bytes = Encoding.UTF8.GetBytes(lines[i] + "\n");
                if (bytes.Length > MaxBytes / 2)
                {
                    Log.Warning($"Analytics line of {bytes.Length} bytes is longer than half the log cap; not written.");
                    continue;
                }

                if (size + pending.Length + bytes.Length > MaxBytes)
                {
                    // What is pending goes in first, so the trim keeps the newest lines whole and in order.
                    WriteOut(pending);
                    DropOldestHalf();
                    size = new FileInfo(Path).Length;
                }

                pending.Write(bytes);
            }

            WriteOut(pending);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            IsWritable = false;
            Log.Warning($"Analytics log '{Path}' cannot be written ({ex.Message}); analytics stay in memory for this run.");
        }
    }

    private void WriteOut(MemoryStream pending)
    {
        if (pending.Length == 0)
        {
            return;
        }

        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
        using (var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read))
        {
            stream.Write(pending.GetBuffer(), 0, (int)pending.Length);
            stream.Flush(true);
        }

        pending.SetLength(0);
    }

    private byte LastByte()
    {
        using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        stream.Seek(-1, SeekOrigin.End);
        return (byte)stream.ReadByte();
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
