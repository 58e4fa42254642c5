namespace OrbitArena.Platform;

/// <summary>How much the attribution SDK writes to its own log.</summary>
public enum AttributionLogLevel
{
    Verbose,
    Info,
    Warning,
    Error,
    Suppress,
}
