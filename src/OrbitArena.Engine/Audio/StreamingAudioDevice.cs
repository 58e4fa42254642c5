using OrbitArena.Engine.Diagnostics;

namespace OrbitArena.Engine.Audio;

/// <summary>
/// The device of a real sound card: the voices are mixed by an <see cref="AudioMixer"/> on the card's own thread, so
/// loops, fades and the limiter never wait on a frame. It watches the card: when the stream has asked for nothing
/// for <see cref="LossTimeout"/>, the card is taken as lost, said once in the log, and the game plays on silently.
/// Closing never holds up the exit: a lost card is not closed at all, and a close that does not finish within
/// <see cref="CloseTimeout"/> is left behind on a background thread.
/// </summary>
public sealed class StreamingAudioDevice : IAudioDevice, IDisposable
{
    private readonly IAudioOutput _output;
    private readonly AudioMixer _mixer;
    // A spin lock, not a monitor: a monitor makes its wait event the first time the two threads meet in it, at some
    // moment in play. Either side holds it only while it touches the mixer, so a wait is short.
    private SpinLock _lock = new(enableThreadOwnerTracking: false);
    private readonly Func<double> _clock;
    private double _lastFill;
    private double _nextCheck;
    private long _fills;
    private long _fillsAtCheck;
    private bool _disposed;

    /// <param name="output">The card's stream; started here.</param>
    /// <param name="clock">Seconds of real time, from the host (the check for a lost card).</param>
    public StreamingAudioDevice(IAudioOutput output, Func<double> clock)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(clock);
        _output = output;
        _clock = clock;
        _mixer = new AudioMixer(output.SampleRate);
        _lastFill = _clock();
        _nextCheck = _lastFill + 1.0;
        output.Start(Fill);
    }

    /// <summary>Silence from the card for this long means it has gone.</summary>
    public double LossTimeout { get; init; } = 1.0;

    /// <summary>How long the card may take to ask for its first frames.</summary>
    public double StartTimeout { get; init; } = 5.0;

    /// <summary>How long the exit waits for the card to close.</summary>
    public TimeSpan CloseTimeout { get; init; } = TimeSpan.FromMilliseconds(400);

    /// <summary>The card stopped asking for sound; everything since plays silently.</summary>
    public bool Lost { get; private set; }

    /// <summary>The mixer (tests look at its limiter).</summary>
    public AudioMixer Mixer => _mixer;

    public void Play(int voice, AudioClip clip, float volume, bool loop, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Enter();
        try
        {
            _mixer.Play(voice, clip, volume, loop, pitch);
        }
        finally
        {
            _lock.Exit();
        }
    }

    public void Stop(int voice)
    {
        Enter();
        try
        {
            _mixer.Stop(voice);
        }
        finally
        {
            _lock.Exit();
        }
    }

    public void SetVolume(int voice, float volume)
    {
        Enter();
        try
        {
            _mixer.SetVolume(voice, volume);
        }
        finally
        {
            _lock.Exit();
        }
    }

    public void SetMasterVolume(float volume)
    {
        Enter();
        try
        {
            _mixer.SetMasterVolume(volume);
        }
        finally
        {
            _lock.Exit();
        }
    }

    public bool IsPlaying(int voice)
    {
        Enter();
        try
        {
            return !Lost && _mixer.IsPlaying(voice);
        }
        finally
        {
            _lock.Exit();
        }
    }

    /// <summary>Once a frame: once a second, checks that the card still asks for sound.</summary>
    public void Update()
    {
        if (Lost || _disposed)
        {
            return;
        }

        double now = _clock();
        if (now < _nextCheck)
        {
            return;
        }

        _nextCheck = now + 1.0;
        long fills = Interlocked.Read(ref _fills);
        if (fills != _fillsAtCheck)
        {
            _fillsAtCheck = fills;
            _lastFill = now;
            return;
        }

        // A sound server can take a moment to start a stream: the first fill is given longer.
        if (now - _lastFill >= (fills == 0 ? StartTimeout : LossTimeout))
        {
            Lost = true;
            Enter();
            try
            {
                _mixer.Clear();
            }
            finally
            {
                _lock.Exit();
            }

            Log.Notice("The sound device stopped responding; the game goes on without sound.");
        }
    }

    /// <summary>Closes the card, never for longer than <see cref="CloseTimeout"/>; a lost card is left as it is.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (Lost)
        {
            return;
        }

        var closing = new Thread(() =>
        {
            try
            {
                _output.Close();
            }
            catch (Exception ex)
            {
                Log.Notice($"The sound device did not close cleanly: {ex.Message}");
            }
        })
        {
            IsBackground = true,
            Name = "audio close",
        };
        closing.Start();
        if (!closing.Join(CloseTimeout))
        {
            Log.Notice("The sound device did not close in time; leaving it behind.");
        }
    }

    private void Enter()
    {
        bool taken = false;
        _lock.Enter(ref taken);
    }

    private void Fill(Span<float> stereo)
    {
        Interlocked.Increment(ref _fills);
        Enter();
        try
        {
            if (Lost || _disposed)
            {
                stereo.Clear();
                return;
            }

            _mixer.Render(stereo);
        }
        finally
        {
            _lock.Exit();
        }
    }
}
