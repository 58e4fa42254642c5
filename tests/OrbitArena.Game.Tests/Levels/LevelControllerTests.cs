/*
 * Runs the game's level cycle from start to win, loss, continue and retry, and checks the
 * controller, saved player data and HUD together. LevelFlow builds a game from fixture or shipped
 * levels with chosen saved progress, and Started brings it to a running level. Tests then kill
 * enemies or the player, let game or real time pass, and press HUD buttons or call
 * LevelController's static methods. The current level, its index and the events are reached
 * through statics, so objects of the old level or scene must be captured before a switch and the
 * new ones read after it.
 */
using OrbitArena.Levels;
using OrbitArena.Players;

namespace OrbitArena.Game.Tests.Levels;

[Collection("Game")]
public sealed class LevelControllerTests
{
    /// <summary>
    /// Saved progress counts from 1 and the index from 0, so 5 selects index 4. A saved 0 also
    /// selects index 0 and stays stored as 0. A debug value of -1 means none; a valid one such as 2
    /// selects index 2 and stores 3.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 0, 1)]
    [InlineData(0, -1, 0, 0)]
    [InlineData(5, -1, 4, 5)]
    [InlineData(10, -1, 9, 10)]
    // Debug start: the index is forced and stored at every start, whatever was saved.
    [InlineData(7, 2, 2, 3)]
    [InlineData(1, 9, 9, 10)]
    // A debug index outside the list is ignored.
    [InlineData(5, 10, 4, 5)]
    [InlineData(5, -2, 4, 5)]
    // Progress stored beyond the list (the last level won, the game closed before Continue): back to the first level.
    [InlineData(11, -1, 0, 1)]
    [InlineData(40, -1, 0, 1)]
    public void Start_turns_saved_progress_or_the_debug_level_into_the_current_level(int unlocked, int debug, int index, int stored)
    {
        using var flow = new LevelFlow(LevelFlow.Fixture(10), debug, unlocked).Started();

        Assert.Equal(index, LevelController.currentLevelIndex);
        Assert.Same(flow.Controller.levelEngines[index], LevelController.CurrentLevelEngine);
        // Checks the other nine levels too, since a level left active would run beside the current
        // one.
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(i == index, flow.Controller.levelEngines[i].SceneObject.ActiveSelf);
        }

