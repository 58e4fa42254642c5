using OrbitArena.Engine.Audio.Synthesis;

namespace OrbitArena.Content.Sound;

/// <summary>
/// The music, in stereo: a short fanfare for a win and a short falling phrase for a loss in the same key and voice,
/// and the looping background tracks, each a melody over bass, a wide chord pad and a soft beat in sections, mixed
/// to sit under the game.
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

    /// <summary>Beats a minute of the win and lose music, which share a key (C) and a brass voice.</summary>
    private const double ResultTempo = 140;

    private static readonly Tone Brass = new()
    {
        Wave = Waveform.Bright, Amplitude = 0.32f, Attack = 0.02, DecayTime = 0.4, Sustain = 0.7f, Release = 0.25,
        VibratoDepth = 0.005f, VibratoRate = 5.5f, VibratoDelay = 0.25,
    };

    /// <summary>Length of the win and lose music.</summary>
    public const double ResultSeconds = 3.4;

    public const double MeadowSeconds = MeadowBars * 4 * 60.0 / MeadowTempo;

    public const double DriftSeconds = DriftBars * 4 * 60.0 / DriftTempo;

    private const int MeadowBars = 12;
    private const double MeadowTempo = 96;
    private const int DriftBars = 16;
    private const double DriftTempo = 112;

    /// <summary>A short rising fanfare in C major ending on a held chord.</summary>
    public static float[] Fanfare(int rate)
    {
        const double beat = 60.0 / ResultTempo;
        var lead = new SynthBuffer(ResultSeconds, rate);
        var harmony = new SynthBuffer(ResultSeconds, rate);
        var low = new SynthBuffer(ResultSeconds, rate);
        Score.Play(lead, "G4/0.333 C5/0.333 E5/0.334 G5/1 E5/0.5 G5/0.5 C6/3.5", beat, 0, Brass, 0.92);
        Score.Play(harmony, "-/2.5 E5/3.5", beat, 0, Brass with { Amplitude = 0.16f });
        Score.Play(harmony, "-/2.5 G4/3.5", beat, 0, Brass with { Amplitude = 0.14f });
        Score.Play(low, "C3/1 G3/1 C3/0.5 -/1 C3/3.5", beat, 0, Bass with { Amplitude = 0.4f });
        Drum(low, 0, 0.4f);
        Drum(low, 2.5 * beat, 0.5f);
        return Result(rate, lead, harmony, low, beat);
    }

    /// <summary>The same brass in C minor, falling softly to the tonic: the loss told in the win's own voice.</summary>
    public static float[] Falling(int rate)
    {
        const double beat = 60.0 / ResultTempo;
        var voice = Brass with { Amplitude = 0.26f, Attack = 0.04, DecayTime = 0.6, Sustain = 0.6f, Release = 0.35, VibratoDepth = 0.008f, VibratoRate = 4.5f };
        var lead = new SynthBuffer(ResultSeconds, rate);
        var harmony = new SynthBuffer(ResultSeconds, rate);
        var low = new SynthBuffer(ResultSeconds, rate);
        Score.Play(lead, "G4/1 F4/1 Eb4/1 D4/1 C4/2.5", beat, 0, voice, 0.9);
        Score.Play(harmony, "-/2 C4/1 B3/1 G3/2.5", beat, 0, voice with { Amplitude = 0.12f });
        Score.Play(low, "C3/2 Ab2/1 G2/1 C2/2.5", beat, 0, Bass with { Amplitude = 0.34f }, 0.9);
        Drum(low, 4 * beat, 0.3f);
        return Result(rate, lead, harmony, low, beat);
    }

    /// <summary>An easy-going loop in C major at 96 beats a minute: twelve bars in three sections, 30 s.</summary>
    public static float[] Meadow(int rate)
    {
        const string melody =
            "E5/1.5 D5/0.5 C5/1 E5/1 | A4/1 C5/1 E5/1.5 D5/0.5 | C5/1 A4/1 F4/1 A4/1 | B4/1.5 C5/0.5 D5/2 | " +
            "G5/1 E5/1 G5/1 C6/1 | B5/1 A5/1 E5/2 | F5/1 E5/1 D5/1 C5/1 | D5/1 B4/1 G4/2 | " +
            "E5/1 G5/1 A5/0.5 G5/0.5 E5/1 | C5/1 E5/1 A5/2 | A5/1 G5/1 F5/1 D5/1 | D5/1 E5/0.5 D5/0.5 B4/1 G4/1";
        string[] chords = ["C", "Am", "F", "G", "C", "Am", "F", "G", "C", "Am", "Dm", "G"];
        return Loop(rate, MeadowTempo, MeadowBars, chords, melody, arpeggio: false);
    }

    /// <summary>A livelier loop in A minor at 112 beats a minute with a plucked arpeggio: sixteen bars in four sections, about 34 s.</summary>
    public static float[] Drift(int rate)
    {
        const string melody =
            "A4/1 C5/1 E5/1 A5/1 | G5/1 F5/1 C5/2 | E5/1 G5/1 C6/1 G5/1 | D5/1.5 E5/0.5 D5/1 B4/1 | " +
            "C5/1.5 B4/0.5 A4/1 E5/1 | F5/1 A5/1 G5/1 F5/1 | E5/2 G5/1 E5/1 | D5/3 -/1 | " +
            "E5/0.5 E5/0.5 A5/1 G5/1 E5/1 | F5/1 E5/0.5 D5/0.5 C5/2 | G4/1 C5/1 E5/1 G5/1 | B5/1 A5/0.5 G5/0.5 D5/2 | " +
            "A5/1.5 G5/0.5 E5/1 C5/1 | D5/1 F5/1 A5/1 C6/1 | B5/1 G5/1 E5/1 G5/1 | B4/1 D5/1 E5/1 -/1";
        string[] chords = ["Am", "F", "C", "G", "Am", "F", "C", "G", "Am", "F", "C", "G", "Am", "Dm", "Em", "E"];
        return Loop(rate, DriftTempo, DriftBars, chords, melody, arpeggio: true);
    }

    /// <summary>The result music in stereo: the lead centred, its harmony a little wide, a short echo behind it.</summary>
    private static float[] Result(int rate, SynthBuffer lead, SynthBuffer harmony, SynthBuffer low, double beat)
    {
        foreach (var part in new[] { lead, harmony, low })
        {
            part.Declick(0.01);
        }

        int echo = (int)(0.75 * beat * rate);
        int wide = (int)(0.011 * rate);
        var mix = new StereoMix(lead.Samples.Length)
            .Add(lead.Samples, 1f, 1f)
            .Add(lead.Samples, 0.16f, 0f, leftDelay: echo)
            .Add(lead.Samples, 0f, 0.11f, rightDelay: echo * 2)
            .Add(harmony.Samples, 0.95f, 0.6f, rightDelay: wide)
            .Add(low.Samples, 1f, 1f)
            .Soften(7500f, rate);
        Declick(mix.Samples, (int)(0.01 * rate));
        return mix.Normalize(0.85f).Samples;
    }

    private static float[] Loop(int rate, double bpm, int bars, string[] chords, string melody, bool arpeggio)
    {
        double beat = 60.0 / bpm;
        if (chords.Length != bars || Math.Abs(Score.Length(melody) - (bars * 4)) > 1e-6)
        {
            throw new InvalidOperationException($"A {bars}-bar loop needs {bars} chords and {bars * 4} beats of melody, not {chords.Length} and {Score.Length(melody)}.");
        }

        double seconds = bars * 4 * beat;
        var rhythm = new SynthBuffer(seconds, rate, loops: true);
        var padLeft = new SynthBuffer(seconds, rate, loops: true);
        var padRight = new SynthBuffer(seconds, rate, loops: true);
        var pluck = new SynthBuffer(seconds, rate, loops: true);

        // Each buffer keeps the notes it has made: a chord's bar that comes back costs only its mixing.
        var parts = new Accompaniment(rhythm, padLeft, padRight, pluck);
        for (int bar = 0; bar < bars; bar++)
        {
            Accompany(parts, bar * 4 * beat, beat, chords[bar], bar / 4, arpeggio);
        }

        var lead = new SynthBuffer(seconds, rate, loops: true);
        Score.Play(lead, melody, beat, 0, Lead);
        // The lead in the middle with an echo that answers from the left, then the right; the pad spread wide; the
        // pluck a little to the left; bass and beat in the middle.
        int echo = (int)(0.75 * beat * rate);
        var mix = new StereoMix(rhythm.Samples.Length, loops: true)
            .Add(rhythm.Samples, 1f, 1f)
            .Add(padLeft.Samples, 1f, 0.25f)
            .Add(padRight.Samples, 0.25f, 1f)
            .Add(pluck.Samples, 0.9f, 0.6f)
            .Add(lead.Samples, 1f, 1f)
            .Add(lead.Samples, 0.26f, 0f, leftDelay: echo)
            .Add(lead.Samples, 0f, 0.17f, rightDelay: echo * 2);
        return mix.Soften(7000f, rate).Normalize(0.8f).Samples;
    }

    private sealed record Accompaniment(SynthBuffer Rhythm, SynthBuffer PadLeft, SynthBuffer PadRight, SynthBuffer Pluck);

    /// <summary>
    /// One bar of bass, chord pad (two voices a few cents apart, one for each side), soft beat and, if asked, a
    /// plucked arpeggio, with the tails of its notes. The sections build: the first is sparer, the last fullest.
    /// </summary>
    private static void Accompany(Accompaniment parts, double at, double beat, string chord, int section, bool arpeggio)
    {
        var (rhythm, padLeft, padRight, pluck) = parts;
        var (root, tones) = Score.Chord(chord);
        int bassRoot = 36 + root; // octave 2
        int fifth = bassRoot + 7;

        // Bass: root, a pickup, the fifth, the octave: a gentle walk under every bar; the first section holds the root.
        if (section == 0)
        {
            BassNote(bassRoot, 0, 2);
            BassNote(fifth, 2, 2);
        }
        else
        {
            BassNote(bassRoot, 0, 1.5);
            BassNote(bassRoot, 1.5, 0.5);
            BassNote(fifth, 2, 1);
            BassNote(bassRoot + (section % 2 == 0 ? 10 : 12), 3, 1);
        }

        int lift = root > 6 ? -12 : 0;
        foreach (int t in tones)
        {
            float f = SynthBuffer.Midi(60 + root + t + lift);
            padLeft.Tone(Pad with { Start = at, Duration = 3.9 * beat, Frequency = f * 0.997f });
            padRight.Tone(Pad with { Start = at, Duration = 3.9 * beat, Frequency = f * 1.003f, Phase = 0.25f });
        }

        if (arpeggio || section >= 2)
        {
            int[] order = section % 2 == 0 ? [0, 1, 2, 1, 0, 1, 2, 1] : [0, 2, 1, 2, 0, 2, 1, 2];
            for (int k = 0; k < 8; k++)
            {
                int note = 72 + root + tones[order[k]] + lift;
                pluck.Tone(Pluck with { Start = at + (k * 0.5 * beat), Duration = 0.3 * beat, Frequency = SynthBuffer.Midi(note) });
            }
        }

        for (int k = 0; k < 4; k++)
        {
            if (k % 2 == 0 || section == 3)
            {
                Drum(rhythm, at + (k * beat), k % 2 == 0 ? 0.22f : 0.14f);
            }

            if (section > 0)
            {
                rhythm.Noise(new NoiseBurst
                {
                    Start = at + ((k + 0.5) * beat), Duration = 0.05, Amplitude = 0.05f, FromHz = 7200f, ToHz = 6800f, Q = 1.5f,
                    DecayTime = 0.012, Seed = (uint)(1000 + k),
                });
            }
        }

        void BassNote(int note, double atBeat, double beats) =>
            rhythm.Tone(Bass with { Start = at + (atBeat * beat), Duration = beats * beat * 0.85, Frequency = SynthBuffer.Midi(note) });
    }

    private static void Declick(float[] stereo, int frames)
    {
        int total = stereo.Length / 2;
        frames = Math.Min(frames, total / 2);
        for (int i = 0; i < frames; i++)
        {
            float g = (float)i / frames;
            stereo[i * 2] *= g;
            stereo[(i * 2) + 1] *= g;
            stereo[((total - 1 - i) * 2)] *= g;
            stereo[((total - 1 - i) * 2) + 1] *= g;
        }
    }

    /// <summary>A soft kick: a sine that drops quickly in pitch.</summary>
    private static void Drum(SynthBuffer b, double start, float amplitude) =>
        b.Tone(new Tone
        {
            Wave = Waveform.Sine, Start = start, Duration = 0.14, Frequency = 110f, EndFrequency = 45f, Amplitude = amplitude,
            Attack = 0.002, DecayTime = 0.06, Release = 0.05,
        });
}
