using OrbitArena.Desktop.Platform;

namespace OrbitArena.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class ScreenSleepTests
{
    [Fact]
    public void A_request_held_until_the_first_frame_is_carried_out_on_release_and_asking_twice_asks_once()
    {
        var headless = new DesktopScreenSleep(hasScreen: false);
        headless.KeepAwake();
        Assert.False(headless.Awake);

        var screen = new DesktopScreenSleep(hasScreen: true);
        screen.HoldUntilShown();
        screen.KeepAwake();
        screen.KeepAwake();
        Assert.False(screen.Awake);
        screen.Release();
        bool first = screen.Awake;
        screen.KeepAwake();
        Assert.Equal(first, screen.Awake);

        // Where a display and SDL are at hand (the window tests run under Xvfb), the request is taken.
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
        {
            Assert.True(first);
        }

        // Released without a request, nothing is asked; a request after that is carried out at once.
        var later = new DesktopScreenSleep(hasScreen: true);
        later.HoldUntilShown();
        later.Release();
        Assert.False(later.Awake);
        later.KeepAwake();
        Assert.Equal(first, later.Awake);
    }
}
