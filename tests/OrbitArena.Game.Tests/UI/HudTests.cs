/*
 * Runs the in-game HUD inside a started level flow and checks its counters, tutorial, settings
 * panel, sound and music switches, and the change to the result screen. The switch tests call the
 * HUD's button handlers and then compare places that must agree: the icons, the audio manager, the
 * saved values and the voices on the test's audio device. Host seconds keep passing during a pause
 * while game time stands still, and the pause test rests on that difference.
 */
using System.Globalization;
using OrbitArena.Core;
using OrbitArena.Engine.UI;
using OrbitArena.Game.Tests.Levels;
using OrbitArena.Levels;
using OrbitArena.Services;
using OrbitArena.UI;

namespace OrbitArena.Game.Tests.UI;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other; these reach the game
/// manager and the level controller through statics, so two flows at once would disturb one
/// another.
/// </summary>
[Collection("Game")]
public sealed class HudTests
{
    /// <summary>
    /// Looked up on each use rather than kept, so in the restart test it answers for the flow that
    /// is running then. A flow must have been started first.
    /// </summary>
    private static AudioManager Audio => GameManager.Instance!.audioManager!;

    [Fact]
    public void The_tutorial_shows_on_the_first_level_load_of_a_run_only()
    {
        // The block disposes the first flow before the next one is built. The static
        // IsInputInfoShowen outlives a level load, but the value left by this run must not keep
        // the tutorial from the next.
        using (var flow = new LevelFlow(LevelFlow.Fixture()).Started())
        {
            Assert.True(flow.Hud.IsTutorialVisible);
            Assert.True(GameManager.IsInputInfoShowen);
            flow.Hud.SetTutorialPanelVisibility(false);

            // A second load in the same run (Continue) and a restart leave it hidden.
            LevelController.LoadNextLevel();
            Assert.Equal(1, LevelController.currentLevelIndex);
            Assert.False(flow.Hud.IsTutorialVisible);
            LevelController.RestartLevel();
            Assert.False(flow.Hud.IsTutorialVisible);
        }

        // A new run of the application shows it again.
        using var next = new LevelFlow(LevelFlow.Fixture()).Started();
        Assert.True(next.Hud.IsTutorialVisible);
    }

