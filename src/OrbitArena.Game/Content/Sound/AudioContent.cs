using OrbitArena.Core;
using OrbitArena.Data;
using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;
using OrbitArena.Services;

namespace OrbitArena.Content.Sound;

/// <summary>
/// The "AudioManager" template: a manager with its effect and music tables from the audio table, one child with an
/// audio source per sound, and every clip made by the synthesiser when the template is first loaded.
/// </summary>
public static class AudioContent
{
    /// <summary>
    /// Registers the template on the loop. The table is read now and the clips are begun at once on another thread,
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

    /// <summary>
    /// Makes the clips of every row, one after another; each clip is deterministic. (Side by side on several threads
    /// was measured slower at start-up: the threads wait on each other for the first compilation of the same code.)
    /// </summary>
    public static Dictionary<string, AudioClip> Synthesize(AudioTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var byName = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var row in table.Effects.Concat(table.Music))
        {
            byName[row.Name] = new AudioClip(row.Name, SoundSynth.Render(row.Recipe), SoundSynth.SampleRate);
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
                audioSource = child.AddComponent<AudioSource>(),
            };
        }
    }
}
