namespace OrbitArena.Engine.Audio;

/// <summary>
/// Mixes the voices into one stereo stream, sample by sample, the way a sound card hears them: loops wrap inside the
/// stream with no gap, every start, stop and volume change is a short ramp instead of a step, a voice started again
/// lets its old sound fade out underneath, and the master bus ends in a <see cref="SoftLimiter"/>. A mono clip plays
/// centred; a clip at another rate or pitch is resampled. Not thread-safe: a device that renders on its own thread
/// takes a lock around every call.
/// </summary>
public sealed class AudioMixer
{
    private readonly Slot[] _slots;
    private readonly Dictionary<int, int> _slotOfVoice;
    private readonly SoftLimiter _limiter;
    private readonly float _volumeStep;
    private float _master = 1f;
    private float _masterTarget = 1f;
    private long _started;

    public AudioMixer(int sampleRate = 44100, int maxSlots = 48)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSlots, 2);
        SampleRate = sampleRate;
        _slots = new Slot[maxSlots];

        // A voice holds a slot, so the map never holds more voices than there are slots: made that big, it never
        // grows while the mixer plays.
        _slotOfVoice = new Dictionary<int, int>(maxSlots);
        for (int i = 0; i < maxSlots; i++)
        {
            _slots[i] = new Slot();
        }

        _limiter = new SoftLimiter(sampleRate);
        _volumeStep = 1f / (0.01f * sampleRate);
    }

    /// <summary>Output frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Fade-in of a one-shot (its attack is its own; this only takes the step away).</summary>
    public double EffectFadeIn { get; set; } = 0.002;

    /// <summary>Fade-out of a one-shot stopped or restarted before its end.</summary>
    public double EffectFadeOut { get; set; } = 0.012;

    /// <summary>Fade-in of a looping source: with <see cref="LoopFadeOut"/> it makes a track change a short cross-fade.</summary>
    public double LoopFadeIn { get; set; } = 0.06;

    public double LoopFadeOut { get; set; } = 0.15;

    /// <summary>The master bus limiter.</summary>
    public SoftLimiter Limiter => _limiter;

    /// <summary>Voices sounding now, fading ones included.</summary>
    public int SoundingCount
    {
        get
        {
            int n = 0;
            foreach (var s in _slots)
            {
                n += s.Active ? 1 : 0;
            }

            return n;
        }
    }

    public void Play(int voice, AudioClip clip, float volume, bool loop, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Stop(voice);
        if (clip.FrameCount == 0)
        {
            return;
        }

        int index = FreeSlot();
        var s = _slots[index];
        s.Voice = voice;
        s.Data = clip.Data;
        s.Channels = clip.Channels;
        s.Frames = clip.FrameCount;
        s.Position = 0;
        s.Step = (pitch > 0f && float.IsFinite(pitch) ? pitch : 1f) * clip.SampleRate / SampleRate;
        s.Loop = loop;
        s.Volume = s.VolumeTarget = Math.Clamp(volume, 0f, 1f);
        s.Envelope = 0f;
        s.EnvelopeStep = 1f / Math.Max(1f, (float)((loop ? LoopFadeIn : EffectFadeIn) * SampleRate));
        s.Active = true;
        s.Order = ++_started;
        _slotOfVoice[voice] = index;
    }

    /// <summary>Fades the voice out; from now on it counts as stopped.</summary>
    public void Stop(int voice)
    {
        if (_slotOfVoice.TryGetValue(voice, out int index))
        {
            Release(voice, _slots[index].Loop ? LoopFadeOut : EffectFadeOut);
        }
    }

    /// <summary>Glides the voice to a new volume over about 10 ms.</summary>
    public void SetVolume(int voice, float volume)
    {
        if (_slotOfVoice.TryGetValue(voice, out int index))
        {
            _slots[index].VolumeTarget = Math.Clamp(volume, 0f, 1f);
        }
    }

    public void SetMasterVolume(float volume) => _masterTarget = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);

    /// <summary>Whether the voice plays: a loop until stopped, a one-shot until its last sample has been mixed.</summary>
    public bool IsPlaying(int voice) => _slotOfVoice.TryGetValue(voice, out int index) && _slots[index].Active;

    /// <summary>Stops everything at once, without fades (the stream is about to end).</summary>
    public void Clear()
    {
        foreach (var s in _slots)
        {
            s.Active = false;
            s.Data = null;
        }

        _slotOfVoice.Clear();
    }

    /// <summary>Mixes the next frames into <paramref name="stereo"/> (left, right interleaved), replacing what it held.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        foreach (var s in _slots)
        {
            if (s.Active)
            {
                Mix(s, stereo);
            }
        }

        float master = _master;
        float target = _masterTarget;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            if (master != target)
            {
                master = master < target ? MathF.Min(target, master + _volumeStep) : MathF.Max(target, master - _volumeStep);
            }

            stereo[i] *= master;
            stereo[i + 1] *= master;
        }

        _master = master;
        _limiter.Process(stereo);
    }

    private void Mix(Slot s, Span<float> stereo)
    {
        var data = s.Data!;
        int frames = s.Frames;
        bool stereoClip = s.Channels == 2;
        double pos = s.Position;
        double step = s.Step;
        float env = s.Envelope;
        float envStep = s.EnvelopeStep;
        float vol = s.Volume;
        float volTarget = s.VolumeTarget;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            int k = (int)pos;
            float frac = (float)(pos - k);
            int next = k + 1;
            if (next >= frames)
            {
                next = s.Loop ? next - frames : -1;
            }

            float l;
            float r;
            if (stereoClip)
            {
                float l0 = data[k * 2];
                float r0 = data[(k * 2) + 1];
                float l1 = next >= 0 ? data[next * 2] : 0f;
                float r1 = next >= 0 ? data[(next * 2) + 1] : 0f;
                l = l0 + ((l1 - l0) * frac);
                r = r0 + ((r1 - r0) * frac);
            }
            else
            {
                float a = data[k];
                float b = next >= 0 ? data[next] : 0f;
                l = r = a + ((b - a) * frac);
            }

            if (vol != volTarget)
            {
                vol = vol < volTarget ? MathF.Min(volTarget, vol + _volumeStep) : MathF.Max(volTarget, vol - _volumeStep);
            }

            env += envStep;
            if (env >= 1f)
            {
                env = 1f;
                envStep = 0f;
            }
            else if (env <= 0f)
            {
                s.Active = false;
                break;
            }

            float g = env * vol;
            stereo[i] += l * g;
            stereo[i + 1] += r * g;
            pos += step;
            if (pos >= frames)
            {
                if (!s.Loop)
                {
                    s.Active = false;
                    break;
                }

                pos -= frames * Math.Floor(pos / frames);
            }
        }

        s.Position = pos;
        s.Envelope = env;
        s.EnvelopeStep = envStep;
        s.Volume = vol;
        if (!s.Active)
        {
            Forget(s);
        }
    }

    /// <summary>Detaches the voice's sound and lets it fade out on its own.</summary>
    private void Release(int voice, double fade)
    {
        if (!_slotOfVoice.Remove(voice, out int index))
        {
            return;
        }

        var s = _slots[index];
        s.Voice = 0;
        if (!s.Active)
        {
            return;
        }

        float frames = Math.Max(1f, (float)(fade * SampleRate));
        // Down from where the fade-in got to, at the speed of a full fade.
        s.EnvelopeStep = -1f / frames;
    }

    private void Forget(Slot s)
    {
        if (s.Voice != 0 && _slotOfVoice.TryGetValue(s.Voice, out int index) && ReferenceEquals(_slots[index], s))
        {
            _slotOfVoice.Remove(s.Voice);
        }

        s.Voice = 0;
        s.Data = null;
    }

    private int FreeSlot()
    {
        int oldestFading = -1;
        int oldest = 0;
        for (int i = 0; i < _slots.Length; i++)
        {
            var s = _slots[i];
            if (!s.Active)
            {
                return i;
            }

            if (s.Voice == 0 && (oldestFading < 0 || s.Order < _slots[oldestFading].Order))
            {
                oldestFading = i;
            }

            if (s.Order < _slots[oldest].Order)
            {
                oldest = i;
            }
        }

        // Full (a device nobody renders, or a storm of sounds): a fading sound goes first, else the oldest.
        int take = oldestFading >= 0 ? oldestFading : oldest;
        if (_slots[take].Voice != 0)
        {
            _slotOfVoice.Remove(_slots[take].Voice);
        }

        return take;
    }

    private sealed class Slot
    {
        public int Voice;
        public float[]? Data;
        public int Channels;
        public int Frames;
        public double Position;
        public double Step;
        public bool Loop;
        public float Volume;
        public float VolumeTarget;
        public float Envelope;
        public float EnvelopeStep;
        public bool Active;
        public long Order;
    }
}