        Assert.Equal(stored, LevelFlow.Manager.PlayerData.unlockedLevel);
        Assert.True(LevelFlow.Manager.GameplayStarted);
    }

    [Fact]
    public void Loading_bar_creeps_by_10_per_check_until_the_level_is_ready_then_fills_and_hides_after_2_real_seconds()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        var page = flow.Hud.loadingPanel;
        page.minValue = 0f;
        // Lets the panel shown by the normal start finish and hide, so the run below is measured
        // alone.
        flow.Host.RunSeconds(3);
        Assert.False(page.SceneObject.ActiveSelf);

        // A set-up that takes many frames: hold the flag down and run the panel again.
        flow.Controller.loadingComplete = false;
        flow.Controller.StartRoutine(flow.Controller.ShowLoadingPage());
        // Seeded with the value shown right after the routine starts; the loop then adds a value
        // when the bar moves by more than float noise.
        var seen = new List<float> { page.loadingBar.Value };
        Assert.True(page.SceneObject.ActiveSelf);
        // Eight steps lead from 0 to 0.8, so 20 frames leave enough over to show that the bar
        // stops there while the level is not ready.
        for (int i = 0; i < 20; i++)
        {
            flow.Host.RunFrame();
            if (MathF.Abs(page.loadingBar.Value - seen[^1]) > 1e-4f)
            {
                seen.Add(page.loadingBar.Value);
            }
        }

        Assert.Equal([0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f], seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(0.8f, page.loadingBar.Value, 3);

        // Ready: at 80 the bar gets no extra 20; then 100 after one real second and hidden after another, paused or not.
        flow.Engine.Time.TimeScale = 0f;
        flow.Controller.loadingComplete = true;
        flow.Host.RunFrame();
        // Real time is the clock to measure with here, because game time stands still at time
        // scale 0.
        double ready = flow.Engine.Time.RealTimeAsDouble;
        Assert.Equal(0.8f, page.loadingBar.Value, 3);
        Assert.True(flow.Host.RunUntil(() => page.loadingBar.Value == 1f, 5));
        Assert.InRange(flow.Engine.Time.RealTimeAsDouble - ready, 1.0, 1.05);
        Assert.True(page.SceneObject.ActiveSelf);
        Assert.True(flow.Host.RunUntil(() => !page.SceneObject.ActiveSelf, 5));
        Assert.InRange(flow.Engine.Time.RealTimeAsDouble - ready, 2.0, 2.05);
    }

    [Fact]
    public void With_verbose_on_the_loading_panel_logs_each_check_of_its_progress()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture(), verbose: true).Started();
        flow.Host.RunFrame();

        // The first check adds 10. The level is already set up by then, so another 20 follow at
        // once and the progress reads 30.
        Assert.Equal(
            ["Before - Progress : 0", "After - Progress : 10", "After - Progress : 30"],
            flow.Shell.Messages(" - Progress : "));
    }

    [Fact]
    public void A_level_set_up_at_once_shows_0_then_30_then_100()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture());
        flow.Hud.loadingPanel.minValue = 0f;
        var page = flow.Hud.loadingPanel;
        flow.Started();
        Assert.True(page.SceneObject.ActiveSelf);
        Assert.Equal(0f, page.loadingBar.Value);
        // A single frame takes the bar from 0 to 0.3, the 10 of one check plus the 20 for a ready
        // level.
        flow.Host.RunFrame();
        Assert.Equal(0.3f, page.loadingBar.Value, 3);
        Assert.True(flow.Host.RunUntil(() => page.loadingBar.Value == 1f, 5));
        Assert.True(flow.Host.RunUntil(() => !page.SceneObject.ActiveSelf, 5));
    }

    [Fact]
    public void A_win_stops_play_saves_and_shows_the_result_3_game_seconds_after_the_last_kill()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture(), unlockedLevel: 2, coins: 100).Started();
        flow.Host.RunSeconds(3);
        // At half speed game time and real time drift apart, so a delay counted in real seconds
        // would miss the ranges below.
        flow.Engine.Time.TimeScale = 0.5f;
        int completions = 0;
        // A success adds 1 and a failure 100, so a total of 1 proves one raise, and that it
        // reported a win.
        LevelController.levelCompletionEvent.Add(success => completions += success ? 1 : 100);
        var level = LevelFlow.Level;

        flow.KillAllEnemies();
        double kill = flow.GameTime;
        Assert.False(level.player.IsControlEnabled);
        Assert.Equal(40, level.EarnedCoins);

        // The two runs bracket the completion: nothing has happened 1.45 game seconds after the
        // kill, and by 1.55 the level has ended and been saved.
        flow.RunGameSeconds(1.45);
        Assert.Equal(0, completions);
        Assert.True(LevelFlow.Manager.GameplayStarted);
        flow.RunGameSeconds(0.1);
        Assert.Equal(1, completions);
        Assert.False(LevelFlow.Manager.GameplayStarted);
        Assert.True(level.cameraController.ConfettiGO!.ActiveSelf);
        Assert.Equal(3, LevelFlow.Manager.PlayerData.unlockedLevel);
        // The 100 coins from the start plus the 40 earned in this level.
        Assert.Equal(140, LevelFlow.Manager.PlayerData.coin);
        Assert.Empty(flow.Hud.healthbarManager.healthbarList!);
        Assert.False(flow.Hud.targetPointer.pointerRectTransform.SceneObject.ActiveSelf);

        Assert.True(flow.Host.RunUntil(() => flow.Hud.resultUI.SceneObject.ActiveSelf, 10));
        // The upper bound allows an overshoot of two frames, each worth half its length in game
        // time, plus rounding.
        Assert.InRange(flow.GameTime - kill, 3.0, 3.0 + (2 * flow.Host.FrameTime * 0.5) + 1e-6);
        Assert.True(flow.Hud.resultUI.winPanel.ActiveSelf);
        Assert.False(flow.Hud.resultUI.failPanel.ActiveSelf);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// The end of play is checked straight after the damage, with no frame in between. Progress and
    /// coins keep their starting values, 1 and 50.
    /// </summary>
    [Fact]
    public void A_loss_ends_the_level_at_once_and_shows_the_result_1_5_game_seconds_later_without_saving()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture(), coins: 50).Started();
        flow.Host.RunSeconds(1);
        var level = LevelFlow.Level;

        level.player.TakeDamage((int)level.player.MaxHealth);
        double death = flow.GameTime;
        Assert.False(LevelFlow.Manager.GameplayStarted);
        Assert.Empty(flow.Hud.healthbarManager.healthbarList!);
        Assert.False(level.cameraController.ConfettiGO!.ActiveSelf);

        Assert.True(flow.Host.RunUntil(() => flow.Hud.resultUI.SceneObject.ActiveSelf, 10));
        Assert.InRange(flow.GameTime - death, 1.5, 1.5 + flow.Host.FrameTime + 1e-6);
        Assert.True(flow.Hud.resultUI.failPanel.ActiveSelf);
        Assert.Equal(1, LevelFlow.Manager.PlayerData.unlockedLevel);
        Assert.Equal(50, LevelFlow.Manager.PlayerData.coin);
    }

    [Fact]
    public void Continue_after_a_win_hides_that_level_and_sets_up_the_next()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        var first = LevelFlow.Level;
        flow.KillAllEnemies();
        // Just past the 3 game seconds after which the result panel appears, so Continue is
        // pressed on a visible result.
        flow.RunGameSeconds(3.1);
        Assert.Equal(2, LevelFlow.Manager.PlayerData.unlockedLevel);

        flow.Hud.resultUI.OnContinueBtnPressed();

        Assert.Equal(1, LevelController.currentLevelIndex);
        Assert.False(first.SceneObject.ActiveSelf);
        var second = LevelFlow.Level;
        Assert.NotSame(first, second);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.Equal(2, second.enemiesAlive!.Count);
        Assert.Equal("Enemies : 2", flow.Hud.enemyCount.Text);
        Assert.False(flow.Hud.resultUI.SceneObject.ActiveSelf);
        Assert.True(flow.Hud.loadingPanel.SceneObject.ActiveSelf);
        Assert.True(LevelFlow.Manager.GameplayStarted);
        // The win had already stored 2; Continue moves to that level without raising the number
        // again.
        Assert.Equal(2, LevelFlow.Manager.PlayerData.unlockedLevel);
    }

    /// <summary>
    /// Winning level 3 of 3 stores 4, which is past the list. LoadNextLevel turns that into index 0
    /// and stored level 1 right away, while the new controller arrives with the scene reload.
    /// </summary>
    [Fact]
    public void Continue_after_the_last_level_stores_level_1_and_reloads_the_game_scene_at_the_first_level()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture(), unlockedLevel: 3).Started();
        // Kept because the reload replaces LevelController.instance, and both the wait and the
        // destroyed check need the old one.
        var oldController = flow.Controller;
        flow.KillAllEnemies();
        flow.RunGameSeconds(3.1);
        Assert.Equal(4, LevelFlow.Manager.PlayerData.unlockedLevel);

        LevelController.LoadNextLevel();

        Assert.Equal(0, LevelController.currentLevelIndex);
        Assert.Equal(1, LevelFlow.Manager.PlayerData.unlockedLevel);
        Assert.True(flow.Hud.loadingPanel.SceneObject.ActiveSelf);
        Assert.Equal(0.1f, flow.Hud.loadingPanel.loadingBar.Value, 3);

        Assert.True(flow.Host.RunUntil(() => LevelController.instance != oldController, 5));
        flow.Refresh();

        // The old controller left the game-wide events with its scene; only the new one listens.
        Assert.True(oldController.IsDestroyed);
        // The events are static and outlive a scene. A count of 1 shows that the old controller's
        // handler is gone and the new one joined once.
        Assert.Equal(1, LevelController.levelCompletionEvent.Count);
        Assert.Equal(1, LevelController.ItemCollected.Count);
        Assert.Equal(1, LevelController.ItemThrown.Count);
        flow.Host.RunFrame();
        Assert.Same(flow.Controller.levelEngines[0], LevelController.CurrentLevelEngine);
        Assert.True(LevelFlow.Level.SceneObject.ActiveInHierarchy);
        Assert.Single(LevelFlow.Level.enemiesAlive!);
    }

    [Fact]
    public void Retry_after_a_loss_raises_the_restart_event_first_and_resets_the_level_without_the_loading_panel()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture(), unlockedLevel: 3).Started();
        flow.Host.RunSeconds(3);
        var level = LevelFlow.Level;
        LevelFlow.Kill(level.enemies![0]);
        // Two of the three enemies die and one stays alive, so the level ends by the player's
        // death and not by a win.
        LevelFlow.Kill(level.enemies[1]);
        level.player.TakeDamage(1000);
        flow.RunGameSeconds(2.5);
        Assert.False(level.enemies[0].SceneObject.ActiveSelf);

        // Set by the handler at the moment of the event. It becomes true only if the restart event
        // is raised before the player is revived.
        bool playerDeadAtEvent = false;
        LevelController.levelRestartedEvent.Add(() => playerDeadAtEvent = !level.player.IsAlive);
        // Empties the log so that the music clip found below must have been played by the retry.
        flow.Shell.Audio.ClearLog();
        flow.Hud.resultUI.OnRetryBtnPressed();

        Assert.True(playerDeadAtEvent);
        Assert.False(flow.Hud.loadingPanel.SceneObject.ActiveSelf);
        Assert.False(flow.Hud.resultUI.SceneObject.ActiveSelf);
        Assert.True(level.player.IsAlive);
        Assert.All(level.enemies, e => Assert.True(e.IsAlive && e.SceneObject.ActiveSelf));
        // The sequences must match in order as well, so the two killed enemies are back at their
        // old places in the list.
        Assert.Equal(level.enemies, level.enemiesAlive);
        Assert.Equal(0, level.EarnedCoins);
        Assert.Equal("Enemies : 3", flow.Hud.enemyCount.Text);
        // One bar for each of the three enemies and one for the player.
        Assert.Equal(4, flow.Hud.healthbarManager.healthbarList!.Count);
        Assert.True(LevelFlow.Manager.GameplayStarted);
        var music = LevelFlow.Manager.audioManager!.musicSound!;
        Assert.Contains("Bg", music.name, StringComparison.Ordinal);
        Assert.Contains(music.audioClip!.Name, flow.Shell.Audio.PlayedClipNames());

        // The pointer's target is checked after a few frames, not straight after the retry.
        flow.Host.RunFrames(3);
        Assert.NotNull(flow.Hud.targetPointer.target);
        Assert.True(flow.Hud.targetPointer.pointerRectTransform.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Throw_buttons_follow_pick_ups_and_throws()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        var hud = flow.Hud;
        var level = LevelFlow.Level;
        Assert.True(hud.bombBtn.SceneObject.ActiveSelf);
        Assert.True(hud.spearBtn.SceneObject.ActiveSelf);
        Assert.False(hud.bombBtn.Interactable);
        Assert.False(hud.spearBtn.Interactable);

        var bomb = level.collectables!.OfType<CollectableBomb>().Single();
        // The count is set before the pick-up is reported, because the button and its text are
        // checked right after OnItemCollected, with no frame in between.
        level.player.arsenal.SetBombCount(1);
        bomb.OnItemCollected();
        Assert.True(hud.bombBtn.Interactable);
        Assert.Equal("1", hud.bombCount.Text);
        Assert.False(hud.spearBtn.Interactable);

        // The argument is a change and not a new total: 1 plus -1 leaves 0, which the HUD shows
        // once ItemThrown is raised.
        level.player.arsenal.SetBombCount(-1);
        var thrown = flow.Engine.CreateObject("Thrown bomb").AddComponent<ThrowableBomb>();
        LevelController.ItemThrown.Raise(thrown);
        Assert.False(hud.bombBtn.Interactable);
        Assert.Equal("0", hud.bombCount.Text);

        // A retry removes thrown items still in the level.
        LevelController.RestartLevel();
        // Gives the engine a frame to complete the removal before IsDestroyed is read.
        flow.Host.RunFrame();
        Assert.True(thrown.IsDestroyed);
        Assert.False(hud.bombBtn.Interactable);
    }
}
