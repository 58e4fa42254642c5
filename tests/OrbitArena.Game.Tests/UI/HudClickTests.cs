/*
 * Clicks HUD buttons in a running level the way a player would and checks the resulting game
 * state. Playing starts a level at a chosen window size and waits until the loading panel has
 * gone; the tests then take a button from a HUD field or look it up by name with Find. Click first
 * proves by raycast that the button is reachable, then plays a scripted press and release over
 * real frames, so assertions can follow it directly.
 */
using System.Numerics;
using OrbitArena.Core;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.UI;
using OrbitArena.Game.Tests.Levels;
using OrbitArena.Levels;
using OrbitArena.UI;

namespace OrbitArena.Game.Tests.UI;

/// <summary>Presses on the real HUD with scripted pointer input, through the UI layer's hit-testing.</summary>
[Collection("Game")]
public sealed class HudClickTests
{
    /// <summary>
    /// The first two sizes share the 16:9 shape and differ in scale; 2560 by 1080 is the wider
    /// shape, about 2.37 to 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1600, 900)]
    [InlineData(2560, 1080)]
    public void Settings_button_both_toggles_and_close_work_by_pointer_at_any_window_shape(int width, int height)
    {
        using var flow = Playing(width, height);
        var hud = flow.Hud;
        var audio = GameManager.Instance!.audioManager!;
        var device = flow.Shell.Audio;
        // Empties the log so that sounds played while the level started do not enter the counts
        // below.
        device.ClearLog();

        Click(flow, hud.settingsBtn);
        Assert.True(hud.settingsPanel.ActiveSelf);
        // Opening the panel stops game time, so the clicks that follow also show that the UI
        // answers at a time scale of zero.
        Assert.Equal(0f, flow.Engine.Time.TimeScale);

        Click(flow, Toggle(hud, "MusicToggle"));
        Assert.False(audio.EnableMusic);
        Assert.True(hud.musicOffGO!.ActiveSelf);

        Click(flow, Toggle(hud, "SoundToggle"));
        Assert.False(audio.EnableSFX);
        Assert.True(hud.soundOffGO!.ActiveSelf);
        // Three clicks have been made but only two tap sounds are logged; the click that turns
        // sound back on adds the third.
        Assert.Equal(2, device.PlayCount(InGameUI.TapSound));

        Click(flow, Toggle(hud, "SoundToggle"));
        Assert.True(audio.EnableSFX);
        Assert.Equal(3, device.PlayCount(InGameUI.TapSound));

        Click(flow, Find<Button>(hud, "CloseButton"));
        Assert.False(hud.settingsPanel.ActiveSelf);
        Assert.Equal(1f, flow.Engine.Time.TimeScale);
        Assert.False(LevelFlow.Manager.IsPause);
    }

    [Fact]
    public void The_throw_buttons_answer_only_while_interactable()
    {
        using var flow = Playing(1280, 720);
        var hud = flow.Hud;
        var device = flow.Shell.Audio;
        hud.SetBombBtnVisibility(true);
        hud.SetSpearBtnVisibility(true);
        hud.SetBombBtnInteractable(false);
        device.ClearLog();

        // Click still requires the raycast to find the disabled button, so the silence comes from
        // the button refusing the press, not from the pointer missing it.
        Click(flow, hud.bombBtn);
        Assert.Equal(0, device.PlayCount(InGameUI.TapSound));

        hud.SetBombBtnInteractable(true);
        hud.SetSpearBtnInteractable(true);
        Click(flow, hud.bombBtn);
        Click(flow, hud.spearBtn);
        Assert.Equal(2, device.PlayCount(InGameUI.TapSound));

        // The buttons sit in the bottom right corner, clear of each other and of the screen's edge.
        var ui = flow.Engine.Ui;
        var bomb = hud.bombBtn.RectTransform!.ScreenRect;
        var spear = hud.spearBtn.RectTransform!.ScreenRect;
        Assert.True(spear.X + spear.Width < bomb.X);
        // The margin is 60 layout units times the UI scale: at scale 1 in a 1280 wide window, the
        // right edge must lie between 1220 and 1280. Y is measured from the bottom of the screen.
        Assert.InRange(bomb.X + bomb.Width, ui.ScreenSize.X - (60f * ui.Scale), ui.ScreenSize.X);
        Assert.InRange(bomb.Y, 0f, 60f * ui.Scale);
    }

