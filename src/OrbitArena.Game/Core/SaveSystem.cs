using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Storage;

namespace OrbitArena.Core;

/// <summary>
/// Keeps the player's record in "PlayerData.gorwind" in the data folder and the two sound switches in the
/// preferences. A save is written whole or not at all; a file that cannot be read or decoded is kept aside as
/// "PlayerData.gorwind.bad", never silently lost.
/// </summary>
public static class SaveSystem
{
    public const string FileName = "PlayerData.gorwind";

    /// <summary>Suffix of a damaged save kept aside.</summary>
    public const string DamagedSuffix = ".bad";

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
    internal static Action<string>? BeforeRename { get; set; }

    /// <summary>The save file's full path in the current data folder.</summary>
    public static string SavePath => Path.Combine(AppPaths.PersistentDataPath, FileName);

    /// <summary>
    /// Writes a copy of <paramref name="data"/> as the 149-byte save file. A failed write is logged and leaves the old
    /// file as it was; the record in memory is untouched and the next save tries again.
    /// </summary>
    public static void SavePlayerData(PlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        byte[] bytes = PlayerDataFile.Encode(new PlayerData(data));
        string? file = null;
        try
        {
            file = SavePath;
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
    /// record or cannot be read or decoded at all, in which case it has been kept aside as <see cref="DamagedSuffix"/>.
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

        if (!File.Exists(file))
        {
            Log.Info("<color=green>SaveSystem -- No save file to load</color>");
            return new PlayerData();
        }

        byte[] bytes;
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > PlayerDataFile.MaxReadLength)
            {
                KeepAside(file, $"{stream.Length} bytes is far too large for a save");
                return null;
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Info("<color=green>SaveSystem -- No save file to load</color>");
            return new PlayerData();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left where it is, the first save of the new record would replace it: keep it aside like a damaged one.
            KeepAside(file, $"it could not be read: {ex.Message}");
            return null;
        }

        var status = PlayerDataFile.TryDecode(bytes, out var data, out string? problem);
        if (status == PlayerDataReadStatus.Read)
        {
            return data;
        }

        KeepAside(file, problem ?? "it could not be decoded");
        return null;
    }

    private static void KeepAside(string file, string problem)
    {
        string aside = file + DamagedSuffix;
        try
        {
            File.Move(file, aside, overwrite: true);
            Log.Fault($"SaveSystem -- '{file}' could not be used ({problem}); kept aside as '{aside}', starting a new record.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Fault($"SaveSystem -- '{file}' could not be used ({problem}) nor kept aside ({ex.Message}); starting a new record.");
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
