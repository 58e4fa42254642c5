using System.Reflection;

namespace OrbitArena;

/// <summary>The game's version, set once in the build properties and stamped on every assembly.</summary>
public static class GameVersion
{
    /// <summary>The version as players see it, for example "0.2.0".</summary>
    public static string Current { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(GameVersion).Assembly;
        string? version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(version))
        {
            version = assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }

        // A build that stamps its source revision adds "+<commit>"; the player's version is the part before it.
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? version : version[..plus];
    }
}
