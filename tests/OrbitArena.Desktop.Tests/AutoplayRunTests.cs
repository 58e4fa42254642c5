/*
 * Plays the game in process through Program.Run with the bot at the controls, then checks the exit
 * code and the JSON report, and in the first test also the raw bytes of the save. xUnit builds a
 * new instance for each test, so _folder is a fresh temporary folder that the constructor creates
 * and Dispose removes. Coins, level names and indices are worked out from the levels in
 * DesignerData.DefaultDirectory instead of being written out, so those expectations follow the
 * level data. The "Host" collection keeps these runs from overlapping with other test classes of
 * that collection.
 */
using System.Buffers.Binary;
using System.Text.Json;
using OrbitArena.Data;

namespace OrbitArena.Desktop.Tests;

/// <summary>The bot playing the shipped levels through the executable, headless.</summary>
[Collection("Host")]
public sealed class AutoplayRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orbit-arena-tests", Guid.NewGuid().ToString("N"));

    public AutoplayRunTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void Twenty_thousand_frames_of_autoplay_win_the_first_level_and_the_save_and_the_report_agree()
    {
        string data = Path.Combine(_folder, "data");
        string report = Path.Combine(_folder, "report.json");

        int exit = Program.Run(HeadlessRunTests.Options("--headless", "--autoplay", "--seed", "0", "--frames", "20000", "--data-dir", data, "--report", report));

        Assert.Equal(0, exit);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        int won = root.GetProperty("levelsWon").GetInt32();
        // The run has to win at least once; the upper bound is open because the number of wins
        // depends on how fast the bot plays.
        Assert.InRange(won, 1, int.MaxValue);
        Assert.InRange(root.GetProperty("levelsLost").GetInt32(), 0, int.MaxValue);

        // The bot plays the levels in order from the first, round again after the last; every win moves the
        // progress on and pays 20 a head.
        var levels = DesignerData.Load(DesignerData.DefaultDirectory).Levels;
        // Win k, counted from 0, falls on level k % Count. With three levels of 2, 3 and 4
        // enemies, four wins pay 40 + 60 + 80 + 40 = 220.
        int expectedCoins = Enumerable.Range(0, won).Sum(k => 20 * levels[k % levels.Count].Enemies.Count);
        byte[] save = File.ReadAllBytes(Path.Combine(data, "PlayerData.gorwind"));
        // The save is read as raw bytes, without the game's own loader, so this also pins the
        // layout: unlocked level at byte 140, coins at byte 144, both little-endian 32-bit
        // integers.
        int unlocked = BinaryPrimitives.ReadInt32LittleEndian(save.AsSpan(140));
        int coins = BinaryPrimitives.ReadInt32LittleEndian(save.AsSpan(144));
        Assert.Equal(expectedCoins, coins);
        // With 5 levels, 7 wins leave 7 % 5 + 1 = 3 unlocked. After exactly 5 wins that formula
        // would give 1, but the save may still hold 6, so a full round gets a check of its own.
        if (won % levels.Count == 0)
        {
            // After the last level: still past the end until Continue starts the round again.
            Assert.Contains(unlocked, new[] { levels.Count + 1, 1 });
        }
        else
        {
            Assert.Equal((won % levels.Count) + 1, unlocked);
        }

        if (won == 1)
        {
            Assert.Equal((2, 20 * levels[0].Enemies.Count), (unlocked, coins));
        }

        Assert.Equal(unlocked, root.GetProperty("unlockedLevel").GetInt32());
        Assert.Equal(coins, root.GetProperty("coins").GetInt32());
        // The unlocked level counts from 1 and the index from 0, and Min holds a finished round on
        // the last level: with 5 levels, 3 unlocked gives index 2, and 6 unlocked gives index 4.
        Assert.Equal(Math.Min(unlocked, levels.Count) - 1, root.GetProperty("levelIndex").GetInt32());
        Assert.Equal(0, root.GetProperty("errorsLogged").GetInt32());

        // One entry per attempt, in order (the last one still in play, unless the run ended between two).
        var results = root.GetProperty("results").EnumerateArray().ToArray();
        // An attempt ends in a win or a loss, so the two counts add up to the finished entries; an
        // attempt still in play adds one more.
        int ended = won + root.GetProperty("levelsLost").GetInt32();
        Assert.InRange(results.Length, ended, ended + 1);
        Assert.Equal(0, results[0].GetProperty("index").GetInt32());
        Assert.Equal(root.GetProperty("levelIndex").GetInt32(), results[^1].GetProperty("index").GetInt32());
        Assert.All(results, r => Assert.Equal(levels[r.GetProperty("index").GetInt32()].Name, r.GetProperty("name").GetString()));
        Assert.All(results, r => Assert.True(r.TryGetProperty("won", out _) && r.TryGetProperty("frameMsMean", out _), "one entry holds the outcome and the frame figures"));
        // The attempts together cannot have more frames than the run. Up to 1000 frames may be
        // missing from the sum, which leaves room for time spent outside an attempt.
        Assert.InRange(results.Sum(r => r.GetProperty("frames").GetInt64()), 19000, 20000);
    }

    [Fact]
    public void Autoplay_from_the_herd_level_wins_it_throwing_and_the_report_counts_the_throws()
    {
        string data = Path.Combine(_folder, "data");
        string report = Path.Combine(_folder, "report.json");
        var levels = DesignerData.Load(DesignerData.DefaultDirectory).Levels;
        // FindIndex gives -1 when no level has a herd; the parser refuses "--level -1", so the
        // exit code check below would then fail. The index counts from 0 while unlockedLevel
        // counts from 1, hence the + 1 in the comparison further down.
        int herdLevel = levels.ToList().FindIndex(l => l.Enemies.Any(e => e.Kind == EnemyKind.Herd));

        int exit = Program.Run(HeadlessRunTests.Options(
            "--headless", "--autoplay", "--level", herdLevel.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", "0", "--frames", "12000", "--data-dir", data, "--report", report));

        Assert.Equal(0, exit);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.InRange(root.GetProperty("levelsWon").GetInt32(), 1, int.MaxValue);
        Assert.InRange(root.GetProperty("throws").GetInt32(), 1, int.MaxValue);
        // Lost attempts are retried in place, so the first win is the herd level's: progress is past it.
        Assert.NotEqual(herdLevel + 1, root.GetProperty("unlockedLevel").GetInt32());
        Assert.Equal(0, root.GetProperty("errorsLogged").GetInt32());
    }

    [Fact]
    public void The_report_lists_every_attempt_and_stop_after_win_ends_the_run_at_the_first_win()
    {
        // A level the average bot loses now and then, over seeds that lose first and that win first.
        var results = new List<JsonElement[]>();
        foreach (string seed in new[] { "1", "2" })
        {
            // Each seed gets its own report and data folder, so the second run does not start from
            // the progress of the first.
            string report = Path.Combine(_folder, $"report-{seed}.json");
            int exit = Program.Run(HeadlessRunTests.Options(
                "--headless", "--autoplay", "--stop-after-win", "--level", "4", "--seed", seed, "--frames", "60000",
                "--data-dir", Path.Combine(_folder, "data-" + seed), "--report", report));

            Assert.Equal(0, exit);
            using var json = JsonDocument.Parse(File.ReadAllText(report));
            var root = json.RootElement;
            // Ending below the limit of 60000 frames shows that the win stopped the run and not
            // the frame count.
            Assert.InRange(root.GetProperty("frames").GetInt32(), 1, 59_999);
            // The elements belong to the JsonDocument, which is disposed at the end of each pass;
            // the clones stay readable for the comparison after the loop.
            var attempts = root.GetProperty("results").EnumerateArray().Select(e => e.Clone()).ToArray();
            results.Add(attempts);
            // Exactly one win is allowed, and it closes the list, so the other entries are the
            // losses.
            Assert.Equal(root.GetProperty("levelsLost").GetInt32() + 1, attempts.Length);
            Assert.Equal(1, root.GetProperty("levelsWon").GetInt32());
            Assert.All(attempts, a => Assert.Equal(4, a.GetProperty("index").GetInt32()));
            // The range leaves out the last entry. It is empty when the seed wins at the first
            // try, and the check then passes with nothing to look at.
            Assert.All(attempts[..^1], a => Assert.True(a.GetProperty("lost").GetBoolean() && !a.GetProperty("won").GetBoolean()));
            Assert.All(attempts[..^1], a => Assert.Equal(JsonValueKind.Null, a.GetProperty("secondsToWin").ValueKind));
            var win = attempts[^1];
            Assert.True(win.GetProperty("won").GetBoolean() && !win.GetProperty("lost").GetBoolean());
            Assert.InRange(win.GetProperty("secondsToWin").GetDouble(), 1, 900);
            Assert.Equal(DesignerData.Load(DesignerData.DefaultDirectory).Levels[4].Name, win.GetProperty("name").GetString());
        }

        // Two seeds, two players: not the same game.
        Assert.NotEqual(
            results[0].Select(a => a.GetRawText()),
            results[1].Select(a => a.GetRawText()));
    }

    public void Dispose()
    {
        // A file that is still held open must not fail a test that has already passed, so an
        // IOException is dropped; other exceptions still surface.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
