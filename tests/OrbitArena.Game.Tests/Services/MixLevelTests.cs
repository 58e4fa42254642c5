using OrbitArena.Game.Tests.Core;

namespace OrbitArena.Game.Tests.Services;

/// <summary>
/// The shipped levels, heard through the engine's mixer and measured as a loudness meter does (K-weighted): the
/// spin stands clear over the music, the result music does not jump above it, and nothing passes the ceiling.
/// </summary>
[Collection("Game")]
public sealed class MixLevelTests
{
    private const int Rate = 44100;

    [Fact]
    public void The_spin_stands_6_to_8_dB_over_the_music_and_the_result_music_at_most_4_above_it()
    {
        double bed = Loudness(Play(music: "Bg", spin: false, seconds: 12));
        double spin = Loudness(Play(music: null, spin: true, seconds: 12));
        double win = Loudness(Play(music: "Win", spin: false, seconds: 2.5));
        double lose = Loudness(Play(music: "Lose", spin: false, seconds: 2.5));

        Assert.InRange(spin - bed, 6, 8);
        Assert.InRange(win - bed, -1, 4);
        Assert.InRange(lose - bed, -1, 4);
        // The bed under play sits where a game's music does: quiet enough for the effects over it.
        Assert.InRange(bed, -27, -21);
    }

    [Fact]
    public void Every_effect_at_once_over_the_music_stays_under_the_ceiling()
    {
        using var run = new ShellRun(seed: 5);
        var manager = run.StartGame().audioManager!;
        manager.PlayMusic("Bg", true);
        var mix = new float[Rate];
        run.Audio.Render(mix);
        foreach (var sound in manager.fxSounds!)
        {
            manager.PlaySound(sound.name, true);
        }

        run.Audio.Render(mix);
        Assert.True(mix.Max(MathF.Abs) <= run.Audio.Mixer.Limiter.Ceiling);
    }

    private static float[] Play(string? music, bool spin, double seconds)
    {
        using var run = new ShellRun(seed: 1);
        var manager = run.StartGame().audioManager!;
        if (music is not null)
        {
            manager.PlayMusic(music, true);
        }

        // A frame of the loop, then its sixtieth of a second of sound, as a sound card would take it.
        var mix = new float[(int)(seconds * 60) * 735 * 2];
        for (int at = 0; at < mix.Length; at += 735 * 2)
        {
            if (spin)
            {
                manager.PlaySound("WeaponSpin", false);
            }

            run.Host.RunFrames(1);
            run.Audio.Render(mix.AsSpan(at, 735 * 2));
        }

        return mix;
    }

    /// <summary>Ungated loudness of a stereo mix in LUFS: the K-weighting filter, then the mean square of both channels.</summary>
    private static double Loudness(float[] stereo)
    {
        double total = 0;
        for (int c = 0; c < 2; c++)
        {
            var shelf = Shelf();
            var highPass = HighPass();
            double sum = 0;
            for (int i = c; i < stereo.Length; i += 2)
            {
                double y = highPass.Next(shelf.Next(stereo[i]));
                sum += y * y;
            }

            total += sum / (stereo.Length / 2);
        }

        return -0.691 + (10 * Math.Log10(total));
    }

    private static Biquad Shelf()
    {
        const double f0 = 1681.974450955533, gain = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / Rate);
        double vh = Math.Pow(10, gain / 20);
        double vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + (k / q) + (k * k);
        return new Biquad(
            (vh + (vb * k / q) + (k * k)) / a0, 2 * ((k * k) - vh) / a0, (vh - (vb * k / q) + (k * k)) / a0,
            2 * ((k * k) - 1) / a0, (1 - (k / q) + (k * k)) / a0);
    }

    private static Biquad HighPass()
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        double k = Math.Tan(Math.PI * f0 / Rate);
        double a0 = 1 + (k / q) + (k * k);
        return new Biquad(1, -2, 1, 2 * ((k * k) - 1) / a0, (1 - (k / q) + (k * k)) / a0);
    }

    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1, _x2, _y1, _y2;

        public double Next(double x)
        {
            double y = (b0 * x) + (b1 * _x1) + (b2 * _x2) - (a1 * _y1) - (a2 * _y2);
            (_x2, _x1, _y2, _y1) = (_x1, x, _y1, y);
            return y;
        }
    }
}
