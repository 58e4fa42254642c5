namespace OrbitArena.Engine.Audio;

/// <summary>
/// The master bus's limiter: a look-ahead gain that comes down smoothly before a peak arrives and recovers slowly
/// after it, so a pile of loud sounds is held under <see cref="Ceiling"/> without clipping, and a single sound under
/// the ceiling passes untouched. Works on interleaved stereo in place; it delays the sound by
/// <see cref="Lookahead"/> − 1 frames.
/// </summary>
public sealed class SoftLimiter
{
    private readonly float[] _delay;
    private readonly float[] _held;
    private readonly long[] _heldAt;
    private readonly float[] _window;
    private readonly float _ceiling;
    private readonly float _release;
    private int _dequeStart;
    private int _dequeCount;
    private long _frame;
    private double _sum;
    private float _envelope = 1f;

    /// <param name="sampleRate">Frames per second.</param>
    /// <param name="ceilingDb">The highest sample level let through, in dB of full scale.</param>
    /// <param name="lookaheadSeconds">How far ahead the gain sees a peak coming.</param>
    /// <param name="releaseSeconds">Time constant of the gain's recovery after a peak.</param>
    public SoftLimiter(int sampleRate, float ceilingDb = -1.5f, double lookaheadSeconds = 0.0015, double releaseSeconds = 0.08)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Lookahead = Math.Max(2, (int)Math.Round(lookaheadSeconds * sampleRate));
        _ceiling = MathF.Pow(10f, ceilingDb / 20f);
        _release = 1f - (float)Math.Exp(-1.0 / (releaseSeconds * sampleRate));
        _delay = new float[Lookahead * 2];
        _held = new float[Lookahead];
        _heldAt = new long[Lookahead];
        _window = new float[Lookahead];

        // Filled by hand: Array.Fill's vector code is compiled at run time on every start.
        for (int i = 0; i < _window.Length; i++)
        {
            _window[i] = 1f;
        }

        _sum = Lookahead;
    }

    /// <summary>The highest sample magnitude that leaves the limiter (linear).</summary>
    public float Ceiling => _ceiling;

    /// <summary>Look-ahead window, in frames.</summary>
    public int Lookahead { get; }

    /// <summary>The lowest gain applied since the last <see cref="ResetLowestGain"/> (1 when nothing was held down).</summary>
    public float LowestGain { get; private set; } = 1f;

    public void ResetLowestGain() => LowestGain = 1f;

    /// <summary>Limits <paramref name="stereo"/> (left, right interleaved) in place.</summary>
    public void Process(Span<float> stereo)
    {
        int n = Lookahead;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i];
            float r = stereo[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = peak > _ceiling ? _ceiling / peak : 1f;

            // The envelope drops at once to what a peak needs and rises back slowly.
            _envelope = MathF.Min(need, _envelope + ((1f - _envelope) * _release));

            // The lowest envelope of the last n frames, kept in a monotonic queue...
            while (_dequeCount > 0 && _held[(_dequeStart + _dequeCount - 1) % n] >= _envelope)
            {
                _dequeCount--;
            }

            int tail = (_dequeStart + _dequeCount) % n;
            _held[tail] = _envelope;
            _heldAt[tail] = _frame;
            _dequeCount++;
            while (_heldAt[_dequeStart] <= _frame - n)
            {
                _dequeStart = (_dequeStart + 1) % n;
                _dequeCount--;
            }

            float min = _held[_dequeStart];

            // ...averaged over the last n frames: a smooth gain that is at or below what each frame it meets needs.
            int slot = (int)(_frame % n);
            _sum += min - _window[slot];
            _window[slot] = min;
            float gain = Math.Min(1f, (float)(_sum / n));

            // The frame that leaves now came in n − 1 frames ago.
            int d = slot * 2;
            int o = (int)((_frame + 1) % n) * 2;
            _delay[d] = l;
            _delay[d + 1] = r;
            float ol = _delay[o] * gain;
            float or = _delay[o + 1] * gain;

            // Rounding can leave a hair over; nothing leaves above the ceiling.
            stereo[i] = Math.Clamp(ol, -_ceiling, _ceiling);
            stereo[i + 1] = Math.Clamp(or, -_ceiling, _ceiling);
            LowestGain = MathF.Min(LowestGain, gain);
            _frame++;
        }
    }
}
