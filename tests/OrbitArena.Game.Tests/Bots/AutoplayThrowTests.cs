/*
 * Plays two shipped levels that have items to pick up and checks that the bot's throws are counted
 * alike by the event, the static counter and the run report. The bot is left to win within the
 * time limit, and the tallies are compared afterwards.
 */
using OrbitArena.Bots;
using OrbitArena.Data;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Game.Tests.Levels;
using OrbitArena.Levels;
using OrbitArena.Players;

namespace OrbitArena.Game.Tests.Bots;

[Collection("Game")]
public sealed class AutoplayThrowTests
{
    [Theory]
    [InlineData("Powder Yard")]
    [InlineData("Goon Pen")]
    public void The_bot_picks_items_up_throws_them_through_the_hud_and_wins_and_the_report_counts_every_throw(string name)
    {
        var data = LevelFlow.Shipped();
        // The level is found by name, so a rename in the shipped data gives -1 here.
        int index = data.Levels.ToList().FindIndex(l => l.Name == name);
        using var flow = new LevelFlow(data, debugLevelIndex: index).Started();
        int thrown = 0;
        var pickups = LevelFlow.Level.collectables!;
        Assert.NotEmpty(pickups);
        // Subscribed before the bot is attached, so its first throw is counted too.
        LevelController.ItemThrown.Add(_ => thrown++);
        var bot = AutoplayBot.Attach(flow.Engine);

        Assert.True(
            flow.Host.RunUntil(() => PlayRecord.LevelsWon == 1, 300),
            $"no win in 300 s: {PlayRecord.LevelsLost} lost, {thrown} thrown, bot {bot.LastAction}");
        // Losses are retried in place, so the win is this level's: the progress moves on to the next one.
        Assert.Equal(index + 2, LevelFlow.Manager.PlayerData.unlockedLevel);
        Assert.True(thrown >= 1, "the bot never threw");
        Assert.Contains(bot.Clicks, c => c is "Bomb" or "Spear");
        Assert.Contains(pickups, p => p.IsCollected || !p.SceneObject.ActiveInHierarchy);
        Assert.Equal(thrown, Throwable.ThrownCount);

        var report = new RunReport();
        GameBootstrap.AddReportFields(flow.Engine, report);
        Assert.Equal((long)thrown, report["throws"]);
    }
}
