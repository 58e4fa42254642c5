/*
 * Checks the synthesised sounds by analysing their samples. Some tests render recipes directly
 * through SoundSynth, while the shipped table is checked against the clips held by ShellRun.
 * Stereo samples are interleaved, left then right, so the loops over them step by two and treat
 * each channel separately. Beyond range and length, the tests measure the loop seam, the likeness
 * of the two channels and, with the Power helper, the strength of single notes.
 */
using OrbitArena.Content.Sound;
using OrbitArena.Data;
using OrbitArena.Engine.Audio.Synthesis;
using OrbitArena.Game.Tests.Core;

namespace OrbitArena.Game.Tests.Content.Sound;

[Collection("Game")]
public sealed class SoundSynthTests
{
    public static TheoryData<string> Recipes => [.. SoundSynth.RecipeNames];

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Every_recipe_is_deterministic_audible_and_within_range(string recipe)
    {
        var a = SoundSynth.Render(recipe);
        var b = SoundSynth.Render(recipe);

        // Compares sample by sample, so a recipe that uses noise must draw it from a repeatable
        // sequence.
        Assert.Equal(a, b);
        Assert.All(a, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        // The root mean square measures loudness over the whole clip; a peak alone would let a
        // single click pass as audible.
        double rms = Math.Sqrt(a.Average(s => (double)s * s));
        Assert.True(rms > 0.02, $"{recipe} is nearly silent (rms {rms:F4})");
    }

    [Fact]
    public void The_shipped_table_makes_every_sound_with_the_lengths_the_game_needs()
    {
        var table = AudioTable.Load(DesignerData.DefaultDirectory);
        var clips = ShellRun.ShippedClips;

        Assert.InRange(clips["WeaponSpin"].Length, 0.35, 0.45);
        Assert.InRange(clips["Tap"].Length, 0.02, 0.15);
        foreach (var row in table.Effects.Concat(table.Music))
        {
            var clip = clips[row.Name];
            Assert.Equal(SoundSynth.SampleRate, clip.SampleRate);
            // The name decides the rules: rows containing "Bg" are loops of 20 to 40 seconds, and
            // all others, including the remaining music rows, are one-shots of at most 5 seconds.
            if (row.Name.Contains("Bg", StringComparison.Ordinal))
            {
                Assert.True(row.Loop, row.Name);
                Assert.InRange(clip.Length, 20, 40);
            }
            else
            {
                Assert.False(row.Loop, row.Name);
                Assert.InRange(clip.Length, 0.02, 5);
                // One-shots fade out: no click at their end.
                Assert.True(MathF.Abs(clip.Samples.Span[^1]) < 1e-3f, row.Name);
            }
        }

        Assert.True(table.Music.Count(r => r.Name.Contains("Bg", StringComparison.Ordinal)) >= 2);
    }

    [Theory]
    [InlineData("bg-meadow")]
    [InlineData("bg-drift")]
    public void A_background_loop_joins_its_end_to_its_start_without_a_jump(string recipe)
    {
        var s = SoundSynth.Render(recipe);
        Assert.Equal(2, SoundSynth.Channels(recipe));
        for (int c = 0; c < 2; c++)
        {
            float largestStep = 0f;
            // Starts at the channel's second sample and compares it with the one two places back,
            // which belongs to the same channel.
            for (int i = c + 2; i < s.Length; i += 2)
            {
                largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 2]));
            }

            // The step from the last sample back to the first, per channel. With 8 samples and c =
            // 1 it compares s[1] with s[7].
            Assert.True(MathF.Abs(s[c] - s[s.Length - 2 + c]) <= largestStep, "the seam is no larger than any step inside the loop");
        }
    }

    [Fact]
    public void Every_recipe_lasts_as_long_as_it_says_and_music_is_wide_while_effects_are_centred()
    {
        foreach (string recipe in SoundSynth.RecipeNames)
        {
            var clip = SoundSynth.Clip(recipe, recipe);
            Assert.Equal(SoundSynth.Seconds(recipe), clip.Length, 0.001);
            if (clip.Channels == 2)
            {
                // Stereo that is not two copies of one channel, nor two unrelated ones.
                var x = clip.Samples.ToArray();
                double lr = 0, ll = 0, rr = 0;
                for (int i = 0; i < x.Length; i += 2)
                {
                    lr += x[i] * x[i + 1];
                    ll += x[i] * x[i];
                    rr += x[i + 1] * x[i + 1];
                }

                // This is the normalised correlation of left and right: 1 for identical channels,
                // near 0 for unrelated ones. Mono clips skip it, being centred by nature.
                Assert.InRange(lr / Math.Sqrt(ll * rr), 0.4, 0.98);
            }
        }

        Assert.Equal(1, SoundSynth.Channels("whoosh"));
        Assert.Equal(2, SoundSynth.Channels("bg-meadow"));
    }

    [Theory]
    [InlineData("bg-meadow", 36)]
    [InlineData("bg-drift", 45)]
    public void A_background_loop_has_its_bass_under_its_melody(string recipe, int bassRootMidi)
    {
        var stereo = SoundSynth.Render(recipe);
        var s = new float[stereo.Length / 2];
        for (int i = 0; i < s.Length; i++)
        {
            // Averages left and right into one channel, so a note counts wherever it is placed in
            // the stereo image.
            s[i] = 0.5f * (stereo[i * 2] + stereo[(i * 2) + 1]);
        }

        double bass = Power(s, SynthBuffer.Midi(bassRootMidi));
        double melody = Power(s, SynthBuffer.Midi(76)); // E5, a note of both melodies
        // No note sits a quarter tone off the scale: those frequencies hold only the spill of the drums and the noise.
        double offBass = Power(s, SynthBuffer.Midi(bassRootMidi + 0.5));
        double offMelody = Power(s, SynthBuffer.Midi(76.5));

        Assert.True(bass > 20 * offBass, $"bass {bass:E2} vs off-pitch {offBass:E2}");
        Assert.True(melody > 20 * offMelody, $"melody {melody:E2} vs off-pitch {offMelody:E2}");
    }

    /// <summary>Power of the clip at one frequency (Goertzel).</summary>
    private static double Power(float[] s, double hz)
    {
        double w = 2 * Math.PI * hz / SoundSynth.SampleRate;
        double c = 2 * Math.Cos(w);
        // The filter's last two outputs, both starting at zero; no other history is kept, so one
        // pass over the clip is enough.
        double s1 = 0, s2 = 0;
        foreach (float x in s)
        {
            double s0 = x + (c * s1) - s2;
            s2 = s1;
            s1 = s0;
        }

        // The result is not divided by the clip length, so it grows with longer clips; only values
        // taken from the same samples can be compared.
        return (s1 * s1) + (s2 * s2) - (c * s1 * s2);
    }
}
