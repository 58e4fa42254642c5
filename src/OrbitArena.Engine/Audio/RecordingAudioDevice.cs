namespace OrbitArena.Engine.Audio;

/// <summary>
/// A silent device that remembers what it was asked to do: a log of every call with the real time it came at, and
/// the voices playing now. Tests and the headless host use it to check what the player would hear; it also mixes
/// what it was asked to play, frame by frame on request (<see cref="Render"/>), as a sound card would hear it.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<AudioDeviceEvent> _log = [];
    private readonly Dictionary<int, RecordingVoice> _voices = [];
    private readonly List<int> _ended = [];
    private readonly AudioMixer _mixer = new();

    /// <summary>The real clock the log is stamped with; the audio system sets it to its loop's real time.</summary>
    public Func<double>? Clock { get; set; }

    /// <summary>The log keeps at most this many entries; the oldest go first (long headless runs).</summary>
    public int MaxLogEntries { get; set; } = 100_000;

    public IReadOnlyList<AudioDeviceEvent> Log => _log;

    public float MasterVolume { get; private set; } = 1f;

    /// <summary>The mixer behind <see cref="Render"/>: the same as a sound card's.</summary>
    public AudioMixer Mixer => _mixer;

    private double Now => Clock?.Invoke() ?? 0d;

    /// <summary>The voices playing now: a one-shot ends at its length (over its pitch) on the clock, a loop when stopped.</summary>
    public IReadOnlyList<RecordingVoice> Playing
    {
        get
        {
            DropEnded();
            return [.. _voices.Values.OrderBy(v => v.Voice)];
        }
    }

    public void Play(int voice, AudioClip clip, float volume, bool loop, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        double now = Now;
        _voices[voice] = new RecordingVoice(voice, clip, volume, loop, pitch > 0f ? pitch : 1f, now);
        _mixer.Play(voice, clip, volume, loop, pitch);
        Add(new AudioDeviceEvent(now, AudioDeviceEventKind.Play, voice, clip, volume, loop, pitch > 0f ? pitch : 1f));
    }

    public void Stop(int voice)
    {
        _voices.TryGetValue(voice, out var v);
        _voices.Remove(voice);
        _mixer.Stop(voice);
        Add(new AudioDeviceEvent(Now, AudioDeviceEventKind.Stop, voice, v?.Clip, v?.Volume ?? 0f, v?.Loop ?? false));
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            _voices[voice] = v with { Volume = volume };
        }

        _mixer.SetVolume(voice, volume);

        Add(new AudioDeviceEvent(Now, AudioDeviceEventKind.SetVolume, voice, v?.Clip, volume, v?.Loop ?? false));
    }

    public void SetMasterVolume(float volume)
    {
        MasterVolume = volume;
        _mixer.SetMasterVolume(volume);
        Add(new AudioDeviceEvent(Now, AudioDeviceEventKind.SetMasterVolume, 0, null, volume, false));
    }

    public bool IsPlaying(int voice)
    {
        DropEnded();
        return _voices.ContainsKey(voice);
    }

    public void Update() => DropEnded();

    /// <summary>
    /// Mixes the next <c>stereo.Length / 2</c> frames of what plays (left, right interleaved, at the mixer's rate).
    /// The mix runs on its own sample clock, not on <see cref="Clock"/>.
    /// </summary>
    public void Render(Span<float> stereo) => _mixer.Render(stereo);

    /// <summary>Whether a voice plays <paramref name="clipName"/> now.</summary>
    public bool IsPlayingClip(string clipName) => Playing.Any(v => v.Clip.Name == clipName);

    /// <summary>What a voice playing <paramref name="clipName"/> is heard at: its volume times the master volume; 0 when none plays it.</summary>
    public float AudibleVolume(string clipName)
    {
        float loudest = 0f;
        foreach (var v in Playing)
        {
            if (v.Clip.Name == clipName)
            {
                loudest = Math.Max(loudest, v.Volume * MasterVolume);
            }
        }

        return loudest;
    }

    /// <summary>The names of the clips started, in order, since the log was last cleared.</summary>
    public List<string> PlayedClipNames() => [.. _log.Where(e => e.Kind == AudioDeviceEventKind.Play).Select(e => e.Clip!.Name)];

    /// <summary>How often <paramref name="clipName"/> was started since the log was last cleared.</summary>
    public int PlayCount(string clipName) => _log.Count(e => e.Kind == AudioDeviceEventKind.Play && e.Clip!.Name == clipName);

    /// <summary>Forgets the log; what plays goes on playing.</summary>
    public void ClearLog() => _log.Clear();

    private void Add(AudioDeviceEvent e)
    {
        if (MaxLogEntries > 0 && _log.Count >= MaxLogEntries)
        {
            _log.RemoveRange(0, Math.Max(1, _log.Count - MaxLogEntries + 1));
        }

        _log.Add(e);
    }

    private void DropEnded()
    {
        double now = Now;
        foreach (var (id, v) in _voices)
        {
            if (now >= v.EndsAt - 1e-9)
            {
                _ended.Add(id);
            }
        }

        foreach (var id in _ended)
        {
            _voices.Remove(id);
        }

        _ended.Clear();
    }
}
