/*
 * Turns WAVE bytes into an AudioClip of interleaved float samples, and a clip back into WAVE
 * bytes. Load opens a file and passes it to Read, which copies the stream into memory, walks the
 * chunks to find the format and the samples, checks them, and only then decodes. Write builds a
 * fixed 44-byte header and follows it with 16-bit samples. Both directions pass floats through
 * Sanitize, and Read's own refusals are built by Bad. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace OrbitArena.Engine.Audio;

/// <summary>
/// Reads and writes RIFF WAVE sound files: PCM of 8, 16, 24 or 32 bits and 32-bit float, mono or stereo. A file
/// that is not such a sound fails with one message naming it and what is wrong.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Loads a clip named after the file (without its extension).</summary>
    public static AudioClip Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var stream = File.OpenRead(path);
        return Read(stream, Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Reads a clip from <paramref name="stream"/>; <paramref name="source"/> names it in errors.</summary>
    public static AudioClip Read(Stream stream, string name, string? source = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(name);
        string where = source ?? name;
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        // GetBuffer avoids a second copy, but the array may be longer than what was written, so
        // the span is cut to the stream's length.
        var data = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);

        // Bytes 4 to 7, the size the RIFF header declares, are not checked; the walk below relies
        // on the real length instead.
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data[8..12].SequenceEqual("WAVE"u8))
        {
            throw Bad(where, "it is not a RIFF WAVE file");
        }

        ushort format = 0;
        int channels = 0;
        int rate = 0;
        int bits = 0;
        ReadOnlySpan<byte> samples = default;
        bool haveFormat = false;
        bool haveData = false;
        int pos = 12;
        // A chunk header takes 8 bytes, so a shorter tail ends the walk and is ignored.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            // Held as a long so that adding a size near 4 GB to body cannot overflow before the
            // bounds check.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            if (body + size > data.Length)
            {
                // A truncated last data chunk keeps what is there; anything else is damage.
                if (!id.SequenceEqual("data"u8))
                {
                    throw Bad(where, $"the chunk '{System.Text.Encoding.ASCII.GetString(id)}' runs past the end of the file");
                }

                size = data.Length - body;
            }

            var chunk = data.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16)
                {
                    throw Bad(where, "its format chunk is too short");
                }

                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                // Capped before the cast, since a rate above int.MaxValue would otherwise turn
                // negative.
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible form keeps the real format code in the two bytes at offset 24,
                // hence the minimum of 26. A shorter chunk keeps 0xFFFE and is refused by the
                // encoding check.
                if (format == FormatExtensible && chunk.Length >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }

                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Only a view is kept here, because the format chunk may come later; if data
                // chunks repeat, the last one is decoded.
                samples = chunk;
                haveData = true;
            }

            // Chunks are padded to an even length: a body at 44 with size 5 puts the next header
            // at 50, not 49.
            pos = body + (int)size + (int)(size & 1);
        }

        if (!haveFormat)
        {
            throw Bad(where, "it has no format chunk");
        }

        if (!haveData)
        {
            throw Bad(where, "it has no data chunk");
        }

        if (channels is not (1 or 2))
        {
            throw Bad(where, $"it has {channels} channels; only mono and stereo are played");
        }

        if (rate <= 0)
        {
            throw Bad(where, "its sample rate is 0");
        }

        bool pcm = format == FormatPcm && bits is 8 or 16 or 24 or 32;
        bool ieee = format == FormatFloat && bits == 32;
        if (!pcm && !ieee)
        {
            throw Bad(where, $"its encoding (format {format}, {bits} bits) is not PCM or 32-bit float");
        }

        int bytes = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2 frames
        // and leave 2 bytes unread. The checks above keep the divisor from being zero.
        int frames = samples.Length / (bytes * channels);
        var result = new float[frames * channels];
        for (int i = 0; i < result.Length; i++)
        {
            var s = samples.Slice(i * bytes, bytes);
            // 8-bit samples are unsigned around 128, so 0 gives -1 and 128 gives 0. For 24 bits,
            // shifting left then right by 8 copies the sign bit down: FF FF FF becomes -1, not
            // 16777215.
            result[i] = ieee ? Sanitize(BinaryPrimitives.ReadSingleLittleEndian(s)) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }

        return new AudioClip(name, result, rate, channels);
    }

    /// <summary>Writes <paramref name="clip"/> as 16-bit PCM, the most widely read form.</summary>
    public static void Write(Stream stream, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(clip);
        var samples = clip.Samples.Span;
        int dataBytes = samples.Length * 2;
        var header = new byte[44];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(4), (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(header.AsSpan(8));
        "fmt "u8.CopyTo(header.AsSpan(12));
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(20), FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(22), (ushort)clip.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(24), (uint)clip.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(28), (uint)(clip.SampleRate * clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(32), (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(34), 16);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(40), (uint)dataBytes);
        stream.Write(header);

        var body = new byte[dataBytes];
        for (int i = 0; i < samples.Length; i++)
        {
            // Scaling by 32767 keeps full scale within a short: 1 becomes 32767 and -1 becomes
            // -32767.
            short v = (short)Math.Clamp((int)MathF.Round(Sanitize(samples[i]) * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(body.AsSpan(i * 2), v);
        }

        stream.Write(body);
    }

    /// <summary>
    /// NaN needs the finite test because Clamp would let it through; it and the infinities become
    /// silence.
    /// </summary>
    private static float Sanitize(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    private static InvalidDataException Bad(string where, string what) => new($"Sound file '{where}' cannot be played: {what}.");
}
