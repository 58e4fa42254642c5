using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Storage;

namespace OrbitArena.Core;

/// <summary>
/// Keeps the player's record in "PlayerData.gorwind" in the data folder and the two sound switches in the
/// preferences. A save is written whole or not at all; a file that cannot be read or decoded is kept aside as
/// "PlayerData.gorwind.bad" (then ".bad.2", ".bad.3", ...), never silently lost. One that cannot even be kept aside
/// is never written over: that run's progress stays in memory.
/// </summary>
public static class SaveSystem
{
    public const string FileName = "PlayerData.gorwind";

    /// <summary>Suffix of the first damaged save kept aside.</summary>
    public const string DamagedSuffix = DamagedFiles.Suffix;

    private static readonly object Gate = new();

    /// <summary>A save file that could be neither used nor kept aside in this run; it is not written over.</summary>
    private static readonly RunLocal<string?> LeftAlone = new((string?)null);

    private static readonly RunLocal<Action<string>?> BeforeRenameValue = new(initial: (Action<string>?)null);

    /// <summary>Preference key of the sound-effects switch.</summary>
    public const string gameSound = "GameSound";

    /// <summary>Preference key of the music switch.</summary>
    public const string gameMusic = "GameMusic";

    /// <summary>Music on: the stored value is exactly 1. A first read stores 1 (on).</summary>
    public static bool GameMusic
    {
        get => ReadSwitch(gameMusic);
        set => WriteSwitch(gameMusic, value);
    }

    /// <summary>Sound effects on: the stored value is exactly 1. A first read stores 1 (on).</summary>
    public static bool GameSound
    {
        get => ReadSwitch(gameSound);
        set => WriteSwitch(gameSound, value);
    }

    /// <summary>Runs between the temporary file's flush and its rename (tests stand a crash or a full disk there).</summary>
    internal static Action<string>? BeforeRename
    {
        get => BeforeRenameValue.Value;
        set => BeforeRenameValue.Value = value;
    }

    /// <summary>The save file's full path in the current data folder.</summary>
    public static string SavePath => AppPaths.DataFile(FileName);

    /// <summary>
    /// Writes a copy of <paramref name="data"/> as the 149-byte save file. A failed write is logged and leaves the old
    /// file as it was; the record in memory is untouched and the next save tries again.
    /// </summary>
    public static void SavePlayerData(PlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Span<byte> bytes = stackalloc byte[PlayerDataFile.Length];
        PlayerDataFile.Encode(data, bytes);
        string? file = null;
        try
        {
            file = SavePath;
            lock (Gate)
            {
                if (LeftAlone.Value == file)
                {
                    Log.Info("SaveSystem -- progress kept in memory only; the save file there is left as it is.");
                    return;
                }
            }

            AtomicFile.Write(file, bytes, BeforeRename);
        }
        catch (Exception ex)
        {
            Log.Fault($"SaveSystem -- could not save '{file ?? FileName}' ({ex.Message}); progress is kept for this run and saved again next time.");
            return;
        }

        Log.Info("<color=green>SaveSystem -- Data saved.</color>");
    }

    /// <summary>
    /// Reads the save file: a new record when there is none; empty when the file holds something else than a player
    /// record, holds values no game writes, or cannot be read or decoded at all, in which case it has been kept aside.
    /// Never throws.
    /// </summary>
    public static PlayerData? LoadPlayerData()
    {
        string file;
        try
        {
            file = SavePath;
        }
        catch (Exception ex)
        {
            Log.Fault($"SaveSystem -- no data folder to load from ({ex.Message}); starting a new record.");
            return new PlayerData();
        }

        PrepareSave(file);
        var status = StoredFile.TryRead(file, PlayerDataFile.MaxReadLength, out byte[] bytes, out string problem);
        if (status == StoredFileStatus.Missing)
        {
            Log.Info("<color=green>SaveSystem -- No save file to load</color>");
            return new PlayerData();
        }

        if (status == StoredFileStatus.Read)
        {
            var decoded = PlayerDataFile.TryDecode(bytes, out var data, out string? why);
            if (decoded == PlayerDataReadStatus.Read)
            {
                return data;
            }

            problem = why ?? "it could not be decoded";
        }

        // Unreadable counts as damaged too: left where it is, the first save of the new record would replace it.
        KeepAside(file, problem);
        return null;
    }

    // The save's paths and this class's run state are made when the record is loaded, not at the first save in play.
    // A path no write can use is left to fail at that save, as it always did.
    private static void PrepareSave(string file)
    {
        lock (Gate)
        {
            _ = LeftAlone.Value;
        }

        try
        {
            AtomicFile.Prepare(file);
        }
        catch (ArgumentException)
        {
        }
    }

    private static void KeepAside(string file, string problem)
    {
        try
        {
            string aside = DamagedFiles.KeepAside(file);
            Log.Fault($"SaveSystem -- '{file}' could not be used ({problem}); kept aside as '{aside}', starting a new record.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lock (Gate)
            {
                LeftAlone.Value = file;
            }

            Log.Fault($"SaveSystem -- '{file}' could not be used ({problem}) nor kept aside ({ex.Message}); it is left as it is and this run's progress stays in memory, unsaved.");
        }
    }

    private static bool ReadSwitch(string key)
    {
        var preferences = Preferences.Default;
        if (preferences.HasKey(key))
        {
            return preferences.GetInt(key) == 1;
        }

        preferences.SetInt(key, 1);
        return true;
    }

    private static void WriteSwitch(string key, bool on) => Preferences.Default.SetInt(key, on ? 1 : 0);
}
