/*
 * Checks that the first outcome of a level stands when a late event points the other way. One test
 * lets a spear kill the last enemy after the player has died, the other kills the player while a
 * win is still pending. Both note the player's record first, collect the completion events in a
 * list, and then run game time so that a wrong second outcome could appear. They compare events,
 * coins, panels and poses against those notes.
 */
using System.Numerics;
using OrbitArena.Engine.Animation;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Game.Tests.Players;
using OrbitArena.Levels;
using OrbitArena.Players;

namespace OrbitArena.Game.Tests.Levels;

/// <summary>Once a level is won or lost, nothing that happens later changes the outcome.</summary>
[Collection("Game")]
public sealed class LevelOutcomeTests
{
    [Fact]
    public void A_spear_in_flight_that_kills_the_last_enemy_after_the_player_fell_leaves_the_level_lost()
    {
        using var flow = new PlayerFlow();
        var level = LevelFlow.Level;
        var player = PlayerFlow.Player;
        // A missing save file is noted as null, so the comparison at the end also catches a file
        // that was created in the meantime.
        var save = File.Exists(flow.Flow.Shell.SavePath) ? File.ReadAllBytes(flow.Flow.Shell.SavePath) : null;
        var record = LevelFlow.Manager.PlayerData;
        (int unlocked, int coins) = (record.unlockedLevel, record.coin);
        var outcomes = new List<bool>();
        // Each event appends its success flag, so the list shows the order and number of outcomes:
        // [false] means one loss and nothing after it.
        LevelController.levelCompletionEvent.Add(outcomes.Add);

        // With one of the two grunts dead, a single further kill would normally win the level.
        LevelFlow.Kill(level.enemies![0]);
        var last = level.enemies[1];
        Assert.Equal(LevelEngine.RewardCoin, level.EarnedCoins);

        // Close behind the last grunt, facing it, with a spear on the way.
        player.Transform.Position = last.Transform.Position - new Vector3(0f, 0f, 4f);
        player.bodyTransform.Rotation = Mathx.Yaw(0f);
        player.arsenal.SetSpearCount(1);
        player.ThrowSpear();
        // The throw has a wind-up, so the spear does not exist yet when ThrowSpear returns. Frames
        // run until it is in the scene.
        Assert.True(flow.Host.RunUntil(() => flow.Engine.FindFirstActive<ThrowableSpear>() is not null, 2));
        var spear = flow.Engine.FindFirstActive<ThrowableSpear>()!;
        Assert.True(last.IsAlive);

        // The loss must be recorded while the spear is still flying; otherwise the kill below
        // would be a regular win.
        player.TakeDamage(1000);
        Assert.Equal([false], outcomes);

        // The grunt has walked on during the wind-up: it stands three units down the spear's path again.
        var ahead = spear.Transform.Position + Vector3.Transform(new Vector3(0f, 0f, 3f), spear.Transform.Rotation);
        // The point three units along the spear's own forward axis lies at the spear's height, so
        // Y is set to 0 to keep the grunt on the ground.
        last.Transform.Position = ahead with { Y = 0f };
        Assert.True(flow.Host.RunUntil(() => !last.IsAlive, 2));
        Assert.True(spear.IsDestroyed);

        flow.Flow.RunGameSeconds(4);
        Assert.Equal([false], outcomes);
        // The second kill pays nothing and leaves the counter at 1, because the level was already
        // over when it was reported.
        Assert.Equal(LevelEngine.RewardCoin, level.EarnedCoins);
        Assert.True(level.IsOver);
        Assert.True(flow.Flow.Hud.resultUI.failPanel.ActiveSelf);
        Assert.False(flow.Flow.Hud.resultUI.winPanel.ActiveSelf);
        Assert.False(level.cameraController.ConfettiGO!.ActiveSelf);
        Assert.Equal(CharacterAnimState.Die, player.currentAnimState);
        Assert.Equal((unlocked, coins), (record.unlockedLevel, record.coin));
        Assert.Equal(save, File.Exists(flow.Flow.Shell.SavePath) ? File.ReadAllBytes(flow.Flow.Shell.SavePath) : null);
        Assert.Equal("Enemies : 1", flow.Flow.Hud.enemyCount.Text);

        // A retry plays the level afresh: it can be won again.
        flow.Flow.Hud.resultUI.OnRetryBtnPressed();
        // The same engine object is checked, without running a frame: the retry resets it in place
        // and at once.
        Assert.False(level.IsOver);
        flow.Flow.KillAllEnemies();
        // The win comes with a delay after the last kill, and 3.1 game seconds are enough to cover
        // it.
        flow.Flow.RunGameSeconds(3.1);
        Assert.Equal([false, true], outcomes);
        Assert.True(flow.Flow.Hud.resultUI.winPanel.ActiveSelf);
        Assert.Equal(unlocked + 1, record.unlockedLevel);
    }

    [Fact]
    public void A_player_killed_while_the_win_waits_for_its_celebration_leaves_the_level_won()
    {
        using var flow = new PlayerFlow();
        var level = LevelFlow.Level;
        var player = PlayerFlow.Player;
        var record = LevelFlow.Manager.PlayerData;
        (int unlocked, int coins) = (record.unlockedLevel, record.coin);
        var outcomes = new List<bool>();
        LevelController.levelCompletionEvent.Add(outcomes.Add);

        flow.Flow.KillAllEnemies();
        // Half a second is shorter than the wait before the win is announced, so the death falls
        // inside that wait. The empty list below confirms that neither outcome has been raised
        // yet.
        flow.Flow.RunGameSeconds(0.5);
        player.TakeDamage(1000);
        Assert.False(player.IsAlive);
        Assert.Empty(outcomes);

        flow.Flow.RunGameSeconds(3);
        Assert.Equal([true], outcomes);
        Assert.True(flow.Flow.Hud.resultUI.winPanel.ActiveSelf);
        Assert.False(flow.Flow.Hud.resultUI.failPanel.ActiveSelf);
        Assert.Equal(unlocked + 1, record.unlockedLevel);
        // Both grunts are paid for, although the player dies before the win is announced.
        Assert.Equal(coins + (2 * LevelEngine.RewardCoin), record.coin);

        // The fallen body is not stood up for the victory pose.
        Assert.Equal(CharacterAnimState.Die, player.currentAnimState);
        Assert.False(player.fakeSwordGO!.ActiveSelf);
    }
}
