/*
 * Checks how a running level counts enemies, pays coins, feeds the HUD and decides between win and
 * loss. Each test builds a LevelFlow, whose Started() runs the first frame so that the controller
 * has set up the level, and then drives avatars by direct damage or by running frames. Fixture
 * level n holds n grunts, so the unlockedLevel argument also chooses how many enemies the test
 * gets. Damage reports take effect inside the TakeDamage call, while the target pointer and the
 * win need game time to pass.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using OrbitArena.Game.Tests.Data;
using OrbitArena.Levels;

namespace OrbitArena.Game.Tests.Levels;

/// <summary>
/// The level controller, its completion event and the game manager are reached through statics, so
/// these tests must not run in parallel with others that use them; xUnit runs the classes of one
/// collection one after another.
/// </summary>
[Collection("Game")]
public sealed class LevelEngineTests
{
    [Fact]
    public void A_hit_that_leaves_health_updates_the_bar_and_pays_nothing()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture(), unlockedLevel: 2).Started();
        var level = LevelFlow.Level;
        var grunt = level.enemies![0];

        grunt.TakeDamage(30);

        // The grunt starts with 50 health, so 30 damage leaves 20 and the bar reads 0.4.
        Assert.Equal(20f / 50f, BarValue(flow, grunt), 4);
        Assert.Equal(0, level.EarnedCoins);
        Assert.Equal(2, level.enemiesAlive!.Count);
    }

    [Fact]
    public void Each_death_pays_once_and_the_last_one_starts_exactly_one_win()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture(), unlockedLevel: 3).Started();
        var level = LevelFlow.Level;
        int wins = 0;
        // The handler adds 1 for a win and 0 for a loss, so a stray loss would not show up in this
        // count.
        LevelController.levelCompletionEvent.Add(success => wins += success ? 1 : 0);
        var enemies = level.enemies!;

        LevelFlow.Kill(enemies[0]);
        Assert.Equal(20, level.EarnedCoins);
        Assert.Equal("Enemies : 2", flow.Hud.enemyCount.Text);
        Assert.False(flow.Hud.healthbarManager.healthbarList!.ContainsKey(enemies[0]));
        Assert.True(level.player.IsControlEnabled);

        // A herd goes on reporting with a health at or below 0 after its death was counted.
        level.OnEnemyGetHit(enemies[0]);
        level.OnEnemyGetHit(enemies[0]);
        Assert.Equal(20, level.EarnedCoins);
        Assert.Equal(2, level.enemiesAlive!.Count);

        LevelFlow.Kill(enemies[1]);
        LevelFlow.Kill(enemies[2]);
        level.OnEnemyGetHit(enemies[2]);
        Assert.Equal(60, level.EarnedCoins);
        Assert.Equal("Enemies : 0", flow.Hud.enemyCount.Text);
        Assert.False(level.player.IsControlEnabled);

        // The win is announced some time after the last death. Five game seconds leave room for it
        // and for a wrongly started second one, which would make the count 2.
        flow.RunGameSeconds(5);
        Assert.Equal(1, wins);
        // Three grunts at 20 coins each are added to the starting balance, which LevelFlow sets to
        // 0 by default.
        Assert.Equal(60 + 0, LevelFlow.Manager.PlayerData.coin);
    }

    [Fact]
    public void A_report_from_an_enemy_of_another_level_is_ignored()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture(), unlockedLevel: 2).Started();
        var level = LevelFlow.Level;
        // Index 2 is the third fixture level, while the level in play is the second, so this enemy
        // is not in the running level's list.
        var stranger = LevelController.instance!.levelEngines[2].enemies![0];

        level.OnEnemyGetHit(stranger);

        Assert.Equal(2, level.enemiesAlive!.Count);
        Assert.Equal(0, level.EarnedCoins);
    }

    [Fact]
    public void The_nearest_living_enemy_wins_and_on_equal_distances_the_earlier_one()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture(), unlockedLevel: 3).Started();
        var level = LevelFlow.Level;
        var p = level.player.Transform.Position;
        var e = level.enemies!;
        // The distances are 4, 4 and 5, so the first two tie and list order decides. The third
        // stands straight above the player: measured on the ground plane alone it would be at 0
        // and win.
        e[0].Transform.Position = p + new Vector3(4f, 0f, 0f);
        e[1].Transform.Position = p + new Vector3(0f, 0f, -4f);
        e[2].Transform.Position = p + new Vector3(0f, 5f, 0f);
        Assert.Same(e[0].Transform, level.GetClosestEnemyAlive());

        // Straight-line 3D distance: height counts.
        e[2].Transform.Position = p + new Vector3(0f, 3.9f, 0f);
        Assert.Same(e[2].Transform, level.GetClosestEnemyAlive());

        LevelFlow.Kill(e[2]);
        Assert.Same(e[0].Transform, level.GetClosestEnemyAlive());

        // Held where they stand: the two at equal distance would otherwise both run at the player.
        e[0].stateManager.Enabled = false;
        e[1].stateManager.Enabled = false;
        // Four frames of 1/60 s last about 0.067 s, longer than the 0.05 s between scans, so at
        // least one scan has refreshed the pointer since the kill.
        flow.Host.RunFrames(4);
        Assert.Same(e[0].Transform, flow.Hud.targetPointer.target);
    }

    [Fact]
    public void With_no_enemy_left_the_scan_hands_an_empty_target_until_play_stops()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        flow.Host.RunFrames(3);
        Assert.NotNull(flow.Hud.targetPointer.target);

        flow.KillAllEnemies();
        // 0.2 s spans about four scans, enough for the pointer to drop the target it held before
        // the kills.
        flow.RunGameSeconds(0.2);
        Assert.Null(flow.Hud.targetPointer.target);
        Assert.Null(LevelFlow.Level.GetClosestEnemyAlive());
        Assert.False(flow.Hud.targetPointer.pointerRectTransform.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_scan_runs_20_times_a_game_second_and_not_while_paused()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture(), frameTime: 0.01f).Started();
        int scans = 0;
        var pointer = flow.Hud.targetPointer;
        flow.Host.RunFrames(2);
        // The target is cleared before each frame, so finding one afterwards proves that a scan
        // ran in that frame. This needs a living enemy, as a scan without one hands over null.
        flow.Host.BeforeFrame = _ => pointer.target = null;
        for (int i = 0; i < 100; i++)
        {
            flow.Host.RunFrame();
            scans += pointer.target is null ? 0 : 1;
        }

        // 100 frames of 0.01 s make one game second. The margin of one allows for where the first
        // scan falls and for float rounding.
        Assert.InRange(scans, 19, 21);

        flow.Engine.Time.TimeScale = 0f;
        scans = 0;
        for (int i = 0; i < 100; i++)
        {
            flow.Host.RunFrame();
            scans += pointer.target is null ? 0 : 1;
        }

        Assert.Equal(0, scans);
    }

    [Fact]
    public void Two_bomb_pick_ups_and_no_spear_show_only_the_bomb_button()
    {
        var data = new DataFixture();
        // The pick-ups replace those of the first level in the JSON, before Parse turns it into
        // designer data.
        data.Levels["levels"]![0]!["pickups"] = JsonNode.Parse("""[ { "kind": "bomb", "position": [1, 0, 0] }, { "kind": "bomb", "position": [-1, 0, 0] } ]""");
        using var flow = new LevelFlow(data.Parse()).Started();

        Assert.True(flow.Hud.bombBtn.SceneObject.ActiveSelf);
        Assert.False(flow.Hud.bombBtn.Interactable);
        Assert.False(flow.Hud.spearBtn.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_player_falling_to_exactly_0_loses_at_once_and_a_hit_above_0_updates_its_bar()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        var player = LevelFlow.Level.player;
        int losses = 0;
        LevelController.levelCompletionEvent.Add(success => losses += success ? 0 : 1);

        player.TakeDamage(25);
        Assert.Equal(0.75f, BarValue(flow, player), 4);
        Assert.Equal(0, losses);

        // 100 - 25 - 75 is exactly 0. No frame runs between the hit and the check, so the loss
        // must be raised within TakeDamage itself.
        player.TakeDamage(75);
        Assert.Equal(1, losses);
        Assert.False(flow.Hud.healthbarManager.healthbarList!.ContainsKey(player));
    }

    /// <summary>
    /// The lookup throws once an avatar's bar has been removed, so call this for an avatar that
    /// still has one.
    /// </summary>
    private static float BarValue(LevelFlow flow, OrbitArena.Players.Avatar avatar) =>
        flow.Hud.healthbarManager.healthbarList![avatar].slider!.Value;
}
