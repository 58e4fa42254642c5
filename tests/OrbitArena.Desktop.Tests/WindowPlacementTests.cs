using OrbitArena.Desktop.Platform;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Storage;

namespace OrbitArena.Desktop.Tests;

public class WindowPlacementTests
{
    // Two monitors side by side: 1920 × 1080 at the origin, 1280 × 1024 to its right.
    private static readonly ScreenArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 80, 1280, 720, 0, 100, 80, 1280, 720, 0)] // on the first monitor: kept
    [InlineData(2000, 100, 800, 600, 1, 2000, 100, 800, 600, 1)] // on the second: kept
    [InlineData(1500, 100, 800, 600, 0, 1500, 100, 800, 600, 0)] // across both, centre on the first: kept
    [InlineData(5000, 3000, 800, 600, 1, 2400, 424, 800, 600, 1)] // off every monitor: inside its own monitor again
    [InlineData(-4000, -300, 1280, 720, 4, 0, 0, 1280, 720, 0)] // its monitor unplugged and off screen: the first one
    [InlineData(100, -50, 1280, 720, 0, 100, 0, 1280, 720, 0)] // title bar above the top edge: pulled down
    [InlineData(2100, 50, 2560, 1440, 1, 1920, 0, 1280, 1024, 1)] // larger than its monitor: fitted to it
    [InlineData(10, 10, 100, 50, 0, 10, 10, 320, 200, 0)] // below the smallest window: grown to it
    public void A_stored_placement_is_fitted_onto_the_monitors_there_are(
        int x, int y, int w, int h, int monitor, int ex, int ey, int ew, int eh, int emonitor)
    {
        var fitted = new WindowPlacement(x, y, w, h, true, monitor).FitTo(TwoMonitors);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, true, emonitor), fitted);
    }

    [Fact]
    public void No_monitor_known_leaves_the_placement_as_stored()
    {
        var p = new WindowPlacement(-9999, 5, 800, 600, false, 3);
        Assert.Equal(p, p.FitTo([]));
    }

    [Fact]
    public void The_placement_is_stored_under_keys_of_its_own_beside_the_sound_switches()
    {
        using var dir = new TempDir();
        RunState.Begin();
        var prefs = new Preferences(dir.Path);
        prefs.SetInt("GameMusic", 0);
        prefs.SetInt("GameSound", 1);
        Assert.Null(WindowPlacement.Load(prefs));

        var placement = new WindowPlacement(-1200, 40, 1024, 640, true, 1);
        placement.Save(prefs);

        var reopened = new Preferences(dir.Path);
        Assert.Equal(placement, WindowPlacement.Load(reopened));
        Assert.Equal((0, 1), (reopened.GetInt("GameMusic", 9), reopened.GetInt("GameSound", 9)));
        Assert.Equal(["GameMusic", "GameSound", .. WindowPlacement.Keys.Order(StringComparer.Ordinal)], reopened.Keys);

        // A placement with a key missing (a hand-edited file) is no placement: the defaults apply.
        reopened.DeleteKey(WindowPlacement.MonitorKey);
        Assert.Null(WindowPlacement.Load(reopened));
    }

    private sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("orbit-window-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
