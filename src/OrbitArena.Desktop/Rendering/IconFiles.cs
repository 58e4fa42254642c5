/*
 * Paints the icon once per size, encodes each picture as a PNG and packs those same bytes again
 * into the two container formats. Write is the way in for a whole folder: it keeps the PNGs in a
 * dictionary keyed by pixel size, and the containers look theirs up there, so no size is encoded
 * twice. Png, Ico and Icns build their results in memory and touch no disk. Byte order differs by
 * format: PNG and icns numbers are big-endian, ico numbers little-endian.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace OrbitArena.Desktop.Rendering;

/// <summary>
/// Writes the icon for the desktops: one PNG per size, a Windows .ico and a macOS .icns, both of which are small
/// containers around the same PNGs.
/// </summary>
internal static class IconFiles
{
    public const string BaseName = "orbit-arena";

    /// <summary>
    /// A size listed here or in the icns table below must also be in AppIcon.Sizes, or the
    /// dictionary lookup in Write throws.
    /// </summary>
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    private static readonly (string Type, int Size)[] IcnsChunks =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
    ];

    /// <summary>Writes every file into <paramref name="folder"/> (made if missing) and returns their paths.</summary>
    public static List<string> Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var pngs = AppIcon.Sizes.ToDictionary(s => s, s => Png(AppIcon.Paint(s), s, s));
        var written = new List<string>();
        foreach (var (size, png) in pngs)
        {
            written.Add(Save(folder, $"{BaseName}-{size}.png", png));
        }

        written.Add(Save(folder, BaseName + ".ico", Ico(IcoSizes.Select(s => (s, pngs[s])).ToList())));
        written.Add(Save(folder, BaseName + ".icns", Icns(IcnsChunks.Select(c => (c.Type, pngs[c.Size])).ToList())));
        return written;
    }

    /// <summary>A PNG of straight RGBA rows, top to bottom.</summary>
    public static byte[] Png(byte[] rgba, int width, int height)
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero, which in PNG means the standard compression and filter methods
        // and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(output, "IHDR", header);

        using var packed = new MemoryStream();
        // The compressor must be closed before packed is read, because closing it writes out the
        // last block and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // PNG puts a filter byte ahead of each row, so a row 16 pixels wide is 1 + 64
                // bytes before compression. An rgba array shorter than width × height × 4 makes
                // the next call throw.
                z.WriteByte(0); // no filter
                z.Write(rgba, y * width * 4, width * 4);
            }
        }

        Chunk(output, "IDAT", packed.ToArray());
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>A Windows icon holding PNG images (a size of 256 is stored as 0, as the format has it).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var output = new MemoryStream();
        Span<byte> head = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)images.Count);
        output.Write(head);
        // Image data starts right after the directory: seven images give 6 + 16 × 7 = 118, and
        // each later offset adds the length of the PNG before it.
        int offset = 6 + (16 * images.Count);
        Span<byte> entry = stackalloc byte[16];
        foreach (var (size, png) in images)
        {
            // The buffer serves all entries; bytes 2 and 3 (colour count and reserved) are not set
            // below and have to be zero.
            entry.Clear();
            entry[0] = (byte)(size >= 256 ? 0 : size);
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            output.Write(entry);
            offset += png.Length;
        }

        // Must run in the same order as the directory loop, since the offsets were summed in that
        // order.
        foreach (var (_, png) in images)
        {
            output.Write(png);
        }

        return output.ToArray();
    }

    /// <summary>A macOS icon family: the 'icns' header and one PNG chunk per type.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> chunks)
    {
        using var output = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        WriteType(head, "icns");
        // Lengths in this format include their own 8-byte header. PNGs of 100 and 200 bytes give 8
        // + 108 + 208 = 324 for the file, and 108 and 208 for the chunks.
        BinaryPrimitives.WriteInt32BigEndian(head[4..], 8 + chunks.Sum(c => 8 + c.Png.Length));
        output.Write(head);
        foreach (var (type, png) in chunks)
        {
            WriteType(head, type);
            BinaryPrimitives.WriteInt32BigEndian(head[4..], 8 + png.Length);
            output.Write(head);
            output.Write(png);
        }

        return output.ToArray();
    }

    private static string Save(string folder, string name, byte[] bytes)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Writes a four-letter code as one byte per character, for icns types and PNG chunk names
    /// alike. The text needs at least four characters, and they must be ASCII because the cast
    /// keeps only the low byte.
    /// </summary>
    private static void WriteType(Span<byte> target, string type)
    {
        for (int i = 0; i < 4; i++)
        {
            target[i] = (byte)type[i];
        }
    }

    /// <summary>
    /// Writes one PNG chunk: length, type, data, CRC. The length counts the data alone while the
    /// CRC covers type and data, which is why those two are joined in one array first. An empty
    /// IEND therefore takes 12 bytes with a length of 0.
    /// </summary>
    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typed = new byte[4 + data.Length];
        WriteType(typed, type);
        data.CopyTo(typed, 4);
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Engine.Storage.Crc32.Of(typed));
        output.Write(word);
    }
}