    [Fact]
    public void Continue_on_the_win_panel_loads_the_next_level()
    {
        using var flow = Playing(1600, 900);
        flow.KillAllEnemies();
        // The result panel does not come up at once after the last kill, so frames run until it
        // shows, for 10 seconds at most.
        Assert.True(flow.Host.RunUntil(() => flow.Hud.resultUI.SceneObject.ActiveSelf, 10));

        Click(flow, Find<Button>(flow.Hud, "ContinueButton"));
        Assert.False(flow.Hud.resultUI.SceneObject.ActiveSelf);
        Assert.Equal(1, LevelController.currentLevelIndex);
        Assert.True(flow.Hud.loadingPanel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Retry_on_the_lose_panel_restarts_the_level()
    {
        using var flow = Playing(1280, 720);
        var player = LevelFlow.Level.player;
        // The cast drops any fraction of MaxHealth; the extra 10 makes up for it, so the blow
        // kills even from full health.
        player.TakeDamage((int)player.MaxHealth + 10);
        Assert.True(flow.Host.RunUntil(() => flow.Hud.resultUI.SceneObject.ActiveSelf, 10));
        Assert.True(flow.Hud.resultUI.failPanel.ActiveSelf);
        Assert.False(flow.Hud.settingsBtn.SceneObject.ActiveSelf);

        Click(flow, Find<Button>(flow.Hud, "RetryButton"));
        Assert.False(flow.Hud.resultUI.SceneObject.ActiveSelf);
        Assert.Equal(0, LevelController.currentLevelIndex);
        // Read through the reference taken before the restart, so this same player object must
        // have been refilled.
        Assert.Equal(player.MaxHealth, player.Health);
        Assert.True(flow.Hud.settingsBtn.SceneObject.ActiveSelf);
        Assert.True(LevelFlow.Manager.GameplayStarted);
    }

    /// <summary>A level in play (the loading panel gone) in a window of the given size.</summary>
    private static LevelFlow Playing(int width, int height)
    {
        var flow = new LevelFlow(LevelFlow.Fixture());
        // Both sizes are set before the level starts and must agree, since the UI and the
        // rendering each hold their own.
        flow.Engine.Ui.ScreenSize = new Vector2(width, height);
        flow.Engine.Rendering.ScreenSize = new Vector2(width, height);
        flow.Started();
        flow.Host.RunSeconds(3);
        Assert.False(flow.Hud.loadingPanel.SceneObject.ActiveSelf);
        return flow;
    }

    private static void Click(LevelFlow flow, Button button)
    {
        var at = button.RectTransform!.ScreenRect.Center;
        // The button is what the pointer finds there: nothing covers it.
        var hit = flow.Engine.Ui.Raycast(at);
        Assert.NotNull(hit);
        // The raycast may return a child of the button, such as its label, so the hit is traced up
        // to the button that owns it.
        Assert.Same(button, Owner(hit));
        var script = ScriptedInput.Attach(flow.Host);
        script.MoveTo(at).Press(at).Release().Wait(1);
        while (!script.IsDone)
        {
            flow.Host.RunFrame();
        }

        // The script is finished, so the hook is cleared and later frames or another Click begin
        // without it.
        flow.Host.BeforeFrame = null;
    }

    private static Button? Owner(Engine.Scenes.Component hit)
    {
        // Starts at the hit object itself and climbs to the root, returning the nearest button;
        // null means the hit belongs to none, which fails the check in Click.
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Button>() is { } b)
            {
                return b;
            }
        }

        return null;
    }

    private static Button Toggle(InGameUI hud, string name) => Find<Button>(hud, name);

    private static T Find<T>(InGameUI hud, string name)
        where T : Engine.Scenes.Component
    {
        // Inactive objects are searched too, so buttons in closed panels are found. Single throws
        // when no component of that type has the name or when several do, so names must be unique
        // per type under the HUD.
        var all = new List<T>();
        hud.SceneObject.GetComponentsInChildren(all, includeInactive: true);
        return all.Single(c => c.SceneObject.Name == name);
    }
}
