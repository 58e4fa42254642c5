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

        Assert.Equal(keys.Order(), map.Select(m => m.Key).Order());
        Assert.Equal(map.Count, map.Select(m => m.Raylib).Distinct().Count());
        Assert.Contains((Key.Escape, KeyboardKey.Escape), map);
        Assert.Contains((Key.A, KeyboardKey.A), map);
        Assert.Contains((Key.Z, KeyboardKey.Z), map);
        Assert.Contains((Key.Digit9, KeyboardKey.Nine), map);
        Assert.Contains((Key.F12, KeyboardKey.F12), map);
    }
}
