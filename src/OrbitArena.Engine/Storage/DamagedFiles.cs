using System.Globalization;

namespace OrbitArena.Engine.Storage;

/// <summary>
/// Keeps damaged files aside instead of losing them: "name.bad", then "name.bad.2", "name.bad.3" and so on, each
/// under a name of its own, never over an older copy. Only the newest <see cref="Kept"/> copies stay; older ones are
/// removed once a newer one is safely in place.
/// </summary>
public static class DamagedFiles
{
    /// <summary>Suffix of a damaged file kept aside.</summary>
    public const string Suffix = ".bad";

    /// <summary>How many kept copies of one file stay.</summary>
    public const int Kept = 10;

    /// <summary>
    /// Renames <paramref name="path"/> to the next free kept name and returns that name. A folder is never moved.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the file cannot be moved.
    /// </summary>
    public static string KeepAside(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            throw new IOException("a folder is not moved aside");
        }

        var copies = Copies(full);
        int next = copies.Count == 0 ? 1 : copies[^1].Number + 1;
        for (int attempt = 0; ; attempt++)
        {
            string aside = NameOf(full, next);
            try
            {
                File.Move(full, aside, overwrite: false);
                copies.Add((next, aside));
                RemoveOldest(copies);
                return aside;
            }
            catch (IOException) when (attempt < 100 && (File.Exists(aside) || Directory.Exists(aside)))
            {
                // Something already took that name: try the next one, never replace it.
                next++;
            }
        }
    }

    /// <summary>The kept copies of <paramref name="path"/>, oldest first.</summary>
    public static IReadOnlyList<string> CopiesOf(string path) => [.. Copies(Path.GetFullPath(path)).Select(c => c.Path)];

    private static string NameOf(string full, int number) =>
        number == 1 ? full + Suffix : full + Suffix + "." + number.ToString(CultureInfo.InvariantCulture);

    private static List<(int Number, string Path)> Copies(string full)
    {
        string folder = Path.GetDirectoryName(full)!;
        string first = Path.GetFileName(full) + Suffix;
        var copies = new List<(int, string)>();
        if (!Directory.Exists(folder))
        {
            return copies;
        }

        foreach (string entry in Directory.EnumerateFileSystemEntries(folder, first + "*"))
        {
            string name = Path.GetFileName(entry);
            if (name.Length == first.Length)
            {
                copies.Add((1, entry));
            }
            else if (name[first.Length] == '.'
                && int.TryParse(name.AsSpan(first.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                && n >= 2
                && name == Path.GetFileName(NameOf(full, n)))
            {
                copies.Add((n, entry));
            }
        }

        copies.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return copies;
    }

    private static void RemoveOldest(List<(int Number, string Path)> copies)
    {
        for (int i = 0; i < copies.Count - Kept; i++)
        {
            try
            {
                File.Delete(copies[i].Path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // An old copy that cannot go stays; the new one is already safe.
            }
        }
    }
}
