using OrbitArena.Engine.Storage;

namespace OrbitArena.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Values_survive_a_reopen_and_deleted_keys_stay_deleted()
    {
        var prefs = new Preferences(_dir.Path);
        Assert.False(prefs.HasKey("GameMusic"));
        Assert.Equal(7, prefs.GetInt("GameMusic", 7));

        prefs.SetInt("GameMusic", 0);
        prefs.SetInt("GameSound", 1);
        prefs.SetInt("IsHaptic", -5);
        prefs.DeleteKey("GameSound");

        var reopened = new Preferences(_dir.Path);
        Assert.True(reopened.HasKey("GameMusic"));
        Assert.Equal(0, reopened.GetInt("GameMusic", 1));
        Assert.Equal(-5, reopened.GetInt("IsHaptic"));
        Assert.False(reopened.HasKey("GameSound"));
    }

    [Fact]
    public void Each_change_is_on_disk_at_once()
    {
        var prefs = new Preferences(_dir.Path);
        prefs.SetInt("GameSound", 2);
        Assert.Contains("\"GameSound\": 2", File.ReadAllText(prefs.FilePath), StringComparison.Ordinal);
        Assert.Equal(Path.Combine(_dir.Path, "preferences.json"), prefs.FilePath);
    }

    [Fact]
    public void A_store_with_no_file_writes_nothing_until_a_change()
    {
        var prefs = new Preferences(_dir.Path);
        prefs.DeleteKey("absent");
        Assert.Equal(0, prefs.GetInt("absent"));
        Assert.Empty(Directory.GetFiles(_dir.Path));
    }

    [Theory]
    [InlineData("{\"GameMusic\": 1")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"GameMusic\": \"on\"}")]
    [InlineData("{\"GameMusic\": 1.5}")]
    [InlineData("{\"GameMusic\": 99999999999}")]
    [InlineData("")]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        string file = _dir.File(Preferences.FileName);
        File.WriteAllText(file, content);

        var prefs = new Preferences(_dir.Path);
        Assert.Empty(prefs.Keys);
        Assert.False(File.Exists(file));
        Assert.Equal(content, File.ReadAllText(file + ".bad"));

        prefs.SetInt("GameMusic", 1);
        Assert.Equal(1, new Preferences(_dir.Path).GetInt("GameMusic"));
        Assert.Equal(content, File.ReadAllText(file + ".bad"));
    }

    [Fact]
    public void A_store_that_cannot_be_written_keeps_its_values_for_the_run_without_crashing()
    {
        // A file where the folder should be: nothing can be read or written there.
        string blocked = _dir.File("blocked");
        File.WriteAllText(blocked, "");

        var prefs = new Preferences(blocked);
        prefs.SetInt("GameMusic", 0);

        Assert.Equal(0, prefs.GetInt("GameMusic", 1));
        Assert.Equal("", File.ReadAllText(blocked));
    }
}
