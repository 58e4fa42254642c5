using System.Runtime.CompilerServices;

namespace OrbitArena.Engine.Audio.Synthesis;

/// <summary>
/// One clip being synthesised: a mono float buffer that tones and noise bursts are mixed into. Everything here is
/// plain arithmetic over wave tables and a seeded noise source, so the same recipe gives the same samples every
/// time, and fast enough to make every clip of the game at start-up.
/// </summary>
public sealed class SynthBuffer
{
    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    private const int PitchBlock = 32;
    private const uint FracMask = (1u << (32 - TableBits)) - 1;
    private const float FracScale = 1f / (1u << (32 - TableBits));
    private const double PhaseOne = 4294967296.0;
    private static readonly float[][] Tables = BuildTables();
    private readonly Dictionary<Tone, float[]> _notes = [];

    public SynthBuffer(double seconds, int sampleRate, bool loops = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        Samples = new float[Math.Max(1, (int)Math.Round(seconds * sampleRate))];
        Loops = loops;
    }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>
    /// A looping clip: what sounds past its end wraps round to its start, so the seam of the loop is seamless.
    /// </summary>
    public bool Loops { get; }

    public double Seconds => (double)Samples.Length / SampleRate;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(double note) => (float)(440.0 * Math.Pow(2.0, (note - 69.0) / 12.0));

    /// <summary>Mixes one tone in; with an echo, a quieter copy of it follows <paramref name="echoDelay"/> samples later.</summary>
    public void Tone(in Tone tone, int echoDelay = 0, float echoGain = 0f)
    {
        // Music repeats its notes: each distinct note is rendered once and then only mixed in, which is far cheaper.
        var key = tone with { Start = 0 };
        if (!_notes.TryGetValue(key, out var note))
        {
            note = RenderNote(key, SampleRate);
            _notes.Add(key, note);
        }

        int start = (int)Math.Round(tone.Start * SampleRate);
        Mix(note, start);
        if (echoGain > 0f)
        {
            Mix(note, start + echoDelay, echoGain);
        }
    }

    /// <summary>
    /// Adds <paramref name="source"/>, scaled by <paramref name="gain"/>, into the clip from sample
    /// <paramref name="start"/> on, wrapping round when the clip loops.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(float[] source, int start, float gain = 1f)
    {
        var samples = Samples;
        int length = samples.Length;
        int i = 0;
        while (i < source.Length)
        {
            int index = start + i;
            if (index >= length)
            {
                if (!Loops)
                {
                    return;
                }

                index %= length;
            }
            else if (index < 0)
            {
                i = -start;
                continue;
            }

            int run = Math.Min(source.Length - i, length - index);
            var dest = samples.AsSpan(index, run);
            var src = source.AsSpan(i, run);
            for (int k = 0; k < run; k++)
            {
                dest[k] += gain * src[k];
            }

            i += run;
        }
    }

    // Runs once per note over many samples: compiled fully optimised at once, not first in the quick tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderNote(in Tone tone, int sampleRate)
    {
        double gate = Math.Max(0, tone.Duration);
        double release = Math.Max(1.0 / sampleRate, tone.Release);
        int count = (int)Math.Ceiling((gate + release) * sampleRate);
        if (tone.MaxLength > 0)
        {
            count = Math.Min(count, (int)Math.Ceiling(tone.MaxLength * sampleRate));
        }

        var table = Tables[(int)tone.Wave];
        var sine = Tables[(int)Waveform.Sine];

        // The phase is a 32-bit fixed-point fraction of a cycle: it wraps by itself, and its top bits index the table.
        uint phase = (uint)(long)(tone.Phase * PhaseOne);
        double step = tone.Frequency / sampleRate;
        double glide = tone.EndFrequency > 0 && count > 1 ? Math.Pow(tone.EndFrequency / tone.Frequency, (double)PitchBlock / count) : 1.0;
        float vibratoDepth = tone.VibratoDepth;
        float vibratoStep = tone.VibratoRate * PitchBlock / sampleRate;
        float vibratoPhase = 0f;
        int vibratoDelay = (int)(tone.VibratoDelay * sampleRate);
        uint increment = 0;

        int attack = Math.Max(1, (int)(tone.Attack * sampleRate));
        float invAttack = 1f / attack;
        int gateEnd = (int)(gate * sampleRate);
        int releaseLength = Math.Max(1, (int)(release * sampleRate));
        float invRelease = 1f / releaseLength;
        float decay = tone.DecayTime > 0 ? (float)Math.Exp(-1.0 / (tone.DecayTime * sampleRate)) : 1f;
        float sustain = tone.Sustain;
        float amplitude = tone.Amplitude;
        float decayed = 1f;
        float releaseFrom = 0f;
        var samples = new float[Math.Max(1, count)];
        for (int i = 0; i < count; i++)
        {
            if ((i & (PitchBlock - 1)) == 0)
            {
                // Pitch moves slowly: glide and vibrato are updated once per block of samples.
                double f = step;
                if (vibratoDepth > 0f && i >= vibratoDelay)
                {
                    f *= 1f + (vibratoDepth * LookupSine(sine, vibratoPhase));
                    vibratoPhase += vibratoStep;
                    vibratoPhase -= MathF.Floor(vibratoPhase);
                }

                increment = (uint)(long)(f * PhaseOne);
                step *= glide;
            }

            float env;
            if (i < gateEnd)
            {
                float shape = sustain + ((1f - sustain) * decayed);
                env = i < attack ? shape * i * invAttack : shape;
                releaseFrom = env;
                // Flushed to zero once inaudible, so the level never sinks into slow denormal numbers.
                decayed = decayed > 1e-6f ? decayed * decay : 0f;
            }
            else
            {
                int r = i - gateEnd;
                if (r >= releaseLength)
                {
                    break;
                }

                env = releaseFrom * (1f - (r * invRelease));
            }

            uint k = phase >> (32 - TableBits);
            float frac = (phase & FracMask) * FracScale;
            float a = table[k];
            samples[i] = amplitude * env * (a + ((table[k + 1] - a) * frac));
            phase += increment;
        }

        return samples;
    }

