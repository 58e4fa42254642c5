using System.Text.RegularExpressions;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Tests;

/// <summary>
/// The engine and the game take time only from the loop's clocks and never touch the window library, so that a
/// headless run is exact and repeatable.
/// </summary>
public sealed partial class ArchitectureTests
{
    private static readonly string[] GuardedProjects = ["src/OrbitArena.Engine", "src/OrbitArena.Game"];

    [GeneratedRegex(@"\bDateTime\.(Now|UtcNow|Today)\b|\bDateTimeOffset\.(Now|UtcNow)\b|\bStopwatch\b|\bEnvironment\.TickCount(64)?\b|\bThread\.Sleep\b|\bRaylib")]
    private static partial Regex Banned();

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "OrbitArena.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("OrbitArena.sln not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Engine_and_game_code_read_no_wall_clock_and_use_no_window_library()
    {
        string root = RepositoryRoot();
        var hits = new List<string>();
        foreach (var project in GuardedProjects)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, project), "*.cs", SearchOption.AllDirectories))
            {
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ||
                    file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
                {
                    continue;
                }

                int line = 0;
                foreach (var text in File.ReadLines(file))
                {
                    line++;
                    var m = Banned().Match(text);
                    if (m.Success)
                    {
                        hits.Add($"{Path.GetRelativePath(root, file)}:{line}: {m.Value}");
                    }
                }
            }
        }

        Assert.Empty(hits);
    }

    [Fact]
    public void The_engine_assembly_references_no_window_or_audio_library()
    {
        var names = typeof(EngineLoop).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.DoesNotContain(names, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase) || n.Contains("SDL", StringComparison.OrdinalIgnoreCase));
    }
}
