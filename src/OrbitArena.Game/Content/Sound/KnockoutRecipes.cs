using OrbitArena.Engine.Audio.Synthesis;

namespace OrbitArena.Content.Sound;

/// <summary>The knockout's sound: what a killing blow adds over the clang of the hit itself.</summary>
internal static class KnockoutRecipes
{
    /// <summary>A short bright ring: a few high inharmonic partials that hang on a little longer than the clang's.</summary>
    public static SynthBuffer KnockoutRing(SynthBuffer b)
    {
        (float Hz, float Amp, double Decay)[] partials = [(1568f, 0.5f, 0.22), (2349f, 0.34f, 0.16), (3731f, 0.22f, 0.1), (5274f, 0.12f, 0.06)];
        foreach (var (hz, amp, decay) in partials)
        {
            b.Tone(new Tone { Wave = Waveform.Sine, Frequency = hz, EndFrequency = hz * 1.003f, Amplitude = amp, Attack = 0.001, Duration = 0.55, DecayTime = decay, Release = 0.04 });
        }

        b.Noise(new NoiseBurst { Duration = 0.03, Amplitude = 0.35f, FromHz = 7000f, ToHz = 4000f, Q = 2f, DecayTime = 0.008, Seed = 41 });
        b.Declick(0.002);
        b.Normalize(0.7f);
        return b;
    }
}
