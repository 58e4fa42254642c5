using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Diagnostics;
using Raylib_cs;

namespace OrbitArena.Desktop.Audio;

/// <summary>
/// Sound through Raylib's audio device. Each clip is turned into one sound once; each voice plays an alias of it, so
/// several sources can play the same clip at once. Loops are started again when they end. Only made when the device
/// opened: Raylib's audio calls are not safe without one.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = [];
    private bool _open = true;

    private RaylibAudioDevice()
    {
    }

    /// <summary>Opens the sound card; null (and one line in the verbose log) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen(bool verbose)
    {
        if (!verbose)
        {
            AlsaMessages.Silence();
        }

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device could be opened; the game runs silent.");
            return null;
        }

        return new RaylibAudioDevice();
    }

    public void Play(int voice, AudioClip clip, float volume, bool loop, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_open)
        {
            return;
        }

        if (clip.FrameCount == 0)
        {
            Stop(voice);
            return;
        }

        if (_voices.TryGetValue(voice, out var v))
        {
            Raylib.StopSound(v.Alias);
            if (!ReferenceEquals(v.Clip, clip))
            {
                Raylib.UnloadSoundAlias(v.Alias);
                v = new Voice(clip, Raylib.LoadSoundAlias(SoundOf(clip)));
            }
        }
        else
        {
            v = new Voice(clip, Raylib.LoadSoundAlias(SoundOf(clip)));
        }

        v.Loop = loop;
        v.Active = true;
        _voices[voice] = v;
        Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(v.Alias, pitch > 0f ? pitch : 1f);
        Raylib.PlaySound(v.Alias);
    }

    public void Stop(int voice)
    {
        if (_open && _voices.TryGetValue(voice, out var v))
        {
            v.Active = false;
            Raylib.StopSound(v.Alias);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_open && _voices.TryGetValue(voice, out var v))
        {
            Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void SetMasterVolume(float volume)
    {
        if (_open)
        {
            Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
        }
    }

    public bool IsPlaying(int voice)
    {
        if (!_open || !_voices.TryGetValue(voice, out var v) || !v.Active)
        {
            return false;
        }

        return v.Loop || Raylib.IsSoundPlaying(v.Alias);
    }

    public void Update()
    {
        if (!_open)
        {
            return;
        }

        foreach (var v in _voices.Values)
        {
            if (!v.Active)
            {
                continue;
            }

            if (Raylib.IsSoundPlaying(v.Alias))
            {
                continue;
            }

            if (v.Loop)
            {
                Raylib.PlaySound(v.Alias);
            }
            else
            {
                v.Active = false;
            }
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        foreach (var v in _voices.Values)
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }

        foreach (var s in _sounds.Values)
        {
            Raylib.UnloadSound(s);
        }

        _voices.Clear();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        // Raylib copies the samples into the device's format; the array only needs to stay put for the call.
        fixed (float* samples = clip.Samples.Span)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        _sounds[clip] = sound;
        return sound;
    }

    private sealed class Voice(AudioClip clip, Sound alias)
    {
        public AudioClip Clip { get; } = clip;

        public Sound Alias { get; } = alias;

        public bool Loop { get; set; }

        public bool Active { get; set; }
    }
}
