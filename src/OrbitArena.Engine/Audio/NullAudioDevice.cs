namespace OrbitArena.Engine.Audio;

/// <summary>A device that plays nothing and looks at no clip: no sound output, or sound turned off for the run.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool UsesSamples => false;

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
