/*
 * Checks WAV reading and writing in memory, without touching the disk. One test writes a clip and
 * reads it back; the others feed the reader bytes assembled by hand, so that encodings, damage and
 * odd layouts can be chosen freely. The helpers nest: Format and Chunk build single chunks, Chunks
 * puts the RIFF header in front, and Wave joins them into a whole file. The last test samples a
 * clip from a function instead.
 */
using System.Buffers.Binary;
using OrbitArena.Engine.Audio;

namespace OrbitArena.Engine.Tests.Audio;

public class WavFileTests
{
    [Fact]
    public void A_written_clip_reads_back_with_its_shape_and_samples()
    {
        var clip = new AudioClip("Coin", [0f, 0.5f, -0.5f, 1f, -1f, 0.25f], 44100, channels: 2);
        using var stream = new MemoryStream();
        WavFile.Write(stream, clip);
        // Writing leaves the position at the end, so without the rewind the reader would find
        // nothing.
        stream.Position = 0;

        var back = WavFile.Read(stream, "Coin");

        Assert.Equal(2, back.Channels);
        Assert.Equal(44100, back.SampleRate);
        Assert.Equal(3, back.FrameCount);
        var a = clip.Samples.ToArray();
        var b = back.Samples.ToArray();
        for (int i = 0; i < a.Length; i++)
        {
            Assert.Equal(a[i], b[i], 0.0001f);
        }
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 255 gives 127 / 128 = 0.9921875. The wider
    /// integers are signed and little-endian: 0x7FFF gives 32767 / 32768, and 0x400000 in 24 bits
    /// gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 0, 128, 255 }, new[] { -1f, 0f, 0.9921875f })]
    [InlineData(1, 16, new byte[] { 0x00, 0x80, 0xFF, 0x7F }, new[] { -1f, 0.999969482f })]
    [InlineData(1, 24, new byte[] { 0x00, 0x00, 0x80, 0x00, 0x00, 0x40 }, new[] { -1f, 0.5f })]
    [InlineData(3, 32, new byte[] { 0x00, 0x00, 0x00, 0x3F, 0x00, 0x00, 0x80, 0x7F }, new[] { 0.5f, 0f })] // +infinity is dropped
    public void Each_encoding_decodes_to_floats(int format, int bits, byte[] data, float[] expected)
    {
        // The extra three-byte LIST chunk ahead of the data makes the reader skip an unknown chunk
        // together with its pad byte; missing the pad would put it one byte off.
        var clip = WavFile.Read(new MemoryStream(Wave(format, 1, 8000, bits, data, oddChunkFirst: true)), "x");
        Assert.Equal(expected, clip.Samples.ToArray());
        Assert.Equal(8000, clip.SampleRate);
    }

    [Theory]
    [InlineData("not riff", "not a RIFF WAVE file")]
    [InlineData("no format", "no format chunk")]
    [InlineData("no data", "no data chunk")]
    [InlineData("six channels", "6 channels")]
    [InlineData("adpcm", "format 2")]
    [InlineData("zero rate", "sample rate is 0")]
    [InlineData("broken chunk", "runs past the end")]
    public void A_file_that_is_not_a_playable_sound_is_refused_with_its_name(string damage, string message)
    {
        // Each case spoils one thing in an otherwise plain file. The default arm is the broken
        // chunk: its header claims 100 bytes and only 2 follow.
        byte[] bytes = damage switch
        {
            "not riff" => "RIFX0000WAVE"u8.ToArray(),
            "no format" => Chunks(Chunk("data", [0, 0])),
            "no data" => Chunks(Format(1, 1, 8000, 16)),
            "six channels" => Wave(1, 6, 8000, 16, new byte[12]),
            "adpcm" => Wave(2, 1, 8000, 4, new byte[4]),
            "zero rate" => Wave(1, 1, 0, 16, new byte[4]),
            _ => [.. Chunks(Format(1, 1, 8000, 16)), .. "LIST"u8, 100, 0, 0, 0, 1, 2],
        };

        var ex = Assert.Throws<InvalidDataException>(() => WavFile.Read(new MemoryStream(bytes), "Hit", "Data/Sounds/Hit.wav"));
        // The message has to quote the path passed as third argument, not the clip name.
        Assert.Contains("'Data/Sounds/Hit.wav'", ex.Message, StringComparison.Ordinal);
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_truncated_data_chunk_keeps_the_samples_that_are_there()
    {
        var bytes = Wave(1, 1, 8000, 16, [0, 0, 0, 0x40, 0, 0]);
        // The data chunk comes last with a 6-byte body, so its 4-byte size field starts 10 bytes
        // from the end. This holds only for an even body, which gets no pad byte. The size now
        // claims 1000 bytes, yet the three samples present are kept.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 10), 1000);
        var clip = WavFile.Read(new MemoryStream(bytes), "x");
        Assert.Equal([0f, 0.5f, 0f], clip.Samples.ToArray());
    }

    [Fact]
    public void A_made_sound_is_sampled_from_its_function()
    {
        // 0.5 s at 8 Hz is four samples, at 0, 0.125, 0.25 and 0.375 s. The first two return 2 and
        // are clamped to 1.
        var clip = AudioClip.FromFunction("Beep", 0.5, t => t < 0.25 ? 2f : -0.5f, sampleRate: 8);
        Assert.Equal([1f, 1f, -0.5f, -0.5f], clip.Samples.ToArray());
        Assert.Equal(0.5, clip.Length);
    }

    private static byte[] Wave(int format, int channels, int rate, int bits, byte[] data, bool oddChunkFirst = false) =>
        Chunks([.. Format(format, channels, rate, bits), .. oddChunkFirst ? Chunk("LIST", [1, 2, 3]) : [], .. Chunk("data", data)]);

    private static byte[] Format(int format, int channels, int rate, int bits)
    {
        var f = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(f, (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(4), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(8), (uint)(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(14), (ushort)bits);
        return Chunk("fmt ", f);
    }

    private static byte[] Chunk(string id, byte[] body)
    {
        // RIFF chunks start on even offsets, so an odd body gets one zero byte that the size field
        // leaves out: 3 bytes make a 12-byte chunk with size 3.
        var c = new byte[8 + body.Length + (body.Length & 1)];
        System.Text.Encoding.ASCII.GetBytes(id).CopyTo(c, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(4), (uint)body.Length);
        body.CopyTo(c, 8);
        return c;
    }

    private static byte[] Chunks(byte[] chunks)
    {
        var header = new byte[12];
        "RIFF"u8.CopyTo(header);
        // The RIFF size counts what follows the field itself: the 4 bytes of WAVE plus the chunks.
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(4), (uint)(4 + chunks.Length));
        "WAVE"u8.CopyTo(header.AsSpan(8));
        return [.. header, .. chunks];
    }
}
