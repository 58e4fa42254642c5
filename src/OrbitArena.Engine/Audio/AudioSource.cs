using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Audio;

/// <summary>
/// Plays one clip at a time on its own voice. Sound runs on real time: a one-shot plays for its length in real
/// seconds whatever the game's time scale. Hiding the object or disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _playing;
    private double _startedAt;
    private float _playedPitch = 1f;
    private bool _playedLoop;
    private AudioClip? _playedClip;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1; a change while playing reaches the device at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume)
            {
                return;
            }

            _volume = v;
            if (IsPlaying)
            {
                AudioSystem.Of(Engine).Device.SetVolume(VoiceId, v);
            }
        }
    }

    /// <summary>Loop the clip; takes effect at the next <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Playback speed (and so length), above 0; takes effect at the next <see cref="Play"/>.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) && value > 0.01f ? value : _pitch;
    }

    /// <summary>The device voice of this source; 0 until it first plays.</summary>
    public int VoiceId { get; internal set; }

    /// <summary>
    /// True from <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot's length (over its pitch) has passed
    /// in real time.
    /// </summary>
    public bool IsPlaying
    {
        get
        {
            if (_playing && !_playedLoop && PlayedSeconds >= (_playedClip!.Length / _playedPitch) - 1e-9)
            {
                _playing = false;
            }

            return _playing;
        }
    }

    /// <summary>Real seconds since the last <see cref="Play"/> (0 when not playing).</summary>
    public double PlayedSeconds => _playing ? SceneObject.Engine.Time.RealTimeAsDouble - _startedAt : 0d;

    /// <summary>
    /// Starts the clip from its beginning, also when it plays already. Does nothing without a clip or while the source
    /// is not active and enabled.
    /// </summary>
    public void Play()
    {
        if (Clip is null || IsDestroyed || !Enabled || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var system = AudioSystem.Of(Engine);
        _playing = true;
        _startedAt = Engine.Time.RealTimeAsDouble;
        _playedClip = Clip;
        _playedLoop = Loop;
        _playedPitch = _pitch;
        system.StartVoice(this, Clip, _volume, Loop, _pitch);
    }

    /// <summary>Stops playing; nothing happens when it is not playing.</summary>
    public void Stop()
    {
        if (!IsPlaying)
        {
            _playing = false;
            return;
        }

        _playing = false;
        AudioSystem.Of(Engine).StopVoice(this);
    }

    protected override void OnDisable() => Stop();

    protected override void OnCopied(Component original)
    {
        // A copy starts silent, on a voice of its own.
        _playing = false;
        VoiceId = 0;
    }

    internal void Forget() => _playing = false;
}
