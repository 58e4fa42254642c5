/*
 * Checks two lookups the window layer depends on: the table from engine keys to raylib keys, and
 * the reader that finds function addresses in the shipped Linux library. The key table is compared
 * with the whole Key enum, so a key added there without a mapping fails the test.
 */
using OrbitArena.Desktop.Platform;
using OrbitArena.Engine.Input;
using Raylib_cs;

namespace OrbitArena.Desktop.Tests;

public class InputMapTests
{
    [Fact]
    public void Every_engine_key_is_read_from_its_own_window_key()
    {
        var map = RaylibInput.KeyMap;
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

        // Comparing sorted lists finds a key left out as well as one mapped twice.
        Assert.Equal(keys.Order(), map.Select(m => m.Key).Order());
        // No two engine keys may share a window key.
        Assert.Equal(map.Count, map.Select(m => m.Raylib).Distinct().Count());
        Assert.Contains((Key.Escape, KeyboardKey.Escape), map);
        Assert.Contains((Key.A, KeyboardKey.A), map);
        Assert.Contains((Key.Z, KeyboardKey.Z), map);
        Assert.Contains((Key.Digit9, KeyboardKey.Nine), map);
        Assert.Contains((Key.F12, KeyboardKey.F12), map);
    }
}

public class ElfSymbolsTests
{
    [Fact]
    public void The_shipped_window_library_carries_the_event_functions_quick_clicks_need_where_its_exports_are()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var found = ElfSymbols.Find(path, "InitWindow", "glfwSetInputMode", "glfwGetMouseButton", "NoSuchFunction");

        Assert.NotNull(found);
        // Results come back in the order of the names asked for; an unknown name gives address 0
        // in its place and does not spoil the others.
        Assert.All(found[..3], address => Assert.NotEqual(0UL, address));
        Assert.Equal(0UL, found[3]);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("truncated")]
    [InlineData("section table past the end")]
    public void A_file_that_is_not_a_whole_library_gives_no_symbols(string kind)
    {
        string real = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        // 40 bytes cut into the 64-byte ELF header itself; 4096 keep the header whole, but the
        // section table it points to lies beyond the end.
        byte[] bytes = kind switch
        {
            "text" => "not a library at all, only words"u8.ToArray(),
            "truncated" => File.ReadAllBytes(real)[..40],
            _ => File.ReadAllBytes(real)[..4096],
        };
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, bytes);
            // Null means the file could not be read as a library, unlike a 0 entry for a single
            // unknown name.
            Assert.Null(ElfSymbols.Find(path, "glfwGetMouseButton"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
