namespace OrbitArena.Engine.Audio;

/// <summary>A device that plays nothing: the fallback when no sound output can be opened.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public void Play(int voice, AudioClip clip, float volume, bool loop, float pitch)
    {
    }

    public void Stop(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetMasterVolume(float volume)
    {
    }

    public bool IsPlaying(int voice) => false;

    public void Update()
    {
    }
}
