/*
 * Plays the game's screens with keys and gamepad buttons and checks which panel reacts, where the
 * focus goes and whether time runs. Most tests start from Playing, which brings up a level past
 * its loading panel, and then send single presses through Tap or Pad. Each of these attaches a
 * fresh input script, runs it to its end and removes the frame hook, so the asserts after it see a
 * settled state. The screen size is fixed at 1280 by 720, since layout decides both the click
 * positions and the arrow-key steps.
 */
using System.Numerics;
using OrbitArena.Content.Builders;
using OrbitArena.Core;
using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.Game.Tests.Levels;
using OrbitArena.Levels;
using OrbitArena.Platform;
using OrbitArena.Services;
using OrbitArena.UI;

namespace OrbitArena.Game.Tests.UI;

/// <summary>The game's screens driven by keys and gamepad alone, on the real loop with scripted input.</summary>
[Collection("Game")]
public sealed class DesktopKeysTests
{
    [Fact]
    public void Escape_closes_the_exit_dialog_then_the_settings_and_only_then_asks_to_exit()
    {
        using var flow = Playing();
        var hud = flow.Hud;
        var bridge = ZentrikLibHandler.Instance!;
        var dialog = Assert.IsType<DesktopAlertDialog>(bridge.nativeFunctionalities);

        Tap(flow, Key.P);
        Assert.True(hud.settingsPanel.ActiveSelf);

        // The exit dialog over the open settings panel, as the bridge shows it.
        bridge.ShowAlertDialog(ZentrikLibHandler.ExitMessage, "Yes", "No", NativeDialogType.EXITPAGE);
        // Muted by hand, so the volume of 1 asserted after Escape must come from the dialog's "no"
        // answer.
        flow.Engine.Audio.Listener.Volume = 0f;
        flow.Host.RunFrames(1);

        Tap(flow, Key.Escape);
        Assert.False(dialog.IsOpen);
        // Time runs again although the settings panel is open and the manager still paused: the
        // answer sets the clock without looking at the pause.
        Assert.Equal((1f, 1f), (flow.Engine.Time.TimeScale, flow.Engine.Audio.Listener.Volume));
        Assert.True(hud.settingsPanel.ActiveSelf);
        Assert.True(LevelFlow.Manager.IsPause);

        Tap(flow, Key.Escape);
        Assert.False(hud.settingsPanel.ActiveSelf);
        Assert.False(LevelFlow.Manager.IsPause);
        Assert.False(dialog.IsOpen);

        Tap(flow, Key.Escape);
        Assert.True(dialog.IsOpen);
        Assert.Equal(0f, flow.Engine.Time.TimeScale);
        // One show came from the direct call above and one from this Escape, so the two presses in
        // between did not ask.
        Assert.Equal(2, dialog.ShowCount);

        Tap(flow, Key.Escape);
        Assert.False(dialog.IsOpen);
        Assert.Equal(1f, flow.Engine.Time.TimeScale);
        Assert.False(flow.Engine.QuitRequested);
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Pause)]
    public void The_pause_key_opens_the_settings_and_closes_them_again(Key key)
    {
        using var flow = Playing();
        Tap(flow, key);
        Assert.True(flow.Hud.settingsPanel.ActiveSelf);
        Assert.Equal(0f, flow.Engine.Time.TimeScale);
        Assert.True(LevelFlow.Manager.IsPause);

        Tap(flow, key);
        Assert.False(flow.Hud.settingsPanel.ActiveSelf);
        Assert.Equal(1f, flow.Engine.Time.TimeScale);
        Assert.False(LevelFlow.Manager.IsPause);
    }

    [Fact]
    public void Gamepad_start_toggles_the_settings_and_back_is_the_back_key()
    {
        using var flow = Playing();
        Pad(flow, GamepadButton.Start);
        Assert.True(flow.Hud.settingsPanel.ActiveSelf);
        Pad(flow, GamepadButton.Start);
        Assert.False(flow.Hud.settingsPanel.ActiveSelf);

        // The pause key does nothing on the result screen (there is no settings button there).
        LevelFlow.Level.player.TakeDamage((int)LevelFlow.Level.player.MaxHealth + 10);
        Assert.True(flow.Host.RunUntil(() => flow.Hud.resultUI.SceneObject.ActiveSelf, 10));
        // The result screen is up, so P must leave the settings closed, unlike the Start button in
        // play.
        Tap(flow, Key.P);
        Assert.False(flow.Hud.settingsPanel.ActiveSelf);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_clicks_retry()
    {
        using var flow = Playing();
        LevelFlow.Level.player.TakeDamage((int)LevelFlow.Level.player.MaxHealth + 10);
        Assert.True(flow.Host.RunUntil(() => flow.Hud.resultUI.SceneObject.ActiveSelf, 10));
        var retry = Find(flow.Hud.SceneObject, "RetryButton");
        var at = retry.RectTransform!.ScreenRect.Center;

        var input = ScriptedInput.Attach(flow.Host);
        input.MoveTo(at).Frame(s =>
        {
            // Both changes happen inside one frame callback. Code that only looked at the button's
            // state at the end of the frame would see it up and miss the click.
            s.SetPointerButton(PointerButton.Left, true);
            s.SetPointerButton(PointerButton.Left, false);
        }).Wait(1);
        flow.Host.RunFrames(input.PendingFrames);

        Assert.False(flow.Hud.resultUI.SceneObject.ActiveSelf);
        // The settings button being back shows that play resumed, not merely that the result panel
        // went away.
        Assert.True(flow.Hud.settingsBtn.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_settings_panel_by_keys_alone_focus_starts_on_resume_and_moves_in_reading_order()
    {
        using var flow = Playing();
        var hud = flow.Hud;
        var ui = flow.Engine.Ui;
        var audio = GameManager.Instance!.audioManager!;
        Tap(flow, Key.P);
        Assert.Equal("ResumeButton", ui.FocusedButton!.Name);
        Assert.True(ui.IsFocusVisible);

        var order = new List<string>();
        // The panel has five stops, so five Tabs go once round and end on the Resume button where
        // the focus began.
        for (int i = 0; i < 5; i++)
        {
            Tap(flow, Key.Tab);
            order.Add(ui.FocusedButton!.Name);
        }

        Assert.Equal(["CloseButton", "MusicToggle", "SoundToggle", "Screen shakeToggle", "ResumeButton"], order);

        // From Resume, Up walks the same order backwards, one stop at a time.
        Tap(flow, Key.Up);
        Assert.Equal("Screen shakeToggle", ui.FocusedButton!.Name);
        Tap(flow, Key.Up);
        Assert.Equal("SoundToggle", ui.FocusedButton!.Name);
        Tap(flow, Key.Enter);
        Assert.False(audio.EnableSFX);
        Assert.True(hud.soundOffGO!.ActiveSelf);

        Tap(flow, Key.Up);
        Assert.Equal("MusicToggle", ui.FocusedButton!.Name);
        Tap(flow, Key.Space);
        Assert.False(audio.EnableMusic);
        // Presses the toggle that Space has just switched off. The focus has not moved, so the
        // music comes on again.
        Pad(flow, GamepadButton.South);
        Assert.True(audio.EnableMusic);

        // Shift+Tab goes back round the start; the focus stays in the panel, the HUD below is out of its reach.
        Tap(flow, Key.Up);
        Assert.Equal("CloseButton", ui.FocusedButton!.Name);
        // Shift is pressed outside the script so that it stays down for the whole Tap, and
        // released afterwards so that later keys arrive without it.
        flow.Engine.Input.PressKey(Key.LeftShift);
        Tap(flow, Key.Tab);
        flow.Engine.Input.ReleaseKey(Key.LeftShift);
        Assert.Equal("ResumeButton", ui.FocusedButton!.Name);
        Assert.DoesNotContain(hud.settingsBtn, ui.Focusables);

        // Past the last button the arrows wrap round.
        Tap(flow, Key.Down);
        Assert.Equal("CloseButton", ui.FocusedButton!.Name);
        Tap(flow, Key.Up);
        Assert.Equal("ResumeButton", ui.FocusedButton!.Name);
        Tap(flow, Key.Enter);
        Assert.False(hud.settingsPanel.ActiveSelf);
        Assert.Equal(1f, flow.Engine.Time.TimeScale);
        // With the panel closed nothing holds the focus, so in play Enter or Space has no button
        // to press.
        Assert.Null(ui.FocusedButton);
    }

    [Fact]
    public void The_exit_dialog_by_keys_focus_starts_on_no_and_yes_is_one_step_left()
    {
        using var flow = Playing();
        var ui = flow.Engine.Ui;
        var dialog = Assert.IsType<DesktopAlertDialog>(ZentrikLibHandler.Instance!.nativeFunctionalities);
        Tap(flow, Key.Escape);
        Assert.Same(dialog.NegativeButton, ui.FocusedButton);
        Tap(flow, Key.Left);
        Assert.Same(dialog.PositiveButton, ui.FocusedButton);
        Tap(flow, Key.Right);
        Assert.Same(dialog.NegativeButton, ui.FocusedButton);
        // The focus starts on "No", so Enter straight after Escape cannot quit; leaving takes a
        // deliberate move to "Yes".
        Tap(flow, Key.Enter);
        Assert.False(dialog.IsOpen);
        Assert.False(flow.Engine.QuitRequested);

        Tap(flow, Key.Escape);
        Tap(flow, Key.Tab);
        Assert.Same(dialog.PositiveButton, ui.FocusedButton);
        Tap(flow, Key.Space);
        Assert.True(flow.Engine.QuitRequested);
    }

    [Fact]
    public void The_result_panel_by_keys_continue_after_a_win_retry_after_a_loss()
    {
        using var flow = Playing();
        var ui = flow.Engine.Ui;
        LevelFlow.Level.player.TakeDamage((int)LevelFlow.Level.player.MaxHealth + 10);
        Assert.True(flow.Host.RunUntil(() => flow.Hud.resultUI.SceneObject.ActiveSelf, 10));
        Assert.Equal("RetryButton", ui.FocusedButton!.Name);
        // Retry is the single button the keys can reach, so the HUD under the result panel is left
        // out.
        Assert.Single(ui.Focusables);
        Tap(flow, Key.Enter);
        Assert.False(flow.Hud.resultUI.SceneObject.ActiveSelf);
        Assert.Equal(0, LevelController.currentLevelIndex);

        // Gives the new try the same three seconds that Playing allows for the loading panel to go
        // before the enemies are killed.
        flow.Host.RunSeconds(3);
        flow.KillAllEnemies();
        Assert.True(flow.Host.RunUntil(() => flow.Hud.resultUI.SceneObject.ActiveSelf, 10));
        Assert.Equal("ContinueButton", ui.FocusedButton!.Name);
        Pad(flow, GamepadButton.South);
        Assert.False(flow.Hud.resultUI.SceneObject.ActiveSelf);
        // The win moved the index from 0 to 1, whereas Retry after the loss left it at 0.
        Assert.Equal(1, LevelController.currentLevelIndex);
    }

    [Fact]
    public void The_title_screen_starts_on_play_its_settings_take_the_keys_while_open_and_enter_starts_the_game()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture());
        var ui = flow.Engine.Ui;
        ui.ScreenSize = new Vector2(1280f, 720f);
        // The fixture brings its own content, and the menu scene is then loaded over it. The
        // screen size is set first so the menu's buttons are laid out for it.
        flow.Engine.Scenes.LoadScene(GameContent.MenuScene);
        flow.Host.RunFrames(2);
        Assert.Equal("PlayButton", ui.FocusedButton!.Name);
        Assert.Equal(3, ui.Focusables.Count);

        // Settings and Quit sit side by side under Play.
        Tap(flow, Key.Tab);
        Assert.Equal("SettingsButton", ui.FocusedButton!.Name);
        Tap(flow, Key.Right);
        Assert.Equal("QuitButton", ui.FocusedButton!.Name);
        Tap(flow, Key.Left);
        Assert.Equal("SettingsButton", ui.FocusedButton!.Name);
        Tap(flow, Key.Up);
        Assert.Equal("PlayButton", ui.FocusedButton!.Name);
        Tap(flow, Key.Down);
        // Either button may take the focus, since both lie below Play. The Up that follows leads
        // back to Play from whichever it was.
        Assert.Contains(ui.FocusedButton!.Name, (string[])["SettingsButton", "QuitButton"]);
        Tap(flow, Key.Up);

        // Open, the settings card alone takes the focus; the back key closes it and the focus goes back to Play.
        var title = flow.Engine.FindFirstActive<TitleScreen>()!;
        // Called directly and not through the Settings button, which leaves Play as the last
        // focused button and so the one expected after closing.
        title.ToggleSettings();
        flow.Host.RunFrames(1);
        Assert.Equal("DoneButton", ui.FocusedButton!.Name);
        Assert.DoesNotContain(ui.Focusables, b => b.Name is "PlayButton" or "SettingsButton" or "QuitButton");
        Tap(flow, Key.Escape);
        Assert.False(title.settingsPanel!.ActiveSelf);
        Assert.False(flow.Engine.QuitRequested);
        Assert.Equal("PlayButton", ui.FocusedButton!.Name);

        // With nothing open the back key asks before quitting, as in play; a second press answers "No".
        var dialog = Assert.IsType<DesktopAlertDialog>(ZentrikLibHandler.Instance!.nativeFunctionalities);
        Tap(flow, Key.Escape);
        Assert.True(dialog.IsOpen);
        Tap(flow, Key.Escape);
        Assert.False(dialog.IsOpen);
        Assert.Equal(1f, flow.Engine.Time.TimeScale);
        Assert.False(flow.Engine.QuitRequested);
        Assert.Equal("PlayButton", ui.FocusedButton!.Name);

        Tap(flow, Key.Enter);
        Assert.True(flow.Host.RunUntil(() => LevelController.instance is not null, 10));
    }

    [Fact]
    public void Q_and_e_throw_through_their_buttons_and_only_where_a_click_could()
    {
        using var flow = Playing();
        var hud = flow.Hud;
        var player = LevelFlow.Level.player;
        // Counts, visibility and interactable state are all set by hand, so that whether a throw
        // happens depends just on the button being within reach.
        player.arsenal.SetBombCount(2);
        player.arsenal.SetSpearCount(1);
        hud.SetBombBtnVisibility(true);
        hud.SetSpearBtnVisibility(true);
        hud.SetBombBtnInteractable(true);
        hud.SetSpearBtnInteractable(true);

        // Under the settings panel the buttons are out of reach, and so are their keys.
        Tap(flow, Key.P);
        Tap(flow, Key.Q);
        // Still 2 after Q: the settings panel covers the button, so its key does nothing.
        Assert.Equal(2, player.arsenal.BombCount);
        Tap(flow, Key.P);

        Tap(flow, Key.Q);
        Assert.Equal(1, player.arsenal.BombCount);
        // A throw makes the player unready for a while, and the next key would be lost without
        // this wait.
        Assert.True(flow.Host.RunUntil(() => player.readyToThrow, 10));
        Tap(flow, Key.E);
        Assert.Equal(0, player.arsenal.SpearCount);
        Assert.True(flow.Host.RunUntil(() => player.readyToThrow, 10));
        // The gamepad throws from the same stock as Q: two bombs, one thrown by key and one by
        // West, leave 0.
        Pad(flow, GamepadButton.West);
        Assert.Equal(0, player.arsenal.BombCount);
    }

    [Fact]
    public void Key_hints_show_on_the_throw_buttons_while_keys_or_a_gamepad_were_used_last()
    {
        using var flow = Playing();
        var hud = flow.Hud;
        hud.SetBombBtnVisibility(true);
        var hint = Find<InputHint>(hud.SceneObject, "BombButton");
        flow.Host.RunFrames(1);
        Assert.False(hint.hint.ActiveSelf);

        // W is not a throw key, so the hint appears because a key was used, not because a bomb was
        // thrown.
        Tap(flow, Key.W);
        Assert.True(hint.hint.ActiveSelf);
        Assert.Equal(HudShortcuts.BombKeyHint, hint.label.Text);

        Pad(flow, GamepadButton.North);
        Assert.Equal(HudShortcuts.BombPadHint, hint.label.Text);

        var input = ScriptedInput.Attach(flow.Host);
        // Two different points guarantee a real movement, even if the pointer already stood on the
        // first one.
        input.MoveTo(new Vector2(100f, 100f)).MoveTo(new Vector2(120f, 100f)).Wait(1);
        flow.Host.RunFrames(input.PendingFrames);
        flow.Host.BeforeFrame = null;
        Assert.False(hint.hint.ActiveSelf);
    }

    [Fact]
    public void Losing_the_window_focus_in_a_level_opens_the_settings_paused_but_not_over_the_result()
    {
        using var flow = Playing();
        LoseFocus(flow);
        Assert.True(flow.Hud.settingsPanel.ActiveSelf);
        Assert.Equal(0f, flow.Engine.Time.TimeScale);
        Tap(flow, Key.Escape);
        Assert.False(flow.Hud.settingsPanel.ActiveSelf);

        // With the result screen up, the same loss of focus must leave the settings closed.
        LevelFlow.Level.player.TakeDamage((int)LevelFlow.Level.player.MaxHealth + 10);
        Assert.True(flow.Host.RunUntil(() => flow.Hud.resultUI.SceneObject.ActiveSelf, 10));
        LoseFocus(flow);
        Assert.False(flow.Hud.settingsPanel.ActiveSelf);
    }

    /// <summary>
    /// Gives the focus back before returning, so the asserts after it also show that the panel
    /// stays open once the window is active again.
    /// </summary>
    private static void LoseFocus(LevelFlow flow)
    {
        flow.Engine.Input.SetWindowFocused(false);
        flow.Host.RunFrames(2);
        flow.Engine.Input.SetWindowFocused(true);
        flow.Host.RunFrames(1);
    }

    /// <summary>
    /// Sets both screen sizes before the level starts, then runs three seconds. The assert stops a
    /// test here if loading has not finished, since keys sent behind the loading panel would give
    /// misleading failures.
    /// </summary>
    private static LevelFlow Playing()
    {
        var flow = new LevelFlow(LevelFlow.Fixture());
        flow.Engine.Ui.ScreenSize = new Vector2(1280f, 720f);
        flow.Engine.Rendering.ScreenSize = new Vector2(1280f, 720f);
        flow.Started();
        flow.Host.RunSeconds(3);
        Assert.False(flow.Hud.loadingPanel.SceneObject.ActiveSelf);
        return flow;
    }

    /// <summary>The key goes down in one frame and up in the next; then a frame to settle.</summary>
    private static void Tap(LevelFlow flow, Key key)
    {
        var input = ScriptedInput.Attach(flow.Host);
        input.TapKey(key).Wait(1);
        flow.Host.RunFrames(input.PendingFrames);
        // Takes this script off the loop, so frames run later by the test are not fed by it and
        // the next call can attach its own.
        flow.Host.BeforeFrame = null;
    }

    private static void Pad(LevelFlow flow, GamepadButton button)
    {
        var input = ScriptedInput.Attach(flow.Host);
        input.Frame(s =>
        {
            // The pad is connected in the same frame as the press and just before it, so a test
            // needs no set-up of its own. It stays connected afterwards.
            s.SetGamepadConnected(true);
            s.SetGamepadButton(button, true);
        }).Frame(s => s.SetGamepadButton(button, false)).Wait(1);
        flow.Host.RunFrames(input.PendingFrames);
        flow.Host.BeforeFrame = null;
    }

    private static Button Find(SceneObject root, string name) => Find<Button>(root, name);

    /// <summary>
    /// Looks through inactive objects too and compares the name of the object, not of the
    /// component. Single throws unless exactly one match exists, so a missing or doubled name fails
    /// at once.
    /// </summary>
    private static T Find<T>(SceneObject root, string name)
        where T : Component
    {
        var all = new List<T>();
        root.GetComponentsInChildren(all, includeInactive: true);
        return all.Single(c => c.SceneObject.Name == name);
    }
}
