using System.Globalization;
using OrbitArena.Desktop.CommandLine;
using OrbitArena.Engine.Hosting;
using OrbitArena.Levels;

namespace OrbitArena.Desktop.Hosting;

/// <summary>
/// A <c>--replay</c> run: the file read and checked whole, refused in one line when it is damaged, cut short, or from
/// another version of the game or other designer data; a temporary data folder holding the save and preferences the
/// recording started from (the player's own folder is never touched); and the options of the recorded start.
/// </summary>
internal sealed class ReplayPlayback : IDisposable
{
    private ReplayPlayback(ReplayReader reader, DesktopOptions options, string folder)
    {
        Reader = reader;
        Options = options;
        Folder = folder;
    }

    public ReplayReader Reader { get; }

    /// <summary>The options the run goes with: the command line's, with the recorded start and the temporary data folder.</summary>
    public DesktopOptions Options { get; }

    /// <summary>The temporary data folder, removed with this playback.</summary>
    public string Folder { get; }

    /// <summary>Reads the replay of <paramref name="options"/> and prepares its start.</summary>
    /// <exception cref="HostStartException">The file cannot be played: the one line says why.</exception>
    public static ReplayPlayback Open(DesktopOptions options)
    {
        string path = options.Replay ?? throw new ArgumentException("no replay asked for", nameof(options));
        ReplayReader reader;
        try
        {
            reader = ReplayReader.Open(path);
        }
        catch (ReplayFormatException ex)
        {
            throw Refused(path, ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw Refused(path, WriteFailure.Reason(ex));
        }

        var header = reader.Header;
        string? version = header.Get(ReplayFiles.VersionKey);
        if (version != GameVersion.Current)
        {
            throw Refused(path, $"it was recorded by version {version ?? "(none)"} of the game; this is version {GameVersion.Current}");
        }

        CheckDesignerData(path, header, ReplayFiles.DesignerFolder(options));
        var start = StartOptions(path, header, options);
        if (reader.Interrupted)
        {
            Console.Error.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"orbit-arena: the replay '{path}' ends after {reader.FrameCount} frames without its end (its game stopped while recording); playing what it holds"));
        }

        string folder = Path.Combine(Path.GetTempPath(), "orbit-arena-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            foreach (string file in ReplayFiles.StartFiles)
            {
                if (header.GetBytes(ReplayFiles.FilePrefix + file) is { } bytes)
                {
                    File.WriteAllBytes(Path.Combine(folder, file), bytes);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(folder);
            throw new HostStartException($"cannot make the replay's data folder {folder}: {WriteFailure.Reason(ex)}", ex);
        }

        return new ReplayPlayback(reader, start with { DataDir = folder }, folder);
    }

    /// <summary>The player of this replay, as the host's clock around <paramref name="pacing"/>.</summary>
    public ReplayPlayer CreatePlayer(IFrameClock pacing, bool headless) =>
        new(Reader, pacing) { UseRecordedScreenSize = headless, DescribeState = GameStateHash.Describe };

    /// <summary>Lets <paramref name="player"/> feed the loop, checking the game's state at every checkpoint.</summary>
    public static void Attach(ReplayPlayer player, EngineLoop engine) => player.Attach(engine, () => GameStateHash.Compute(engine));

    public void Dispose() => TryDelete(Folder);

    private static DesktopOptions StartOptions(string path, Engine.Hosting.ReplayHeader header, DesktopOptions options)
    {
        try
        {
            long seed = header.GetLong(ReplayFiles.SeedKey) ?? throw new ReplayFormatException("damaged header: no seed");
            long? level = header.GetLong(ReplayFiles.LevelKey);
            string scene = header.Get(ReplayFiles.SceneKey) ?? throw new ReplayFormatException("damaged header: no scene");
            if (seed is < int.MinValue or > int.MaxValue || level is < 0 or > int.MaxValue)
            {
                throw new ReplayFormatException("damaged header: the seed or the level is out of range");
            }

            long width = header.GetLong(ReplayFiles.ScreenWidthKey) ?? DesktopOptions.DefaultWidth;
            long height = header.GetLong(ReplayFiles.ScreenHeightKey) ?? DesktopOptions.DefaultHeight;
            bool size = !options.SizeGiven && width is >= 320 and <= 16384 && height is >= 200 and <= 16384;
            return options with
            {
                Seed = (int)seed,
                Level = (int?)level,
                Scene = scene,
                Show = header.Get(ReplayFiles.ShowKey),

                // The bot's input is in the replay; the bot itself does not play again.
                Autoplay = false,
                StopAfterWin = false,
                Width = size ? (int)width : options.Width,
                Height = size ? (int)height : options.Height,
            };
        }
        catch (ReplayFormatException ex)
        {
            throw Refused(path, ex.Message);
        }
    }

    private static void CheckDesignerData(string path, Engine.Hosting.ReplayHeader header, string folder)
    {
        var now = ReplayFiles.DesignerDataHashes(folder);
        var recorded = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string key in header.Keys)
        {
            if (key.StartsWith(ReplayFiles.DataPrefix, StringComparison.Ordinal))
            {
                recorded[key[ReplayFiles.DataPrefix.Length..]] = header.Get(key) ?? string.Empty;
            }
        }

        foreach (var (file, hash) in recorded)
        {
            if (!now.TryGetValue(file, out string? current))
            {
                throw Refused(path, $"it was recorded with designer data that has {file}; {folder} has none");
            }

            if (current != hash)
            {
                throw Refused(path, $"it was recorded with other designer data: {file} differs (sha256 {hash[..Math.Min(12, hash.Length)]}…, here {current[..12]}…)");
            }
        }

        foreach (string file in now.Keys)
        {
            if (!recorded.ContainsKey(file))
            {
                throw Refused(path, $"it was recorded with other designer data: {file} was not there");
            }
        }
    }

    private static HostStartException Refused(string path, string why) => new($"cannot play the replay '{path}': {why}");

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind is harmless; the system cleans its temporary files.
        }
    }
}
