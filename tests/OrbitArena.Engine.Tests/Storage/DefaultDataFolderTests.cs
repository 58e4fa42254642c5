/*
 * Checks the run-wide data folder and the default preferences stored in it. Both are shared static
 * state, so the tests sit in one collection, which xUnit runs one after another.
 */
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Storage;

namespace OrbitArena.Engine.Tests.Storage;

/// <summary>The data folder belongs to the run; each test sets it on a run of its own.</summary>
[Collection("RunState")]
public sealed class DefaultDataFolderTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public DefaultDataFolderTests() => RunState.Begin();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_data_folder_is_created_on_first_use_and_holds_the_default_preferences()
    {
        string folder = Path.Combine(_dir.Path, "data");
        AppPaths.DataDirOption = folder;

        // Reading the path is what creates the folder; setting the option alone is not relied on
        // for that.
        Assert.Equal(folder, AppPaths.PersistentDataPath);
        Assert.True(Directory.Exists(folder));

        Preferences.Default.SetInt("GameMusic", 0);
        Assert.Same(Preferences.Default, Preferences.Default);
        Assert.True(File.Exists(Path.Combine(folder, Preferences.FileName)));
    }

    [Fact]
    public void A_new_run_reads_the_preferences_from_disk_again()
    {
        AppPaths.DataDirOption = _dir.Path;
        var first = Preferences.Default;
        first.SetInt("GameSound", 0);
        // Changes the file behind the store's back, so the open store still holds 0 while the disk
        // says 1.
        File.WriteAllText(first.FilePath, "{\"GameSound\": 1}");

        // Creating a host starts a new run, which drops the cached store but still finds the same
        // folder.
        _ = new HeadlessHost();

        Assert.NotSame(first, Preferences.Default);
        Assert.Equal(1, Preferences.Default.GetInt("GameSound"));
    }
}
