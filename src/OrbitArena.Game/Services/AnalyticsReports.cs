using System.Globalization;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Platform;

namespace OrbitArena.Services;

/// <summary>
/// The level funnel as the game reports it: each moment sends a progression event, then the facade's app event and
/// design event under the same name ("level_start_", "level_completed_" or "level_failed_" and the zero-based level
/// index). A missing wrapper skips its own report only. The start is reported once per run.
/// </summary>
public static class AnalyticsReports
{
    public const string LevelStartPrefix = "level_start_";
    public const string LevelCompletedPrefix = "level_completed_";
    public const string LevelFailedPrefix = "level_failed_";

    private static readonly RunLocal<bool> StartReported = new(false);

    /// <summary>The player's first movement in the run (it hides the tutorial). Later calls in the same run send nothing.</summary>
    public static void LevelStarted(int levelIndex)
    {
        if (StartReported.Value)
        {
            return;
        }

        StartReported.Value = true;
        Report(ProgressionStatus.Start, LevelStartPrefix, levelIndex);
    }

    /// <summary>The result panel shows a win.</summary>
    public static void LevelCompleted(int levelIndex)
    {
        Report(ProgressionStatus.Complete, LevelCompletedPrefix, levelIndex);
        FlushAtLevelEnd();
    }

    /// <summary>The result panel shows a loss.</summary>
    public static void LevelFailed(int levelIndex)
    {
        Report(ProgressionStatus.Fail, LevelFailedPrefix, levelIndex);
        FlushAtLevelEnd();
    }

    /// <summary>Makes the level's event names now, while it is set up, so that its start and end report without making them.</summary>
    public static void PrepareNames(int levelIndex)
    {
        _ = EventName(LevelStartPrefix, levelIndex);
        _ = EventName(LevelCompletedPrefix, levelIndex);
        _ = EventName(LevelFailedPrefix, levelIndex);
    }

    /// <summary>A level's end is where the analytics file catches up with the events.</summary>
    private static void FlushAtLevelEnd() => EngineLoop.Current?.GetSystem<AnalyticsSdks>()?.Flush();

    // Names of the first levels, made once per prefix (a retried level reports the same name again and again).
    private const int CachedNames = 64;
    private static readonly string[] StartNames = new string[CachedNames];
    private static readonly string[] CompletedNames = new string[CachedNames];
    private static readonly string[] FailedNames = new string[CachedNames];

    private static string EventName(string prefix, int levelIndex)
    {
        string[]? cache = prefix switch
        {
            LevelStartPrefix => StartNames,
            LevelCompletedPrefix => CompletedNames,
            LevelFailedPrefix => FailedNames,
            _ => null,
        };
        if (cache is null || (uint)levelIndex >= CachedNames)
        {
            return prefix + levelIndex.ToString(CultureInfo.InvariantCulture);
        }

        // Two threads racing here write equal strings; either one is fine.
        return cache[levelIndex] ??= prefix + levelIndex.ToString(CultureInfo.InvariantCulture);
    }

    private static void Report(ProgressionStatus status, string prefix, int levelIndex)
    {
        string name = EventName(prefix, levelIndex);
        var analytics = GameAnalytics_Zentrik.Instance;
        if (analytics is null)
        {
            Log.Info($"No game-analytics wrapper; progression event '{name}' skipped.");
        }
        else
        {
            analytics.progressionEvent(status, name, 0);
        }

        var facade = AnalyticsHandler_Zentrik.Instance;
        if (facade is null)
        {
            Log.Info($"No analytics facade; page '{name}' skipped.");
        }
        else
        {
            facade.SetReachedPage(name);
        }
    }
}
