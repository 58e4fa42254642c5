/*
 * Checks how glyph images are composed into one atlas with a full mip chain. Part makes synthetic
 * images with a known alpha pattern, GlyphAtlas.Compose stacks them, and AlphaAt reads single
 * texels back, using Level to find where a mip level starts in the shared byte array. Texels are
 * two bytes, gray then alpha, throughout.
 */
using OrbitArena.Desktop.Rendering;

namespace OrbitArena.Desktop.Tests;

public class GlyphAtlasTests
{
    /// <summary>A part of <paramref name="w"/>×<paramref name="h"/> gray + alpha pixels whose alpha is <paramref name="alpha"/>(x, y).</summary>
    private static (byte[] Pixels, int Width, int Height) Part(int w, int h, Func<int, int, byte> alpha)
    {
        var pixels = new byte[w * h * 2];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                pixels[((y * w) + x) * 2] = 255;
                pixels[(((y * w) + x) * 2) + 1] = alpha(x, y);
            }
        }

        return (pixels, w, h);
    }

    /// <summary>Byte offset of level <paramref name="level"/> and its size, laid out as rlgl reads a mip chain.</summary>
    private static (int At, int W, int H) Level(GlyphAtlas atlas, int level)
    {
        // Levels lie one after another, each half the size of the last, rounded down but at least
        // 1. A 4×2 atlas has level 1 (2×1) at byte 16 and level 2 (1×1) at byte 20.
        int at = 0, w = atlas.Width, h = atlas.Height;
        for (int l = 0; l < level; l++)
        {
            at += w * h * 2;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }

        return (at, w, h);
    }

    private static byte AlphaAt(GlyphAtlas atlas, int level, int x, int y)
    {
        var (at, w, _) = Level(atlas, level);
        return atlas.Pixels[at + (((y * w) + x) * 2) + 1];
    }

    [Fact]
    public void Parts_are_stacked_on_aligned_rows_with_every_mip_level_down_to_one_texel()
    {
        var regular = Part(200, 100, (x, y) => (byte)((x + y) % 256));
        var bold = Part(120, 70, (x, y) => (byte)(255 - (x % 256)));
        var atlas = GlyphAtlas.Compose([regular, bold]);

        // The first part's 100 rows are padded to 128, where the second starts; its 70 rows are
        // padded to 128 too, and the shapes block adds a last band of Align rows.
        Assert.Equal([0, 128], atlas.Offsets);
        Assert.Equal(200, atlas.Width);
        Assert.Equal(128 + 128 + GlyphAtlas.Align, atlas.Height);
        var (lastAt, lastW, lastH) = Level(atlas, atlas.Levels - 1);
        Assert.Equal((1, 1), (lastW, lastH));
        // The last level is one texel of two bytes, so the array must end right after it.
        Assert.Equal(lastAt + 2, atlas.Pixels.Length);

        // Level 0 holds each part where its offset says, untouched.
        Assert.Equal((byte)((37 + 61) % 256), AlphaAt(atlas, 0, 37, 61));
        Assert.Equal((byte)(255 - 99), AlphaAt(atlas, 0, 99, 128 + 50));
        // Beside and between the parts nothing shows; the gray stays white as in raylib's atlases.
        Assert.Equal(0, AlphaAt(atlas, 0, 150, 128 + 90));
        Assert.Equal(255, atlas.Pixels[(((128 + 90) * atlas.Width) + 150) * 2]);
    }

    [Fact]
    public void A_level_is_the_rounded_mean_of_the_two_by_two_above_it()
    {
        byte[] corner = [0, 100, 200, 255];
        var atlas = GlyphAtlas.Compose([Part(2, 2, (x, y) => corner[(y * 2) + x])]);
        // The sum is 555; adding 2 before the shift rounds to nearest, giving 139 where plain
        // truncation of 138.75 would give 138.
        Assert.Equal((0 + 100 + 200 + 255 + 2) >> 2, AlphaAt(atlas, 1, 0, 0));
    }

    [Fact]
    public void The_shapes_block_stays_opaque_white_at_every_level_it_covers_a_texel()
    {
        var atlas = GlyphAtlas.Compose([Part(256, 64, (_, _) => 0)]);
        var white = atlas.White;
        Assert.True(white.Width > 0 && white.Height > 0);
        // The block halves with each level, so the loop stops once Align shifted by the level
        // falls below one texel. The part beside it is fully transparent, so any bleeding into the
        // block would lower its alpha.
        for (int level = 0; (GlyphAtlas.Align >> level) >= 1; level++)
        {
            // Takes the block's centre in level 0 texels and scales it down to this level.
            int x = (int)((white.X + (white.Width / 2f)) / (1 << level));
            int y = (int)((white.Y + (white.Height / 2f)) / (1 << level));
            Assert.Equal(255, AlphaAt(atlas, level, x, y));
            var (at, w, _) = Level(atlas, level);
            Assert.Equal(255, atlas.Pixels[at + (((y * w) + x) * 2)]);
        }
    }

    [Fact]
    public void A_part_smaller_than_its_size_says_is_refused()
    {
        // 4×4 texels need 32 bytes, and only 10 are given.
        Assert.Throws<ArgumentException>(() => GlyphAtlas.Compose([(new byte[10], 4, 4)]));
    }
}
