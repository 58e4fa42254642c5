using System.Text.Json;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Storage;

/// <summary>
/// Integer settings by key, kept in one JSON file (<see cref="FileName"/>) in a data folder and written whole at once
/// on every change. A damaged file is kept aside (see <see cref="DamagedFiles"/>) and the store starts empty; a file
/// that can be neither read nor kept aside is left alone and never written over in that run (the values stay in
/// memory).
/// </summary>
public sealed class Preferences
{
    /// <summary>Name of the preferences file inside the data folder.</summary>
    public const string FileName = "preferences.json";

    /// <summary>Suffix of a damaged file kept aside.</summary>
    public const string DamagedSuffix = DamagedFiles.Suffix;

    /// <summary>Files larger than this are no preferences of ours; they are not read into memory.</summary>
    public const int MaxReadLength = 1 << 20;

    private static readonly byte[] Utf8ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private static readonly object DefaultGate = new();
    private static readonly RunLocal<Preferences?> DefaultValue = new((Preferences?)null);

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);

    /// <summary>Opens the store of <paramref name="folder"/>, reading its file if there is one.</summary>
    public Preferences(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        Load();
    }

    /// <summary>
    /// The store in <see cref="AppPaths.PersistentDataPath"/>, opened on first use; a new run (host) opens it anew,
    /// and so does a change of the data folder.
    /// </summary>
    public static Preferences Default
    {
        get
        {
            lock (DefaultGate)
            {
                string folder = AppPaths.PersistentDataPath;
                var store = DefaultValue.Value;
                if (store is null || store.Folder != folder)
                {
                    store = new Preferences(folder);
                    DefaultValue.Value = store;
                }

                return store;
            }
        }
    }

    public string Folder { get; }

    public string FilePath { get; }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>False when the file on disk could be neither used nor kept aside: changes then stay in memory.</summary>
    public bool IsWritable { get; private set; } = true;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <summary>The value stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    /// <summary>Stores the value and writes the file at once.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out int old) && old == value)
        {
            return;
        }

        _values[key] = value;
        Save();
    }

    /// <summary>Stores several values and writes the file once, only if one of them changed.</summary>
    public void SetInts(params ReadOnlySpan<(string Key, int Value)> values)
    {
        bool changed = false;
        foreach (var (key, value) in values)
        {
            ArgumentNullException.ThrowIfNull(key);
            if (!_values.TryGetValue(key, out int old) || old != value)
            {
                _values[key] = value;
                changed = true;
            }
        }

        if (changed)
        {
            Save();
        }
    }

    /// <summary>Removes the key (if present) and writes the file at once.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key))
        {
            Save();
        }
    }

    /// <summary>Removes every key and writes the file at once.</summary>
    public void DeleteAll()
    {
        if (_values.Count == 0)
        {
            return;
        }

        _values.Clear();
        Save();
    }

    private static bool TryParse(byte[] bytes, SortedDictionary<string, int> into)
    {
        var json = bytes.AsMemory();
        if (json.Span.StartsWith(Utf8ByteOrderMark))
        {
            // Editors on some systems put one there; it is no damage.
            json = json[Utf8ByteOrderMark.Length..];
        }

        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int value))
                {
                    return false;
                }

                into[property.Name] = value;
            }

            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void Load()
    {
        var status = StoredFile.TryRead(FilePath, MaxReadLength, out byte[] bytes, out string problem);
        switch (status)
        {
            case StoredFileStatus.Missing:
                return;
            case StoredFileStatus.Unreadable:
                // Unreadable is not damaged: leave the file alone, and do not write over it in this run.
                IsWritable = false;
                Log.Fault($"Preferences '{FilePath}' could not be read ({problem}); using defaults, and changes stay unsaved in this run.");
                return;
            case StoredFileStatus.Read:
                var parsed = new SortedDictionary<string, int>(StringComparer.Ordinal);
                if (TryParse(bytes, parsed))
                {
                    foreach (var (key, value) in parsed)
                    {
                        _values[key] = value;
                    }

                    return;
                }

                problem = "not a JSON object of whole numbers";
                break;
        }

        try
        {
            string aside = DamagedFiles.KeepAside(FilePath);
            Log.Fault($"Preferences '{FilePath}' were damaged ({problem}); kept aside as '{aside}', starting with defaults.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            IsWritable = false;
            Log.Fault($"Preferences '{FilePath}' were damaged ({problem}) and could not be kept aside ({ex.Message}); starting with defaults, and changes stay unsaved in this run.");
        }
    }

    private void Save()
    {
        if (!IsWritable)
        {
            return;
        }

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                writer.WriteNumber(key, value);
            }

            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        try
        {
            AtomicFile.WriteAllBytes(FilePath, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The value stays in force for this run; the player is not stopped by a full disk.
            Log.Fault($"Preferences '{FilePath}' could not be written ({ex.Message}).");
        }
    }
}
