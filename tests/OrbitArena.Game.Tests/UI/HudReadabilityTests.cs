/*
 * Drives a started level flow through the HUD and checks the level banner and number, the
 * screenshot notice, and the settings panel's sound and shake lines. Each test builds its own
 * flow, acts on the HUD or on a static platform hook, and advances frames or game seconds by hand
 * before it asserts. Texts are compared literally, so a changed wording or shipped level name
 * fails here.
 */
using OrbitArena.Engine.Storage;
using OrbitArena.Engine.UI;
using OrbitArena.Game.Tests.Levels;
using OrbitArena.Levels;
using OrbitArena.Platform;
using OrbitArena.UI;

namespace OrbitArena.Game.Tests.UI;

/// <summary>Where the player is (banner, level number), what happened (screenshot notice) and the settings' comfort and sound lines.</summary>
[Collection("Game")]
public sealed class HudReadabilityTests
{
    [Fact]
    public void The_banner_names_the_level_after_the_loading_panel_for_two_seconds_and_again_on_a_retry()
    {
        using var flow = new LevelFlow(LevelFlow.Shipped(), unlockedLevel: 3).Started();
        var banner = flow.Hud.levelBanner!;
        Assert.True(banner.IsShowing);
        Assert.Equal("Level 3 · Twin Pillars", banner.caption!.Text);
        Assert.Equal("Level 3", flow.Hud.levelNumber!.Text);

        // Behind the loading panel it waits; once that is gone it counts two seconds of play.
        Assert.True(flow.Host.RunUntil(() => !flow.Hud.loadingPanel.SceneObject.ActiveInHierarchy, 10));
        Assert.True(banner.IsShowing);
        // The clock is read once the panel is gone, so the time the banner spent waiting stays out
        // of the measured duration; the 0.05 s each way leaves room for whole frames.
        double gone = flow.GameTime;
        Assert.True(flow.Host.RunUntil(() => !banner.IsShowing, 5));
        Assert.InRange(flow.GameTime - gone, LevelBanner.Duration - 0.05, LevelBanner.Duration + 0.05);

        LevelController.RestartLevel();
        Assert.True(banner.IsShowing);
        flow.RunGameSeconds(LevelBanner.Duration + 0.1);
        Assert.False(banner.IsShowing);

        LevelController.LoadNextLevel();
        Assert.Equal(("Level 4 · Goon Pen", "Level 4"), (banner.caption.Text, flow.Hud.levelNumber.Text));
    }

    [Fact]
    public void A_saved_screenshot_shows_its_file_name_briefly_even_while_paused()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        var notice = flow.Hud.notice!;
        flow.Host.RunFrame();
        Assert.False(notice.IsShowing);

        flow.Hud.ShowSettingsPanel();
        // Raised while the open settings hold game time still: a notice that counted game seconds
        // would stay up, and the last wait below would run out.
        PlatformServices.ScreenshotSaved("Orbit Arena 2025-01-02 10-11-12.png");
        flow.Host.RunFrame();
        Assert.True(notice.IsShowing);
        Assert.Equal("Screenshot saved: Orbit Arena 2025-01-02 10-11-12.png", notice.caption!.Text);
        Assert.True(flow.Host.RunUntil(() => !notice.IsShowing, 10));
    }

    [Fact]
    public void The_settings_say_when_there_is_no_sound_device_and_the_shake_switch_is_stored_on_by_default()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        var hud = flow.Hud;
        hud.ShowSettingsPanel();
        Assert.False(hud.noSoundLine!.ActiveInHierarchy);
        Assert.True(hud.shakeOnGO!.ActiveSelf);
        Assert.True(ComfortSettings.ScreenShake);
        hud.HideSettingsPanel();

        PlatformServices.NoSoundDevice = true;
        hud.ShowSettingsPanel();
        Assert.True(hud.noSoundLine.ActiveInHierarchy);
        Assert.Equal("No sound device: playing silently", hud.noSoundLine.GetComponent<Label>()!.Text);
        // The switches still work and are stored.
        hud.OnSoundBtnPressed();
        hud.OnShakeBtnPressed();
        Assert.True(hud.shakeOffGO!.ActiveSelf);
        Assert.False(hud.shakeOnGO.ActiveSelf);
        // A second Preferences over the same folder reads what was stored, not what the HUD holds.
        // The fallback of 1 makes a missing key fail against the expected 0.
        var stored = new Preferences(flow.Shell.DataDir);
        Assert.Equal((0, 0), (stored.GetInt(ComfortSettings.ScreenShakeKey, 1), stored.GetInt("GameSound", 1)));
        hud.OnShakeBtnPressed();
        Assert.True(ComfortSettings.ScreenShake);
    }
}