    [Theory]
    [InlineData(3, "Enemies : 3", "3")]
    [InlineData(0, "Enemies : 0", "0")]
    [InlineData(-2, "Enemies : -2", "-2")]
    [InlineData(12345, "Enemies : 12345", "12345")]
    public void Counts_are_plain_numbers_in_any_locale(int count, string enemies, string plain)
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        // Kept so that the finally block can put it back even when an assertion throws; otherwise
        // later code on this thread would go on formatting in Swedish.
        var culture = CultureInfo.CurrentCulture;
        // Swedish writes a true minus sign and groups with spaces: neither may reach the HUD.
        CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
        try
        {
            flow.Hud.SetEnemyCount(count);
            flow.Hud.SetBombCount(count);
            flow.Hud.SetSpearCount(count);
            Assert.Equal(enemies, flow.Hud.enemyCount.Text);
            Assert.Equal(plain, flow.Hud.bombCount.Text);
            Assert.Equal(plain, flow.Hud.spearCount.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Init_and_reset_put_the_counters_back_and_a_result_hides_the_play_elements()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        var hud = flow.Hud;
        // Moves a counter and a button away from their starting state, so that the reset further
        // down has something to undo.
        hud.SetBombCount(4);
        hud.SetBombBtnVisibility(true);
        hud.DisplayResult(false);
        Assert.False(hud.enemyCountPanel.ActiveSelf);
        Assert.False(hud.bombBtn.SceneObject.ActiveSelf);
        Assert.False(hud.settingsBtn.SceneObject.ActiveSelf);
        Assert.True(hud.resultUI.SceneObject.ActiveSelf);

        hud.ResetHUD();
        Assert.Equal(("0", "0", "Enemies : 0"), (hud.bombCount.Text, hud.spearCount.Text, hud.enemyCount.Text));
        Assert.True(hud.enemyCountPanel.ActiveSelf);
        Assert.True(hud.settingsBtn.SceneObject.ActiveSelf);
        Assert.False(hud.resultUI.SceneObject.ActiveSelf);
        Assert.False(hud.bombBtn.SceneObject.ActiveSelf);
        Assert.False(hud.spearBtn.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, false)]
    // Paused by something else (the exit dialog) before the panel opened: closing it still runs time at 1.
    [InlineData(0f, true)]
    public void Settings_stop_game_time_while_open_and_closing_runs_it_at_1(float scaleBefore, bool pausedBefore)
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        flow.Host.RunSeconds(3);
        if (pausedBefore)
        {
            LevelFlow.Manager.Pause();
        }

        // Set after the optional pause, so the row's scale is the one in force when the panel
        // opens. It is not restored on closing: 0.5 comes back as 1, just as 0 does.
        flow.Engine.Time.TimeScale = scaleBefore;
        var hud = flow.Hud;

        hud.ShowSettingsPanel();
        Assert.True(hud.settingsPanel.ActiveSelf);
        Assert.True(LevelFlow.Manager.IsPause);
        var labels = new List<Label>();
        hud.settingsPanel.GetComponentsInChildren(labels);
        // The version label is found by its text among the panel's children; a missing one fails,
        // and so does a second one.
        Assert.Single(labels, l => l.Text == "v" + GameVersion.Current);
        double before = flow.GameTime;
        // One host second passes while paused. The game clock must not move at all, hence the
        // exact comparison without a tolerance.
        flow.Host.RunSeconds(1);
        Assert.Equal(before, flow.GameTime);

        hud.HideSettingsPanel();
        Assert.False(hud.settingsPanel.ActiveSelf);
        Assert.False(LevelFlow.Manager.IsPause);
        Assert.Equal(1f, flow.Engine.Time.TimeScale);
        flow.Host.RunSeconds(1);
        // Three decimals are enough here, because the second is a sum of many frame times and need
        // not come out exact.
        Assert.Equal(before + 1, flow.GameTime, 3);
    }

    [Fact]
    public void Music_toggle_stops_the_track_at_once_and_starts_a_random_background_track_from_the_top()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        flow.Host.RunSeconds(3);
        var device = flow.Shell.Audio;
        // Held in a local because musicSound is read anew after the second press and may then be
        // another track; this reference still shows whether the old one stopped.
        var playing = Audio.musicSound!;
        Assert.True(playing.audioSource!.IsPlaying);
        flow.Hud.ShowSettingsPanel();

        flow.Hud.OnMusicBtnPressed();
        Assert.False(Audio.EnableMusic);
        Assert.False(SaveSystem.GameMusic);
        Assert.False(playing.audioSource.IsPlaying);
        // Asks the device as well as the manager's own source, so a background voice that the
        // manager no longer refers to would be noticed too.
        Assert.DoesNotContain(device.Playing, v => v.Clip.Name.StartsWith("Bg", StringComparison.Ordinal));
        Assert.True(flow.Hud.musicOffGO!.ActiveSelf);
        Assert.False(flow.Hud.musicOnGO!.ActiveSelf);

