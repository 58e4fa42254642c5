/*
 * Checks the lock that keeps a data folder to one holder at a time: a null result means someone
 * else holds it, while other failures are thrown.
 */
using OrbitArena.Engine.Storage;

namespace OrbitArena.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_held_folder_refuses_a_second_lock_until_the_first_is_let_go()
    {
        using (var first = DataFolderLock.TryAcquire(_dir.Path))
        {
            Assert.NotNull(first);
            Assert.Equal(_dir.Path, first.Folder);
            Assert.Null(DataFolderLock.TryAcquire(_dir.Path));
            // A trailing separator must not make the same folder look like another one.
            Assert.Null(DataFolderLock.TryAcquire(_dir.Path + Path.DirectorySeparatorChar));
        }

        // Leaving the using block above disposed the first lock, so the folder is free again.
        using var again = DataFolderLock.TryAcquire(_dir.Path);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_lock_file_left_behind_with_content_does_not_block_and_is_not_changed()
    {
        string file = _dir.File(DataFolderLock.FileName);
        // What counts is the lock being held, not the file being there, so a file left by an ended
        // process does no harm.
        File.WriteAllText(file, "left by a killed game");

        using (var held = DataFolderLock.TryAcquire(_dir.Path))
        {
            Assert.NotNull(held);
        }

        Assert.Equal("left by a killed game", File.ReadAllText(file));
    }

    [Fact]
    public void A_folder_that_does_not_exist_is_an_error_not_a_held_lock()
    {
        Assert.Throws<DirectoryNotFoundException>(() => DataFolderLock.TryAcquire(_dir.File("missing")));
    }
}
