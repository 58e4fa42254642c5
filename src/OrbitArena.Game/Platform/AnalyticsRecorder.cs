using System.Buffers;
using System.Text;
using System.Text.Json;

namespace OrbitArena.Platform;

/// <summary>
/// Where the local analytics stand-ins put what the real SDKs would have sent: a list in memory (what tests read)
/// and, when a file is attached, one JSON line per event in the data folder. Nothing leaves the machine.
/// </summary>
/// <remarks>
/// In memory an event is a value in a table sized ahead (<see cref="Reserve"/>), its names the callers' own strings
/// and up to two parameters held inline; the <see cref="AnalyticsEvent"/> a reader sees is made when it is first
/// read. So recording an event in play makes nothing on the heap.
/// </remarks>
/// <remarks>
/// Lines for the file wait in memory until <see cref="Flush"/>: the loop's SDKs flush at the end of a level, every
/// few seconds of play and when the loop shuts down, so the disk is touched a few times a minute, not per event.
/// </remarks>
public sealed class AnalyticsRecorder
{
    /// <summary>Events kept in memory; when full, the oldest half is dropped.</summary>
    public const int MaxInMemory = 4096;

    private const int FirstRoom = 64;

    private Entry[] _entries = new Entry[FirstRoom];

    // The events as readers saw them, made at the first read of each; null until then.
    private AnalyticsEvent?[] _seen = new AnalyticsEvent?[FirstRoom];
    private int _count;
    private readonly EventList _events;

    // Lines for the file, UTF-8, each with its line break, back to back; _lineEnds marks where each one ends.
    // Both are kept between flushes, so recording and writing out build no garbage once they have grown.
    private readonly ArrayBufferWriter<byte> _unwritten = new(4096);
    private readonly List<int> _lineEnds = [];
    private Utf8JsonWriter? _writer;

    public AnalyticsRecorder(AnalyticsFile? file = null)
    {
        File = file;
        _events = new EventList(this);
    }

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
            WriteEvent(w, new Entry(e.Sdk, e.Kind, e.Name, e.Value, e.Parameters, e.Frame, default, default));
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public void Record(AnalyticsEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Add(new Entry(e.Sdk, e.Kind, e.Name, e.Value, e.Parameters, e.Frame, default, default), e);
    }

    /// <summary>
    /// Records an event without making its <see cref="AnalyticsEvent"/> (made when a reader first asks for it):
    /// <paramref name="parameters"/> as given (kept, not copied), then <paramref name="first"/> and
    /// <paramref name="second"/> when they have a key.
    /// </summary>
    public void Record(
        string sdk,
        string kind,
        string? name,
        double? value,
        IReadOnlyDictionary<string, object>? parameters,
        long frame,
        AnalyticsParameter first = default,
        AnalyticsParameter second = default)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        ArgumentNullException.ThrowIfNull(kind);
        Add(new Entry(sdk, kind, name, value, parameters, frame, first, second), null);
    }

    /// <summary>Room for <paramref name="events"/> more events without growing the table (call it while a level is set up).</summary>
    public void Reserve(int events)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(events);
        int want = Math.Min(MaxInMemory, _count + events);
        if (want > _entries.Length)
        {
            int size = Math.Min(MaxInMemory, Math.Max(want, _entries.Length * 2));
            Array.Resize(ref _entries, size);
            Array.Resize(ref _seen, size);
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

    public void Clear()
    {
        Array.Clear(_entries, 0, _count);
        Array.Clear(_seen, 0, _count);
        _count = 0;
    }

    private void Add(in Entry entry, AnalyticsEvent? seen)
    {
        if (_count >= MaxInMemory)
        {
            int keep = _count - (MaxInMemory / 2);
            Array.Copy(_entries, MaxInMemory / 2, _entries, 0, keep);
            Array.Copy(_seen, MaxInMemory / 2, _seen, 0, keep);
            Array.Clear(_entries, keep, _count - keep);
            Array.Clear(_seen, keep, _count - keep);
            _count = keep;
        }

        if (_count == _entries.Length)
        {
            Reserve(1);
        }

        _entries[_count] = entry;
        _seen[_count] = seen;
        _count++;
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

            WriteEvent(_writer, entry);
            _writer.Flush();
            _unwritten.Write("\n"u8);
            _lineEnds.Add(_unwritten.WrittenCount);
        }
    }

    private AnalyticsEvent EventAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _count);
        return _seen[index] ??= _entries[index].ToEvent();
    }

    private static void WriteEvent(Utf8JsonWriter w, in Entry e)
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

        var parameters = e.Parameters;
        if (parameters is { Count: > 0 } || e.First.Key is not null || e.Second.Key is not null)
        {
            w.WriteStartObject("parameters");
            if (parameters is Dictionary<string, object> map)
            {
                // The dictionary's own enumerator is a struct: no allocation per event.
                foreach (var (key, v) in map)
                {
                    w.WritePropertyName(key);
                    WriteValue(w, v);
                }
            }
            else if (parameters is not null)
            {
                foreach (var (key, v) in parameters)
                {
                    w.WritePropertyName(key);
                    WriteValue(w, v);
                }
            }

            WriteInline(w, e.First);
            WriteInline(w, e.Second);
            w.WriteEndObject();
        }

        w.WriteEndObject();
    }

    private static void WriteInline(Utf8JsonWriter w, AnalyticsParameter p)
    {
        if (p.Key is null)
        {
            return;
        }

        w.WritePropertyName(p.Key);
        if (p.Text is not null)
        {
            w.WriteStringValue(p.Text);
        }
        else
        {
            w.WriteNumberValue(p.Number);
        }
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

    /// <summary>An event as it is kept: the call's values, its parameters map as given and two inline parameters.</summary>
    private readonly record struct Entry(
        string Sdk,
        string Kind,
        string? Name,
        double? Value,
        IReadOnlyDictionary<string, object>? Parameters,
        long Frame,
        AnalyticsParameter First,
        AnalyticsParameter Second)
    {
        public AnalyticsEvent ToEvent()
        {
            if (First.Key is null && Second.Key is null)
            {
                return new AnalyticsEvent(Sdk, Kind, Name, Value, Parameters, Frame);
            }

            var all = new Dictionary<string, object>(StringComparer.Ordinal);
            if (Parameters is not null)
            {
                foreach (var (key, v) in Parameters)
                {
                    all[key] = v;
                }
            }

            foreach (var p in (ReadOnlySpan<AnalyticsParameter>)[First, Second])
            {
                if (p.Key is not null)
                {
                    all[p.Key] = p.Text ?? (object)p.Number;
                }
            }

            return new AnalyticsEvent(Sdk, Kind, Name, Value, all, Frame);
        }
    }

    /// <summary>The recorder's events as a list; each is made at its first read.</summary>
    private sealed class EventList(AnalyticsRecorder recorder) : IReadOnlyList<AnalyticsEvent>
    {
        public int Count => recorder._count;

        public AnalyticsEvent this[int index] => recorder.EventAt(index);

        public IEnumerator<AnalyticsEvent> GetEnumerator()
        {
            for (int i = 0; i < recorder._count; i++)
            {
                yield return recorder.EventAt(i);
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>
/// A parameter of an analytics event held inline, without a map or a boxed number: a key with a text or an integer
/// value (the text when it is not null). The default one has no key and stands for none.
/// </summary>
public readonly record struct AnalyticsParameter(string? Key, string? Text, int Number)
{
    public AnalyticsParameter(string key, string text)
        : this(key, text, 0)
    {
    }

    public AnalyticsParameter(string key, int number)
        : this(key, null, number)
    {
    }
}
