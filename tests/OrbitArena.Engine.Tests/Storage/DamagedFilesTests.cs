/*
 * Checks how a damaged file is moved aside under a numbered name so that its content can still be
 * looked at. The copies are called .bad, .bad.2, .bad.3 and so on, and old ones are dropped once
 * there are more than ten.
 */
using OrbitArena.Engine.Storage;

namespace OrbitArena.Engine.Tests.Storage;

public sealed class DamagedFilesTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Each_damaged_file_gets_a_name_of_its_own_and_only_the_ten_newest_stay()
    {
        string file = _dir.File("save.dat");
        var asides = new List<string>();
        for (int n = 1; n <= 12; n++)
        {
            File.WriteAllText(file, "damaged " + n);
            // The file is moved, not copied, which frees its name for the next round.
            asides.Add(DamagedFiles.KeepAside(file));
            Assert.False(File.Exists(file));
        }

        Assert.Equal(file + ".bad", asides[0]);
        Assert.Equal(file + ".bad.2", asides[1]);
        Assert.Equal(file + ".bad.12", asides[11]);
        var kept = DamagedFiles.CopiesOf(file);
        // Copies are listed oldest first. Of twelve, numbers 1 and 2 are dropped, so the list
        // starts at index 2, which is .bad.3.
        Assert.Equal(asides[2..], kept);
        for (int n = 3; n <= 12; n++)
        {
            Assert.Equal("damaged " + n, File.ReadAllText(asides[n - 1]));
        }
    }

    [Fact]
    public void Numbering_goes_on_after_the_newest_copy_and_ignores_names_that_only_look_alike()
    {
        string file = _dir.File("prefs.json");
        File.WriteAllText(file + ".bad.4", "older");
        // Had .bad.07 been read as 7, the next copy would be number 8 and not 5.
        string[] strangers = [file + ".bad.x", file + ".bad.07", file + ".badly", file + ".bad.2.bak"];
        foreach (string stranger in strangers)
        {
            File.WriteAllText(stranger, "not ours");
        }

        File.WriteAllText(file, "new");
        string aside = DamagedFiles.KeepAside(file);

        // The free names .bad and .bad.2 are not filled in; numbering follows the highest copy, so
        // number order stays age order.
        Assert.Equal(file + ".bad.5", aside);
        Assert.Equal("older", File.ReadAllText(file + ".bad.4"));
        Assert.All(strangers, s => Assert.Equal("not ours", File.ReadAllText(s)));
    }

    [Fact]
    public void A_folder_under_the_name_is_never_moved()
    {
        string file = _dir.File("save.dat");
        Directory.CreateDirectory(Path.Combine(file, "inside"));

        Assert.Throws<IOException>(() => DamagedFiles.KeepAside(file));
        Assert.True(Directory.Exists(Path.Combine(file, "inside")));
        Assert.Empty(DamagedFiles.CopiesOf(file));
    }
}
