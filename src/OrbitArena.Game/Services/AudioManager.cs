using OrbitArena.Core;
using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Services;

/// <summary>
/// Plays the game's sound effects and music by name, from its two tables. One music track plays at a time; a
/// request for "Bg" picks one of the background tracks at random. The music and effect switches are the stored
/// settings.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>Music tracks whose name holds this are background tracks.</summary>
    public const string BackgroundMark = "Bg";

    /// <summary>The one live manager.</summary>
    public static AudioManager? instance
    {
        get => InstanceValue.Value;
        set => InstanceValue.Value = value;
    }

    private static readonly RunLocal<AudioManager?> InstanceValue = new((AudioManager?)null);

    /// <summary>The effects.</summary>
    public Sound[]? fxSounds;

    /// <summary>The music tracks.</summary>
    public Sound[]? musics;

    /// <summary>The background tracks, gathered from <see cref="musics"/> at start-up.</summary>
    public List<Sound>? BG_list;

    /// <summary>The music most recently started; empty at first.</summary>
    public Sound? musicSound;

    /// <summary>The effect whose pitch follows the player's ring.</summary>
    public const string SpinSound = "WeaponSpin";

    /// <summary>The ring speed, in degrees a second, at which the spin's whoosh plays at its own pitch.</summary>
    public const float SpinReferenceSpeed = 240f;

    private bool isMusicOn;
    private bool isSFXOn;
    private float spinPitch = 1f;

    /// <summary>The music switch; setting it stores the setting but neither starts nor stops music.</summary>
    public bool EnableMusic
    {
        get => isMusicOn;
        set
        {
            isMusicOn = value;
            SaveSystem.GameMusic = value;
        }
    }

    /// <summary>The effects switch; setting it stores the setting.</summary>
    public bool EnableSFX
    {
        get => isSFXOn;
        set
        {
            isSFXOn = value;
            SaveSystem.GameSound = value;
        }
    }

    /// <summary>Plays an effect by name; with effects off, or for an empty name, nothing happens.</summary>
    public void PlaySound(string? name, bool forcePlay)
    {
        if (string.IsNullOrEmpty(name) || !isSFXOn)
        {
            return;
        }

        var sound = Find(fxSounds, name);
        if (sound is null)
        {
            Log.Warning("AudioManager -- Sound not found:" + name);
            return;
        }

        if (sound.audioSource is null)
        {
            // A child of the manager's own name may carry the source, set up as it stands.
            var child = FindDirectChild(name);
            if (child is not null)
            {
                sound.audioSource = child.GetComponent<AudioSource>();
            }
        }

        sound.Play(forcePlay, AudioSystem.Of(Engine).Random, sound.name == SpinSound ? spinPitch : 1f);
    }

    /// <summary>
    /// The speed of the player's ring, in degrees a second: the spin's whoosh plays higher and comes round sooner as
    /// the ring turns faster (within a musical range).
    /// </summary>
    public void SetSpinSpeed(float degreesPerSecond)
    {
        if (float.IsFinite(degreesPerSecond) && degreesPerSecond > 0f)
        {
            spinPitch = Math.Clamp(degreesPerSecond / SpinReferenceSpeed, 0.7f, 1.5f);
        }
    }

    /// <summary>Switches the music; with music off, or for an empty name, nothing happens and nothing is remembered.</summary>
    public void PlayMusic(string? name, bool forcePlay)
    {
        if (string.IsNullOrEmpty(name) || !isMusicOn)
        {
            return;
        }

        Sound? track;
        if (name.Contains(BackgroundMark, StringComparison.Ordinal) && BG_list is not null)
        {
            // An empty list is treated like a name that is not found.
            track = BG_list.Count > 0 ? BG_list[Engine.Random.Next(BG_list.Count)] : null;
        }
        else
        {
            track = Find(musics, name);
        }

        if (track is null)
        {
            Log.Warning("AudioManager -- Music not found:" + name);
            return;
        }

        musicSound?.Stop();
        musicSound = track;
        track.Play(forcePlay);
    }

    /// <summary>Stops the current music; <see cref="musicSound"/> stays set.</summary>
    public void StopMusic() => musicSound?.Stop();

    protected override void Awake()
    {
        if (instance is not null && instance != this && !instance.IsDestroyed)
        {
            Engine.Destroy(SceneObject);
            return;
        }

        instance = this;
        SceneObject.KeepAcrossLoads();
        isMusicOn = SaveSystem.GameMusic;
        isSFXOn = SaveSystem.GameSound;
        InitSounds();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void OnCopied(Component original)
    {
        // The tables are records of our own: a copy gets its own, each pointing at the copy's own sources.
        var from = (AudioManager)original;
        fxSounds = CopyTable(from.fxSounds, from.SceneObject);
        musics = CopyTable(from.musics, from.SceneObject);
        BG_list = null;
        musicSound = null;
    }

    private static Sound? Find(Sound[]? table, string name)
    {
        if (table is null)
        {
            return null;
        }

        foreach (var s in table)
        {
            if (s is not null && string.Equals(s.name, name, StringComparison.Ordinal))
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>The path from <paramref name="root"/> down to <paramref name="target"/> as child indices; null when it is not below.</summary>
    private static List<int>? PathBelow(SceneObject root, SceneObject target)
    {
        var path = new List<int>();
        var t = target.Transform;
        while (t != root.Transform)
        {
            var parent = t.Parent;
            if (parent is null)
            {
                return null;
            }

            path.Add(ReferenceLists.IndexOf(parent.Children, t));
            t = parent;
        }

        path.Reverse();
        return path;
    }

    private void InitSounds()
    {
        if (fxSounds is not null)
        {
            foreach (var s in fxSounds)
            {
                s?.SetAudioSource();
            }
        }

        if (musics is null)
        {
            return;
        }

        BG_list = [];
        foreach (var track in musics)
        {
            if (track is null)
            {
                continue;
            }

            track.SetAudioSource();
            if (track.name.Contains(BackgroundMark, StringComparison.Ordinal) && !BG_list.Contains(track))
            {
                BG_list.Add(track);
            }
        }
    }

    private SceneObject? FindDirectChild(string name)
    {
        foreach (var child in Transform.Children)
        {
            if (string.Equals(child.SceneObject.Name, name, StringComparison.Ordinal))
            {
                return child.SceneObject;
            }
        }

        return null;
    }

    private Sound[]? CopyTable(Sound[]? table, SceneObject originalRoot)
    {
        if (table is null)
        {
            return null;
        }

        var copy = new Sound[table.Length];
        for (int i = 0; i < table.Length; i++)
        {
            var s = table[i];
            copy[i] = s?.CopyWith(Counterpart(s.audioSource, originalRoot))!;
        }

        return copy;
    }

    /// <summary>The source in this copy that stands where <paramref name="source"/> stood in the original tree; a source outside it stays shared.</summary>
    private AudioSource? Counterpart(AudioSource? source, SceneObject originalRoot)
    {
        if (source is null)
        {
            return null;
        }

        var path = PathBelow(originalRoot, source.SceneObject);
        if (path is null)
        {
            return source;
        }

        var t = Transform;
        foreach (int index in path)
        {
            if (index < 0 || index >= t.ChildCount)
            {
                return null;
            }

            t = t.GetChild(index);
        }

        // The n-th source on that object in the original is the n-th in the copy.
        var originals = new List<AudioSource>();
        source.SceneObject.GetComponents(originals);
        var copies = new List<AudioSource>();
        t.SceneObject.GetComponents(copies);
        int n = originals.IndexOf(source);
        return n >= 0 && n < copies.Count ? copies[n] : null;
    }
}
