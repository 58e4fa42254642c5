using Raylib_cs;

namespace OrbitArena.Desktop.Rendering;

/// <summary>
/// One texture's pixels for all the UI's fonts and its plain shapes: the fonts' glyph atlases stacked one under the
/// other, then a block of opaque white that raylib's shapes sample (so bars, panels, circles and text share one
/// texture and one run of the draw batch), with every mip level built here by a 2×2 box filter rather than by the
/// graphics driver at run time. Pixels are gray + alpha, two bytes each, as raylib's font atlases are.
/// </summary>
internal sealed class GlyphAtlas
{
    /// <summary>
    /// Each part starts on a multiple of this many rows and the white block is this big, so that the first mip
    /// levels of one part never mix with another's pixels and the block stays white down to a texel or two.
    /// </summary>
    public const int Align = 64;

    private const int BytesPerPixel = 2;

    private GlyphAtlas(int width, int height, int[] offsets, Rectangle white, byte[] pixels, int levels)
    {
        Width = width;
        Height = height;
        Offsets = offsets;
        White = white;
        Pixels = pixels;
        Levels = levels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The first row of each part, in the order given.</summary>
    public IReadOnlyList<int> Offsets { get; }

    /// <summary>A few texels in the middle of the white block, for raylib's shapes.</summary>
    public Rectangle White { get; }

    /// <summary>Every level from the full size down to 1×1, one after the other, as rlgl uploads them.</summary>
    public byte[] Pixels { get; }

    public int Levels { get; }

    /// <summary>Stacks <paramref name="parts"/> (gray + alpha pixels, row by row) and adds the white block and the mip levels.</summary>
    public static GlyphAtlas Compose(IReadOnlyList<(byte[] Pixels, int Width, int Height)> parts)
    {
        int width = Align;
        int height = 0;
        var offsets = new int[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var (pixels, w, h) = parts[i];
            if (w <= 0 || h <= 0 || pixels.Length < w * h * BytesPerPixel)
            {
                throw new ArgumentException($"Atlas part {i} is {w}×{h} with {pixels.Length} bytes.", nameof(parts));
            }

            offsets[i] = height;
            width = Math.Max(width, w);
            height += RoundUp(h);
        }

        int whiteTop = height;
        height += Align;

        int levels = 1;
        for (int w = width, h = height; w > 1 || h > 1; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            levels++;
        }

        long total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * BytesPerPixel;
        }

        var all = new byte[total];
        int stride = width * BytesPerPixel;

        // Like raylib's own atlases: white everywhere, the glyphs in the alpha.
        var top = all.AsSpan(0, height * stride);
        for (int i = 0; i < top.Length; i += BytesPerPixel)
        {
            top[i] = 255;
        }

        for (int i = 0; i < parts.Count; i++)
        {
            var (pixels, w, h) = parts[i];
            for (int y = 0; y < h; y++)
            {
                Array.Copy(pixels, y * w * BytesPerPixel, all, ((offsets[i] + y) * stride), w * BytesPerPixel);
            }
        }

        for (int y = whiteTop; y < whiteTop + Align; y++)
        {
            all.AsSpan((y * stride), Align * BytesPerPixel).Fill(255);
        }

        int at = 0;
        for (int l = 1, w = width, h = height; l < levels; l++)
        {
            int nw = Math.Max(1, w / 2);
            int nh = Math.Max(1, h / 2);
            int next = at + (w * h * BytesPerPixel);
            Halve(all.AsSpan(at, w * h * BytesPerPixel), w, h, all.AsSpan(next, nw * nh * BytesPerPixel), nw, nh);
            at = next;
            w = nw;
            h = nh;
        }

        float middle = (Align / 2f) - 1f;
        var white = new Rectangle(middle, whiteTop + middle, 2f, 2f);
        return new GlyphAtlas(width, height, offsets, white, all, levels);
    }

    private static int RoundUp(int rows) => (rows + Align - 1) / Align * Align;

    /// <summary>One mip level from the one above: each pixel the rounded mean of the 2×2 it covers (edges clamped).</summary>
    private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1) * w;
            int y1 = Math.Min((2 * y) + 1, h - 1) * w;
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1);
                int x1 = Math.Min((2 * x) + 1, w - 1);
                int o = ((y * nw) + x) * BytesPerPixel;
                for (int c = 0; c < BytesPerPixel; c++)
                {
                    int sum = src[((y0 + x0) * BytesPerPixel) + c] + src[((y0 + x1) * BytesPerPixel) + c]
                        + src[((y1 + x0) * BytesPerPixel) + c] + src[((y1 + x1) * BytesPerPixel) + c];
                    dst[o + c] = (byte)((sum + 2) >> 2);
                }
            }
        }
    }
}
