/*
 * Checks that the bot's play varies by seed and skill yet can be repeated. Play runs one shipped
 * level from a fresh start and returns the player's sampled path with the wins and losses, which
 * the first test compares between seeds. The second test skips the game and looks at the habit
 * ranges and the styles drawn from them.
 */
using System.Numerics;
using OrbitArena.Bots;
using OrbitArena.Game.Tests.Levels;
using OrbitArena.Levels;

namespace OrbitArena.Game.Tests.Bots;

[Collection("Game")]
public sealed class BotVariationTests
{
    /// <summary>The player's path over the first seconds of a shipped level, sampled every half second, and the outcome.</summary>
    private static (List<Vector3> Path, int Won, int Lost) Play(int seed, BotSkill skill)
    {
        using var flow = new LevelFlow(LevelFlow.Shipped(), debugLevelIndex: 2).Started();
        AutoplayBot.Attach(flow.Engine, seed, skill);
        var path = new List<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            // Thirty frames make half a second, so the 40 samples cover 20 seconds of play.
            flow.Host.RunFrames(30);
            path.Add(LevelFlow.Level.player.Transform.Position);
        }

        return (path, PlayRecord.LevelsWon, PlayRecord.LevelsLost);
    }

    [Fact]
    public void One_seed_plays_the_same_game_every_time_and_other_seeds_play_other_games()
    {
        var first = Play(1, BotSkill.Average);
        var again = Play(1, BotSkill.Average);
        // Positions are compared exactly, so any source of chance outside the seed would show up
        // here.
        Assert.Equal(first.Path, again.Path);
        Assert.Equal((first.Won, first.Lost), (again.Won, again.Lost));

        var others = new[] { Play(2, BotSkill.Average), Play(3, BotSkill.Average) };
        Assert.All(others, o => Assert.NotEqual(first.Path, o.Path));
    }

    [Fact]
    public void Skill_shifts_every_habit_the_way_a_better_player_plays()
    {
        var novice = BotStyle.Ranges(BotSkill.Novice);
        var average = BotStyle.Ranges(BotSkill.Average);
        var expert = BotStyle.Ranges(BotSkill.Expert);
        // A better player reacts sooner, aims with less error and retreats at higher health, so
        // the retreat comparison runs the other way.
        Assert.True(novice.Reaction.Min > average.Reaction.Min && average.Reaction.Min > expert.Reaction.Min);
        Assert.True(novice.Aim.Max > average.Aim.Max && average.Aim.Max > expert.Aim.Max);
        Assert.True(novice.Retreat.Max < average.Retreat.Max && average.Retreat.Max < expert.Retreat.Max);
        Assert.True(novice.ThrowAim.Max > average.ThrowAim.Max && average.ThrowAim.Max > expert.ThrowAim.Max);

        // Drawn habits stay inside their ranges, and both circling sides turn up.
        var random = new Random(7);
        // The fixed seed keeps the 200 draws the same on each run, so finding both orbit signs
        // does not depend on luck.
        var styles = Enumerable.Range(0, 200).Select(_ => BotStyle.Draw(random, BotSkill.Average)).ToList();
        Assert.All(styles, s => Assert.InRange(s.ReactionFrames, (int)average.Reaction.Min, (int)average.Reaction.Max));
        Assert.All(styles, s => Assert.InRange(s.RetreatHealth, average.Retreat.Min, average.Retreat.Max));
        Assert.Contains(styles, s => s.OrbitSign < 0);
        Assert.Contains(styles, s => s.OrbitSign > 0);
    }
}
