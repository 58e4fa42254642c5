using System.Reflection;
using System.Runtime.CompilerServices;
using System.Xml.Linq;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Tests;

/// <summary>
/// The engine and the game take time only from the loop's clocks and never touch the window library, so that a
/// headless run is exact and repeatable.
/// </summary>
public sealed class ArchitectureTests
{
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

    /// <summary>
    /// The compiler refuses wall clocks, the window library and native loading in the engine and the game through
    /// the engine's ban list; this holds both projects to that list and the list to what it must ban.
    /// </summary>
    [Theory]
    [InlineData("src/OrbitArena.Engine/OrbitArena.Engine.csproj")]
    [InlineData("src/OrbitArena.Game/OrbitArena.Game.csproj")]
    public void Engine_and_game_builds_ban_wall_clocks_the_window_library_and_native_loading(string project)
    {
        string root = RepositoryRoot();
        string projectDir = Path.GetDirectoryName(Path.Combine(root, project))!;
        string banList = Path.GetFullPath(Path.Combine(root, "src/OrbitArena.Engine/BannedSymbols.txt"));
        var included = XDocument.Load(Path.Combine(root, project)).Descendants("AdditionalFiles")
            .Select(e => Path.GetFullPath(Path.Combine(projectDir, (string?)e.Attribute("Include") ?? "")));
        Assert.Contains(banList, included);

        var banned = File.ReadLines(banList).Where(l => l.Length > 0 && l[0] != '#').Select(l => l.Split(';')[0]).ToHashSet();
        string[] required =
        [
            "P:System.DateTime.Now", "P:System.DateTime.UtcNow", "P:System.DateTime.Today", "P:System.DateTimeOffset.Now",
            "P:System.DateTimeOffset.UtcNow", "P:System.Environment.TickCount", "P:System.Environment.TickCount64",
            "T:System.Diagnostics.Stopwatch", "P:System.TimeProvider.System", "M:System.Threading.Thread.Sleep(System.Int32)",
            "M:System.Threading.Thread.Sleep(System.TimeSpan)", "N:Raylib_cs", "N:SDL", "T:System.Runtime.InteropServices.NativeLibrary",
        ];
        Assert.Empty(required.Except(banned));
    }

    [Fact]
    public void The_engine_assembly_references_no_window_or_audio_library()
    {
        var names = typeof(EngineLoop).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.DoesNotContain(names, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase) || n.Contains("SDL", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The game and the desktop see only the engine's public surface: the internals are open to the engine's own
    /// tests alone, and the hooks of components and systems are for subclasses to override, never for others to call.
    /// </summary>
    [Fact]
    public void The_engine_opens_its_internals_only_to_its_tests_and_its_hooks_only_to_subclasses()
    {
        var friends = typeof(EngineLoop).Assembly.GetCustomAttributes<InternalsVisibleToAttribute>().Select(a => a.AssemblyName);
        Assert.Equal(["OrbitArena.Engine.Tests"], friends);

        var flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var hooks = typeof(Scenes.Component).GetMethods(flags).Concat(typeof(EngineSystem).GetMethods(flags)).Where(m => m.IsVirtual).ToList();
        Assert.Contains(hooks, m => m.Name == "OnTriggerEnter");
        Assert.Contains(hooks, m => m.Name == "FixedStep");
        Assert.All(hooks, m => Assert.True(m.IsFamily, m.DeclaringType!.Name + "." + m.Name + " is open beyond subclasses"));
    }
}
