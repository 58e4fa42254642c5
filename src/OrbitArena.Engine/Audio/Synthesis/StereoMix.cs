using System.Runtime.CompilerServices;

namespace OrbitArena.Engine.Audio.Synthesis;

/// <summary>
/// Lays mono parts out across a stereo clip: each part at its own level in the left and right channel, and as late
/// as it is asked to be in each (a few milliseconds apart widen a part; a beat apart make an echo). A looping clip
/// wraps what runs past its end round to its start.
/// </summary>
public sealed class StereoMix
{
    public StereoMix(int frames, bool loops = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        Frames = frames;
        Loops = loops;
        Samples = new float[frames * 2];
    }

    public int Frames { get; }

    public bool Loops { get; }

    /// <summary>Interleaved left, right.</summary>
    public float[] Samples { get; }

    /// <summary>Adds <paramref name="mono"/> at the given levels, each channel <paramref name="leftDelay"/> or <paramref name="rightDelay"/> frames late.</summary>
    public StereoMix Add(float[] mono, float left, float right, int leftDelay = 0, int rightDelay = 0)
    {
        ArgumentNullException.ThrowIfNull(mono);
        AddChannel(mono, left, leftDelay, 0);
        AddChannel(mono, right, rightDelay, 1);
        return this;
    }

    /// <summary>Scales the clip so its loudest sample has magnitude <paramref name="peak"/>.</summary>
    public StereoMix Normalize(float peak)
    {
        float max = 0f;
        foreach (float s in Samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > 0f)
        {
            float gain = peak / max;
            for (int i = 0; i < Samples.Length; i++)
            {
                Samples[i] *= gain;
            }
        }

        return this;
    }

    /// <summary>A gentle one-pole low-pass over both channels, to take the edge off a bright mix; a loop's start carries its end's state.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public StereoMix Soften(float cutoffHz, int sampleRate)
    {
        float a = 1f - (float)Math.Exp(-2.0 * Math.PI * cutoffHz / sampleRate);
        var x = Samples;
        for (int c = 0; c < 2; c++)
        {
            float y = 0f;
            if (Loops)
            {
                for (int i = Math.Max(0, Frames - (sampleRate / 10)); i < Frames; i++)
                {
                    y += a * (x[(i * 2) + c] - y);
                }
            }

            for (int i = c; i < x.Length; i += 2)
            {
                y += a * (x[i] - y);
                x[i] = y;
            }
        }

        return this;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddChannel(float[] mono, float gain, int delay, int channel)
    {
        if (gain == 0f)
        {
            return;
        }

        var x = Samples;
        int i = 0;
        while (i < mono.Length)
        {
            int frame = i + delay;
            if (frame >= Frames)
            {
                if (!Loops)
                {
                    return;
                }

                frame %= Frames;
            }

            int run = Math.Min(mono.Length - i, Frames - frame);
            int o = (frame * 2) + channel;
            for (int k = 0; k < run; k++)
            {
                x[o + (k * 2)] += gain * mono[i + k];
            }

            i += run;
        }
    }
}
