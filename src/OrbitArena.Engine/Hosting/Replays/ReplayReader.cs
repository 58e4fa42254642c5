using System.Buffers.Binary;
using System.IO.Compression;
using OrbitArena.Engine.Storage;

namespace OrbitArena.Engine.Hosting;

/// <summary>
/// Reads a replay file written by <see cref="ReplayWriter"/>. The whole file is checked when it is opened (every
/// part's CRC, every chunk unpacked), so a damaged or cut file is refused before anything plays; a file whose chunks
/// are whole but which has no end record (its game was killed while recording) is read as far as it goes
/// (<see cref="Interrupted"/>).
/// </summary>
public sealed class ReplayReader
{
    /// <summary>Larger files are no replay of ours (ten minutes of play take well under a megabyte).</summary>
    public const long MaxFileBytes = 256L << 20;

    private readonly byte[] _frames;
    private readonly ReplayCodec _codec = new();
    private int _at;

    private ReplayReader(ReplayHeader header, byte[] frames, long frameCount, bool interrupted)
    {
        Header = header;
        _frames = frames;
        FrameCount = frameCount;
        Interrupted = interrupted;
    }

    public ReplayHeader Header { get; }

    /// <summary>Frames the file holds.</summary>
    public long FrameCount { get; }

    /// <summary>The file has no end record: the recording stopped without closing it, after <see cref="FrameCount"/> frames.</summary>
    public bool Interrupted { get; }

    /// <summary>Frames read so far.</summary>
    public long FramesRead { get; private set; }

    /// <summary>Reads and checks the file at <paramref name="path"/>.</summary>
    /// <exception cref="ReplayFormatException">It is no replay, or it is damaged or cut short.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    public static ReplayReader Open(string path)
    {
        using var file = File.OpenRead(path);
        if (file.Length > MaxFileBytes)
        {
            throw new ReplayFormatException($"not a replay: {file.Length} bytes is more than any replay holds");
        }

        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return Parse(bytes);
    }

    /// <summary>Checks and reads a whole replay file's bytes.</summary>
    /// <exception cref="ReplayFormatException">They are no replay, or a damaged or cut one.</exception>
    public static ReplayReader Parse(ReadOnlySpan<byte> bytes)
    {
        var magic = ReplayWriter.Magic;
        if (bytes.Length < magic.Length || !bytes[..magic.Length].SequenceEqual(magic))
        {
            throw new ReplayFormatException("not a replay file");
        }

        int at = magic.Length;
        if (bytes.Length < at + 6)
        {
            throw new ReplayFormatException("truncated: the file ends inside its header");
        }

        int version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
        if (version != ReplayWriter.FormatVersion)
        {
            throw new ReplayFormatException($"replay format {version}; this game reads format {ReplayWriter.FormatVersion}");
        }

        int headerLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 2)..]);
        at += 6;
        if (headerLength < 0 || headerLength > bytes.Length - at - 4)
        {
            throw new ReplayFormatException(headerLength < 0 ? "damaged header" : "truncated: the file ends inside its header");
        }

        var body = bytes.Slice(at, headerLength);
        if (Crc32.Of(body) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + headerLength)..]))
        {
            throw new ReplayFormatException("damaged header: its checksum does not match");
        }

        var header = ReplayHeader.Decode(body);
        at += headerLength + 4;

        using var frames = new MemoryStream();
        long frameCount = 0;
        int chunk = 0;
        while (true)
        {
            if (at == bytes.Length)
            {
                // Whole chunks and no end: the recording game stopped without closing the file.
                return new ReplayReader(header, frames.ToArray(), frameCount, interrupted: true);
            }

            byte tag = bytes[at];
            if (tag == ReplayWriter.EndTag)
            {
                if (bytes.Length - at < ReplayWriter.EndRecordBytes)
                {
                    throw new ReplayFormatException("truncated: the file ends inside its end record");
                }

                var end = bytes.Slice(at, ReplayWriter.EndRecordBytes);
                if (Crc32.Of(end[..5]) != BinaryPrimitives.ReadUInt32LittleEndian(end[5..]) || BinaryPrimitives.ReadInt32LittleEndian(end[1..]) != frameCount)
                {
                    throw new ReplayFormatException("damaged end record");
                }

                if (at + ReplayWriter.EndRecordBytes != bytes.Length)
                {
                    throw new ReplayFormatException("damaged: bytes after the end record");
                }

                return new ReplayReader(header, frames.ToArray(), frameCount, interrupted: false);
            }

            if (tag != ReplayWriter.ChunkTag)
            {
                throw new ReplayFormatException($"damaged: chunk {chunk + 1} at byte {at} has no chunk mark");
            }

            if (bytes.Length - at < ReplayWriter.ChunkHeaderBytes)
            {
                throw new ReplayFormatException($"truncated: the file ends inside chunk {chunk + 1} at byte {bytes.Length}");
            }

            int chunkFrames = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 1)..]);
            int rawLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 5)..]);
            int packedLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 9)..]);
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 13)..]);
            if (chunkFrames <= 0 || rawLength <= 0 || rawLength > ReplayWriter.RawChunkBytes || packedLength <= 0)
            {
                throw new ReplayFormatException($"damaged: chunk {chunk + 1} at byte {at} has impossible lengths");
            }

            if (packedLength > bytes.Length - at - ReplayWriter.ChunkHeaderBytes)
            {
                throw new ReplayFormatException($"truncated: the file ends inside chunk {chunk + 1} at byte {bytes.Length}");
            }

            var packed = bytes.Slice(at + ReplayWriter.ChunkHeaderBytes, packedLength);
            if (Crc32.Of(packed) != crc)
            {
                throw new ReplayFormatException($"damaged: chunk {chunk + 1} at byte {at} fails its checksum");
            }

            var raw = new byte[rawLength];
            if (!BrotliDecoder.TryDecompress(packed, raw, out int unpacked) || unpacked != rawLength)
            {
                throw new ReplayFormatException($"damaged: chunk {chunk + 1} at byte {at} does not unpack");
            }

            frames.Write(raw);
            frameCount += chunkFrames;
            chunk++;
            at += ReplayWriter.ChunkHeaderBytes + packedLength;
        }
    }

    /// <summary>Reads the next frame into <paramref name="frame"/>; false after the last one.</summary>
    /// <exception cref="ReplayFormatException">The frames do not decode.</exception>
    public bool Read(ReplayFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (FramesRead >= FrameCount)
        {
            return false;
        }

        if (_at >= _frames.Length)
        {
            throw new ReplayFormatException($"damaged frames: the file names {FrameCount} frames and holds {FramesRead}");
        }

        _codec.Decode(_frames, ref _at, frame);
        FramesRead++;
        return true;
    }
}
