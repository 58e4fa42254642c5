/*
 * Checks which status StoredFile.TryRead reports for different kinds of entry at a path, and what
 * it hands back with each. Make builds the entry named by a row of Entries inside a temporary
 * folder, the theory reads it with a limit of 64, and Dispose gives up the folder after each test.
 * The second test covers a file that exists but is held open elsewhere.
 */
using OrbitArena.Engine.Storage;
using OrbitArena.Engine.Tests.Support;

namespace OrbitArena.Engine.Tests.Storage;

public sealed class StoredFileTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string, StoredFileStatus> Entries => new()
    {
        { "missing", StoredFileStatus.Missing },
        { "regular", StoredFileStatus.Read },
        { "empty", StoredFileStatus.NotAFile },
        { "folder", StoredFileStatus.NotAFile },
        { "large", StoredFileStatus.TooLarge },
        { "fifo", StoredFileStatus.NotAFile },
        { "device", StoredFileStatus.NotAFile },
        { "link to a fifo", StoredFileStatus.NotAFile },
        { "link to a regular file", StoredFileStatus.Read },
        { "dangling link", StoredFileStatus.Missing },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Only_a_regular_file_is_read_and_nothing_waits(string kind, StoredFileStatus expected)
    {
        string path = _dir.File("entry");
        // On Windows the fifo, device and fifo-link rows end here and pass without an assertion,
        // because Make cannot build their entries there.
        if (!Make(kind, path))
        {
            return;
        }

        var status = StoredFile.TryRead(path, 64, out byte[] bytes, out string problem);

        Assert.Equal(expected, status);
        // Bytes must be an empty array, not null or a part of the content, whenever the status is
        // not Read.
        Assert.Equal(expected == StoredFileStatus.Read ? "abc"u8.ToArray() : [], bytes);
        // Missing leaves the problem text empty just as Read does; the other statuses must come
        // with an explanation.
        Assert.Equal(expected is StoredFileStatus.Read or StoredFileStatus.Missing, problem.Length == 0);
    }

    [Fact]
    public void A_file_held_by_another_program_is_unreadable_not_missing()
    {
        string path = _dir.File("held");
        File.WriteAllText(path, "abc");
        // FileShare.None denies a second open while this stream lives. The using closes it at the
        // end of the test, before Dispose runs on the folder.
        using var other = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);

        var status = StoredFile.TryRead(path, 64, out _, out string problem);

        Assert.Equal(StoredFileStatus.Unreadable, status);
        Assert.StartsWith("it could not be read: ", problem, StringComparison.Ordinal);
    }

    private bool Make(string kind, string path)
    {
        switch (kind)
        {
            case "missing":
                break;
            case "regular":
                File.WriteAllText(path, "abc");
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "large":
                // One byte over the limit of 64, the smallest size that must be refused.
                File.WriteAllBytes(path, new byte[65]);
                break;
            case "fifo":
                return UnixFiles.MakeFifo(path);
            case "device":
                if (OperatingSystem.IsWindows())
                {
                    return false;
                }

                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to a fifo":
                if (!UnixFiles.MakeFifo(_dir.File("pipe")))
                {
                    return false;
                }

                File.CreateSymbolicLink(path, _dir.File("pipe"));
                break;
            case "link to a regular file":
                File.WriteAllText(_dir.File("target"), "abc");
                File.CreateSymbolicLink(path, _dir.File("target"));
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, _dir.File("nowhere"));
                break;
        }

        return true;
    }
}
