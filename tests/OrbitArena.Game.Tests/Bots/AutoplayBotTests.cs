/*
 * Lets the autoplay bot play real levels on the headless host and checks what its play leaves
 * behind. A LevelFlow loads shipped or altered data and starts the level, the bot is attached to
 * its engine, and the host runs until a condition holds or the time limit passes. Outcomes are
 * read from PlayRecord, the bot's list of clicks, the saved data and the player.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using OrbitArena.Bots;
using OrbitArena.Core;
using OrbitArena.Game.Tests.Data;
using OrbitArena.Game.Tests.Enemies;
using OrbitArena.Game.Tests.Levels;
using OrbitArena.Levels;

namespace OrbitArena.Game.Tests.Bots;

/// <summary>
/// PlayRecord, LevelFlow.Level and LevelController are static, so these tests share one xUnit
/// collection, which keeps them from running in parallel.
/// </summary>
[Collection("Game")]
public sealed class AutoplayBotTests
{
    [Fact]
    public void The_bot_wins_the_first_starter_level_and_its_continue_leaves_the_progress_saved()
    {
        using var flow = new LevelFlow(LevelFlow.Shipped()).Started();
        var bot = AutoplayBot.Attach(flow.Engine);
        // Counted before play, so neither kills nor the move to the next level can change it.
        int enemies = LevelFlow.Level.enemies!.Count;

        Assert.True(flow.Host.RunUntil(() => PlayRecord.LevelsWon == 1, 300), $"no win in 300 s: {PlayRecord.LevelsLost} lost, bot {bot.LastAction}");
        Assert.True(flow.Host.RunUntil(() => bot.Clicks.Contains("Continue"), 10));
        flow.Host.RunFrames(5);

        var saved = SaveSystem.LoadPlayerData()!;
        Assert.Equal(2, saved.unlockedLevel);
        // The match is exact: coins kept from a lost attempt would break it.
        Assert.Equal(20 * enemies, saved.coin);
        Assert.Equal(1, LevelController.currentLevelIndex);
        // Allows one Retry per loss: with one loss the clicks before Continue are just "Retry",
        // and skipping one leaves nothing.
        Assert.DoesNotContain("Retry", bot.Clicks.TakeWhile(c => c != "Continue").Skip(PlayRecord.LevelsLost));
    }

    [Fact]
    public void After_a_loss_the_bot_presses_retry_and_the_level_starts_again()
    {
        // An enemy nobody can beat or outrun: the bot must lose.
        var data = new DataFixture();
        var grunt = data.Enemies["grunt"]!["enemyProperty"]!;
        // The data must be altered before Parse turns it into the level's definitions.
        grunt["health"] = 100_000;
        grunt["moveSpeed"] = 9;
        grunt["chaseRange"] = 40;
        data.Levels["levels"] = new JsonArray(JsonNode.Parse(DataFixture.Level("Hopeless", 1)));
        using var flow = new LevelFlow(data.Parse()).Started();
        var bot = AutoplayBot.Attach(flow.Engine);

        Assert.True(flow.Host.RunUntil(() => bot.Clicks.Contains("Retry"), 300), $"{PlayRecord.LevelsLost} lost, t={flow.GameTime}, bot {bot.LastAction}, clicks {string.Join(",", bot.Clicks)}");
        flow.Host.RunFrames(5);

        Assert.Equal(1, PlayRecord.LevelsLost);
        // Fetched after the retry, so the checks look at the player of the restarted level.
        var player = LevelFlow.Level.player;
        Assert.True(player.IsAlive);
        Assert.Equal(player.MaxHealth, player.Health);
        Assert.False(flow.Hud.resultUI.SceneObject.ActiveSelf);
        Assert.True(LevelFlow.Manager.GameplayStarted);
    }

    [Theory]
    [InlineData(0f, -2f, false)]
    [InlineData(85f, -9f, true)]
    public void The_bot_closes_in_on_the_nearest_enemy_and_backs_off_when_low_on_health(float damage, float enemyZ, bool backsOff)
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(0, enemyZ), EnemyArena.Grunt(10, 10));
        var enemy = arena[0];
        // With its state manager off the enemy does not act, so a change in distance comes from
        // the player.
        enemy.stateManager.Enabled = false;
        var player = arena.Player;
        // The loading panel is gone by then.
        arena.RunSeconds(2.5);
        if (damage > 0f)
        {
            player.TakeDamage((int)damage);
        }

        AutoplayBot.Attach(arena.Flow.Engine);
        float before = Vector3.Distance(player.Transform.Position, enemy.Transform.Position);
        arena.Run(20);
        float after = Vector3.Distance(player.Transform.Position, enemy.Transform.Position);

        if (backsOff)
        {
            Assert.True(after > before + 1f, $"{before} -> {after}");
        }
        else
        {
            Assert.True(after < before - 1f, $"{before} -> {after}");
        }

        // It steers through the on-screen control, which it holds down the whole time.
        Assert.True(player.joystick.IsPointerHeld);
    }
}
