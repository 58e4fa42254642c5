using System.Globalization;
using System.Text;
using System.Text.Json;

namespace OrbitArena.Engine.Diagnostics;

/// <summary>
/// The figures a run reports at exit, as one JSON object: the host adds its timings, the game its progress. A value
/// is a number, a flag, a text, null, or a list of entries that are reports of their own (one per level played, say).
/// Keys keep the order in which they were first set; setting a key again replaces its value.
/// </summary>
public sealed class RunReport
{
    private readonly List<string> _keys = [];
    private static readonly object NullValue = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Keys => _keys;

    public object? this[string key] => _values.TryGetValue(key, out var v) && v != NullValue ? v : null;

    public void Set(string key, long value) => Put(key, value);

    public void Set(string key, double value) => Put(key, value);

    public void Set(string key, bool value) => Put(key, value);

    public void Set(string key, string value) => Put(key, value);

    /// <summary>A list of entries, each written as an object of its own keys.</summary>
    public void Set(string key, IReadOnlyList<RunReport> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        Put(key, entries);
    }

    /// <summary>A key whose value is not known (JSON null).</summary>
    public void SetNull(string key) => Put(key, NullValue);

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            WriteObject(writer);
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private void WriteObject(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var key in _keys)
        {
            switch (_values[key])
            {
                case long l: writer.WriteNumber(key, l); break;
                case double d when double.IsFinite(d): writer.WriteNumber(key, Math.Round(d, 4)); break;
                case double: writer.WriteNull(key); break;
                case bool b: writer.WriteBoolean(key, b); break;
                case string s: writer.WriteString(key, s); break;
                case IReadOnlyList<RunReport> entries:
                    writer.WriteStartArray(key);
                    foreach (var entry in entries)
                    {
                        entry.WriteObject(writer);
                    }

                    writer.WriteEndArray();
                    break;
                default: writer.WriteNull(key); break;
            }
        }

        writer.WriteEndObject();
    }

    /// <summary>Writes the report whole: to a temporary file beside the target, flushed, then renamed over it.</summary>
    public void WriteTo(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        string temp = full + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = Encoding.UTF8.GetBytes(ToJson());
                file.Write(bytes);
                file.Flush(true);
            }

            File.Move(temp, full, true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    private void Put(string key, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (!_values.ContainsKey(key))
        {
            _keys.Add(key);
        }

        _values[key] = value;
    }
}
