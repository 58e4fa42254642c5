using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Audio;

/// <summary>
/// Drives the loop's audio device: starts and stops the voices of the audio sources, passes the listener volume on,
/// and lets the device tidy up once per frame. The device starts as a <see cref="RecordingAudioDevice"/> (headless);
/// a host with a sound card sets its own.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _playing = [];
    private IAudioDevice _device;
    private int _sources;
    private int _nextVoice;
    private Random? _random;

    public AudioSystem(IAudioDevice? device = null)
    {
        _device = device ?? new RecordingAudioDevice();
        Listener = new AudioListener(this);
    }

    public AudioListener Listener { get; }

    /// <summary>
    /// The audio's own random stream (small variations of pitch and level), seeded from the run's seed and apart from
    /// the game's: sound never changes what happens in play, with or without a device.
    /// </summary>
    public Random Random => _random ??= new Random(unchecked(Engine.Seed ^ 0x5A0D10));

    /// <summary>
    /// The output. Replacing it stops what played on the old one (its sources report not playing) and gives the new
    /// one the listener volume.
    /// </summary>
    public IAudioDevice Device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _device))
            {
                return;
            }

            StopAll();
            _device = value;
            BindClock();
            _device.SetMasterVolume(Listener.Volume);
        }
    }

    /// <summary>The device as a recorder, when it is one (tests).</summary>
    public RecordingAudioDevice? Recording => _device as RecordingAudioDevice;

    /// <summary>The sources playing now.</summary>
    public IReadOnlyList<AudioSource> PlayingSources
    {
        get
        {
            Prune();
            return _playing;
        }
    }

    /// <summary>The loop's audio system.</summary>
    public static AudioSystem Of(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Installed<AudioSystem>();
    }

    /// <summary>Stops every source.</summary>
    public void StopAll()
    {
        foreach (var s in _playing)
        {
            if (s.IsPlaying)
            {
                _device.Stop(s.VoiceId);
            }

            s.Forget();
        }

        _playing.Clear();
    }

    internal void StartVoice(AudioSource source, AudioClip clip, float volume, bool loop, float pitch)
    {
        BindClock();
        if (source.VoiceId == 0)
        {
            source.VoiceId = ++_nextVoice;
        }

        if (!ReferenceLists.Contains(_playing, source))
        {
            _playing.Add(source);
        }

        _device.Play(source.VoiceId, clip, volume, loop, pitch);
    }

    internal void StopVoice(AudioSource source)
    {
        ReferenceLists.Remove(_playing, source);
        _device.Stop(source.VoiceId);
    }

    // No more sources can play at once than there are: the list is made that long while they are set up, so that
    // sounds overlapping more than ever before do not grow it in play.
    protected override void ComponentAwake(Component component)
    {
        if (component is AudioSource)
        {
            _sources++;
            _playing.EnsureCapacity(_sources);
        }
    }

    protected override void ComponentDestroyed(Component component)
    {
        if (component is not AudioSource source)
        {
            return;
        }

        _sources--;
        if (ReferenceLists.Contains(_playing, source))
        {
            source.Stop();
            ReferenceLists.Remove(_playing, source);
        }
    }

    protected override void EndFrame()
    {
        Prune();
        _device.Update();
    }

    protected override void Shutdown() => StopAll();

    private void Prune() => _playing.RemoveAll(static s => !s.IsPlaying);

    private void BindClock()
    {
        if (_device is RecordingAudioDevice rec && rec.Clock is null && Engine is not null)
        {
            var time = Engine.Time;
            rec.Clock = () => time.RealTimeAsDouble;
        }
    }
}
