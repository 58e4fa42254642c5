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

    /// <summary>A level's end is where the analytics file catches up with the events.</summary>
    private static void FlushAtLevelEnd() => EngineLoop.Current?.GetSystem<AnalyticsSdks>()?.Flush();

    private static void Report(ProgressionStatus status, string prefix, int levelIndex)
    {
        string name = prefix + levelIndex.ToString(CultureInfo.InvariantCulture);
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
