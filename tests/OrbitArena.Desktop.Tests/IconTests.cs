/*
 * Checks the painted application icon and the files made from it. The first test samples a few
 * points of the raw RGBA picture at several sizes and compares their colours loosely. The second
 * writes all icon files to a temporary folder, then walks the Windows and macOS containers byte by
 * byte, checking that their lengths and offsets add up to the file size.
 */
using System.Buffers.Binary;
using OrbitArena.Desktop.Rendering;

namespace OrbitArena.Desktop.Tests;

public sealed class IconTests : IDisposable
{
    /// <summary>
    /// Only a path at first: the painting test writes nothing, so Dispose has to check that the
    /// folder exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orbit-arena-tests", Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void The_icon_is_a_head_in_a_blue_cap_inside_a_ring_of_blue_swords_on_a_round_badge(int size)
    {
        byte[] rgba = AppIcon.Paint(size);
        (int R, int G, int B, int A) At(float u, float v)
        {
            // Maps u and v, measured from the centre with -0.5 to 0.5 spanning the picture and v
            // pointing down, to a pixel. At size 16, u = 0.1 gives 9.6 and so column 9; the clamp
            // keeps 0.5 on the last pixel.
            int x = Math.Clamp((int)((u + 0.5f) * size), 0, size - 1), y = Math.Clamp((int)((v + 0.5f) * size), 0, size - 1);
            int i = ((y * size) + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }

        Assert.Equal(0, At(-0.49f, -0.49f).A);                 // the corners stay clear
        var face = At(0f, 0.1f);
        Assert.True(face.A == 255 && face.R > 180 && face.R > face.B + 40, $"the face: {face}");
        var cap = At(0f, -0.08f);
        Assert.True(cap.B > 200 && cap.R < 120, $"the cap: {cap}");
        var sword = At(0.09f, -0.335f);                         // the top sword's blade, along the ring
        Assert.True(sword.A == 255 && sword.B > 200 && sword.B > sword.R + 60, $"a sword: {sword}");
        var badge = At(-0.2f, 0.3f);
        Assert.True(badge.A == 255 && badge.R < 60, $"the badge: {badge}");
    }

    [Fact]
    public void The_icon_files_are_pngs_of_every_size_and_a_windows_and_a_macos_container_around_them()
    {
        var written = IconFiles.Write(_folder);

        foreach (int size in AppIcon.Sizes)
        {
            var png = PngImage.Load(Path.Combine(_folder, $"orbit-arena-{size}.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
        }

        byte[] png16 = File.ReadAllBytes(Path.Combine(_folder, "orbit-arena-16.png"));
        // IEND carries no data, so its checksum is the same in every PNG; finding it in the last
        // four bytes shows the file was written to its end.
        Assert.Equal(0xAE426082u, BinaryPrimitives.ReadUInt32BigEndian(png16.AsSpan(png16.Length - 4))); // IEND's CRC

        byte[] ico = File.ReadAllBytes(Path.Combine(_folder, "orbit-arena.ico"));
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2))));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var icoSizes = new List<int>();
        // Image data starts after the 6-byte header and 16 bytes per entry, so with two entries at
        // byte 38. From there end tracks where the next image must begin, which rules out gaps and
        // overlaps.
        int end = 6 + (16 * count);
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i), 16);
            // The size is stored in one byte, which cannot hold 256; the format writes 0 for it.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            Assert.True(ico.AsSpan(offset, length).SequenceEqual(File.ReadAllBytes(Path.Combine(_folder, $"orbit-arena-{size}.png"))));
            icoSizes.Add(size);
            end += length;
        }

        Assert.Equal(ico.Length, end);
        Assert.Contains(16, icoSizes);
        Assert.Contains(256, icoSizes);

        byte[] icns = File.ReadAllBytes(Path.Combine(_folder, "orbit-arena.icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        // Entries follow the 8-byte file header. Each length counts the entry's own 8 header
        // bytes, so adding it to pos leads straight to the next entry.
        for (int pos = 8; pos < icns.Length;)
        {
            types.Add(System.Text.Encoding.ASCII.GetString(icns, pos, 4));
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(pos + 4));
            // The first byte of the PNG signature: the entry holds a PNG, not raw pixels.
            Assert.Equal(0x89, icns[pos + 8]);
            pos += length;
            Assert.True(pos <= icns.Length);
        }

        Assert.Equal(["icp4", "icp5", "icp6", "ic07", "ic08", "ic09"], types);
        // One PNG per size, plus the .ico and the .icns.
        Assert.Equal(AppIcon.Sizes.Length + 2, written.Count);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }
}
