using OrbitArena.Engine.Audio.Synthesis;

namespace OrbitArena.Content.Sound;

/// <summary>The short sound effects, each a few tones and noise bursts written into a buffer of the length its recipe gives.</summary>
internal static class EffectRecipes
{
    /// <summary>A short, soft click for buttons.</summary>
    public static SynthBuffer SoftClick(SynthBuffer b)
    {
        b.Tone(new Tone { Wave = Waveform.Sine, Frequency = 1250f, EndFrequency = 900f, Amplitude = 0.7f, Attack = 0.0008, Duration = 0.045, DecayTime = 0.012, Release = 0.01 });
        b.Tone(new Tone { Wave = Waveform.Sine, Frequency = 2500f, Amplitude = 0.2f, Attack = 0.0005, Duration = 0.02, DecayTime = 0.005, Release = 0.005 });
        b.Noise(new NoiseBurst { Duration = 0.012, Amplitude = 0.25f, FromHz = 3000f, ToHz = 2000f, Q = 1.5f, DecayTime = 0.003, Seed = 11 });
        b.Declick(0.002);
        b.Normalize(0.8f);
        return b;
    }

    /// <summary>A bright two-note chime: a bell partial over each fundamental.</summary>
    public static SynthBuffer Chime(SynthBuffer b)
    {
        Bell(b, 0.0, SynthBuffer.Midi(83), 0.55f); // B5
        Bell(b, 0.075, SynthBuffer.Midi(88), 0.7f); // E6
        b.Declick();
        b.Normalize(0.85f);
        return b;

        static void Bell(SynthBuffer b, double start, float f, float amp)
        {
            b.Tone(new Tone { Wave = Waveform.Sine, Start = start, Frequency = f, Amplitude = amp, Attack = 0.002, Duration = 0.4, DecayTime = 0.12, Release = 0.02 });
            b.Tone(new Tone { Wave = Waveform.Sine, Start = start, Frequency = f * 2.0f, Amplitude = amp * 0.35f, Attack = 0.001, Duration = 0.25, DecayTime = 0.06, Release = 0.02 });
            b.Tone(new Tone { Wave = Waveform.Sine, Start = start, Frequency = f * 3.01f, Amplitude = amp * 0.15f, Attack = 0.001, Duration = 0.12, DecayTime = 0.03, Release = 0.02 });
        }
    }

    /// <summary>A metallic clang: inharmonic partials that ring and fade at their own rates, over a scrape of noise.</summary>
    public static SynthBuffer Clang(SynthBuffer b)
    {
        (float Hz, float Amp, double Decay)[] partials =
        [
            (523f, 0.5f, 0.16), (1231f, 0.4f, 0.11), (1787f, 0.3f, 0.08), (2443f, 0.22f, 0.06), (3121f, 0.15f, 0.04), (4010f, 0.1f, 0.03),
        ];
        foreach (var (hz, amp, decay) in partials)
        {
            b.Tone(new Tone { Wave = Waveform.Sine, Frequency = hz, EndFrequency = hz * 0.995f, Amplitude = amp, Attack = 0.0008, Duration = 0.45, DecayTime = decay, Release = 0.03 });
        }

        b.Noise(new NoiseBurst { Duration = 0.05, Amplitude = 0.6f, FromHz = 5000f, ToHz = 2500f, Q = 2f, DecayTime = 0.012, Seed = 23 });
        b.Declick(0.002);
        b.Normalize(0.85f);
        return b;
    }

    /// <summary>A low thud with a little noise.</summary>
    public static SynthBuffer Thud(SynthBuffer b)
    {
        b.Tone(new Tone { Wave = Waveform.Sine, Frequency = 150f, EndFrequency = 52f, Amplitude = 1f, Attack = 0.002, Duration = 0.26, DecayTime = 0.08, Release = 0.04 });
        b.Tone(new Tone { Wave = Waveform.Soft, Frequency = 95f, EndFrequency = 60f, Amplitude = 0.35f, Attack = 0.002, Duration = 0.12, DecayTime = 0.04, Release = 0.03 });
        b.Noise(new NoiseBurst { Duration = 0.09, Amplitude = 0.7f, FromHz = 900f, ToHz = 300f, Q = 0.8f, LowPass = true, DecayTime = 0.025, Seed = 37 });
        b.Declick(0.002);
        b.Normalize(0.9f);
        return b;
    }

    /// <summary>A rising arpeggio of plucked notes: C, E, G, C.</summary>
    public static SynthBuffer RisingArpeggio(SynthBuffer b)
    {
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            float f = SynthBuffer.Midi(notes[i]);
            double start = i * 0.07;
            b.Tone(new Tone { Wave = Waveform.Hollow, Start = start, Frequency = f, Amplitude = 0.45f + (0.08f * i), Attack = 0.003, Duration = 0.3, DecayTime = 0.09, Sustain = 0.1f, Release = 0.12 });
            b.Tone(new Tone { Wave = Waveform.Sine, Start = start, Frequency = f * 2f, Amplitude = 0.12f, Attack = 0.002, Duration = 0.1, DecayTime = 0.04, Release = 0.05 });
        }

        b.Soften(6000f);
        b.Declick();
        b.Normalize(0.8f);
        return b;
    }

    /// <summary>An airy whoosh of about 0.4 s: noise whose band sweeps up and back, rising and falling smoothly.</summary>
    public static SynthBuffer Whoosh(SynthBuffer b)
    {
        b.Noise(new NoiseBurst { Duration = 0.22, Amplitude = 1f, FromHz = 400f, ToHz = 1800f, Q = 2f, Hump = true, Seed = 41 });
        b.Noise(new NoiseBurst { Start = 0.16, Duration = 0.24, Amplitude = 0.8f, FromHz = 1700f, ToHz = 500f, Q = 2f, Hump = true, Seed = 43 });
        // Two gentle low-passes leave the breath and take away the hiss.
        b.Soften(3000f);
        b.Soften(3000f);
        b.Declick();
        b.Normalize(0.9f);
        return b;
    }
}
