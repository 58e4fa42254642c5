using OrbitArena.Engine.Storage;

namespace OrbitArena.Desktop.Platform;

/// <summary>A monitor's area on the desktop, in screen pixels (origin top left, y down).</summary>
internal readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}

/// <summary>
/// Where the window was and how: its windowed position and size, whether it was fullscreen and on which monitor. It
/// is kept in the preferences under keys of its own (<see cref="Keys"/>) and fitted back onto the monitors there are
/// at the next start, so a window stored on a monitor since unplugged comes back inside the visible area.
/// </summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen, int Monitor)
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "WindowFullscreen";
    public const string MonitorKey = "WindowMonitor";

    /// <summary>The smallest window the game allows.</summary>
    public const int MinWidth = 320;
    public const int MinHeight = 200;

    public static IReadOnlyList<string> Keys { get; } = [XKey, YKey, WidthKey, HeightKey, FullscreenKey, MonitorKey];

    /// <summary>The stored placement, or null when none was stored (or it is incomplete).</summary>
    public static WindowPlacement? Load(Preferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        foreach (string key in Keys)
        {
            if (!preferences.HasKey(key))
            {
                return null;
            }
        }

        return new WindowPlacement(
            preferences.GetInt(XKey),
            preferences.GetInt(YKey),
            preferences.GetInt(WidthKey),
            preferences.GetInt(HeightKey),
            preferences.GetInt(FullscreenKey) != 0,
            preferences.GetInt(MonitorKey));
    }

    /// <summary>Stores the placement (one write, and none when nothing changed).</summary>
    public void Save(Preferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        preferences.SetInts(
            (XKey, X), (YKey, Y), (WidthKey, Width), (HeightKey, Height), (FullscreenKey, Fullscreen ? 1 : 0), (MonitorKey, Monitor));
    }

    /// <summary>
    /// This placement fitted onto <paramref name="monitors"/>: the size at least the game's minimum and at most the
    /// monitor's; a window whose centre and top edge lie on a monitor stays where it was; any other (its monitor gone,
    /// moved off every screen) is moved wholly inside its stored monitor if that still exists, else the first one.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<ScreenArea> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Count == 0)
        {
            return this;
        }

        int home = IndexOf(monitors, X + (Width / 2), Y + (Height / 2));
        bool onScreen = home >= 0 && monitors[home].Contains(X + (Width / 2), Y);
        int target = home >= 0 ? home : Monitor >= 0 && Monitor < monitors.Count ? Monitor : 0;
        var area = monitors[target];
        int width = Math.Clamp(Width, MinWidth, Math.Max(MinWidth, area.Width));
        int height = Math.Clamp(Height, MinHeight, Math.Max(MinHeight, area.Height));
        if (onScreen)
        {
            return this with { Width = width, Height = height, Monitor = target };
        }

        int x = Math.Clamp(X, area.X, Math.Max(area.X, area.X + area.Width - width));
        int y = Math.Clamp(Y, area.Y, Math.Max(area.Y, area.Y + area.Height - height));
        return new WindowPlacement(x, y, width, height, Fullscreen, target);
    }

    private static int IndexOf(IReadOnlyList<ScreenArea> monitors, int x, int y)
    {
        for (int i = 0; i < monitors.Count; i++)
        {
            if (monitors[i].Contains(x, y))
            {
                return i;
            }
        }

        return -1;
    }
}
