using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Storage;

/// <summary>
/// Where the game keeps its files: the folder given on the command line (<c>--data-dir</c>), else the folder named
/// by <see cref="EnvironmentVariable"/>, else the platform's per-user data folder with <see cref="FolderName"/>.
/// The folder is created on first use. The option and the folder found belong to the run.
/// </summary>
public static class AppPaths
{
    /// <summary>Environment variable that moves the data folder when no command-line folder is given.</summary>
    public const string EnvironmentVariable = "ORBITARENA_DATA_DIR";

    /// <summary>Name of the game's folder inside the platform's per-user data folder.</summary>
    public const string FolderName = "OrbitArena";

    private static readonly object Gate = new();
    private static readonly RunLocal<string?> DataDirOptionValue = new((string?)null);
    private static readonly RunLocal<string?> ResolvedValue = new((string?)null);

    // Paths of files in the data folder, made once for the folder they were asked in.
    private static FilesOfFolder? _files;

    /// <summary>The <c>--data-dir</c> value, set by the host before the game starts; null when not given.</summary>
    public static string? DataDirOption
    {
        get
        {
            lock (Gate)
            {
                return DataDirOptionValue.Value;
            }
        }

        set
        {
            lock (Gate)
            {
                DataDirOptionValue.Value = string.IsNullOrWhiteSpace(value) ? null : value;
                ResolvedValue.Value = null;
            }
        }
    }

    /// <summary>The game's data folder as a full path; created if it does not exist yet.</summary>
    public static string PersistentDataPath
    {
        get
        {
            lock (Gate)
            {
                string? resolved = ResolvedValue.Value;
                if (resolved is null)
                {
                    resolved = Resolve(DataDirOptionValue.Value, Environment.GetEnvironmentVariable(EnvironmentVariable), PlatformDataFolder());
                    _ = CreateDurably(resolved);
                    ResolvedValue.Value = resolved;
                }

                return resolved;
            }
        }
    }

    /// <summary>The full path of <paramref name="fileName"/> in the data folder; the same string each time for the same folder.</summary>
    public static string DataFile(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        string folder = PersistentDataPath;
        lock (Gate)
        {
            var files = _files;
            if (files is null || !string.Equals(files.Folder, folder, StringComparison.Ordinal))
            {
                _files = files = new FilesOfFolder(folder);
            }

            if (!files.Paths.TryGetValue(fileName, out string? path))
            {
                path = Path.Combine(folder, fileName);
                files.Paths[fileName] = path;
            }

            return path;
        }
    }

    /// <summary>
    /// Picks the data folder from the command-line value, the environment value and the platform's per-user data
    /// folder, in that order; blank values count as not given. Relative paths are taken from the working folder.
    /// </summary>
    public static string Resolve(string? option, string? environmentValue, string? platformDataFolder)
    {
        if (!string.IsNullOrWhiteSpace(option))
        {
            return Path.GetFullPath(option);
        }

        if (!string.IsNullOrWhiteSpace(environmentValue))
        {
            return Path.GetFullPath(environmentValue);
        }

        if (!string.IsNullOrWhiteSpace(platformDataFolder))
        {
            return Path.GetFullPath(Path.Combine(platformDataFolder, FolderName));
        }

        throw new InvalidOperationException(
            $"No per-user data folder is known on this system; start the game with --data-dir <folder> or set {EnvironmentVariable}.");
    }

    /// <summary>
    /// Creates <paramref name="path"/> and whatever folders above it are missing, then flushes the parent of each new
    /// folder, so the folder itself (and the first file saved in it) survives a power cut. Returns the folders flushed,
    /// outermost first; empty when the folder was already there.
    /// </summary>
    internal static IReadOnlyList<string> CreateDurably(string path)
    {
        var missing = new List<string>();
        for (string? folder = Path.GetFullPath(path); folder is not null && !Directory.Exists(folder); folder = Path.GetDirectoryName(folder))
        {
            missing.Add(folder);
        }

        Directory.CreateDirectory(path);
        var flushed = new List<string>();
        for (int i = missing.Count - 1; i >= 0; i--)
        {
            string? parent = Path.GetDirectoryName(missing[i]);
            if (parent is not null && AtomicFile.FlushFolder(parent))
            {
                flushed.Add(parent);
            }
        }

        return flushed;
    }

    /// <summary>
    /// The per-user data folder: %LOCALAPPDATA% on Windows, ~/Library/Application Support on macOS,
    /// $XDG_DATA_HOME or ~/.local/share elsewhere.
    /// </summary>
    private static string? PlatformDataFolder()
    {
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local))
        {
            Log.Warning("The platform reports no per-user data folder.");
            return null;
        }

        return local;
    }

    private sealed class FilesOfFolder(string folder)
    {
        public string Folder { get; } = folder;

        public Dictionary<string, string> Paths { get; } = new(StringComparer.Ordinal);
    }
}
