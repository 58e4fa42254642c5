using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using OrbitArena.Core;
using OrbitArena.Data;
using OrbitArena.Desktop.CommandLine;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Storage;
using OrbitArena.Levels;

namespace OrbitArena.Desktop.Hosting;

/// <summary>
/// What a replay holds about the run it starts from, and the recording of a run: the header's entries (the game's
/// version, the designer data's hashes, the seed, the scene and options, the save and preferences as they were at
/// the start) and the writer of <c>--record</c> and of the window's <c>last-run.replay</c>.
/// </summary>
internal static class ReplayFiles
{
    /// <summary>The replay of the last window run, in the data folder.</summary>
    public const string LastRunFile = "last-run.replay";

    /// <summary>Exit code of a replay that left the recorded game.</summary>
    public const int DivergedExitCode = 3;

    public const string VersionKey = "game.version";
    public const string SeedKey = "seed";
    public const string SceneKey = "scene";
    public const string LevelKey = "level";
    public const string ShowKey = "show";
    public const string HeadlessKey = "headless";
    public const string AutoplayKey = "autoplay";
    public const string BotSkillKey = "bot-skill";
    public const string StopAfterWinKey = "stop-after-win";
    public const string ScreenWidthKey = "screen.width";
    public const string ScreenHeightKey = "screen.height";
    public const string DataPrefix = "data.sha256.";
    public const string FilePrefix = "file.";

    /// <summary>The data folder's files a replay starts from: they go into its header and back into playback's folder.</summary>
    public static readonly string[] StartFiles = [SaveSystem.FileName, Preferences.FileName];

    /// <summary>Larger start files are not ours; they are left out of the header.</summary>
    private const int MaxStartFileBytes = 1 << 20;

    /// <summary>The bytes of the start files in <paramref name="dataFolder"/> as they are now (null for a missing one).</summary>
    public static byte[]?[] ReadStartFiles(string dataFolder)
    {
        var bytes = new byte[]?[StartFiles.Length];
        for (int i = 0; i < StartFiles.Length; i++)
        {
            string path = Path.Combine(dataFolder, StartFiles[i]);
            try
            {
                var info = new FileInfo(path);
                bytes[i] = info.Exists && info.Length <= MaxStartFileBytes ? File.ReadAllBytes(path) : null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                bytes[i] = null;
            }
        }

        return bytes;
    }

    /// <summary>The folder the run reads its designer data from.</summary>
    public static string DesignerFolder(DesktopOptions options) => options.DesignerDataDir ?? DesignerData.DefaultDirectory;

    /// <summary>SHA-256 of each designer data file (every <c>.json</c> of the folder), by file name in order.</summary>
    public static SortedDictionary<string, string> DesignerDataHashes(string folder)
    {
        var hashes = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
        {
            return hashes;
        }

        foreach (string path in Directory.GetFiles(folder, "*.json"))
        {
            hashes[Path.GetFileName(path)] = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)));
        }

        return hashes;
    }

    /// <summary>
    /// The header of a run of <paramref name="options"/> that <paramref name="session"/> has started, with the designer
    /// data's hashes worked out ahead (<paramref name="dataHashes"/>) or now.
    /// </summary>
    public static ReplayHeader Header(DesktopOptions options, GameSession session, byte[]?[] startFiles, Vector2 screenSize, Task<SortedDictionary<string, string>>? dataHashes = null)
    {
        var header = new ReplayHeader();
        header.Set(VersionKey, GameVersion.Current);
        var hashes = dataHashes?.GetAwaiter().GetResult() ?? DesignerDataHashes(DesignerFolder(options));
        foreach (var (file, hash) in hashes)
        {
            header.Set(DataPrefix + file, hash);
        }

        header.Set(SeedKey, session.Seed);
        header.Set(SceneKey, session.StartScene);
        if (options.Level is int level)
        {
            header.Set(LevelKey, level);
        }

        if (options.Show is { } show)
        {
            header.Set(ShowKey, show);
        }

        header.Set(HeadlessKey, options.Headless);
        header.Set(AutoplayKey, options.Autoplay);
        header.Set(BotSkillKey, options.BotSkill.ToString().ToLowerInvariant());
        header.Set(StopAfterWinKey, options.StopAfterWin);
        header.Set(ScreenWidthKey, (long)screenSize.X);
        header.Set(ScreenHeightKey, (long)screenSize.Y);
        for (int i = 0; i < StartFiles.Length; i++)
        {
            if (startFiles[i] is { } bytes)
            {
                header.SetBytes(FilePrefix + StartFiles[i], bytes);
            }
        }

        return header;
    }

    /// <summary>
    /// Starts <paramref name="recorder"/> (the host's clock) on the run: into <c>--record</c>'s file, and in a window
    /// also into <c>last-run.replay</c> of the data folder (<paramref name="lastRun"/>). False when neither could be opened.
    /// </summary>
    /// <exception cref="HostStartException">The <c>--record</c> file cannot be written.</exception>
    public static bool StartRecording(ReplayRecorder recorder, DesktopOptions options, GameSession session, EngineLoop engine, byte[]?[] startFiles, string? lastRun, Vector2 screenSize, Task<SortedDictionary<string, string>>? dataHashes = null)
    {
        var sinks = new List<Stream>();
        if (options.Record is { } record)
        {
            string? failure = WriteFailure.MakeFolderFor(record);
            if (failure is null)
            {
                try
                {
                    sinks.Add(new FileStream(record, FileMode.Create, FileAccess.Write, FileShare.Read));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    failure = WriteFailure.Reason(ex);
                }
            }

            if (failure is not null)
            {
                throw new HostStartException($"cannot write the replay to '{record}': {failure}");
            }
        }

        if (lastRun is not null)
        {
            try
            {
                sinks.Add(new FileStream(lastRun, FileMode.Create, FileAccess.Write, FileShare.Read));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The game plays on without it; a fault then has only its log to show.
                Console.Error.WriteLine($"orbit-arena: cannot keep the replay of this run in {lastRun}: {WriteFailure.Reason(ex)}");
            }
        }

        if (sinks.Count == 0)
        {
            return false;
        }

        var header = Header(options, session, startFiles, screenSize, dataHashes);
        recorder.Start(engine, new ReplayWriter(header, [.. sinks]), () => GameStateHash.Compute(engine));
        return true;
    }

    /// <summary>"123 KiB" or "987 bytes".</summary>
    public static string Size(long bytes) =>
        bytes >= 10 * 1024 ? string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0:0.#} KiB") : string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes");
}
