using OrbitArena.Engine.Diagnostics;

namespace OrbitArena.Platform;

/// <summary>
/// Local stand-in for the install-attribution SDK, which the game only starts. It is started at most once per run
/// and refuses to start without an app token. The token stays inside; the recorder only learns that one was set.
/// </summary>
public sealed class AttributionSdk
{
    public const string SdkName = "attribution";

    private readonly AnalyticsRecorder _recorder;
    private readonly Func<long> _frame;
    private string _appToken = string.Empty;

    public AttributionSdk(AnalyticsRecorder recorder, Func<long> frame)
    {
        _recorder = recorder;
        _frame = frame;
    }

    public bool IsStarted { get; private set; }

    public AttributionEnvironment Environment { get; private set; }

    /// <summary>True when the SDK holds an app token (the token itself is not readable).</summary>
    public bool HasAppToken => _appToken.Length > 0;

    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (IsStarted)
        {
            Log.Warning("Attribution SDK is already started; the second start is ignored.");
            return;
        }

        if (!config.HasAppToken)
        {
            Log.Warning("Attribution SDK has no app token; it is not started.");
            Record("start_refused", new Dictionary<string, object>(StringComparer.Ordinal) { ["reason"] = "no app token" });
            return;
        }

        IsStarted = true;
        Environment = config.Environment;
        _appToken = config.AppToken;
        Record("start", new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["environment"] = config.Environment.ToString(),
            ["logLevel"] = config.LogLevel.ToString(),
            ["allowSuppressLogLevel"] = config.AllowSuppressLogLevel,
            ["sendInBackground"] = config.SendInBackground,
            ["appTokenSet"] = true,
        });
    }

    private void Record(string kind, IReadOnlyDictionary<string, object> parameters) =>
        _recorder.Record(SdkName, kind, null, null, parameters, _frame());
}
