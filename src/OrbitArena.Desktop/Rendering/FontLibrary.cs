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

    // Rounded display faces first, where the system has one; then the plain sans faces most systems ship.
    private static readonly string[] BoldNames =
    [
        "Nunito-ExtraBold.ttf", "Nunito-Bold.ttf", "Quicksand-Bold.ttf", "Comfortaa-Bold.ttf", "VarelaRound-Regular.ttf",
        "MPLUSRounded1c-Bold.ttf", "Baloo2-Bold.ttf", "FredokaOne-Regular.ttf", "Arial Rounded Bold.ttf", "ARLRDBD.TTF",
        "DejaVuSans-Bold.ttf", "NotoSans-Bold.ttf", "LiberationSans-Bold.ttf", "Arial Bold.ttf", "arialbd.ttf",
        "FreeSansBold.ttf", "Ubuntu-B.ttf", "OpenSans-Bold.ttf", "Roboto-Bold.ttf", "segoeuib.ttf",
    ];

    private static readonly string[] RegularNames =
    [
        "Nunito-SemiBold.ttf", "Nunito-Regular.ttf", "Quicksand-Medium.ttf", "Comfortaa-Regular.ttf", "VarelaRound-Regular.ttf",
        "MPLUSRounded1c-Medium.ttf", "Baloo2-Regular.ttf",
        "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "Arial.ttf", "arial.ttf",
        "FreeSans.ttf", "Ubuntu-R.ttf", "OpenSans-Regular.ttf", "Roboto-Regular.ttf", "segoeui.ttf",
    ];

    /// <summary>What a font must draw to be used: letters, digits and the symbols of the HUD's texts.</summary>
    internal static readonly int[] RequiredCodepoints =
    [
        .. Enumerable.Range('A', 26), .. Enumerable.Range('a', 26), .. Enumerable.Range('0', 10),
        ' ', '.', ',', ':', '!', '?', '%', '+', '-', '/', '(', ')', 0x00B7, 0x2026, 0x00D7,
    ];

    /// <summary>Padding around each glyph in the atlas, as raylib's own font loading leaves.</summary>
    internal const int AtlasPadding = 4;

    private readonly FontFaces? _faces;
    private readonly Texture2D _atlas;

    private FontLibrary(Font regular, Font bold, string? source, FontFaces? faces, Texture2D atlas)
    {
        Regular = regular;
        Bold = bold;
        Source = source;
        _faces = faces;
        _atlas = atlas;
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

    /// <summary>Finds, reads and packs the fonts, then gives them to the graphics card (needs the window).</summary>
    public static FontLibrary Load() => Load(Prepare());

    /// <summary>
    /// The part of loading that needs no graphics card: finding the files, rasterising the glyphs, packing them into
    /// one atlas with its mip levels. Safe on any thread, so it can run while the window opens.
    /// </summary>
    public static FontFaces Prepare()
    {
        var folders = FontFolders().ToArray();
        var codepoints = Codepoints();
        var regular = LoadFirstComplete(Find(RegularNames, folders), codepoints);
        var bold = LoadFirstComplete(Find(BoldNames, folders), codepoints);
        return new FontFaces(regular, bold);
    }

    /// <summary>
    /// Uploads <paramref name="faces"/>' atlas as one texture that both fonts draw from, and makes its white block the
    /// texture of raylib's shapes, so the UI's shapes and text go to the card in one run. Takes <paramref name="faces"/>.
    /// </summary>
    public static unsafe FontLibrary Load(FontFaces faces)
    {
        var regularFace = faces.Regular ?? faces.Bold;
        var boldFace = faces.Bold ?? faces.Regular;
        if (regularFace is null || boldFace is null || faces.Atlas is not { } atlas)
        {
            Log.Info("No TrueType font found that draws the UI's text; the UI uses Raylib's built-in font.");
            faces.Dispose();
            var builtIn = Raylib.GetFontDefault();
            return new FontLibrary(builtIn, builtIn, null, null, default);
        }

        Texture2D texture;
        fixed (byte* pixels = atlas.Pixels)
        {
            texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(pixels, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayAlpha, atlas.Levels),
                Width = atlas.Width,
                Height = atlas.Height,
                Mipmaps = atlas.Levels,
                Format = PixelFormat.UncompressedGrayAlpha,
            };
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetShapesTexture(texture, atlas.White);
        faces.DropPixels();

        // No bold face draws everything: the regular one stands in for it, and the other way round.
        string source = (faces.Bold ?? faces.Regular)!.Path;
        Log.Info($"UI font: {source}");
        return new FontLibrary(regularFace.ToFont(texture), boldFace.ToFont(texture), source, faces, texture);
    }

    public void Dispose()
    {
        if (_faces is null)
        {
            return;
        }

        // Shapes go back to raylib's own white texel before the atlas goes.
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetShapesTexture(white, new Rectangle(0f, 0f, 1f, 1f));
        Raylib.UnloadTexture(_atlas);
        _faces.Dispose();
    }

    /// <summary>
    /// The first of <paramref name="paths"/> that loads and draws every glyph the UI needs; null when none does. A
    /// font that lacks some is passed over with a line in the log.
    /// </summary>
    private static unsafe FontFace? LoadFirstComplete(List<string> paths, int[] codepoints)
    {
        foreach (var path in paths)
        {
            var face = FontFace.TryLoad(path, codepoints);
            if (face is null)
            {
                Log.Warning($"Could not load the font '{path}'.");
                continue;
            }

            var missing = MissingGlyphs(new ReadOnlySpan<GlyphInfo>(face.Glyphs, face.Count), RequiredCodepoints);
            if (missing.Count == 0)
            {
                return face;
            }

            face.Dispose();
            Log.Warning($"The font '{path}' has no glyph for {string.Join(" ", missing.Select(c => $"U+{c:X4}"))}; trying the next one.");
        }

        return null;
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

/// <summary>
/// A font as read from its file and packed into its own atlas, before anything goes to the graphics card. Holds
/// raylib's glyph data (freed on dispose).
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private FontFace(string path, GlyphInfo* glyphs, int count, Rectangle* recs, byte[] pixels, int width, int height)
    {
        Path = path;
        Glyphs = glyphs;
        Count = count;
        Recs = recs;
        Pixels = pixels;
        Width = width;
        Height = height;
    }

    public string Path { get; }

    public GlyphInfo* Glyphs { get; private set; }

    public int Count { get; }

    /// <summary>Where each glyph sits in the atlas: this face's own, then the shared one once moved down.</summary>
    public Rectangle* Recs { get; private set; }

    /// <summary>This face's atlas, gray + alpha, until the shared one is made.</summary>
    public byte[] Pixels { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Rasterises <paramref name="codepoints"/> of the file at the library's size and packs them; null if it does not load.</summary>
    public static FontFace? TryLoad(string path, int[] codepoints)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, FontLibrary.LoadSize, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontLibrary.LoadSize, FontLibrary.AtlasPadding, 0);
        if (image.Data is null || recs is null)
        {
            Raylib.UnloadImage(image);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            return null;
        }

        if (image.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.ImageFormat(&image, PixelFormat.UncompressedGrayAlpha);
        }

        var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 2).ToArray();
        var face = new FontFace(path, glyphs, codepoints.Length, recs, pixels, image.Width, image.Height);
        Raylib.UnloadImage(image);
        return face;
    }

    /// <summary>Moves the glyphs' places <paramref name="rows"/> down: where this face starts in the shared atlas.</summary>
    public void MoveDown(int rows)
    {
        for (int i = 0; i < Count; i++)
        {
            Recs[i].Y += rows;
        }
    }

    /// <summary>The font drawing from <paramref name="texture"/>, the shared atlas.</summary>
    public Font ToFont(Texture2D texture) => new()
    {
        BaseSize = FontLibrary.LoadSize,
        GlyphCount = Count,
        GlyphPadding = FontLibrary.AtlasPadding,
        Texture = texture,
        Recs = Recs,
        Glyphs = Glyphs,
    };

    public void Dispose()
    {
        if (Glyphs is not null)
        {
            Raylib.UnloadFontData(Glyphs, Count);
            Glyphs = null;
        }

        if (Recs is not null)
        {
            Raylib.MemFree(Recs);
            Recs = null;
        }
    }
}

