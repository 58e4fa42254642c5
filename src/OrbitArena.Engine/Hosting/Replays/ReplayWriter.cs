using System.Buffers.Binary;
using System.IO.Compression;
using OrbitArena.Engine.Storage;

namespace OrbitArena.Engine.Hosting;

/// <summary>
/// Writes a replay file: the header at once, then the frames in compressed chunks, each one written and flushed as it
/// fills (every <see cref="ChunkFrames"/> frames at most), so a game that is killed still leaves every chunk before the
/// last; <see cref="Finish"/> writes the last chunk and the end record. Frames go into preallocated buffers: writing
/// one allocates nothing.
/// </summary>
/// <remarks>
/// The file: "ORBITRPL", the format version (16 bits), the header's length, bytes and CRC-32; then chunks
/// ('C', frames, raw length, packed length, CRC-32 of the packed bytes, the Brotli-packed frames) and at last the end
/// record ('E', the frame count, the CRC-32 of the two). Numbers are little-endian.
/// </remarks>
public sealed class ReplayWriter : IDisposable
{
    public const ushort FormatVersion = 1;

    /// <summary>Frames of one chunk at most: ten seconds at 60 frames per second.</summary>
    public const int ChunkFrames = 600;

    // The compressor's settings for every chunk.
    private const int Quality = 5;
    private const int Window = 22;

    internal const byte ChunkTag = (byte)'C';
    internal const byte EndTag = (byte)'E';
    internal const int ChunkHeaderBytes = 17;
    internal const int EndRecordBytes = 9;
    internal const int RawChunkBytes = 1 << 16;

    internal static ReadOnlySpan<byte> Magic => "ORBITRPL"u8;

    private readonly Stream[] _sinks;
    private readonly ReplayCodec _codec = new();
    private readonly byte[] _raw = new byte[RawChunkBytes];
    private readonly byte[] _packed = new byte[ChunkHeaderBytes + BrotliEncoder.GetMaxCompressedLength(RawChunkBytes)];
    private readonly bool[] _failed;
    private int _rawLength;
    private int _chunkFrames;
    private bool _finished;

    /// <summary>Starts a replay in each of <paramref name="sinks"/> (the writer owns and closes them).</summary>
    public ReplayWriter(ReplayHeader header, params Stream[] sinks)
    {
        ArgumentNullException.ThrowIfNull(header);
        ArgumentNullException.ThrowIfNull(sinks);
        _sinks = sinks;
        _failed = new bool[sinks.Length];
        byte[] body = header.Encode();
        var start = new byte[Magic.Length + 2 + 4 + body.Length + 4];
        Magic.CopyTo(start);
        int at = Magic.Length;
        BinaryPrimitives.WriteUInt16LittleEndian(start.AsSpan(at), FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(start.AsSpan(at + 2), body.Length);
        body.CopyTo(start, at + 6);
        BinaryPrimitives.WriteUInt32LittleEndian(start.AsSpan(at + 6 + body.Length), Crc32.Of(body));
        WriteOut(start);

        // The compressor's first use makes what it keeps: now, not at the first chunk, which comes in play.
        _ = BrotliEncoder.TryCompress(ReadOnlySpan<byte>.Empty, _packed.AsSpan(ChunkHeaderBytes), out _, Quality, Window);
    }

    /// <summary>Frames written so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Bytes written so far (to each sink).</summary>
    public long Length { get; private set; }

    /// <summary>Why a sink stopped taking bytes (a full disk); null while every one takes them.</summary>
    public string? Failure { get; private set; }

    public void Write(ReplayFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ObjectDisposedException.ThrowIf(_finished, this);
        _rawLength += _codec.Encode(frame, _raw.AsSpan(_rawLength));
        _chunkFrames++;
        Frames++;
        if (_chunkFrames >= ChunkFrames || _rawLength > RawChunkBytes - ReplayCodec.MaxFrameBytes)
        {
            WriteChunk();
        }
    }

    /// <summary>Writes the frames held back and the end record, and closes the sinks.</summary>
    public void Finish()
    {
        if (_finished)
        {
            return;
        }

        try
        {
            WriteChunk();
            Span<byte> end = stackalloc byte[EndRecordBytes];
            end[0] = EndTag;
            BinaryPrimitives.WriteInt32LittleEndian(end[1..], (int)Math.Min(Frames, int.MaxValue));
            BinaryPrimitives.WriteUInt32LittleEndian(end[5..], Crc32.Of(end[..5]));
            WriteOut(end);
        }
        finally
        {
            _finished = true;
            foreach (var sink in _sinks)
            {
                try
                {
                    sink.Dispose();
                }
                catch (IOException ex)
                {
                    Failure ??= ex.Message;
                }
            }
        }
    }

    public void Dispose() => Finish();

    private void WriteChunk()
    {
        if (_chunkFrames == 0)
        {
            return;
        }

        var body = _packed.AsSpan(ChunkHeaderBytes);
        if (!BrotliEncoder.TryCompress(_raw.AsSpan(0, _rawLength), body, out int packed, Quality, Window))
        {
            throw new InvalidOperationException("a replay chunk did not fit its compression buffer");
        }

        _packed[0] = ChunkTag;
        BinaryPrimitives.WriteInt32LittleEndian(_packed.AsSpan(1), _chunkFrames);
        BinaryPrimitives.WriteInt32LittleEndian(_packed.AsSpan(5), _rawLength);
        BinaryPrimitives.WriteInt32LittleEndian(_packed.AsSpan(9), packed);
        BinaryPrimitives.WriteUInt32LittleEndian(_packed.AsSpan(13), Crc32.Of(body[..packed]));
        WriteOut(_packed.AsSpan(0, ChunkHeaderBytes + packed));
        _rawLength = 0;
        _chunkFrames = 0;
    }

    private void WriteOut(ReadOnlySpan<byte> bytes)
    {
        for (int i = 0; i < _sinks.Length; i++)
        {
            if (_failed[i])
            {
                continue;
            }

            try
            {
                _sinks[i].Write(bytes);
                _sinks[i].Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A full disk stops the recording, never the game: the file keeps the chunks written before.
                _failed[i] = true;
                Failure ??= ex.Message;
            }
        }

        Length += bytes.Length;
    }
}
