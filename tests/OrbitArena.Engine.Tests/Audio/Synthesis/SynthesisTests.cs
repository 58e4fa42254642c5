/*
 * Checks the path from written notes to samples: Score turns names, note lines and chords into
 * numbers, and SynthBuffer renders tones and noise that are then measured. The low rate of 8000 Hz
 * keeps buffers short and turns times into whole sample counts, such as 0.1 s into 800. Checks use
 * exact zeros, peaks and counted cycles rather than stored waveforms.
 */
using OrbitArena.Engine.Audio.Synthesis;

namespace OrbitArena.Engine.Tests.Audio.Synthesis;

public sealed class SynthesisTests
{
    private const int Rate = 8000;

    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("F#3", 54)]
    [InlineData("Bb5", 82)]
    [InlineData("c-1", 0)]
    public void Note_names_give_their_midi_numbers(string name, int midi) => Assert.Equal(midi, Score.Note(name));

    [Fact]
    public void A_note_line_keeps_its_rests_and_bar_lines_in_time_and_a_bad_token_names_itself()
    {
        var notes = Score.Parse("E5/1.5 -/1 | C4/0.5");

        // Each entry is note, start and length. A rest has note -1 but still takes its time, so C4
        // starts at 1.5 + 1.0 = 2.5; the bar line takes none.
        Assert.Equal([(76, 0.0, 1.5), (-1, 1.5, 1.0), (60, 2.5, 0.5)], notes);
        Assert.Equal(3.0, Score.Length("E5/1.5 -/1 | C4/0.5"));
        // Roots count semitones up from C, so A is 9; tones are offsets from the root, with the
        // third at 3 for minor and 4 for major.
        Assert.Equal(9, Score.Chord("Am").Root);
        Assert.Equal([0, 3, 7], Score.Chord("Am").Tones);
        Assert.Equal([0, 4, 7], Score.Chord("F#").Tones);
        Assert.Contains("'E5'", Assert.Throws<FormatException>(() => Score.Parse("E5")).Message, StringComparison.Ordinal);
        Assert.Contains("'H4'", Assert.Throws<FormatException>(() => Score.Note("H4")).Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Soft)]
    [InlineData(Waveform.Bright)]
    [InlineData(Waveform.Hollow)]
    public void A_tone_sounds_at_its_pitch_for_its_length_and_then_falls_silent(Waveform wave)
    {
        var b = new SynthBuffer(1.0, Rate);
        b.Tone(new Tone { Wave = wave, Start = 0.1, Duration = 0.5, Frequency = SynthBuffer.Midi(69), Amplitude = 0.5f, Release = 0.05 });

        Assert.Equal(440f, SynthBuffer.Midi(69), 3);
        Assert.All(b.Samples.AsSpan(0, (int)(0.1 * Rate)).ToArray(), s => Assert.Equal(0f, s));
        // The tone ends at 0.1 + 0.5 s and its release at 0.65 s, so everything from 0.66 s on
        // must be exactly zero.
        Assert.All(b.Samples.AsSpan((int)(0.66 * Rate)).ToArray(), s => Assert.Equal(0f, s));
        var held = b.Samples.AsSpan((int)(0.2 * Rate), (int)(0.3 * Rate)).ToArray();
        // 0.3 s of 440 Hz holds 132 cycles; the window may cut one at its edges, hence the
        // tolerance of 1.
        Assert.Equal(0.3 * 440, RisingZeroCrossings(held), 1.0);
        Assert.All(b.Samples, s => Assert.True(MathF.Abs(s) <= 0.5f + 1e-4f));
    }

    [Fact]
    public void A_looping_clip_wraps_what_sounds_past_its_end_and_a_one_shot_cuts_it()
    {
        var burst = new NoiseBurst { Start = 0.4, Duration = 0.2, Amplitude = 1f, Seed = 5 };
        var loop = new SynthBuffer(0.5, Rate, loops: true);
        var once = new SynthBuffer(0.5, Rate);
        loop.Noise(burst);
        once.Noise(burst);

        // The burst runs from 0.4 to 0.6 s in a 0.5 s buffer, so 0.1 s, or 800 samples, hangs
        // over. Sample 799, at the edge of the overhang, is left out of both comparisons.
        int head = (int)(0.1 * Rate) - 1;
        Assert.Contains(loop.Samples.AsSpan(0, head).ToArray(), s => s != 0f);
        Assert.All(once.Samples.AsSpan(0, head).ToArray(), s => Assert.Equal(0f, s));
        Assert.Equal(once.Samples.AsSpan(head + 1).ToArray(), loop.Samples.AsSpan(head + 1).ToArray());
    }

    [Fact]
    public void The_same_recipe_gives_the_same_samples_and_normalising_and_declicking_shape_the_ends()
    {
        float[] Make(uint seed)
        {
            var b = new SynthBuffer(0.3, Rate);
            b.Tone(new Tone { Wave = Waveform.Soft, Frequency = 220f, Amplitude = 0.3f, Duration = 0.3, VibratoDepth = 0.01f });
            b.Noise(new NoiseBurst { Duration = 0.3, Amplitude = 0.2f, Hump = true, Seed = seed });
            b.Soften(2000f);
            // Normalising follows softening, which changes the level, so the peak ends at 0.8;
            // declicking comes last and shapes only the ends.
            b.Normalize(0.8f);
            b.Declick();
            return b.Samples;
        }

        var a = Make(3);

        Assert.Equal(a, Make(3));
        // The seed feeds only the noise, so the noise alone makes these two differ.
        Assert.NotEqual(a, Make(4));
        Assert.Equal(0.8f, a.Max(MathF.Abs), 3);
        Assert.Equal(0f, a[0]);
        Assert.True(MathF.Abs(a[^1]) < 0.05f);
    }

    /// <summary>Cycles of the wave: every one of the game's waves crosses zero upwards once a cycle.</summary>
    private static int RisingZeroCrossings(float[] s)
    {
        int count = 0;
        for (int i = 1; i < s.Length; i++)
        {
            // The uneven comparison counts a sample that lands exactly on zero once, on arrival
            // and not again on leaving.
            if (s[i - 1] < 0f && s[i] >= 0f)
            {
                count++;
            }
        }

        return count;
    }
}
