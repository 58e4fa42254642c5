using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Audio.Synthesis;

namespace OrbitArena.Content.Sound;

/// <summary>
/// Makes the game's sound clips from named recipes, at start-up: there are no audio files. Each recipe is
/// deterministic, so a clip is the same on every run. Effects are mono (they play centred); music is stereo.
/// </summary>
internal static class SoundSynth
{
    /// <summary>Samples per second of every clip: the full range of hearing.</summary>
    public const int SampleRate = 44100;

    private static readonly Dictionary<string, Recipe> Recipes = new(StringComparer.Ordinal)
    {
        ["soft-click"] = Effect(0.06, EffectRecipes.SoftClick),
        ["chime"] = Effect(0.5, EffectRecipes.Chime),
        ["clang"] = Effect(0.5, EffectRecipes.Clang),
        ["thud"] = Effect(0.32, EffectRecipes.Thud),
        ["rising-arpeggio"] = Effect(0.62, EffectRecipes.RisingArpeggio),
        ["whoosh"] = Effect(0.4, EffectRecipes.Whoosh),
        ["knockout-ring"] = Effect(0.6, KnockoutRecipes.KnockoutRing),
        ["fanfare"] = Music(MusicRecipes.ResultSeconds, MusicRecipes.Fanfare),
        ["falling-phrase"] = Music(MusicRecipes.ResultSeconds, MusicRecipes.Falling),
        ["bg-meadow"] = Music(MusicRecipes.MeadowSeconds, MusicRecipes.Meadow),
        ["bg-drift"] = Music(MusicRecipes.DriftSeconds, MusicRecipes.Drift),
    };

    public static IEnumerable<string> RecipeNames => Recipes.Keys;

    public static bool IsKnown(string recipe) => Recipes.ContainsKey(recipe);

    /// <summary>1 for an effect, 2 for music.</summary>
    public static int Channels(string recipe) => Find(recipe).Channels;

    /// <summary>How long the recipe's clip lasts, known without making it.</summary>
    public static double Seconds(string recipe) => Find(recipe).Seconds;

    /// <summary>The samples of a recipe, in -1 to 1 (interleaved left, right for music).</summary>
    public static float[] Render(string recipe, int sampleRate = SampleRate) => Find(recipe).Make(sampleRate);

    /// <summary>The recipe made into a clip named <paramref name="name"/>.</summary>
    public static AudioClip Clip(string name, string recipe) => new(name, Render(recipe), SampleRate, Channels(recipe));

    private static Recipe Find(string recipe) =>
        Recipes.TryGetValue(recipe, out var r) ? r : throw new ArgumentException($"No sound recipe named '{recipe}'.", nameof(recipe));

    private static Recipe Effect(double seconds, Func<SynthBuffer, SynthBuffer> make) =>
        new(seconds, 1, rate => make(new SynthBuffer(seconds, rate)).Samples);

    private static Recipe Music(double seconds, Func<int, float[]> make) => new(seconds, 2, make);

    private sealed record Recipe(double Seconds, int Channels, Func<int, float[]> Make);
}
