/*
 * Checks the store of named integers kept as one JSON file in a folder. Opening a store reads the
 * file, and each real change is written out at once, so most tests write through one store and
 * check through a second one or the raw file. Content that cannot be understood is moved aside and
 * the store starts empty. When the place itself cannot be used, the store keeps its values in
 * memory for the run. Problems go to the log, whose lines are captured here and counted.
 */
using System.Text;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Storage;
using OrbitArena.Engine.Tests.Support;

namespace OrbitArena.Engine.Tests.Storage;

[Collection("RunState")]
public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Filled by the log sink and new for each test case, so the counts below cover one case only.
    /// </summary>
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public PreferencesTests()
    {
        // As in play: the diagnostic log switched off, only what must be seen goes through.
        RunState.Begin();
        Log.Enabled = false;
        Log.Sink = (level, message) => _lines.Add((level, message));
    }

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
        // The fallback of 1 differs from the stored 0, so a lost key cannot pass for a stored
        // zero.
        Assert.Equal(0, reopened.GetInt("GameMusic", 1));
        Assert.Equal(-5, reopened.GetInt("IsHaptic"));
        Assert.False(reopened.HasKey("GameSound"));
    }

    [Fact]
    public void Each_change_is_on_disk_at_once()
    {
        var prefs = new Preferences(_dir.Path);
        prefs.SetInt("GameSound", 2);
        // Also fixes the layout of the text, with a space after the colon.
        Assert.Contains("\"GameSound\": 2", File.ReadAllText(prefs.FilePath), StringComparison.Ordinal);
        Assert.Equal(Path.Combine(_dir.Path, "preferences.json"), prefs.FilePath);
    }

    [Fact]
    public void Several_values_go_to_disk_in_one_write_and_none_when_nothing_changed()
    {
        var prefs = new Preferences(_dir.Path);
        prefs.SetInt("GameMusic", 0);
        prefs.SetInts(("WindowX", 10), ("WindowY", -20));
        var written = File.GetLastWriteTimeUtc(prefs.FilePath);
        // Moving the time stamp back a day makes a rewrite visible even where file times are
        // coarse: any write would set it to the present.
        File.SetLastWriteTimeUtc(prefs.FilePath, written.AddDays(-1));

        prefs.SetInts(("WindowX", 10), ("WindowY", -20));
        Assert.Equal(written.AddDays(-1), File.GetLastWriteTimeUtc(prefs.FilePath));

        var reopened = new Preferences(_dir.Path);
        // GameMusic was stored before the group, so its 0 shows that writing several values keeps
        // the others.
        Assert.Equal((0, 10, -20), (reopened.GetInt("GameMusic", 1), reopened.GetInt("WindowX"), reopened.GetInt("WindowY")));
    }

    [Fact]
    public void A_store_with_no_file_writes_nothing_until_a_change()
    {
        var prefs = new Preferences(_dir.Path);
        // Deleting a key that is not there is no change, so it must not create a file.
        prefs.DeleteKey("absent");
        Assert.Equal(0, prefs.GetInt("absent"));
        Assert.Empty(Directory.GetFiles(_dir.Path));
    }

    /// <summary>
    /// The cases are cut-off JSON, plain text, a list in place of an object, values that are text
    /// or a fraction, a number above the int limit of 2147483647, and an empty file. One bad value
    /// is enough to reject the whole file.
    /// </summary>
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
        var line = Assert.Single(_lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("kept aside as", line.Message, StringComparison.Ordinal);

        // The damaged file has left its name free, so the store can save again without touching
        // the copy.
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
        // The failed write must not throw; the value stays in memory and is read back below.
        prefs.SetInt("GameMusic", 0);

        Assert.Equal(0, prefs.GetInt("GameMusic", 1));
        Assert.Equal("", File.ReadAllText(blocked));
    }

    [Fact]
    public void A_byte_order_mark_at_the_start_is_no_damage()
    {
        // The first three bytes are the UTF-8 byte order mark, which some editors put before the
        // text.
        File.WriteAllBytes(_dir.File(Preferences.FileName), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"GameMusic\": 0}")]);

        var prefs = new Preferences(_dir.Path);

        Assert.Equal(0, prefs.GetInt("GameMusic", 1));
        Assert.Empty(_lines);
        Assert.False(File.Exists(_dir.File(Preferences.FileName + ".bad")));
    }

    [Fact]
    public void Damaged_files_in_one_run_after_another_are_all_kept()
    {
        string file = _dir.File(Preferences.FileName);
        File.WriteAllText(file, "first");
        // The first copy is made when the store opens, and SetInt then writes a healthy file,
        // which the next line damages again.
        new Preferences(_dir.Path).SetInt("GameMusic", 1);
        File.WriteAllText(file, "second");
        _ = new Preferences(_dir.Path);

        Assert.Equal("first", File.ReadAllText(file + ".bad"));
        Assert.Equal("second", File.ReadAllText(file + ".bad.2"));
    }

    /// <summary>
    /// Three things that can stand under the file's name without being readable: a named pipe, a
    /// folder, and a file opened without sharing.
    /// </summary>
    public static TheoryData<string> NotFiles => new() { "fifo", "folder", "held by another program" };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void What_cannot_be_read_as_a_file_is_reported_at_once_and_never_written_over(string kind)
    {
        string file = _dir.File(Preferences.FileName);
        FileStream? holder = null;
        switch (kind)
        {
            case "fifo":
                // Where no pipe can be made, the case ends here without checking anything.
                if (!UnixFiles.MakeFifo(file))
                {
                    return;
                }

                break;
            case "folder":
                Directory.CreateDirectory(Path.Combine(file, "inside"));
                break;
            default:
                File.WriteAllText(file, "{\"GameMusic\": 0}");
                // FileShare.None makes other attempts to open the file fail for as long as this
                // stream is open.
                holder = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                break;
        }

        Preferences prefs;
        // The store is opened and changed while the file is still held. The stream has to be
        // closed before the checks below, which read the file themselves; for the other kinds it
        // is null, which using accepts.
        using (holder)
        {
            prefs = new Preferences(_dir.Path);
            prefs.SetInt("GameMusic", 1);
        }

        Assert.Equal(1, prefs.GetInt("GameMusic"));
        // One line in total: the change made after the failed read adds no second report.
        var line = Assert.Single(_lines);
        Assert.Equal(LogLevel.Error, line.Level);
        switch (kind)
        {
            case "fifo":
                // A pipe is moved aside like damage; the new file is written in its place.
                Assert.Contains("kept aside as", line.Message, StringComparison.Ordinal);
                Assert.True(prefs.IsWritable);
                Assert.Equal(1, new Preferences(_dir.Path).GetInt("GameMusic"));
                break;
            case "folder":
                // Unlike a pipe, a folder stays where it is, so the store gives up writing for
                // good.
                Assert.False(prefs.IsWritable);
                Assert.True(Directory.Exists(Path.Combine(file, "inside")));
                break;
            default:
                Assert.False(prefs.IsWritable);
                // The file was healthy, only out of reach, so its 0 must survive although the
                // store in memory says 1.
                Assert.Equal("{\"GameMusic\": 0}", File.ReadAllText(file));
                break;
        }
    }
}
