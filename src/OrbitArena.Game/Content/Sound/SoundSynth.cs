using OrbitArena.Engine.Audio.Synthesis;

namespace OrbitArena.Content.Sound;

/// <summary>
/// Makes the game's sound clips from named recipes, at start-up: there are no audio files. Each recipe is
/// deterministic, so a clip is the same on every run.
/// </summary>
internal static class SoundSynth
{
    /// <summary>Mono samples per second of every clip; plenty for soft synthesised sound, and quick to make.</summary>
    public const int SampleRate = 22050;

    private static readonly Dictionary<string, Func<int, SynthBuffer>> Recipes = new(StringComparer.Ordinal)
    {
        ["soft-click"] = EffectRecipes.SoftClick,
        ["chime"] = EffectRecipes.Chime,
        ["clang"] = EffectRecipes.Clang,
        ["thud"] = EffectRecipes.Thud,
        ["rising-arpeggio"] = EffectRecipes.RisingArpeggio,
        ["whoosh"] = EffectRecipes.Whoosh,
        ["knockout-ring"] = KnockoutRecipes.KnockoutRing,
        ["fanfare"] = MusicRecipes.Fanfare,
        ["falling-phrase"] = MusicRecipes.Falling,
        ["bg-meadow"] = MusicRecipes.Meadow,
        ["bg-drift"] = MusicRecipes.Drift,
    };

    public static IEnumerable<string> RecipeNames => Recipes.Keys;

    public static bool IsKnown(string recipe) => Recipes.ContainsKey(recipe);

    /// <summary>The samples of a recipe, in -1 to 1.</summary>
    public static float[] Render(string recipe, int sampleRate = SampleRate)
    {
        if (!Recipes.TryGetValue(recipe, out var make))
        {
            throw new ArgumentException($"No sound recipe named '{recipe}'.", nameof(recipe));
        }

        return make(sampleRate).Samples;
    }
}
