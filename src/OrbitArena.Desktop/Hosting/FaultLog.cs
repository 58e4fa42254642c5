using System.Globalization;
using System.Text;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Storage;

namespace OrbitArena.Desktop.Hosting;

/// <summary>
/// Keeps the last lines of the run's log (whatever reaches the log's sink: errors the loop caught, and everything with
/// <c>--verbose</c>) so that a fault can leave them in the data folder as <see cref="FileName"/>, beside the run's
/// replay, with the fault itself.
/// </summary>
internal sealed class FaultLog
{
    public const string FileName = "last-run.log";
    private const int KeptLines = 400;

    private readonly Queue<string> _lines = new();
    private readonly object _gate = new();

    /// <summary>Starts keeping the lines of this run's log; they still go where they went.</summary>
    public static FaultLog Install()
    {
        var log = new FaultLog();
        var previous = Log.Sink;
        Log.Sink = (level, message) =>
        {
            log.Keep(level, message);
            previous?.Invoke(level, message);
        };
        return log;
    }

    /// <summary>Writes the log kept so far and <paramref name="fault"/> into <paramref name="folder"/>; the file's path, or null when it could not be written.</summary>
    public string? Write(string folder, string about, Exception fault)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Orbit Arena {GameVersion.Current}\n{about}\n\n");
        lock (_gate)
        {
            foreach (string line in _lines)
            {
                text.Append(line).Append('\n');
            }
        }

        text.Append("\nStopped by an internal error:\n").Append(fault).Append('\n');
        string path = Path.Combine(folder, FileName);
        try
        {
            AtomicFile.WriteAllText(path, text.ToString());
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Keep(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_lines.Count == KeptLines)
            {
                _lines.Dequeue();
            }

            _lines.Enqueue(level == LogLevel.Info ? message : $"[{level}] {message}");
        }
    }
}
