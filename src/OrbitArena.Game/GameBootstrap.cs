using OrbitArena.Content;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;

namespace OrbitArena;

/// <summary>
/// The game's entry point for hosts. The host creates the loop, calls <see cref="Register"/> to get the game's scenes
/// and templates, loads the scene it names, and at exit lets the game add its figures to the run report.
/// </summary>
public static class GameBootstrap
{
    /// <summary>
    /// Registers the game's scenes and templates on a new loop and returns the name of the scene to open first, or
    /// null while the game has no scene of its own (the host then opens its demo scene).
    /// </summary>
    public static string? Register(EngineLoop engine, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        AudioContent.Register(engine);
        return null;
    }

    /// <summary>Adds the game's own figures (progress, coins, throws) to the report written at exit.</summary>
    public static void AddReportFields(EngineLoop engine, RunReport report)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(report);
    }
}
