using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Tests.Audio;

/// <summary>What a sound card would hear: the recording device's mix of the sources, sample by sample.</summary>
public class MixTests
{
    private const int Rate = 44100;
    private readonly HeadlessHost _host = new(frameTime: 0.05f);

    private RecordingAudioDevice Device => _host.Engine.Audio.Recording!;

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1f)]
    [InlineData(1, 1.07f)] // resampled: the seam falls between samples
    public void A_loop_is_continuous_across_its_seam(int channels, float pitch)
    {
        // A 0.25 s loop of a 440 Hz sine that fits it exactly: any gap or repeat at the seam is a step.
        var source = Source(Sine("Bg", 0.25, 440, channels), loop: true);
        source.Pitch = pitch;
        source.Play();

        var mix = Render(1.2);
        int start = (int)(0.1 * Rate); // past the fade-in
        Assert.Equal(0, LongestSilence(mix, start));
        float step = LargestStep(mix, start);
        // A 440 Hz sine at this level moves at most 2π·440/44100·0.5 ≈ 0.031 a sample.
        Assert.True(step < 0.035f, $"step {step}");
    }

    [Fact]
    public void Starts_stops_restarts_and_volume_changes_ramp()
    {
        // A full-level DC clip: without a ramp each of these would be a step of 0.5 at once.
        var dc = new AudioClip("Dc", Enumerable.Repeat(1f, Rate).ToArray(), Rate);
        var source = Source(dc, loop: true);
        source.Volume = 0.5f;
        source.Play();
        var started = Render(0.1);

        source.Volume = 0.2f;
        var turnedDown = Render(0.1);

        source.Play(); // restarted: the old sound fades under the new one
        var restarted = Render(0.1);

        source.Stop();
        Assert.False(source.IsPlaying); // stopped at once for the game...
        var stopped = Render(0.3); // ...faded for the ear

        foreach (var part in new[] { started, turnedDown, restarted, stopped })
        {
            Assert.True(LargestStep(part, 0) < 0.01f, $"step {LargestStep(part, 0)}");
        }

        Assert.Equal(0.5f, started[^2], 3);
        Assert.Equal(0.2f, turnedDown[^2], 3);
        Assert.Equal(0f, stopped[^2]);
        Assert.Equal(0, Device.Mixer.SoundingCount);
    }

    [Fact]
    public void A_pile_of_loud_effects_stays_under_the_ceiling_and_a_quiet_one_passes_untouched()
    {
        var hit = Sine("Hit", 0.3, 300, 1, amplitude: 0.9f);
        var quiet = Source(hit, loop: false);
        quiet.Volume = 0.5f;
        quiet.Play();
        var alone = Render(0.3);
        Assert.Equal(1f, Device.Mixer.Limiter.LowestGain);
        Assert.Equal(0.45f, alone.Max(), 2);

        for (int i = 0; i < 12; i++)
        {
            var s = Source(hit, loop: false);
            s.Pitch = 1f + (i * 0.01f);
            s.Play();
        }

        var pile = Render(0.4);
        float ceiling = Device.Mixer.Limiter.Ceiling;
        Assert.True(ceiling < MathF.Pow(10f, -1f / 20f));
        Assert.True(pile.Max(MathF.Abs) <= ceiling, $"peak {pile.Max(MathF.Abs)}");
        Assert.True(TruePeak(pile) <= MathF.Pow(10f, -1f / 20f), $"true peak {TruePeak(pile)}");
        // Held down, not clipped: the mix still sounds (a clipped sine would sit flat at the ceiling).
        Assert.True(LargestStep(pile, 0) < 0.2f);
    }

    [Fact]
    public void The_master_volume_glides()
    {
        var dc = new AudioClip("Dc", Enumerable.Repeat(0.5f, Rate).ToArray(), Rate);
        Source(dc, loop: true).Play();
        Render(0.1);
        _host.Engine.Audio.Listener.Volume = 0f;
        var muted = Render(0.1);
        Assert.True(LargestStep(muted, 0) < 0.01f);
        Assert.Equal(0f, muted[^2]);
    }

    private float[] Render(double seconds)
    {
        // A frame at a time, as the loop would go on meanwhile.
        var mix = new float[(int)(seconds * Rate) * 2];
        const int block = 512;
        for (int at = 0; at < mix.Length; at += block * 2)
        {
            Device.Render(mix.AsSpan(at, Math.Min(block * 2, mix.Length - at)));
        }

        return mix;
    }

    private AudioSource Source(AudioClip clip, bool loop)
    {
        var source = _host.Engine.CreateObject(clip.Name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    internal static AudioClip Sine(string name, double seconds, double hz, int channels, float amplitude = 0.5f)
    {
        int frames = (int)(seconds * Rate);
        var data = new float[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            for (int c = 0; c < channels; c++)
            {
                data[(i * channels) + c] = amplitude * (float)Math.Sin(2 * Math.PI * hz * i / Rate);
            }
        }

        return new AudioClip(name, data, Rate, channels);
    }

    private static int LongestSilence(float[] stereo, int fromFrame)
    {
        int longest = 0;
        int run = 0;
        for (int i = fromFrame * 2; i < stereo.Length; i += 2)
        {
            run = stereo[i] == 0f && stereo[i + 1] == 0f ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }

        // A sine crosses zero now and then on a sample: one in a row is no gap.
        return longest > 1 ? longest : 0;
    }

    private static float LargestStep(float[] stereo, int fromFrame)
    {
        float largest = 0f;
        for (int i = (fromFrame * 2) + 2; i < stereo.Length; i++)
        {
            largest = Math.Max(largest, Math.Abs(stereo[i] - stereo[i - 2]));
        }

        return largest;
    }

    /// <summary>The peak between the samples too: four times oversampled by cubic interpolation.</summary>
    private static float TruePeak(float[] stereo)
    {
        float peak = 0f;
        for (int c = 0; c < 2; c++)
        {
            for (int i = 2 + c; i + 4 < stereo.Length; i += 2)
            {
                float y0 = stereo[i - 2], y1 = stereo[i], y2 = stereo[i + 2], y3 = stereo[i + 4];
                for (int k = 0; k < 4; k++)
                {
                    float t = k / 4f;
                    float v = y1 + (0.5f * t * (y2 - y0 + (t * ((2f * y0) - (5f * y1) + (4f * y2) - y3 + (t * ((3f * (y1 - y2)) + y3 - y0))))));
                    peak = Math.Max(peak, Math.Abs(v));
                }
            }
        }

        return peak;
    }
}

/// <summary>A sound card that goes away: the device notices, says so once, and the exit never waits on it.</summary>
[Collection("RunState")]
public class LostCardTests
{
    private const int Rate = 44100;

    [Fact]
    public void A_lost_card_is_noticed_once_and_a_close_that_blocks_does_not_hold_up_the_exit()
    {
        var lines = new List<string>();
        var host = new HeadlessHost(frameTime: 0.1f);
        Log.Sink = (_, m) => lines.Add(m);
        Log.Enabled = false; // the game switches the log off; this is still said
        var card = new FakeCard();
        double now = 0;
        var device = new StreamingAudioDevice(card, () => now) { CloseTimeout = TimeSpan.FromMilliseconds(100) };
        host.Engine.Audio.Device = device;
        var source = host.Engine.CreateObject("Bg").AddComponent<AudioSource>();
        source.Clip = MixTests.Sine("Bg", 0.5, 440, 1);
        source.Loop = true;
        source.Play();

        for (int i = 0; i < 20; i++)
        {
            card.Pull(441);
            now += 0.1;
            host.RunFrames(1);
        }

        Assert.False(device.Lost);
        Assert.True(device.IsPlaying(source.VoiceId));

        // The sound server goes away: the stream stops asking, and its close will never return.
        card.Blocks = true;
        for (int i = 0; i < 15; i++)
        {
            now += 0.1;
            host.RunFrames(1);
            source.Play(); // the game goes on asking
        }

        Assert.True(device.Lost);
        Assert.False(device.IsPlaying(source.VoiceId));
        Assert.Single(lines, l => l.Contains("sound device", StringComparison.Ordinal));

        Assert.True(Finishes(device.Dispose), "the exit waited on the lost card");
        Assert.False(card.CloseCalled); // a lost card is not touched again

        // A live card whose close hangs: the exit waits a moment, then goes on.
        var hanging = new FakeCard { Blocks = true };
        var live = new StreamingAudioDevice(hanging, () => 0) { CloseTimeout = TimeSpan.FromMilliseconds(100) };
        Assert.True(Finishes(live.Dispose));
        Assert.True(hanging.CloseCalled);
        Assert.Contains(lines, l => l.Contains("did not close in time", StringComparison.Ordinal));
        hanging.Release();
    }

    private static bool Finishes(Action action)
    {
        var thread = new Thread(() => action()) { IsBackground = true };
        thread.Start();
        return thread.Join(TimeSpan.FromSeconds(2));
    }

    private sealed class FakeCard : IAudioOutput
    {
        private readonly ManualResetEventSlim _released = new();
        private AudioFill? _fill;

        public int SampleRate => Rate;

        public bool Blocks { get; set; }

        public bool CloseCalled { get; private set; }

        public void Start(AudioFill fill) => _fill = fill;

        public void Pull(int frames)
        {
            if (!Blocks)
            {
                _fill!(new float[frames * 2]);
            }
        }

        public void Close()
        {
            CloseCalled = true;
            if (Blocks)
            {
                _released.Wait();
            }
        }

        public void Release() => _released.Set();
    }
}
