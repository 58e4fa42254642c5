/*
 * Pins how the number of samples per pixel is chosen from the command-line option, the stored
 * setting and whether GL is drawn in software. Each row stores its setting in fresh preferences
 * and passes the renderer's answer in as a function, so no window is needed.
 */
using OrbitArena.Desktop.CommandLine;
using OrbitArena.Desktop.Platform;
using OrbitArena.Engine.Storage;

namespace OrbitArena.Desktop.Tests;

public sealed class MultisamplingTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orbit-arena-tests", Guid.NewGuid().ToString("N"));

    // option, stored setting (null: none), is GL drawn in software (null: cannot tell) → samples per pixel
    [Theory]
    [InlineData(null, null, false, 4)]
    [InlineData(null, null, null, 4)]
    [InlineData(null, null, true, 0)]
    [InlineData(null, 4, true, 4)]
    [InlineData(null, 0, false, 0)]
    [InlineData(4, 0, true, 4)]
    [InlineData(0, 4, false, 0)]
    [InlineData(null, 2, true, 0)]
    [InlineData(null, 2, false, 4)]
    public void The_run_option_wins_then_the_setting_then_the_renderer_decides(int? option, int? stored, bool? software, int expected)
    {
        Directory.CreateDirectory(_folder);
        var preferences = new Preferences(_folder);
        // A null leaves the key unset, which differs from storing 0: unset lets the renderer
        // decide, 0 turns multisampling off. A stored 2 also falls through to the renderer, giving
        // 0 in software and 4 otherwise.
        if (stored is int value)
        {
            preferences.SetInt(GameWindow.MsaaKey, value);
        }

        var options = new DesktopOptions { Msaa = option };

        Assert.Equal(expected, GameWindow.Multisampling(options, preferences, () => software));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
