using System.Globalization;
using OrbitArena.Engine.Diagnostics;

namespace OrbitArena.Platform;

/// <summary>
/// Local stand-in for the social network's app-event SDK. Like the real one, its initialisation finishes on a later
/// frame, and app events logged before then are dropped; what it receives once ready goes to the recorder.
/// </summary>
public sealed class SocialSdk
{
    public const string SdkName = "social";

    private readonly AnalyticsRecorder _recorder;
    private readonly Func<long> _frame;
    private readonly List<Action> _pendingCallbacks = [];
    private long _initRequestedFrame = -1;

    public SocialSdk(AnalyticsRecorder recorder, Func<long> frame)
    {
        _recorder = recorder;
        _frame = frame;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>True between <see cref="Init"/> and the frame in which the initialisation completes.</summary>
    public bool IsInitializing => _pendingCallbacks.Count > 0;

    /// <summary>Starts the initialisation; <paramref name="onInitComplete"/> runs on a later frame, once it is done.</summary>
    public void Init(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        if (IsInitialized)
        {
            onInitComplete();
            return;
        }

        if (_pendingCallbacks.Count == 0)
        {
            _initRequestedFrame = _frame();
            Record("initialize", null, null, null);
        }

        _pendingCallbacks.Add(onInitComplete);
    }

    /// <summary>Reports that the app came to the foreground.</summary>
    public void ActivateApp()
    {
        if (Ready("activate_app"))
        {
            Record("activate_app", null, null, null);
        }
    }

    public void LogAppEvent(string logEvent, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(logEvent);
        if (Ready(logEvent))
        {
            Record("app_event", logEvent, valueToSum, parameters);
        }
    }

    public void LogPurchase(float logPurchase, string currency, IReadOnlyDictionary<string, object>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(currency);
        if (!Ready("purchase"))
        {
            return;
        }

        var all = new Dictionary<string, object>(StringComparer.Ordinal) { ["currency"] = currency };
        if (parameters is not null)
        {
            foreach (var (key, value) in parameters)
            {
                all[key] = value;
            }
        }

        Record("purchase", null, logPurchase, all);
    }

    /// <summary>Called at the start of every frame: a pending initialisation completes on the frame after its request.</summary>
    internal void AdvanceFrame(long frame)
    {
        if (_pendingCallbacks.Count == 0 || frame <= _initRequestedFrame)
        {
            return;
        }

        IsInitialized = true;
        var callbacks = _pendingCallbacks.ToArray();
        _pendingCallbacks.Clear();
        foreach (var callback in callbacks)
        {
            callback();
        }
    }

    private bool Ready(string what)
    {
        if (IsInitialized)
        {
            return true;
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Social SDK is not initialised; '{what}' dropped."));
        return false;
    }

    private void Record(string kind, string? name, double? value, IReadOnlyDictionary<string, object>? parameters) =>
        _recorder.Record(SdkName, kind, name, value, parameters, _frame());
}
