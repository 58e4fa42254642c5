using System.Text.Json;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Storage;

/// <summary>
/// Integer settings by key, kept in one JSON file (<see cref="FileName"/>) in a data folder and written whole at once
/// on every change. A damaged file is kept aside with a <c>.bad</c> suffix and the store starts empty.
/// </summary>
public sealed class Preferences
{
    /// <summary>Name of the preferences file inside the data folder.</summary>
    public const string FileName = "preferences.json";

    /// <summary>Suffix of a damaged file kept aside.</summary>
    public const string DamagedSuffix = ".bad";

    private static readonly object DefaultGate = new();
    private static Preferences? _default;

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);

    static Preferences() => ProcessState.RegisterReset(ResetDefault);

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
                if (_default is null || _default.Folder != folder)
                {
                    _default = new Preferences(folder);
                }

                return _default;
            }
        }
    }

    public string Folder { get; }

    public string FilePath { get; }

    public IReadOnlyCollection<string> Keys => _values.Keys;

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

    internal static void ResetDefault()
    {
        lock (DefaultGate)
        {
            _default = null;
        }
    }

    private static bool TryParse(byte[] bytes, SortedDictionary<string, int> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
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
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not damaged: leave the file alone, run on defaults.
            Log.Fault($"Preferences '{FilePath}' could not be read ({ex.Message}); using defaults.");
            return;
        }

        var parsed = new SortedDictionary<string, int>(StringComparer.Ordinal);
        if (TryParse(bytes, parsed))
        {
            foreach (var (key, value) in parsed)
            {
                _values[key] = value;
            }

            return;
        }

        string aside = FilePath + DamagedSuffix;
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            Log.Warning($"Preferences '{FilePath}' were damaged; kept aside as '{aside}', starting with defaults.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Fault($"Preferences '{FilePath}' were damaged and could not be kept aside ({ex.Message}); starting with defaults.");
        }
    }

    private void Save()
    {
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
