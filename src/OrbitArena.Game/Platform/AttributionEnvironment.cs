namespace OrbitArena.Platform;

/// <summary>Where the attribution SDK reports to: its test environment or the live one.</summary>
public enum AttributionEnvironment
{
    Sandbox,
    Production,
}
