using System.Buffers;
using System.Text;
using System.Text.Json;

namespace OrbitArena.Platform;

/// <summary>
/// Where the local analytics stand-ins put what the real SDKs would have sent: a list in memory (what tests read)
/// and, when a file is attached, one JSON line per event in the data folder. Nothing leaves the machine.
/// </summary>
/// <remarks>
/// Lines for the file wait in memory until <see cref="Flush"/>: the loop's SDKs flush at the end of a level, every
/// few seconds of play and when the loop shuts down, so the disk is touched a few times a minute, not per event.
/// </remarks>
public sealed class AnalyticsRecorder
{
    /// <summary>Events kept in memory; when full, the oldest half is dropped.</summary>
    public const int MaxInMemory = 4096;

    private readonly List<AnalyticsEvent> _events = [];

    // Lines for the file, UTF-8, each with its line break, back to back; _lineEnds marks where each one ends.
    // Both are kept between flushes, so recording and writing out build no garbage once they have grown.
    private readonly ArrayBufferWriter<byte> _unwritten = new(4096);
    private readonly List<int> _lineEnds = [];
    private Utf8JsonWriter? _writer;

    public AnalyticsRecorder(AnalyticsFile? file = null) => File = file;

    /// <summary>The events recorded so far, oldest first (at most <see cref="MaxInMemory"/>).</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    /// <summary>The file each event is appended to, or null to keep events in memory only.</summary>
    public AnalyticsFile? File { get; }

    /// <summary>One JSON object, on one line, for an event.</summary>
    public static string ToJsonLine(AnalyticsEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            WriteEvent(w, e);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public void Record(AnalyticsEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (_events.Count >= MaxInMemory)
        {
            _events.RemoveRange(0, MaxInMemory / 2);
        }

        _events.Add(e);
        if (File is not null)
        {
            if (_writer is null)
            {
                _writer = new Utf8JsonWriter(_unwritten);
            }
            else
            {
                _writer.Reset(_unwritten);
            }

            WriteEvent(_writer, e);
            _writer.Flush();
            _unwritten.Write("\n"u8);
            _lineEnds.Add(_unwritten.WrittenCount);
        }
    }

    /// <summary>Lines recorded but not yet in the file.</summary>
    public int UnwrittenCount => _lineEnds.Count;

    /// <summary>Writes the lines recorded since the last flush to the file, in one append.</summary>
    public void Flush()
    {
        if (File is null || _lineEnds.Count == 0)
        {
            return;
        }

        File.AppendLines(_unwritten.WrittenSpan, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_lineEnds));
        _unwritten.ResetWrittenCount();
        _lineEnds.Clear();
    }

    public void Clear() => _events.Clear();

    private static void WriteEvent(Utf8JsonWriter w, AnalyticsEvent e)
    {
        w.WriteStartObject();
        w.WriteNumber("frame", e.Frame);
        w.WriteString("sdk", e.Sdk);
        w.WriteString("kind", e.Kind);
        if (e.Name is not null)
        {
            w.WriteString("name", e.Name);
        }

        if (e.Value is double value && double.IsFinite(value))
        {
            w.WriteNumber("value", value);
        }

        if (e.Parameters.Count > 0)
        {
            w.WriteStartObject("parameters");
            if (e.Parameters is Dictionary<string, object> map)
            {
                // The dictionary's own enumerator is a struct: no allocation per event.
                foreach (var (key, v) in map)
                {
                    w.WritePropertyName(key);
                    WriteValue(w, v);
                }
            }
            else
            {
                foreach (var (key, v) in e.Parameters)
                {
                    w.WritePropertyName(key);
                    WriteValue(w, v);
                }
            }

            w.WriteEndObject();
        }

        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object v)
    {
        switch (v)
        {
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case bool b: w.WriteBooleanValue(b); break;
            default: w.WriteStringValue(Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}
