using System.Globalization;
using OrbitArena.Bots;
using OrbitArena.Content.Builders;
using OrbitArena.Content.Sound;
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
    /// name of the scene to open first: the title screen, or the game scene for a run that asked for play.
    /// </summary>
    /// <exception cref="DesignerDataException">The designer data is missing or bad; the host prints the message and exits with code 2.</exception>
    /// <exception cref="LaunchOptionException">The start level is not in the data; the same.</exception>
    public static string? Register(EngineLoop engine, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        string folder = options.DesignerDataDirectory ?? DesignerData.DefaultDirectory;
        var data = DesignerData.Load(folder);
        CheckLevel(options.Level, data.Levels.Count);
        AudioContent.Register(engine, folder);
        GameContent.Register(engine, data, options.Level ?? -1, options.Show);
        if (options.Autoplay)
        {
            AutoplayBot.Attach(engine, options.Seed, options.BotSkill, options.StopAfterWin);
        }

        // A player starts on the title screen; a run asked for a level, a bot, no window or a screen check goes
        // straight into play.
        bool straightIntoPlay = options.Level is not null || options.Autoplay || options.Headless || options.Show is not null;
        return straightIntoPlay ? GameContent.GameScene : GameContent.MenuScene;
    }

    /// <summary>A start level the loaded data does not have is an error, not a quiet start somewhere else.</summary>
    /// <exception cref="LaunchOptionException">The level is beyond the last one.</exception>
    public static void CheckLevel(int? level, int levelCount)
    {
        if (level is not int index || (index >= 0 && index < levelCount))
        {
            return;
        }

        string shown = index.ToString(CultureInfo.InvariantCulture);
        throw new LaunchOptionException(levelCount == 1
            ? $"--level {shown}: there is 1 level, 0"
            : $"--level {shown}: there are {levelCount.ToString(CultureInfo.InvariantCulture)} levels, 0 to {(levelCount - 1).ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>
    /// Calls <paramref name="started"/> with the level's index and name whenever an attempt at a level begins (its
    /// first start and every retry), so that a host can keep its figures per level played.
    /// </summary>
    public static void WhenLevelStarts(Action<int, string> started)
    {
        ArgumentNullException.ThrowIfNull(started);
        LevelController.levelStartedEvent.Add(level => started(LevelController.currentLevelIndex, level.levelName));
    }

    /// <summary>Adds the game's own figures (level, wins and losses, saved coins and progress) to the report written at exit.</summary>
    public static void AddReportFields(EngineLoop engine, RunReport report)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(report);
        report.Set("version", GameVersion.Current);
        report.Set("levelIndex", LevelController.currentLevelIndex);
        report.Set("levelsWon", PlayRecord.LevelsWon);
        report.Set("levelsLost", PlayRecord.LevelsLost);
        // Looked up, not through Instance: the report must not create a game manager where the run had none.
        var manager = engine.FindFirstActive<GameManager>();
        report.Set("coins", manager?.PlayerData.coin ?? 0);
        report.Set("unlockedLevel", manager?.PlayerData.unlockedLevel ?? 0);
        report.Set("throws", Throwable.ThrownCount);
        var results = PlayRecord.Results();
        var entries = new List<RunReport>(results.Count);
        foreach (var result in results)
        {
            var entry = new RunReport();
            result.WriteTo(entry);
            entries.Add(entry);
        }

        report.Set("results", entries);
    }
}