    /// <summary>
    /// Mixes in a burst of seeded noise through a band-pass filter whose centre moves from
    /// <see cref="NoiseBurst.FromHz"/> to <see cref="NoiseBurst.ToHz"/>; its loudness rises and falls as a smooth hump
    /// when <see cref="NoiseBurst.Hump"/> is set, else it decays.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(in NoiseBurst burst)
    {
        int start = (int)Math.Round(burst.Start * SampleRate);
        int count = Math.Max(1, (int)(burst.Duration * SampleRate));
        uint state = burst.Seed == 0 ? 0x9E3779B9u : burst.Seed;
        float low = 0f;
        float band = 0f;
        float damping = 1f / Math.Max(0.5f, burst.Q);
        float decay = burst.DecayTime > 0 ? (float)Math.Exp(-1.0 / (burst.DecayTime * SampleRate)) : 1f;
        float decayed = 1f;
        int attack = Math.Max(1, (int)(burst.Attack * SampleRate));
        var samples = Samples;
        int length = samples.Length;
        for (int i = 0; i < count; i++)
        {
            // xorshift32: the same seed gives the same noise on every run.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = (state * (1f / uint.MaxValue) * 2f) - 1f;
            float t = (float)i / count;
            float centre = burst.FromHz + ((burst.ToHz - burst.FromHz) * t);
            float f = 2f * MathF.Sin(MathF.PI * Math.Min(centre, SampleRate / 6f) / SampleRate);
            float high = white - low - (damping * band);
            band += f * high;
            low += f * band;
            float env = burst.Hump ? MathF.Sin(MathF.PI * t) : decayed;
            if (i < attack)
            {
                env *= (float)i / attack;
            }

            decayed *= decay;
            int index = start + i;
            if (index >= length)
            {
                if (!Loops)
                {
                    break;
                }

                index %= length;
            }

            samples[index] += burst.Amplitude * env * (burst.LowPass ? low : band);
        }
    }

    /// <summary>A gentle one-pole low-pass over the whole clip, to take the edge off bright mixes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Soften(float cutoffHz)
    {
        float a = 1f - (float)Math.Exp(-2.0 * Math.PI * cutoffHz / SampleRate);
        var samples = Samples;
        // For a loop, run the filter over the end once first so the start carries the end's state.
        float y = 0f;
        if (Loops)
        {
            int warm = Math.Min(samples.Length, SampleRate / 10);
            for (int i = samples.Length - warm; i < samples.Length; i++)
            {
                y += a * (samples[i] - y);
            }
        }

        for (int i = 0; i < samples.Length; i++)
        {
            y += a * (samples[i] - y);
            samples[i] = y;
        }
    }

    /// <summary>Scales the clip so its loudest sample has magnitude <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Normalize(float peak)
    {
        float max = 0f;
        foreach (float s in Samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max <= 0f)
        {
            return;
        }

        float gain = peak / max;
        var samples = Samples;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    /// <summary>Fades the first and last few milliseconds so a one-shot clip never starts or stops with a click.</summary>
    public void Declick(double seconds = 0.004)
    {
        int n = Math.Min(Samples.Length / 2, Math.Max(1, (int)(seconds * SampleRate)));
        for (int i = 0; i < n; i++)
        {
            float g = (float)i / n;
            Samples[i] *= g;
            Samples[^(i + 1)] *= g;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float LookupSine(float[] table, float phase)
    {
        float x = phase * TableSize;
        int i = (int)x;
        float frac = x - i;
        i &= TableSize - 1;
        float a = table[i];
        return a + ((table[i + 1] - a) * frac);
    }

    private static float[][] BuildTables()
    {
        // One guard sample past the end keeps the interpolation free of a wrap test.
        static float[] Build(Func<double, double> f)
        {
            var t = new float[TableSize + 1];
            double max = 0;
            var raw = new double[TableSize];
            for (int i = 0; i < TableSize; i++)
            {
                raw[i] = f(2 * Math.PI * i / TableSize);
                max = Math.Max(max, Math.Abs(raw[i]));
            }

            for (int i = 0; i < TableSize; i++)
            {
                t[i] = (float)(raw[i] / max);
            }

            t[TableSize] = t[0];
            return t;
        }

        return
        [
            Build(Math.Sin),
            Build(static x => Math.Sin(x) + (0.35 * Math.Sin(2 * x)) + (0.15 * Math.Sin(3 * x)) + (0.05 * Math.Sin(4 * x))),
            Build(static x =>
            {
                double s = 0;
                for (int k = 1; k <= 8; k++)
                {
                    s += Math.Sin(k * x) / k;
                }

                return s;
            }),
            Build(static x => Math.Sin(x) + (0.3 * Math.Sin(3 * x)) + (0.12 * Math.Sin(5 * x)) + (0.05 * Math.Sin(7 * x))),
        ];
    }
}
