using OrbitArena.Engine.Diagnostics;
using Raylib_cs;

namespace OrbitArena.Desktop.Rendering;

/// <summary>
/// The UI's two fonts, regular and bold, loaded once from a TrueType font in the usual system font folders (DejaVu
/// Sans, Noto Sans, Liberation Sans, Arial, …) at a large size with smooth filtering, so text stays crisp when
/// scaled. A font is used only if it draws every letter, digit and HUD symbol; otherwise the next one is tried, and
/// Raylib's built-in font stands in when none does.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; labels scale down from it.</summary>
    public const int LoadSize = 96;

    private static readonly string[] BoldNames =
    [
        "DejaVuSans-Bold.ttf", "NotoSans-Bold.ttf", "LiberationSans-Bold.ttf", "Arial Bold.ttf", "arialbd.ttf",
        "FreeSansBold.ttf", "Ubuntu-B.ttf", "OpenSans-Bold.ttf", "Roboto-Bold.ttf", "segoeuib.ttf",
    ];

    private static readonly string[] RegularNames =
    [
        "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "Arial.ttf", "arial.ttf",
        "FreeSans.ttf", "Ubuntu-R.ttf", "OpenSans-Regular.ttf", "Roboto-Regular.ttf", "segoeui.ttf",
    ];

    /// <summary>What a font must draw to be used: letters, digits and the symbols of the HUD's texts.</summary>
    internal static readonly int[] RequiredCodepoints =
    [
        .. Enumerable.Range('A', 26), .. Enumerable.Range('a', 26), .. Enumerable.Range('0', 10),
        ' ', '.', ',', ':', '!', '?', '%', '+', '-', '/', '(', ')', 0x00B7, 0x2026, 0x00D7,
    ];

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    private FontLibrary(Font regular, bool ownsRegular, Font bold, bool ownsBold, string? source)
    {
        Regular = regular;
        Bold = bold;
        _ownsRegular = ownsRegular;
        _ownsBold = ownsBold;
        Source = source;
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>The font file in use, or null for Raylib's built-in font.</summary>
    public string? Source { get; }

    public static IEnumerable<string> FontFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        yield return Path.Combine(AppContext.BaseDirectory, "Fonts");
        if (OperatingSystem.IsWindows())
        {
            yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts/Supplemental";
            yield return "/Library/Fonts";
            yield return Path.Combine(home, "Library", "Fonts");
        }
        else
        {
            yield return "/usr/share/fonts";
            yield return "/usr/local/share/fonts";
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
    }

    /// <summary>
    /// The files of <paramref name="names"/> found in the font folders, in the names' order of preference; for a name
    /// in more than one folder, the earliest folder's file.
    /// </summary>
    public static List<string> Find(IReadOnlyList<string> names, IEnumerable<string> folders)
    {
        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var folder in folders)
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            {
                continue;
            }

            try
            {
                foreach (var file in Directory.EnumerateFiles(folder, "*.ttf", SearchOption.AllDirectories))
                {
                    found.TryAdd(Path.GetFileName(file), file);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A folder we may not read holds nothing for us.
            }
        }

        var paths = new List<string>();
        foreach (var name in names)
        {
            if (found.TryGetValue(name, out var path))
            {
                paths.Add(path);
            }
        }

        return paths;
    }

    /// <summary>
    /// The codepoints of <paramref name="required"/> that <paramref name="glyphs"/> (a font as loaded) cannot draw: a
    /// glyph is there when the font holds an entry for it with a picture, or with an advance for the blanks.
    /// </summary>
    public static List<int> MissingGlyphs(ReadOnlySpan<GlyphInfo> glyphs, ReadOnlySpan<int> required)
    {
        var missing = new List<int>();
        foreach (int codepoint in required)
        {
            bool drawn = false;
            foreach (var glyph in glyphs)
            {
                if (glyph.Value == codepoint)
                {
                    drawn = char.IsWhiteSpace((char)codepoint) ? glyph.AdvanceX > 0 : glyph.Image.Width > 0 && glyph.Image.Height > 0;
                    break;
                }
            }

            if (!drawn)
            {
                missing.Add(codepoint);
            }
        }

        return missing;
    }

    public static FontLibrary Load()
    {
        var folders = FontFolders().ToArray();
        var codepoints = Codepoints();
        var (regular, regularPath) = LoadFirstComplete(Find(RegularNames, folders), codepoints);
        var (bold, boldPath) = LoadFirstComplete(Find(BoldNames, folders), codepoints);
        bool ownsRegular = regularPath is not null;
        bool ownsBold = boldPath is not null;
        if (!ownsBold)
        {
            // No bold face draws everything: the regular one (or Raylib's own) stands in for it.
            bold = regular;
        }
        else if (!ownsRegular)
        {
            regular = bold;
        }

        string? source = boldPath ?? regularPath;
        Log.Info(source is null ? "No TrueType font found that draws the UI's text; the UI uses Raylib's built-in font." : $"UI font: {source}");
        return new FontLibrary(regular, ownsRegular, bold, ownsBold, source);
    }

    public void Dispose()
    {
        if (_ownsRegular)
        {
            Raylib.UnloadFont(Regular);
        }

        if (_ownsBold)
        {
            Raylib.UnloadFont(Bold);
        }
    }

    /// <summary>
    /// The first of <paramref name="paths"/> that loads and draws every glyph the UI needs, and its path; Raylib's
    /// built-in font and null when none does. A font that lacks some is passed over with a line in the log.
    /// </summary>
    private static (Font Font, string? Path) LoadFirstComplete(List<string> paths, int[] codepoints)
    {
        foreach (var path in paths)
        {
            var (font, owned) = LoadOne(path, codepoints);
            if (!owned)
            {
                continue;
            }

            List<int> missing;
            unsafe
            {
                missing = MissingGlyphs(new ReadOnlySpan<GlyphInfo>(font.Glyphs, font.GlyphCount), RequiredCodepoints);
            }

            if (missing.Count == 0)
            {
                return (font, path);
            }

            Raylib.UnloadFont(font);
            Log.Warning($"The font '{path}' has no glyph for {string.Join(" ", missing.Select(c => $"U+{c:X4}"))}; trying the next one.");
        }

        return (Raylib.GetFontDefault(), null);
    }

    private static (Font Font, bool Owned) LoadOne(string path, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Log.Warning($"Could not load the font '{path}'.");
            return (Raylib.GetFontDefault(), false);
        }

        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    /// <summary>Latin-1 and the punctuation and symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2713, 0x2715]);
        return [.. list];
    }
}
