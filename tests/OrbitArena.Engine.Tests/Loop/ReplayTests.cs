/*
 * Records GameHost runs into memory, plays them back frame by frame, and checks that bad files are
 * refused. ReplayRecorder wraps a clock and is itself the host's clock; Start, called before the
 * first frame, joins it to the engine, a writer and an optional state function. On playback
 * ReplayPlayer takes its place, supplies both step and input, and compares states on the way.
 * VaryingClock and Script make the recorded data uneven, while Run and StateOf reduce a frame to a
 * line of text and a number that can be compared.
 */
using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Input;

namespace OrbitArena.Engine.Tests.Loop;

/// <summary>A run recorded at the input boundary and played back: every frame reads what it read then.</summary>
[Collection("RunState")]
public sealed class ReplayTests
{
    /// <summary>
    /// Long enough for Script to go through its phases, the latest of which is the lost focus in
    /// frames 400 to 420.
    /// </summary>
    private const int Frames = 1500;

    [Fact]
    public void A_replay_gives_every_frame_the_recorded_step_and_input_and_checks_the_state()
    {
        using var file = new MemoryStream();
        var recorder = new ReplayRecorder(new VaryingClock());
        var recording = new GameHost(7, recorder);
        var header = new ReplayHeader();
        header.Set("seed", 7);
        header.SetBytes("file.save", [1, 2, 3]);
        recorder.Start(recording.Engine, new ReplayWriter(header, new KeepOpen(file)), () => StateOf(recording.Engine));
        recording.Input = new Script();
        var recorded = Run(recording, Frames);
        // Disposing finishes the file; without it the frames since the last full chunk are missing
        // and the reader reports the run as interrupted.
        recorder.Dispose();

        var reader = ReplayReader.Parse(file.ToArray());
        Assert.False(reader.Interrupted);
        Assert.Equal(Frames, reader.FrameCount);
        Assert.Equal([1, 2, 3], reader.Header.GetBytes("file.save"));
        Assert.Equal(7, reader.Header.GetLong("seed"));

        // No input source and another clock: everything comes from the file.
        var player = new ReplayPlayer(reader, new VaryingClock(offset: 0.5f));
        var playing = new GameHost(7, player);
        player.Attach(playing.Engine, () => StateOf(playing.Engine));
        var played = new List<string>();
        while (player.HasNext)
        {
            played.AddRange(Run(playing, 1));
        }

        Assert.Null(player.Divergence);
        Assert.Equal(recorded, played);

        // A different state at a checkpoint is found there.
        var again = new ReplayPlayer(ReplayReader.Parse(file.ToArray()), null);
        var other = new GameHost(7, again);
        // The state turns wrong at frame count 130 but is reported at 180, since states are
        // compared at checkpoints and not in every frame. It stays 42 to the end of the run, yet
        // Divergence still names that frame.
        again.Attach(other.Engine, () => other.Engine.Time.FrameCount < 130 ? StateOf(other.Engine) : 42UL);
        while (again.HasNext)
        {
            other.RunFrame();
        }

        Assert.StartsWith("replay diverged at frame 180: ", again.Divergence, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("truncated", "truncated")]
    [InlineData("flipped", "damaged")]
    [InlineData("magic", "not a replay")]
    [InlineData("empty", "not a replay")]
    [InlineData("header", "damaged header")]
    [InlineData("trailing", "damaged")]
    public void A_damaged_or_cut_file_is_refused_with_one_line(string damage, string expected)
    {
        byte[] good = Record(700);
        // Unlike a cut that falls between chunks, losing the last 20 bytes is an error, and so is
        // one surplus byte after a complete file.
        byte[] bad = damage switch
        {
            "truncated" => good[..(good.Length - 20)],
            "flipped" => Flip(good, good.Length - 30),
            "magic" => Flip(good, 0),
            "empty" => [],
            "header" => Flip(good, 16),
            _ => [.. good, 0],
        };

        var ex = Assert.Throws<ReplayFormatException>(() => ReplayReader.Parse(bad));
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void A_file_cut_between_chunks_plays_the_whole_chunks()
    {
        byte[] good = Record(ReplayWriter.ChunkFrames + 100);
        var reader = ReplayReader.Parse(good);
        Assert.Equal(ReplayWriter.ChunkFrames + 100, reader.FrameCount);

        // What a killed game leaves: the header and every chunk flushed before the last one.
        using var file = new MemoryStream();
        var recorder = new ReplayRecorder(new VaryingClock());
        var host = new GameHost(1, recorder);
        recorder.Start(host.Engine, new ReplayWriter(new ReplayHeader(), new KeepOpen(file)), null);
        host.Input = new Script();
        Run(host, ReplayWriter.ChunkFrames + 100);
        // The recorder is not disposed, so the 100 frames after the full chunk have not been
        // written and are lost.
        var cut = ReplayReader.Parse(file.ToArray());
        Assert.True(cut.Interrupted);
        Assert.Equal(ReplayWriter.ChunkFrames, cut.FrameCount);
        var frame = new ReplayFrame();
        int read = 0;
        // The same ReplayFrame is refilled by each Read, which returns false once the whole chunks
        // are used up.
        while (cut.Read(frame))
        {
            read++;
        }

        Assert.Equal(ReplayWriter.ChunkFrames, read);
    }

    private static byte[] Record(int frames)
    {
        using var file = new MemoryStream();
        var recorder = new ReplayRecorder(new VaryingClock());
        var host = new GameHost(1, recorder);
        recorder.Start(host.Engine, new ReplayWriter(new ReplayHeader(), new KeepOpen(file)), () => StateOf(host.Engine));
        host.Input = new Script();
        Run(host, frames);
        recorder.Dispose();
        return file.ToArray();
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = bytes.ToArray();
        // XOR with a nonzero value changes the byte whatever it held, so the damage is certain.
        copy[at] ^= 0x5A;
        return copy;
    }

    /// <summary>What each frame read, in one line per frame.</summary>
    private static List<string> Run(GameHost host, int frames)
    {
        var lines = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame();
            var s = host.Engine.Input;
            // The R format round-trips the double, so equal lines mean exactly the same
            // accumulated time and not just a near one.
            lines.Add(FormattableString.Invariant(
                $"{host.Engine.Time.RealTimeAsDouble:R} {s.IsKeyDown(Key.A)}{s.IsKeyPressed(Key.A)}{s.IsKeyReleased(Key.A)} {s.IsKeyPressed(Key.Space)}{s.IsKeyReleased(Key.Space)} {s.IsPointerDown()}{s.IsPointerPressed()} {s.PointerPosition} {s.PointerDelta} {s.Scroll} {s.GamepadMove} {s.IsGamepadButtonPressed(GamepadButton.South)} {s.WindowFocused}{s.FocusLost} {s.LastDevice}"));
        }

        return lines;
    }

    /// <summary>
    /// Mixes accumulated time with the pointer position, so a wrong step or a wrong pointer shows.
    /// The vector's hash is seeded per process, so these values can be compared within one test run
    /// but not with stored ones.
    /// </summary>
    private static ulong StateOf(EngineLoop engine) =>
        (ulong)BitConverter.DoubleToInt64Bits(engine.Time.RealTimeAsDouble) ^ (ulong)engine.Input.PointerPosition.GetHashCode();

    /// <summary>A measured clock's uneven steps.</summary>
    private sealed class VaryingClock(float offset = 0f) : IFrameClock
    {
        private int _frame;

        /// <summary>
        /// Steps swing between about 13.7 and 19.7 ms before the offset. They depend on the frame
        /// number alone, so each new clock repeats the same series.
        /// </summary>
        public float BeginFrame() => (1f / 60f) + (0.003f * MathF.Sin(_frame++ * 0.7f)) + offset;

        public double EndFrame() => 16.7;
    }

    /// <summary>A player at the devices: taps within one poll, holds, drags, the wheel, a pad, a lost focus.</summary>
    private sealed class Script : IInputSource
    {
        private int _frame;

        public void Feed(InputState target)
        {
            // Counts polls rather than time, so each new Script feeds the same sequence whatever
            // the clock does.
            int f = _frame++;
            if (f % 37 == 0)
            {
                // Down and up within one poll leave the key up, so the tap can show just in the
                // pressed and released marks that Run prints.
                target.SetKey(Key.Space, true);
                target.SetKey(Key.Space, false);
            }

            target.SetKey(Key.A, f % 90 < 30);
            // Held for frames 21 to 149 of each 200 while the position below keeps moving, which
            // makes a drag.
            target.SetPointerButton(PointerButton.Left, f % 200 is > 20 and < 150);
            target.SetPointerPosition(new Vector2(300 + (f % 150 * 1.37f), 200 + MathF.Sin(f * 0.1f)));
            if (f % 53 == 0)
            {
                target.AddScroll(new Vector2(0, 1));
            }

            target.SetGamepadConnected(f > 300);
            target.SetGamepadLeftStick(new Vector2(MathF.Cos(f * 0.05f), 0.4f));
            target.SetGamepadButton(GamepadButton.South, f % 70 == 5);
            // Focus is away for 21 frames, and the Space tap at frame 407 (11 × 37) falls inside
            // that gap.
            target.SetWindowFocused(f is < 400 or > 420);
        }
    }

    /// <summary>The test reads the stream after the writer closed it.</summary>
    private sealed class KeepOpen(Stream inner) : Stream
    {
        /// <summary>
        /// Offers writing only, which is what the recorder needs. Dispose is not overridden, so
        /// closing this wrapper leaves the inner stream open.
        /// </summary>
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => inner.Position = value; }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    }
}
