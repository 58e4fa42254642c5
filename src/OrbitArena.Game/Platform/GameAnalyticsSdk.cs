using System.Globalization;
using OrbitArena.Engine.Diagnostics;

namespace OrbitArena.Platform;

/// <summary>
/// Local stand-in for the game-analytics SDK: progression and design events, recorded once it is initialised
/// (before that, like the real SDK, it drops them with a warning).
/// </summary>
public sealed class GameAnalyticsSdk
{
    public const string SdkName = "game-analytics";

    private readonly AnalyticsRecorder _recorder;
    private readonly Func<long> _frame;

    public GameAnalyticsSdk(AnalyticsRecorder recorder, Func<long> frame)
    {
        _recorder = recorder;
        _frame = frame;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>Initialises the SDK from its own configuration; later calls change nothing.</summary>
    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        Record("initialize", null, null);
    }

    /// <summary>A progression event with a single-level progression name and an integer score.</summary>
    public void AddProgressionEvent(ProgressionStatus progressionStatus, string progression01, int score)
    {
        ArgumentNullException.ThrowIfNull(progression01);
        if (Ready(progression01))
        {
            _recorder.Record(
                SdkName, "progression", progression01, null, null, _frame(), new("status", StatusName(progressionStatus)), new("score", score));
        }
    }

    /// <summary>A design event with that id and no value.</summary>
    public void AddDesignEvent(string eventId)
    {
        ArgumentNullException.ThrowIfNull(eventId);
        if (Ready(eventId))
        {
            Record("design", eventId, null);
        }
    }

    // The enum's own names, without boxing the value each time.
    private static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => nameof(ProgressionStatus.Start),
        ProgressionStatus.Complete => nameof(ProgressionStatus.Complete),
        ProgressionStatus.Fail => nameof(ProgressionStatus.Fail),
        _ => status.ToString(),
    };

    private bool Ready(string what)
    {
        if (IsInitialized)
        {
            return true;
        }

        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Game-analytics SDK is not initialised; '{what}' dropped."));
        return false;
    }

    private void Record(string kind, string? name, IReadOnlyDictionary<string, object>? parameters) =>
        _recorder.Record(SdkName, kind, name, null, parameters, _frame());
}
