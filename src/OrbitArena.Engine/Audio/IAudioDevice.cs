namespace OrbitArena.Engine.Audio;

/// <summary>
/// What the audio system needs of a sound output. Each audio source plays on its own voice (an id chosen by the
/// system); playing a voice again restarts it with the new clip. Volumes are 0..1; the master volume multiplies
/// every voice. Everything is called on the loop's thread.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts <paramref name="clip"/> from its beginning on <paramref name="voice"/>, replacing what that voice played.</summary>
    void Play(int voice, AudioClip clip, float volume, bool loop, float pitch);

    /// <summary>Stops the voice; nothing happens when it is not playing.</summary>
    void Stop(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>The listener volume: multiplies every voice, including those that play later.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Whether the device still plays the voice (a device without output answers false).</summary>
    bool IsPlaying(int voice);

    /// <summary>Once per frame (streaming, clean-up).</summary>
    void Update();

    /// <summary>
    /// False for a device that never turns samples into sound nor looks at them: content can then skip making them.
    /// </summary>
    bool UsesSamples => true;
}
