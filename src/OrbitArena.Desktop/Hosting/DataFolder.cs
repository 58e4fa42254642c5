using OrbitArena.Core;
using OrbitArena.Engine.Storage;
using OrbitArena.Platform;

namespace OrbitArena.Desktop.Hosting;

/// <summary>
/// Hands the <c>--data-dir</c> folder to the engine, makes sure it can be used and holds it for this run: one game
/// per data folder, so two games never save over each other's progress.
/// </summary>
internal static class DataFolder
{
    /// <summary>The files whose interrupted writes may have left temporary files behind.</summary>
    private static readonly string[] WrittenFiles = [SaveSystem.FileName, Preferences.FileName, AnalyticsFile.FileName, OrbitArena.Levels.LevelRecords.FileName];

    /// <summary>
    /// Resolves and creates the data folder and takes its lock. Null when the lock cannot be had for a reason other
    /// than another game (a read-only folder): the run goes on without it, as nothing can be saved there anyway.
    /// </summary>
    public static DataFolderLock? Configure(string? requested, out string folder)
    {
        AppPaths.DataDirOption = requested;
        try
        {
            folder = AppPaths.PersistentDataPath;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            string shown = requested is null ? "the data folder" : $"the data folder '{requested}'";
            throw new HostStartException($"cannot use {shown}: {ex.Message}", ex);
        }

        DataFolderLock? held;
        try
        {
            held = DataFolderLock.TryAcquire(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"orbit-arena: cannot lock the data folder {folder} ({ex.Message}); a second game started on it is not stopped.");
            return null;
        }

        if (held is null)
        {
            throw new HostStartException($"Orbit Arena is already running with the data folder {folder}");
        }

        // Only now is it sure that no other game is halfway through a write here.
        foreach (string name in WrittenFiles)
        {
            _ = AtomicFile.RemoveLeftovers(folder, name);
        }

        return held;
    }
}