/// <summary>The UI's regular and bold faces (either may be missing) and the atlas they share, made off the render thread.</summary>
internal sealed class FontFaces : IDisposable
{
    public FontFaces(FontFace? regular, FontFace? bold)
    {
        Regular = regular;
        Bold = bold;
        var parts = new List<FontFace>();
        if (regular is not null)
        {
            parts.Add(regular);
        }

        if (bold is not null)
        {
            parts.Add(bold);
        }

        if (parts.Count == 0)
        {
            return;
        }

        Atlas = GlyphAtlas.Compose([.. parts.Select(p => (p.Pixels, p.Width, p.Height))]);
        for (int i = 0; i < parts.Count; i++)
        {
            parts[i].MoveDown(Atlas.Offsets[i]);
        }
    }

    public FontFace? Regular { get; }

    public FontFace? Bold { get; }

    /// <summary>Both faces' glyphs and the shapes' white block, with mip levels; null when neither face loaded.</summary>
    public GlyphAtlas? Atlas { get; private set; }

    /// <summary>Lets the pixels go once they are on the graphics card.</summary>
    public void DropPixels()
    {
        Atlas = null;
        if (Regular is not null)
        {
            Regular.Pixels = [];
        }

        if (Bold is not null)
        {
            Bold.Pixels = [];
        }
    }

    public void Dispose()
    {
        Regular?.Dispose();
        Bold?.Dispose();
    }
}
