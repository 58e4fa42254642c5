using OrbitArena.Engine.Audio;

namespace OrbitArena.Services;

/// <summary>One named sound of the audio manager's tables: its clip, volume and loop flag, and the source it plays on.</summary>
public sealed class Sound
{
    /// <summary>Lookup key, compared exactly.</summary>
    public string name = string.Empty;

    public AudioClip? audioClip;

    /// <summary>Source volume, 0 to 1.</summary>
    public float volume = 1f;

    public bool loop;

    /// <summary>The source this sound plays on; may be empty.</summary>
    public AudioSource? audioSource;

    /// <summary>
    /// Starts the source from the beginning when <paramref name="forcePlay"/> is set or it is not playing; otherwise a
    /// playing sound goes on undisturbed. Without a source there is nothing to play on.
    /// </summary>
    public void Play(bool forcePlay)
    {
        if (audioSource is not null && (forcePlay || !audioSource.IsPlaying))
        {
            audioSource.Play();
        }
    }

    public void Stop()
    {
        if (audioSource is not null && audioSource.IsPlaying)
        {
            audioSource.Stop();
        }
    }

    /// <summary>Gives the source this sound's clip, loop flag and volume.</summary>
    public void SetAudioSource()
    {
        if (audioSource is null)
        {
            return;
        }

        audioSource.Clip = audioClip;
        audioSource.Loop = loop;
        audioSource.Volume = volume;
    }

    /// <summary>Adopts <paramref name="source"/> and gives it this sound's clip, loop flag and volume.</summary>
    public void SetAudioSource(AudioSource source)
    {
        audioSource = source;
        SetAudioSource();
    }

    /// <summary>A copy of the record; its source is <paramref name="source"/>.</summary>
    internal Sound CopyWith(AudioSource? source) => new() { name = name, audioClip = audioClip, volume = volume, loop = loop, audioSource = source };

    public override string ToString() => name;
}
