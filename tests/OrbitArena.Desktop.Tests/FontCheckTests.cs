/*
 * Tests FontLibrary without opening a window: which required glyphs a loaded font lacks, which
 * codepoints are required, and which font files are picked from a list of folders. Glyphs are
 * built by hand and font files are empty, so no real font is read.
 */
using OrbitArena.Desktop.Rendering;
using Raylib_cs;

namespace OrbitArena.Desktop.Tests;

public class FontCheckTests
{
    /// <summary>
    /// Only the size of the picture is set, with no pixels behind it; a width of 0 plays the empty
    /// picture.
    /// </summary>
    private static GlyphInfo Glyph(int codepoint, int width, int advance = 10) =>
        new() { Value = codepoint, AdvanceX = advance, Image = new Image { Width = width, Height = width } };

    [Fact]
    public void A_font_is_complete_only_when_every_required_glyph_has_a_picture_and_blanks_have_an_advance()
    {
        int[] required = ['A', ' ', 0x00B7, 0x2026, 0x00D7];
        GlyphInfo[] complete = [Glyph('A', 40), Glyph(' ', 0, 20), Glyph(0x00B7, 8), Glyph(0x2026, 30), Glyph(0x00D7, 22)];
        Assert.Empty(FontLibrary.MissingGlyphs(complete, required));

        // Raylib keeps an entry with an empty picture for a codepoint the file lacks, or leaves it out altogether.
        GlyphInfo[] holes = [Glyph('A', 40), Glyph(' ', 0, 0), Glyph(0x00B7, 0), Glyph(0x00D7, 22)];
        Assert.Equal([' ', 0x00B7, 0x2026], FontLibrary.MissingGlyphs(holes, required));
    }

    [Fact]
    public void The_required_set_covers_letters_digits_and_the_hud_symbols()
    {
        var set = FontLibrary.RequiredCodepoints.ToHashSet();
        foreach (char c in "AZaz09·…×")
        {
            Assert.Contains(c, set);
        }
    }

    [Fact]
    public void Fonts_are_found_in_the_order_of_preference_and_the_folder_beside_the_program_wins()
    {
        string root = Path.Combine(Path.GetTempPath(), "orbit-arena-tests", Guid.NewGuid().ToString("N"));
        string bundled = Path.Combine(root, "Fonts");
        string system = Path.Combine(root, "system", "truetype");
        Directory.CreateDirectory(bundled);
        Directory.CreateDirectory(system);
        try
        {
            // Empty files are enough, because the search goes by name and does not open them.
            File.WriteAllText(Path.Combine(system, "DejaVuSans.ttf"), "");
            File.WriteAllText(Path.Combine(system, "Arial.ttf"), "");
            File.WriteAllText(Path.Combine(bundled, "DejaVuSans.ttf"), "");

            // The result follows the order of the names, one path for each name found.
            // "Missing.ttf" and the folder that does not exist are passed over, DejaVuSans comes
            // from the first folder that has it, and Arial is found one level down in "truetype".
            var found = FontLibrary.Find(["Missing.ttf", "DejaVuSans.ttf", "Arial.ttf"], [bundled, Path.Combine(root, "nowhere"), Path.Combine(root, "system")]);

            Assert.Equal([Path.Combine(bundled, "DejaVuSans.ttf"), Path.Combine(system, "Arial.ttf")], found);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