        // Half a second of silence separates the presses. A track resumed where it stopped would
        // carry an earlier StartedAt and miss the comparison with the present real time, which
        // runs on while the panel holds game time.
        flow.Host.RunSeconds(0.5);
        flow.Hud.OnMusicBtnPressed();
        Assert.True(Audio.EnableMusic);
        Assert.True(SaveSystem.GameMusic);
        var track = Audio.musicSound!;
        // The pick is random and may be the same track again, so the test asks only that it is in
        // the list and that the device's one background voice carries its name.
        Assert.Contains(track, Audio.BG_list!);
        var voice = Assert.Single(device.Playing, v => v.Clip.Name.StartsWith("Bg", StringComparison.Ordinal));
        Assert.Equal(track.name, voice.Clip.Name);
        Assert.Equal(flow.Engine.Time.RealTimeAsDouble, voice.StartedAt, 3);
        Assert.False(flow.Hud.musicOffGO.ActiveSelf);
        Assert.True(flow.Hud.musicOnGO.ActiveSelf);
    }

    [Fact]
    public void The_tap_of_the_press_that_turns_sound_off_is_not_heard_and_the_one_that_turns_it_on_is()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        var device = flow.Shell.Audio;
        flow.Hud.ShowSettingsPanel();
        // Opening the panel has already tapped once, so the count runs 1, 1, 2: the press that
        // switches sound off adds nothing, the press that switches it on adds one.
        Assert.Equal(1, device.PlayCount(InGameUI.TapSound));

        flow.Hud.OnSoundBtnPressed();
        Assert.False(Audio.EnableSFX);
        Assert.False(SaveSystem.GameSound);
        Assert.Equal(1, device.PlayCount(InGameUI.TapSound));
        Assert.True(flow.Hud.soundOffGO!.ActiveSelf);
        Assert.False(flow.Hud.soundOnGO!.ActiveSelf);

        flow.Hud.OnSoundBtnPressed();
        Assert.True(Audio.EnableSFX);
        Assert.Equal(2, device.PlayCount(InGameUI.TapSound));
        Assert.False(flow.Hud.soundOffGO.ActiveSelf);
        Assert.True(flow.Hud.soundOnGO.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_icons_match_the_stored_switches_after_a_restart_of_the_application(bool music, bool sound)
    {
        // Both flows get this folder, which is how the switches pass from one run to the next; the
        // GUID keeps rows and test runs apart.
        string dataDir = Path.Combine(Path.GetTempPath(), "orbit-hud-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new LevelFlow(LevelFlow.Fixture(), dataDir: dataDir).Started())
            {
                first.Hud.ShowSettingsPanel();
                // A press toggles, so a switch is pressed only when the row wants it off. This
                // relies on a new data folder starting with both switches on.
                if (!music)
                {
                    first.Hud.OnMusicBtnPressed();
                }

                if (!sound)
                {
                    first.Hud.OnSoundBtnPressed();
                }

                first.Hud.HideSettingsPanel();
            }

            // Declared inside the try block, so this flow is disposed before the finally block
            // deletes the folder it uses.
            using var second = new LevelFlow(LevelFlow.Fixture(), dataDir: dataDir).Started();
            Assert.Equal((music, sound), (Audio.EnableMusic, Audio.EnableSFX));
            var hud = second.Hud;
            hud.ShowSettingsPanel();
            Assert.Equal(music, hud.musicOnGO!.ActiveSelf);
            Assert.Equal(!music, hud.musicOffGO!.ActiveSelf);
            Assert.Equal(sound, hud.soundOnGO!.ActiveSelf);
            Assert.Equal(!sound, hud.soundOffGO!.ActiveSelf);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void A_result_arriving_while_the_settings_panel_is_open_closes_it_and_leaves_the_pause_alone()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        flow.Host.RunSeconds(3);
        flow.Hud.ShowSettingsPanel();

        // HideSettingsPanel would resume the game at scale 1. Closing by way of a result must not
        // do so, or play would run on behind the result screen.
        flow.Hud.DisplayResult(false);
        Assert.False(flow.Hud.settingsPanel.ActiveSelf);
        Assert.True(flow.Hud.resultUI.failPanel.ActiveSelf);
        Assert.True(LevelFlow.Manager.IsPause);
        Assert.Equal(0f, flow.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_throw_buttons_tap_and_do_nothing_more_without_an_item()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        var arsenal = LevelFlow.Level.player.arsenal;
        // Each press taps even with nothing to throw, which makes two taps, and the counts must
        // stay at 0 instead of dropping to -1.
        flow.Hud.OnBombBtnPressed();
        flow.Hud.OnSpearBtnPressed();
        Assert.Equal(2, flow.Shell.Audio.PlayCount(InGameUI.TapSound));
        Assert.Equal((0, 0), (arsenal.BombCount, arsenal.SpearCount));
    }
}
