using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Storage;

namespace OrbitArena.Levels;

/// <summary>
/// The best star rating of each level, kept in <c>records.json</c> in the data folder beside the save file (which
/// stays as it is): <c>{ "bestStars": { "1": 3, "2": 1 } }</c>, keyed by the 1-based level number. Written whole
/// and atomically; a file that cannot be used is kept aside (<c>records.json.bad</c>, …) and a new record starts.
/// </summary>
public sealed class LevelRecords
{
    public const string FileName = "records.json";

    /// <summary>Larger than any records file of ours.</summary>
    public const int MaxReadLength = 1 << 16;

    private const string BestStarsKey = "bestStars";

    private static readonly RunLocal<LevelRecords?> CurrentValue = new((LevelRecords?)null);

    /// <summary>Levels the records have room for from the start; a longer campaign grows them once more.</summary>
    private const int ExpectedLevels = 128;

    // In level order; read by index when saving, so a save walks it without an enumerator. Sized ahead, so that a
    // first win of a level adds its rating without growing the list.
    private readonly SortedList<int, int> _best = new(ExpectedLevels);

    // The file's text is built here, with one writer kept for every save. Room for the writer's own requests (it
    // asks for 4 KB at a time once past its first 256 bytes) and a long campaign's ratings, so no save grows it.
    private readonly ArrayBufferWriter<byte> _text = new(8192);
    private Utf8JsonWriter? _json;

    /// <summary>False when a damaged file could not be kept aside: it is left alone and nothing is written over it.</summary>
    private bool _writable = true;

    // The writer and the file's paths are made with the records (read at set-up), not at the first new best.
    private LevelRecords(string path)
    {
        FilePath = path;
        _json = new Utf8JsonWriter(_text, new JsonWriterOptions { Indented = true });
        if (Path.IsPathFullyQualified(path))
        {
            AtomicFile.Prepare(path);
        }
    }

    public string FilePath { get; }

    /// <summary>The records of the run's data folder, read at first use.</summary>
    public static LevelRecords Current
    {
        get
        {
            var records = CurrentValue.Value;
            // Asked every time, so that the path is made (and kept) at the first read, at set-up, not at the first win.
            string path = AppPaths.DataFile(FileName);
            if (records is null || records.FilePath != path)
            {
                records = Load(AppPaths.PersistentDataPath);
                // The lists a save walks, made now rather than at the first best rating.
                _ = records._best.Keys;
                _ = records._best.Values;
                // The first look-up makes the runtime's search helper for the level numbers: now, not at the first win.
                _ = records.BestStars(1);
                CurrentValue.Value = records;
            }

            return records;
        }
    }

    /// <summary>Reads the records of <paramref name="folder"/>; never throws for a missing or damaged file.</summary>
    public static LevelRecords Load(string folder)
    {
        var records = new LevelRecords(Path.Combine(folder, FileName));
        var status = StoredFile.TryRead(records.FilePath, MaxReadLength, out byte[] bytes, out string problem);
        if (status == StoredFileStatus.Missing)
        {
            return records;
        }

        if (status == StoredFileStatus.Read)
        {
            if (records.TryParse(bytes, out string? why))
            {
                return records;
            }

            problem = why ?? "it could not be read";
        }

        records._best.Clear();
        records.KeepAside(problem);
        return records;
    }

    /// <summary>The best rating of the level numbered <paramref name="levelNumber"/> (from 1); 0 when it was never won.</summary>
    public int BestStars(int levelNumber) => _best.TryGetValue(levelNumber, out int stars) ? stars : 0;

    /// <summary>
    /// Records a win of <paramref name="stars"/> on the level numbered <paramref name="levelNumber"/>. True when it
    /// beats the best so far (or is the first), which is then written; a failed write is reported and tried again
    /// with the next best.
    /// </summary>
    public bool Offer(int levelNumber, int stars)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(levelNumber, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(stars, StarRating.Lowest);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(stars, StarRating.Highest);
        if (stars <= BestStars(levelNumber))
        {
            return false;
        }

        _best[levelNumber] = stars;
        Save();
        return true;
    }

    private void Save()
    {
        if (!_writable)
        {
            Log.Info($"LevelRecords -- '{FilePath}' is left as it was; the best ratings are kept for this run only.");
            return;
        }

        _text.ResetWrittenCount();
        var json = _json ??= new Utf8JsonWriter(_text, new JsonWriterOptions { Indented = true });
        json.Reset(_text);
        json.WriteStartObject();
        json.WriteStartObject(BestStarsKey);
        Span<char> number = stackalloc char[11];
        var levels = _best.Keys;
        var ratings = _best.Values;
        for (int i = 0; i < levels.Count; i++)
        {
            _ = levels[i].TryFormat(number, out int length, provider: CultureInfo.InvariantCulture);
            json.WritePropertyName(number[..length]);
            json.WriteNumberValue(ratings[i]);
        }

        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
        _text.GetSpan(1)[0] = (byte)'\n';
        _text.Advance(1);
        try
        {
            AtomicFile.WriteAllBytes(FilePath, _text.WrittenSpan);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Fault($"LevelRecords -- could not save '{FilePath}' ({ex.Message}); the best ratings are kept for this run and saved again next time.");
        }
    }

    private bool TryParse(byte[] bytes, out string? why)
    {
        why = null;
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = false });
        }
        catch (JsonException ex)
        {
            why = $"it is not JSON ({ex.Message})";
            return false;
        }

        if (root is not JsonObject obj || obj[BestStarsKey] is not JsonObject best)
        {
            why = $"it holds no \"{BestStarsKey}\" object";
            return false;
        }

        foreach (var (key, value) in best)
        {
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
            {
                why = $"\"{key}\" is not a level number";
                return false;
            }

            if (value is not JsonValue v || !v.TryGetValue(out int stars) || stars < StarRating.Lowest || stars > StarRating.Highest)
            {
                why = $"level {level}: the rating must be a whole number from {StarRating.Lowest} to {StarRating.Highest}";
                return false;
            }

            _best[level] = stars;
        }

        return true;
    }

    private void KeepAside(string problem)
    {
        try
        {
            string aside = DamagedFiles.KeepAside(FilePath);
            Log.Fault($"LevelRecords -- '{FilePath}' could not be used ({problem}); kept aside as '{aside}', starting new records.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writable = false;
            Log.Fault($"LevelRecords -- '{FilePath}' could not be used ({problem}) nor kept aside ({ex.Message}); it is left as it is and this run's ratings are not saved.");
        }
    }
}

/// <summary>How well a level was won: three stars with at least 70 % of the health left, two with 35 %, else one.</summary>
public static class StarRating
{
    public const int Lowest = 1;

    public const int Highest = 3;

    public const float ThreeStarShare = 0.70f;

    public const float TwoStarShare = 0.35f;

    public static int For(float health, float maxHealth)
    {
        float share = maxHealth > 0f && float.IsFinite(health) ? health / maxHealth : 0f;
        // A hair of float error must not cost a star at exactly 70 % or 35 %.
        const float Slack = 1e-5f;
        return share + Slack >= ThreeStarShare ? 3 : share + Slack >= TwoStarShare ? 2 : 1;
    }
}
