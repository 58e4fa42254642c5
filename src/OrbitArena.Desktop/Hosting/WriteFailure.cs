using System.Text.RegularExpressions;

namespace OrbitArena.Desktop.Hosting;

/// <summary>
/// Why a file the user asked for could not be written, in words that name no path: the line around it names the
/// user's own path, never the temporary file the writer used on the way.
/// </summary>
internal static partial class WriteFailure
{
    private const int NoSpace = 28;
    private const int ReadOnlyFileSystem = 30;
    private const int WindowsDiskFull = unchecked((int)0x80070070);

    /// <summary>Makes the folder of <paramref name="path"/> if missing; returns why it cannot be made, or null.</summary>
    public static string? MakeFolderFor(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (string.IsNullOrEmpty(folder))
        {
            return null;
        }

        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            for (string? up = folder; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            {
                if (File.Exists(up))
                {
                    return $"its folder cannot be made: '{up}' is a file";
                }
            }

            return $"its folder cannot be made: {Reason(ex)}";
        }
    }

    public static string Reason(Exception ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        return ex switch
        {
            UnauthorizedAccessException => "permission denied",
            DirectoryNotFoundException => "its folder does not exist",
            FileNotFoundException => "the folder takes no new files",
            IOException io when io.HResult is NoSpace or WindowsDiskFull => "the disk is full",
            IOException io when io.HResult == ReadOnlyFileSystem => "the file system is read-only",
            _ => WithoutPaths(ex.Message),
        };
    }

    /// <summary>Drops quoted paths (and the colon before them) from a system message, and its closing period.</summary>
    private static string WithoutPaths(string message)
    {
        string text = QuotedPath().Replace(message, string.Empty).Trim();
        text = text.TrimEnd('.').Trim();
        return text.Length == 0 ? "it cannot be written" : char.ToLowerInvariant(text[0]) + text[1..];
    }

    [GeneratedRegex(@"\s*:?\s*'[^']*'")]
    private static partial Regex QuotedPath();
}
