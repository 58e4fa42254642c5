using OrbitArena.Engine.Audio.Synthesis;

namespace OrbitArena.Content.Sound;

/// <summary>
/// The music: a short fanfare for a win, a short falling phrase for a loss, and the looping background tracks,
/// each a melody over bass, chords and a soft beat, mixed to sit quietly under the game.
/// </summary>
internal static class MusicRecipes
{
    private static readonly Tone Lead = new()
    {
        Wave = Waveform.Soft, Amplitude = 0.3f, Attack = 0.012, DecayTime = 0.35, Sustain = 0.55f, Release = 0.14,
        VibratoDepth = 0.004f, VibratoRate = 5f, VibratoDelay = 0.18,
    };

    private static readonly Tone Bass = new()
    {
        Wave = Waveform.Soft, Amplitude = 0.36f, Attack = 0.008, DecayTime = 0.25, Sustain = 0.45f, Release = 0.08,
    };

    private static readonly Tone Pad = new()
    {
        Wave = Waveform.Sine, Amplitude = 0.055f, Attack = 0.35, DecayTime = 1.5, Sustain = 0.7f, Release = 0.45,
    };

    private static readonly Tone Pluck = new()
    {
        Wave = Waveform.Hollow, Amplitude = 0.07f, Attack = 0.004, DecayTime = 0.09, Sustain = 0.05f, Release = 0.06,
    };

    /// <summary>A short rising fanfare ending on a held chord.</summary>
    public static SynthBuffer Fanfare(int rate)
    {
        const double beat = 60.0 / 140.0;
        var b = new SynthBuffer(3.4, rate);
        var brass = new Tone
        {
            Wave = Waveform.Bright, Amplitude = 0.32f, Attack = 0.02, DecayTime = 0.4, Sustain = 0.7f, Release = 0.25,
            VibratoDepth = 0.005f, VibratoRate = 5.5f, VibratoDelay = 0.25,
        };
        Score.Play(b, "G4/0.333 C5/0.333 E5/0.334 G5/1 E5/0.5 G5/0.5 C6/3.5", beat, 0, brass, 0.92);
        Score.Play(b, "-/2.5 E5/3.5", beat, 0, brass with { Amplitude = 0.16f });
        Score.Play(b, "-/2.5 G4/3.5", beat, 0, brass with { Amplitude = 0.14f });
        Score.Play(b, "C3/1 G3/1 C3/0.5 -/1 C3/3.5", beat, 0, Bass with { Amplitude = 0.4f });
        Drum(b, 0, 0.4f);
        Drum(b, 2.5 * beat, 0.5f);
        b.Soften(6500f);
        b.Declick(0.01);
        b.Normalize(0.85f);
        return b;
    }

    /// <summary>A short, soft phrase falling by semitones, its last note sagging with a slow vibrato.</summary>
    public static SynthBuffer Falling(int rate)
    {
        const double beat = 60.0 / 84.0;
        var b = new SynthBuffer(4.0, rate);
        var voice = Lead with { Amplitude = 0.4f, Attack = 0.03, DecayTime = 0.6, Sustain = 0.6f, Release = 0.35 };
        Score.Play(b, "Bb4/1 A4/1 Ab4/1", beat, 0, voice, 0.85);
        b.Tone(voice with
        {
            Start = 3 * beat, Duration = 2.2 * beat, Frequency = SynthBuffer.Midi(67), EndFrequency = SynthBuffer.Midi(66.3),
            VibratoDepth = 0.012f, VibratoRate = 4.5f, VibratoDelay = 0.2,
        });
        Score.Play(b, "Eb3/1 D3/1 Db3/1 C3/2.2", beat, 0, Bass with { Amplitude = 0.3f }, 0.9);
        Score.Play(b, "-/3 Eb4/2.2", beat, 0, Pad with { Amplitude = 0.08f, Attack = 0.2 });
        b.Soften(5000f);
        b.Declick(0.01);
        b.Normalize(0.8f);
        return b;
    }

    /// <summary>An easy-going loop in C major at 96 beats a minute: twelve bars, about 30 s.</summary>
    public static SynthBuffer Meadow(int rate)
    {
        const string melody =
            "E5/1.5 D5/0.5 C5/1 E5/1 | A4/1 C5/1 E5/1.5 D5/0.5 | C5/1 A4/1 F4/1 A4/1 | B4/1.5 C5/0.5 D5/2 | " +
            "G5/1 E5/1 G5/1 C6/1 | B5/1 A5/1 E5/2 | F5/1 E5/1 D5/1 C5/1 | D5/1 B4/1 G4/2 | " +
            "E5/1 G5/1 A5/0.5 G5/0.5 E5/1 | C5/1 E5/1 A5/2 | A5/1 G5/1 F5/1 D5/1 | D5/1 E5/0.5 D5/0.5 B4/1 G4/1";
        string[] chords = ["C", "Am", "F", "G", "C", "Am", "F", "G", "C", "Am", "F", "G"];
        return Loop(rate, 96, chords, melody, arpeggio: false);
    }

