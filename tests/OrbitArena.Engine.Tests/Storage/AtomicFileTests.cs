/*
 * Checks that a file is replaced as a whole or left as it was. A write puts the new bytes in a
 * temporary file in the target's folder, calls an optional hook, and then renames the temporary
 * file over the target. The tests throw from that hook to stand for a crash between the two steps,
 * then look at what remains in the folder. Cleaning up after writes that were really cut off is a
 * separate call, which goes by the shape of the temporary name.
 */
using System.Text;
using OrbitArena.Engine.Storage;

namespace OrbitArena.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Write_replaces_the_whole_file_and_leaves_no_temporary_file()
    {
        string path = _dir.File("save.bin");
        // The long first write matters: overwriting in place without truncating would leave 997
        // old bytes after the three new ones.
        AtomicFile.WriteAllBytes(path, new byte[1000]);
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(["save.bin"], Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Text_is_written_as_utf8_without_byte_order_mark()
    {
        string path = _dir.File("a.json");
        AtomicFile.WriteAllText(path, "é");
        // GetBytes adds no byte order mark, so the two bytes of é must be the whole file.
        Assert.Equal(Encoding.UTF8.GetBytes("é"), File.ReadAllBytes(path));
    }

    [Fact]
    public void A_failure_before_the_rename_keeps_the_old_file_and_removes_the_temporary_one()
    {
        string path = _dir.File("save.bin");
        AtomicFile.WriteAllBytes(path, [9, 9, 9]);
        string? seenTemp = null;

        // The hook's exception must reach the caller unchanged. A failed assertion inside the hook
        // is not an IOException, so it fails this test too.
        var ex = Assert.Throws<IOException>(() => AtomicFile.Write(path, [1, 2, 3, 4], temp =>
        {
            // The new bytes are complete on disk in the same folder before the rename.
            Assert.Equal(_dir.Path, Path.GetDirectoryName(temp));
            Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(temp));
            seenTemp = temp;
            throw new IOException("power lost");
        }));

        Assert.Equal("power lost", ex.Message);
        Assert.Equal([9, 9, 9], File.ReadAllBytes(path));
        Assert.NotNull(seenTemp);
        Assert.False(File.Exists(seenTemp));
        Assert.Single(Directory.GetFiles(_dir.Path));
    }

    [Fact]
    public void A_failure_on_a_first_write_leaves_no_file_at_all()
    {
        string path = _dir.File("new.bin");
        Assert.Throws<IOException>(() => AtomicFile.Write(path, [1], _ => throw new IOException("disk full")));
        Assert.Empty(Directory.GetFiles(_dir.Path));
    }

    [Fact]
    public void A_folder_that_is_a_file_fails_as_an_io_error_and_leaves_that_file_alone()
    {
        string blocker = Path.Combine(_dir.Path, "not-a-folder");
        File.WriteAllBytes(blocker, [9]);
        // ThrowsAny also accepts types derived from IOException, so the test does not depend on
        // which one is raised.
        var ex = Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(Path.Combine(blocker, "save.bin"), [1, 2]));
        Assert.Contains("not-a-folder", ex.Message, StringComparison.Ordinal);
        Assert.Equal([9], File.ReadAllBytes(blocker));
        Assert.Equal(["not-a-folder"], Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Missing_folders_are_created()
    {
        string path = Path.Combine(_dir.Path, "a", "b", "c.txt");
        AtomicFile.WriteAllText(path, "x");
        Assert.Equal("x", File.ReadAllText(path));
    }

    [Fact]
    public void Later_writes_of_a_file_find_its_folder_again_after_it_was_removed()
    {
        string folder = Path.Combine(_dir.Path, "data");
        string path = Path.Combine(folder, "save.bin");
        AtomicFile.WriteAllBytes(path, [1]);
        Directory.Delete(folder, recursive: true);

        // A folder known from an earlier write may be gone, so the write has to create it again;
        // the third write shows that this leaves things in working order.
        AtomicFile.WriteAllBytes(path, [2]);
        AtomicFile.WriteAllBytes(path, [3]);
        Assert.Equal([3], File.ReadAllBytes(path));
        Assert.Equal(["save.bin"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_temporary_file_that_could_not_be_removed_does_not_block_the_next_write()
    {
        string path = _dir.File("save.bin");
        string? stuck = null;
        Assert.Throws<IOException>(() => AtomicFile.Write(path, [1], temp =>
        {
            stuck = temp;
            throw new IOException("killed");
        }));

        // As if the clean-up had failed: the old temporary name is taken.
        File.WriteAllBytes(stuck!, [7]);
        // Succeeds only if the new write picks another temporary name or copes with the taken one;
        // the old file must keep its byte either way.
        AtomicFile.WriteAllBytes(path, [4, 5]);
        Assert.Equal([4, 5], File.ReadAllBytes(path));
        Assert.Equal([7], File.ReadAllBytes(stuck!));
    }

    [Fact]
    public void The_folder_is_flushed_on_unix_systems()
    {
        // The result tells whether a flush took place: true on Unix systems, false on Windows.
        Assert.Equal(!OperatingSystem.IsWindows(), AtomicFile.FlushFolder(_dir.Path));
    }

    [Fact]
    public void Leftovers_of_interrupted_writes_are_removed_and_nothing_else()
    {
        // A real interrupted write leaves exactly what a write makes before its rename.
        string save = _dir.File("save.bin");
        Assert.Throws<IOException>(() => AtomicFile.Write(save, [1], temp =>
        {
            // The failing write deletes its own temporary file, so a copy is taken first and later
            // moved back under the real temporary name.
            File.Copy(temp, temp + ".copy");
            throw new IOException("killed");
        }));
        string leftover = Assert.Single(Directory.GetFiles(_dir.Path, "*.copy"))[..^".copy".Length];
        File.Move(leftover + ".copy", leftover);
        // Each name misses the pattern in one way: upper-case digits, too few digits, another
        // file's name, no leading dot, or an extra ending.
        string[] strangers =
        [
            _dir.File(".save.bin.0123456789ABCDEF0123456789ABCDEF.tmp"),
            _dir.File(".save.bin.0123.tmp"),
            _dir.File(".other.bin.0123456789abcdef0123456789abcdef.tmp"),
            _dir.File("save.bin.0123456789abcdef0123456789abcdef.tmp"),
            _dir.File(".save.bin.0123456789abcdef0123456789abcdef.tmp.keep"),
        ];
        foreach (string stranger in strangers)
        {
            File.WriteAllText(stranger, "not ours");
        }

        Assert.Equal(1, AtomicFile.RemoveLeftovers(_dir.Path, "save.bin"));

        Assert.False(File.Exists(leftover));
        Assert.All(strangers, s => Assert.True(File.Exists(s), s));
        // A missing folder counts as having no leftovers and raises no error.
        Assert.Equal(0, AtomicFile.RemoveLeftovers(_dir.File("missing"), "save.bin"));
    }
}
