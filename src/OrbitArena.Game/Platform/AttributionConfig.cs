namespace OrbitArena.Platform;

/// <summary>
/// The attribution SDK's start-up configuration. The app token is a secret: it is handed to the SDK and nowhere
/// else, never shown by <see cref="ToString"/>, never recorded.
/// </summary>
public sealed class AttributionConfig
{
    public AttributionConfig(string? appToken, AttributionEnvironment environment, bool allowSuppressLogLevel)
    {
        AppToken = appToken ?? string.Empty;
        Environment = environment;
        AllowSuppressLogLevel = allowSuppressLogLevel;
    }

    public bool HasAppToken => AppToken.Length > 0;

    public AttributionEnvironment Environment { get; }

    public bool AllowSuppressLogLevel { get; }

    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;

    /// <summary>Whether the SDK may send while the app is in the background.</summary>
    public bool SendInBackground { get; set; }

    internal string AppToken { get; }

    public override string ToString() =>
        $"AttributionConfig(environment {Environment}, app token {(HasAppToken ? "set" : "missing")}, log level {LogLevel})";
}