    /// <summary>A livelier loop in A minor at 112 beats a minute with a plucked arpeggio: sixteen bars, about 34 s.</summary>
    public static SynthBuffer Drift(int rate)
    {
        const string melody =
            "A4/1 C5/1 E5/1 A5/1 | G5/1 F5/1 C5/2 | E5/1 G5/1 C6/1 G5/1 | D5/1.5 E5/0.5 D5/1 B4/1 | " +
            "C5/1.5 B4/0.5 A4/1 E5/1 | F5/1 A5/1 G5/1 F5/1 | E5/2 G5/1 E5/1 | D5/3 -/1 | " +
            "E5/0.5 E5/0.5 A5/1 G5/1 E5/1 | F5/1 E5/0.5 D5/0.5 C5/2 | G4/1 C5/1 E5/1 G5/1 | B5/1 A5/0.5 G5/0.5 D5/2 | " +
            "A5/1.5 G5/0.5 E5/1 C5/1 | D5/1 F5/1 A5/1 C6/1 | B5/1 G5/1 E5/1 G5/1 | B4/1 D5/1 E5/1 -/1";
        string[] chords = ["Am", "F", "C", "G", "Am", "F", "C", "G", "Am", "F", "C", "G", "Am", "F", "C", "G"];
        return Loop(rate, 112, chords, melody, arpeggio: true);
    }

    private static SynthBuffer Loop(int rate, double bpm, string[] chords, string melody, bool arpeggio)
    {
        double beat = 60.0 / bpm;
        int bars = chords.Length;
        if (Math.Abs(Score.Length(melody) - (bars * 4)) > 1e-6)
        {
            throw new InvalidOperationException($"A {bars}-bar loop needs {bars * 4} beats of melody, not {Score.Length(melody)}.");
        }

        var b = new SynthBuffer(bars * 4 * beat, rate, loops: true);

        // The accompaniment of a bar depends only on its chord: each chord's bar is made once, tails and all, and
        // then mixed in wherever the chord stands.
        var accompaniment = new Dictionary<string, float[]>(StringComparer.Ordinal);
        for (int bar = 0; bar < bars; bar++)
        {
            if (!accompaniment.TryGetValue(chords[bar], out var part))
            {
                part = Accompany(rate, beat, chords[bar], arpeggio);
                accompaniment.Add(chords[bar], part);
            }

            b.Mix(part, (int)Math.Round(bar * 4 * beat * rate));
        }

        // The melody gets a soft echo three quarters of a beat behind it.
        Score.Play(b, melody, beat, 0, Lead, echoBeats: 0.75, echoGain: 0.28f);

        b.Soften(7000f);
        b.Normalize(0.8f);
        return b;
    }

    /// <summary>One bar of bass, chord pad, soft beat and, if asked, a plucked arpeggio, with the tails of its notes.</summary>
    private static float[] Accompany(int rate, double beat, string chord, bool arpeggio)
    {
        var b = new SynthBuffer((4 * beat) + 1.0, rate);
        var (root, tones) = Score.Chord(chord);
        int bassRoot = 36 + root; // octave 2
        int fifth = bassRoot + 7;
        // Bass: root, a pickup, the fifth, the octave: a gentle walk under every bar.
        BassNote(bassRoot, 0, 1.5);
        BassNote(bassRoot, 1.5, 0.5);
        BassNote(fifth, 2, 1);
        BassNote(bassRoot + 12, 3, 1);
        int lift = root > 6 ? -12 : 0;
        foreach (int t in tones)
        {
            b.Tone(Pad with { Start = 0, Duration = 3.9 * beat, Frequency = SynthBuffer.Midi(60 + root + t + lift) });
        }

        if (arpeggio)
        {
            int[] order = [0, 1, 2, 1, 0, 1, 2, 1];
            for (int k = 0; k < 8; k++)
            {
                int note = 72 + root + tones[order[k]] + lift;
                b.Tone(Pluck with { Start = k * 0.5 * beat, Duration = 0.3 * beat, Frequency = SynthBuffer.Midi(note) });
            }
        }

        for (int k = 0; k < 4; k++)
        {
            if (k % 2 == 0)
            {
                Drum(b, k * beat, 0.22f);
            }

            b.Noise(new NoiseBurst
            {
                Start = (k + 0.5) * beat, Duration = 0.05, Amplitude = 0.05f, FromHz = 3600f, ToHz = 3400f, Q = 1.5f,
                DecayTime = 0.012, Seed = (uint)(1000 + k),
            });
        }

        return b.Samples;

        void BassNote(int note, double atBeat, double beats) =>
            b.Tone(Bass with { Start = atBeat * beat, Duration = beats * beat * 0.85, Frequency = SynthBuffer.Midi(note) });
    }

    /// <summary>A soft kick: a sine that drops quickly in pitch.</summary>
    private static void Drum(SynthBuffer b, double start, float amplitude) =>
        b.Tone(new Tone
        {
            Wave = Waveform.Sine, Start = start, Duration = 0.14, Frequency = 110f, EndFrequency = 45f, Amplitude = amplitude,
            Attack = 0.002, DecayTime = 0.06, Release = 0.05,
        });
}
