using OrbitArena.Core;
using OrbitArena.Data;
using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;
using OrbitArena.Services;

namespace OrbitArena.Content.Sound;

/// <summary>
/// The "AudioManager" template: a manager with its effect and music tables from the audio table, one child with an
/// audio source per sound, and every clip made by the synthesiser when the template is first loaded. A loop whose
/// device looks at no samples (no sound for the run) gets empty clips instead: nothing is made that never plays.
/// </summary>
public static class AudioContent
{
    /// <summary>
    /// Registers the template on the loop. The table is read now and, when the loop's device uses samples, the clips
    /// are begun at once on other threads, so that they are made while the first scene is built; the template waits
    /// for them when it is first loaded (and makes them then if the device came later).
    /// </summary>
    /// <exception cref="DesignerDataException">The audio table is missing or bad.</exception>
    public static void Register(EngineLoop engine, string? dataDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var table = AudioTable.Load(dataDirectory ?? DesignerData.DefaultDirectory);
        var clips = engine.Audio.Device.UsesSamples ? Task.Run(() => Synthesize(table)) : null;
        engine.Scenes.RegisterTemplate(GameManager.AudioManagerResource, e => BuildTemplate(e, table, ClipsFor(e, table, clips)));
    }

    private static Dictionary<string, AudioClip> ClipsFor(EngineLoop engine, AudioTable table, Task<Dictionary<string, AudioClip>>? begun)
    {
        if (begun is not null)
        {
            return begun.GetAwaiter().GetResult();
        }

        return engine.Audio.Device.UsesSamples ? Synthesize(table) : Unmade(table);
    }

    /// <summary>Empty clips under the table's names, for a device that never looks at them.</summary>
    public static Dictionary<string, AudioClip> Unmade(AudioTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var byName = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var row in table.Effects.Concat(table.Music))
        {
            byName[row.Name] = new AudioClip(row.Name, [], SoundSynth.SampleRate);
        }

        return byName;
    }

    /// <summary>Makes the clips of every row, side by side on the machine's cores; each clip is deterministic.</summary>
    public static Dictionary<string, AudioClip> Synthesize(AudioTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var rows = table.Effects.Concat(table.Music).ToArray();
        var made = new AudioClip[rows.Length];
        // The long tracks first, so that they do not start last and hold the rest up.
        var order = Enumerable.Range(0, rows.Length).OrderByDescending(i => SoundSynth.Seconds(rows[i].Recipe)).ToArray();
        Parallel.For(0, order.Length, k => made[order[k]] = SoundSynth.Clip(rows[order[k]].Name, rows[order[k]].Recipe));
        var byName = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        for (int i = 0; i < rows.Length; i++)
        {
            byName[rows[i].Name] = made[i];
        }

        return byName;
    }

    /// <summary>The template object tree for the table and its clips.</summary>
    internal static SceneObject BuildTemplate(EngineLoop engine, AudioTable table, IReadOnlyDictionary<string, AudioClip> clips)
    {
        var root = engine.CreateTemplate(GameManager.AudioManagerResource);
        var manager = root.AddComponent<AudioManager>();
        manager.fxSounds = [.. table.Effects.Select(Row)];
        manager.musics = [.. table.Music.Select(Row)];
        return root;

        Services.Sound Row(AudioEntry row)
        {
            var child = engine.CreateTemplate(row.Name, root.Transform);
            return new Services.Sound
            {
                name = row.Name,
                audioClip = clips[row.Name],
                volume = row.Volume,
                loop = row.Loop,
                pitchVariation = row.PitchVariation,
                gainVariationDb = row.GainVariationDb,
                audioSource = child.AddComponent<AudioSource>(),
            };
        }
    }
}
