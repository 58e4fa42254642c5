using OrbitArena.Engine.Diagnostics;
using Raylib_cs;

namespace OrbitArena.Desktop.Rendering;

/// <summary>
/// The UI's two fonts, regular and bold, loaded once from a TrueType font in the usual system font folders (DejaVu
/// Sans, Noto Sans, Liberation Sans, Arial, …) at a large size with smooth filtering, so text stays crisp when
/// scaled. Raylib's built-in font stands in when none is found.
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

    /// <summary>The first file of <paramref name="names"/> (in their order of preference) found in the font folders.</summary>
    public static string? Find(IReadOnlyList<string> names, IEnumerable<string> folders)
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

        foreach (var name in names)
        {
            if (found.TryGetValue(name, out var path))
            {
                return path;
            }
        }

        return null;
    }

    public static FontLibrary Load()
    {
        var folders = FontFolders().ToArray();
        string? boldPath = Find(BoldNames, folders);
        string? regularPath = Find(RegularNames, folders);
        var codepoints = Codepoints();
        var (bold, ownsBold) = LoadOne(boldPath ?? regularPath, codepoints);
        var (regular, ownsRegular) = regularPath is null ? (bold, false) : LoadOne(regularPath, codepoints);
        if (!ownsBold && ownsRegular)
        {
            (bold, ownsBold) = (regular, false);
        }

        string? source = ownsBold ? boldPath ?? regularPath : null;
        Log.Info(source is null ? "No TrueType font found; the UI uses Raylib's built-in font." : $"UI font: {source}");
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

    private static (Font Font, bool Owned) LoadOne(string? path, int[] codepoints)
    {
        if (path is null)
        {
            return (Raylib.GetFontDefault(), false);
        }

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
