/*
 * Checks how the data folder is chosen and how missing folders are made durably. A command line
 * option comes first, then the environment, then the platform's folder, and the result is a full
 * path.
 */
using OrbitArena.Engine.Storage;

namespace OrbitArena.Engine.Tests.Storage;

public sealed class AppPathsTests
{
    /// <summary>
    /// An absolute base keeps the cases independent of the working folder.
    /// </summary>
    private static readonly string Root = Path.GetTempPath();

    /// <summary>
    /// Columns are option, environment, platform and expected result. A blank value counts as
    /// absent, and only the platform folder gets OrbitArena appended; the first two are used as
    /// given.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> Cases => new()
    {
        { Path.Combine(Root, "cli"), Path.Combine(Root, "env"), Path.Combine(Root, "home"), Path.Combine(Root, "cli") },
        { null, Path.Combine(Root, "env"), Path.Combine(Root, "home"), Path.Combine(Root, "env") },
        { "  ", "", Path.Combine(Root, "home"), Path.Combine(Root, "home", "OrbitArena") },
        { null, null, Path.Combine(Root, "home"), Path.Combine(Root, "home", "OrbitArena") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_command_line_wins_over_the_environment_which_wins_over_the_platform(
        string? option, string? environment, string? platform, string expected)
    {
        Assert.Equal(Path.GetFullPath(expected), AppPaths.Resolve(option, environment, platform));
    }

    [Fact]
    public void A_relative_folder_is_taken_from_the_working_folder()
    {
        Assert.Equal(Path.GetFullPath("saves"), AppPaths.Resolve("saves", null, null));
    }

    [Fact]
    public void No_folder_at_all_is_a_clear_error()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => AppPaths.Resolve(null, null, null));
        Assert.Contains("--data-dir", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Creating_a_folder_flushes_the_parent_of_every_folder_it_made()
    {
        using var dir = new TempFolder();
        string made = Path.Combine(dir.Path, "a", "b");

        var flushed = AppPaths.CreateDurably(made);

        Assert.True(Directory.Exists(made));
        // A new folder's entry lives in its parent, so making a and then b flushes the parents in
        // that order. Windows reports none.
        Assert.Equal(OperatingSystem.IsWindows() ? [] : [dir.Path, Path.Combine(dir.Path, "a")], flushed);
        // Nothing is left to create the second time, so nothing is flushed.
        Assert.Empty(AppPaths.CreateDurably(made));
    }
}
