using OrbitArena.Bots;
using OrbitArena.Content;
using OrbitArena.Core;
using OrbitArena.Data;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Levels;
using OrbitArena.Players;

namespace OrbitArena;

/// <summary>
/// The game's entry point for hosts. The host creates the loop, calls <see cref="Register"/> to get the game's scenes
/// and templates, loads the scene it names, and at exit lets the game add its figures to the run report.
/// </summary>
public static class GameBootstrap
{
    /// <summary>
    /// Loads and checks the designer data, registers the game's scenes and templates on a new loop and returns the
    /// name of the scene to open first.
    /// </summary>
    /// <exception cref="DesignerDataException">The designer data is missing or bad; the host prints the message and exits with code 2.</exception>
    public static string? Register(EngineLoop engine, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        string folder = options.DesignerDataDirectory ?? DesignerData.DefaultDirectory;
        var data = DesignerData.Load(folder);
        AudioContent.Register(engine, folder);
        GameContent.Register(engine, data, options.Level ?? -1, options.Show);
        if (options.Autoplay)
        {
            AutoplayBot.Attach(engine);
        }

        return GameContent.GameScene;
    }

    /// <summary>Adds the game's own figures (level, wins and losses, saved coins and progress) to the report written at exit.</summary>
    public static void AddReportFields(EngineLoop engine, RunReport report)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(report);
        report.Set("levelIndex", LevelController.currentLevelIndex);
        report.Set("levelsWon", PlayRecord.LevelsWon);
        report.Set("levelsLost", PlayRecord.LevelsLost);
        // Looked up, not through Instance: the report must not create a game manager where the run had none.
        var manager = engine.FindFirstActive<GameManager>();
        report.Set("coins", manager?.PlayerData.coin ?? 0);
        report.Set("unlockedLevel", manager?.PlayerData.unlockedLevel ?? 0);
        report.Set("throws", Throwable.ThrownCount);
    }
}
