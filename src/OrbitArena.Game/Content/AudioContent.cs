using OrbitArena.Core;
using OrbitArena.Data;
using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;
using OrbitArena.Services;

namespace OrbitArena.Content;

/// <summary>
/// The "AudioManager" template: a manager with its effect and music tables from the audio table, one child with an
/// audio source per sound, and every clip made by the synthesiser when the template is first loaded.
/// </summary>
public static class AudioContent
{
    /// <summary>
    /// Registers the template on the loop. The table is read now and the clips are begun at once on the thread pool,
    /// so that they are made while the first scene is built; the template waits for them when it is first loaded.
    /// </summary>
    /// <exception cref="DesignerDataException">The audio table is missing or bad.</exception>
    public static void Register(EngineLoop engine, string? dataDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var table = AudioTable.Load(dataDirectory ?? DesignerData.DefaultDirectory);
        var clips = Task.Run(() => Synthesize(table));
        engine.Scenes.RegisterTemplate(GameManager.AudioManagerResource, e => BuildTemplate(e, table, clips.GetAwaiter().GetResult()));
    }

    /// <summary>Makes the clips of every row, the long ones side by side on the thread pool; each clip is deterministic.</summary>
    public static Dictionary<string, AudioClip> Synthesize(AudioTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var rows = table.Effects.Concat(table.Music).ToArray();
        var clips = new AudioClip[rows.Length];
        Parallel.For(0, rows.Length, i => clips[i] = new AudioClip(rows[i].Name, SoundSynth.Render(rows[i].Recipe), SoundSynth.SampleRate));
        var byName = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        for (int i = 0; i < rows.Length; i++)
        {
            byName[rows[i].Name] = clips[i];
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

        Sound Row(AudioEntry row)
        {
            var child = engine.CreateTemplate(row.Name, root.Transform);
            return new Sound
            {
                name = row.Name,
                audioClip = clips[row.Name],
                volume = row.Volume,
                loop = row.Loop,
                audioSource = child.AddComponent<AudioSource>(),
            };
        }
    }
}
