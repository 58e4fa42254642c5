/*
 * Checks which reason DisplayCheck gives for having no window, and that its message points to
 * --headless. The environment and the connection attempt are passed in as functions, so no real
 * display is needed.
 */
using OrbitArena.Desktop.Platform;

namespace OrbitArena.Desktop.Tests;

public class DisplayCheckTests
{
    /// <summary>
    /// The first three rows say the display is reachable, so their reason can come from the
    /// variables alone; an empty variable counts like an unset one.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData("", "", true, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(null, "wayland-0", true, "WAYLAND_DISPLAY is set but DISPLAY is not")]
    [InlineData(":99", null, false, "cannot connect")]
    [InlineData(":0", "wayland-0", true, null)]
    public void Tells_why_no_window_can_open(string? display, string? wayland, bool reachable, string? reason)
    {
        // The rows describe Linux only; elsewhere the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        string? found = DisplayCheck.MissingDisplayReason(name => env.GetValueOrDefault(name), d => reachable ? null : $"cannot connect to the X display '{d}'");

        if (reason is null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.NotNull(found);
            Assert.Contains(reason, found, StringComparison.Ordinal);
            Assert.EndsWith("; to run without a window use --headless", DisplayCheck.Message(found), StringComparison.Ordinal);
        }
    }
}
