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

    /// <summary>How far each play's pitch may stray either way, as a fraction (0.06 is ±6 %).</summary>
    public float pitchVariation;

    /// <summary>How far each play's level may stray either way, in dB.</summary>
    public float gainVariationDb;

    /// <summary>Whether each play differs a little from the last.</summary>
    public bool Varies => pitchVariation > 0f || gainVariationDb > 0f;

    /// <summary>
    /// Starts the source from the beginning when <paramref name="forcePlay"/> is set or it is not playing; otherwise a
    /// playing sound goes on undisturbed. Without a source there is nothing to play on.
    /// </summary>
    public void Play(bool forcePlay) => Play(forcePlay, null, 1f);

    /// <summary>
    /// As <see cref="Play(bool)"/>; a sound that varies takes its pitch and level for this play from
    /// <paramref name="variety"/>, its pitch further scaled by <paramref name="pitchScale"/>.
    /// </summary>
    public void Play(bool forcePlay, Random? variety, float pitchScale)
    {
        if (audioSource is null || (!forcePlay && audioSource.IsPlaying))
        {
            return;
        }

        if (variety is not null && Varies)
        {
            float spread = ((float)variety.NextDouble() * 2f) - 1f;
            float db = (((float)variety.NextDouble() * 2f) - 1f) * gainVariationDb;
            audioSource.Pitch = pitchScale * (1f + (spread * pitchVariation));
            audioSource.Volume = volume * MathF.Pow(10f, db / 20f);
        }
        else if (pitchScale != 1f)
        {
            audioSource.Pitch = pitchScale;
        }

        audioSource.Play();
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
    internal Sound CopyWith(AudioSource? source) => new()
    {
        name = name, audioClip = audioClip, volume = volume, loop = loop, audioSource = source,
        pitchVariation = pitchVariation, gainVariationDb = gainVariationDb,
    };

    public override string ToString() => name;
}
