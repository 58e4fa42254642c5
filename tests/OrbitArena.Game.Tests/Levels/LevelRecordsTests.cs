/*
 * Checks the path of a star rating from the health left at a win, through the stored best per
 * level, to the win panel. StarRating turns health into one to three stars, and LevelRecords.Offer
 * keeps a rating if it beats the stored one. Tests reload the records from the run's data folder
 * to prove what reached the disk. Unusable files are covered too: one that can be moved aside and
 * one that cannot.
 */
using OrbitArena.Engine.Storage;
using OrbitArena.Levels;

namespace OrbitArena.Game.Tests.Levels;

/// <summary>The star rating of a win and the best rating of each level in records.json.</summary>
[Collection("Game")]
public sealed class LevelRecordsTests
{
    /// <summary>
    /// The bounds are inclusive: 70% of health gives three stars and 35% gives two. Anything lower
    /// gives one, even 0, since a win is never rated without a star.
    /// </summary>
    [Theory]
    [InlineData(100f, 3)]
    [InlineData(70f, 3)]
    [InlineData(69.9f, 2)]
    [InlineData(35f, 2)]
    [InlineData(34.9f, 1)]
    [InlineData(1f, 1)]
    [InlineData(0f, 1)]
    public void A_win_is_rated_by_the_share_of_health_left(float health, int stars)
    {
        Assert.Equal(stars, StarRating.For(health, 100f));
        // The same shares of another maximum, where 0.7 × 30 is not exact in floats.
        Assert.Equal(stars, StarRating.For(health * 0.3f, 30f));
    }

    [Fact]
    public void A_new_level_rating_is_written_a_better_one_replaces_it_and_a_worse_one_changes_nothing()
    {
        using var run = new Core.ShellRun();
        string path = Path.Combine(run.DataDir, LevelRecords.FileName);
        var records = LevelRecords.Load(run.DataDir);
        // An unrated level reads as 0, and loading alone does not create the file.
        Assert.Equal(0, records.BestStars(2));
        Assert.False(File.Exists(path));

        Assert.True(records.Offer(2, 1));
        Assert.True(records.Offer(2, 3));
        Assert.True(records.Offer(1, 2));
        string written = File.ReadAllText(path);
        // A lower rating and an equal one are both refused, and the file's text stays the same.
        Assert.False(records.Offer(2, 2));
        Assert.False(records.Offer(2, 3));
        Assert.Equal(written, File.ReadAllText(path));

        var again = LevelRecords.Load(run.DataDir);
        Assert.Equal((2, 3, 0), (again.BestStars(1), again.BestStars(2), again.BestStars(3)));
        // No temporary file with this name pattern may be left beside the records after saving.
        Assert.Empty(Directory.GetFiles(run.DataDir, ".records.json.*"));
        // The save file is not the place for it.
        Assert.False(File.Exists(run.SavePath));
    }

    /// <summary>
    /// The cases are cut-off JSON, an array in place of the object, a rating above 3, a level
    /// number below 1 and a rating that is not whole.
    /// </summary>
    [Theory]
    [InlineData("{ \"bestStars\": { \"1\": 3 ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"bestStars\": { \"1\": 4 } }")]
    [InlineData("{ \"bestStars\": { \"0\": 2 } }")]
    [InlineData("{ \"bestStars\": { \"1\": 2.5 } }")]
    public void A_damaged_file_is_kept_aside_reported_and_new_records_start(string content)
    {
        using var run = new Core.ShellRun();
        string path = Path.Combine(run.DataDir, LevelRecords.FileName);
        File.WriteAllText(path, content);

        var records = LevelRecords.Load(run.DataDir);

        Assert.Equal(0, records.BestStars(1));
        Assert.False(File.Exists(path));
        // The content survives unchanged under the suffixed name, so the path is free for the new
        // records written below.
        Assert.Equal(content, File.ReadAllText(path + DamagedFiles.Suffix));
        Assert.Single(run.Messages("records.json' could not be used"));
        Assert.True(records.Offer(1, 1));
        Assert.Equal(1, LevelRecords.Load(run.DataDir).BestStars(1));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_is_left_as_it_is_and_the_ratings_stay_in_memory()
    {
        using var run = new Core.ShellRun();
        string path = Path.Combine(run.DataDir, LevelRecords.FileName);
        // A folder under the file's name is never moved.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "kept");

        var records = LevelRecords.Load(run.DataDir);
        // Offer reports an improvement even though nothing can be stored. The checks below show
        // that the blocked path is reported once at loading and that no failed save is reported.
        Assert.True(records.Offer(1, 3));
        Assert.Equal(3, records.BestStars(1));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside")));
        Assert.Single(run.Messages("nor kept aside"));
        Assert.Empty(run.Messages("could not save"));
    }

    /// <summary>
    /// Of 100 health, 0 damage leaves 100% for three stars, 40 leaves 60% for two, and 70 leaves
    /// 30% for one.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(40, 2)]
    [InlineData(70, 1)]
    public void The_win_panel_lights_the_rating_and_says_new_best_only_when_it_improves(int damage, int stars)
    {
        using var flow = new LevelFlow(LevelFlow.Fixture(), frameTime: 0.02f).Started();
        var result = flow.Hud.resultUI;
        if (damage > 0)
        {
            LevelFlow.Level.player.TakeDamage(damage);
        }

        flow.KillAllEnemies();
        Assert.True(flow.Host.RunUntil(() => result.SceneObject.ActiveSelf, 10));
        Assert.Equal(stars, result.LastRating);
        // The level's first win is its best so far.
        Assert.True(result.newBest!.ActiveSelf);
        // Lit stars are recognised by their colour, so this counts what the panel shows and not
        // just the stored number.
        Assert.Equal(stars, result.stars!.Count(s => s.Color == result.starLit));
        Assert.Equal(stars, LevelRecords.Load(flow.Shell.DataDir).BestStars(1));

        // The same level won again no better: no new best, the record stays.
        LevelController.RestartLevel();
        flow.Host.RunFrame();
        // The restart gives the player full health again, so 80 damage leaves 20% and one star. In
        // the one-star case this equals the record, which shows that a tie is no new best either.
        LevelFlow.Level.player.TakeDamage(80);
        flow.KillAllEnemies();
        Assert.True(flow.Host.RunUntil(() => result.SceneObject.ActiveSelf, 10));
        Assert.Equal(1, result.LastRating);
        Assert.False(result.newBest.ActiveSelf);
        Assert.Equal(stars, LevelRecords.Load(flow.Shell.DataDir).BestStars(1));
    }
}
