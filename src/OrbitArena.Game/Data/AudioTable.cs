/*
 * Turns the JSON audio table into two checked lists of AudioEntry rows, one for effects and one
 * for music. Load reads the text and hands it to Parse, which opens the document, reads the root
 * through FileFields, sends each list through Rows and then looks for the names the game plays.
 * The private constructor is called only at the end of Parse, so a table exists only after those
 * checks have passed.
 */
using System.Text.Json;
using OrbitArena.Content.Sound;

namespace OrbitArena.Data;

/// <summary>
/// The designers' audio table (<see cref="FileName"/>): the effects and the music tracks of the audio manager, each
/// made from a synthesiser recipe. Validated whole at load, including the names the game asks for.
/// </summary>
public sealed class AudioTable
{
    public const string FileName = "audio.json";

    /// <summary>Effects the game plays by name.</summary>
    public static readonly IReadOnlyList<string> RequiredEffects = ["Tap", "Coin", "MetalHit", "Hit", "WeaponAdded", "WeaponSpin", "KnockoutRing"];

    /// <summary>Music tracks the game plays by name (besides at least one background track).</summary>
    public static readonly IReadOnlyList<string> RequiredMusic = ["Win", "Lose"];

    /// <summary>
    /// Nesting deeper than 16 levels makes the parser throw a JsonException, which Parse reports as
    /// invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    // Each row's fields and the file's, in file order: the known-field checks and the parsing both come from these.
    private static readonly DataField<string> RowName = Field.Text("name");
    private static readonly DataField<string> Recipe = Field.Text("recipe");
    private static readonly DataField<float> Volume = Field.Number("volume", DataObject.Bounds.Between(0, 1));
    private static readonly DataField<bool> Loop = Field.Flag("loop", false);
    private static readonly DataField<float> PitchVariation = Field.NumberOr("pitchVariation", 0f, DataObject.Bounds.Between(0, 0.25f));
    private static readonly DataField<float> GainVariationDb = Field.NumberOr("gainVariationDb", 0f, DataObject.Bounds.Between(0, 6));
    /// <summary>
    /// Static initialisers run in textual order, so the row fields must stand above this table, and
    /// this table above the two lists that use it; moved higher, it would be built from nulls.
    /// </summary>
    private static readonly FieldTable RowFields = new(RowName, Recipe, Volume, Loop, PitchVariation, GainVariationDb);
    private static readonly DataField<IReadOnlyList<DataObject>> EffectRows = Field.Items("fxSounds", RowFields);
    private static readonly DataField<IReadOnlyList<DataObject>> MusicRows = Field.Items("musics", RowFields);
    private static readonly FieldTable FileFields = new(EffectRows, MusicRows);

    private AudioTable(IReadOnlyList<AudioEntry> effects, IReadOnlyList<AudioEntry> music)
    {
        Effects = effects;
        Music = music;
    }

    public IReadOnlyList<AudioEntry> Effects { get; }

    public IReadOnlyList<AudioEntry> Music { get; }

    /// <summary>Reads and validates <see cref="FileName"/> in <paramref name="directory"/>.</summary>
    /// <exception cref="DesignerDataException">The file is missing, unreadable or holds bad data.</exception>
    public static AudioTable Load(string directory)
    {
        string text;
        try
        {
            text = File.ReadAllText(Path.Combine(directory, FileName));
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both exception types derive from IOException, so this handler must stay ahead of the
            // broader one, or a missing file would be reported as unreadable.
            throw new DesignerDataException($"{FileName}: not found in {directory}", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DesignerDataException($"{FileName}: cannot be read ({ex.Message})", ex);
        }

        return Parse(text);
    }

    /// <exception cref="DesignerDataException">Bad data.</exception>
    public static AudioTable Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException ex)
        {
            long line = (ex.LineNumber ?? 0) + 1;
            long col = (ex.BytePositionInLine ?? 0) + 1;
            throw new DesignerDataException($"{FileName}: not valid JSON at line {line}, column {col}", ex);
        }

        // The document's elements cannot be used once it is disposed, so the rows are copied into
        // AudioEntry objects inside this block.
        using (doc)
        {
            var root = DataObject.Root(doc.RootElement, FileName, FileFields);
            var file = FileFields.ReadFrom(root);
            var effects = Rows(file.Get(EffectRows), "effect");
            var music = Rows(file.Get(MusicRows), "track");
            foreach (string name in RequiredEffects)
            {
                // The match is exact and case-sensitive: an effect called "tap" does not satisfy
                // "Tap".
                if (!effects.Any(e => e.Name == name))
                {
                    throw root.Fail("fxSounds", $"has no effect named \"{name}\", which the game plays");
                }
            }

            foreach (string name in RequiredMusic)
            {
                if (!music.Any(e => e.Name == name))
                {
                    throw root.Fail("musics", $"has no track named \"{name}\", which the game plays");
                }
            }

            // The mark may stand anywhere in the name, and one such track is enough.
            if (!music.Any(e => e.Name.Contains(Services.AudioManager.BackgroundMark, StringComparison.Ordinal)))
            {
                throw root.Fail("musics", $"has no background track (a name containing \"{Services.AudioManager.BackgroundMark}\")");
            }

            return new AudioTable(effects, music);
        }
    }

    private static List<AudioEntry> Rows(IReadOnlyList<DataObject> items, string what)
    {
        var rows = new List<AudioEntry>();
        for (int i = 0; i < items.Count; i++)
        {
            // The label pairs the 1-based position with the name, as in effect 2 "Coin", so the
            // name is fetched here before the whole row is read.
            var item = items[i].AsItem($"{what} {i + 1} \"{items[i].Text(RowName.Name)}\"");
            var row = RowFields.ReadFrom(item);
            string name = row.Get(RowName);
            // Names are compared within one list only, so an effect and a track may share a name.
            if (rows.Any(r => r.Name == name))
            {
                throw item.Fail("name", $"\"{name}\" is used by another {what} already");
            }

            string recipe = row.Get(Recipe);
            if (!SoundSynth.IsKnown(recipe))
            {
                throw item.Fail("recipe", $"\"{recipe}\" is not a known recipe (known: {string.Join(", ", SoundSynth.RecipeNames)})");
            }

            rows.Add(new AudioEntry(name, recipe, row.Get(Volume), row.Get(Loop), row.Get(PitchVariation), row.Get(GainVariationDb)));
        }

        return rows;
    }
}
