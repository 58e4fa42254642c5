/*
 * Starts the executable's entry point in-process, headless and for a fixed number of frames, then
 * judges the run by what it leaves behind: exit code, error text, JSON report and binary save.
 * Each test builds its options through HeadlessRunTests.Options and keeps its data under one
 * temporary folder, which Dispose deletes. Tests of bad designer data first copy the shipped
 * files, break the copy and pass its folder on the command line. Because Run swaps the
 * process-wide Console.Error, the class belongs to the Host collection, which is not run in
 * parallel.
 */
using System.Buffers.Binary;
using System.Text.Json;
using System.Text.Json.Nodes;
using OrbitArena.Data;
using OrbitArena.Desktop.CommandLine;

namespace OrbitArena.Desktop.Tests;

/// <summary>The game scene started by the executable: progress saved, the report's game keys, bad designer data.</summary>
[Collection("Host")]
public sealed class GameRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so the random name gives every
    /// case its own folder and no save carries over.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orbit-arena-tests", Guid.NewGuid().ToString("N"));

    public GameRunTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void A_debug_level_start_saves_its_number_and_the_report_gives_level_and_coins()
    {
        // The test does not create this folder: the run has to make it before it can save there.
        string data = Path.Combine(_folder, "data");
        string report = Path.Combine(_folder, "report.json");

        int exit = Program.Run(HeadlessRunTests.Options("--headless", "--frames", "10", "--level", "2", "--data-dir", data, "--report", report));

        Assert.Equal(0, exit);
        byte[] save = File.ReadAllBytes(Path.Combine(data, "PlayerData.gorwind"));
        Assert.Equal(149, save.Length);
        // The run starts at zero-based index 2 and the save must hold 3, so the stored number is
        // one above the index that the report gives below.
        Assert.Equal(3, BinaryPrimitives.ReadInt32LittleEndian(save.AsSpan(140)));
        Assert.Equal(0, BinaryPrimitives.ReadInt32LittleEndian(save.AsSpan(144)));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(2, json.RootElement.GetProperty("levelIndex").GetInt32());
        Assert.Equal(0, json.RootElement.GetProperty("coins").GetInt32());
        Assert.Equal(0, json.RootElement.GetProperty("throws").GetInt32());
        Assert.Equal("GameScene", json.RootElement.GetProperty("scene").GetString());
    }

    [Fact]
    public void Bad_designer_data_stops_the_start_with_one_line_and_exit_2()
    {
        string designer = CopyShippedData();
        string levels = Path.Combine(designer, DesignerData.LevelsFile);
        var node = JsonNode.Parse(File.ReadAllText(levels))!;
        // Index 9 in the JSON array is the level the message calls 10: the message counts levels
        // from one but keeps enemies[2] zero-based.
        node["levels"]![9]!["enemies"]![2]!["record"] = "brutee";
        File.WriteAllText(levels, node.ToJsonString());

        var (exit, error) = Run(HeadlessRunTests.Options("--headless", "--frames", "1", "--data-dir", _folder, "--designer-data", designer));

        Assert.Equal(DesignerDataException.ExitCode, exit);
        Assert.Equal(
            "orbit-arena: levels.json: level 10 \"Crossroads\": enemies[2].record \"brutee\" is not in enemies.json (known: grunt, brute, goons, boss, skirmisher, heavy, warlord)",
            error.TrimEnd());
    }

    [Fact]
    public void A_designer_data_folder_without_the_files_names_the_first_missing_one()
    {
        string empty = Path.Combine(_folder, "empty");
        Directory.CreateDirectory(empty);

        var (exit, error) = Run(HeadlessRunTests.Options("--headless", "--frames", "1", "--data-dir", _folder, "--designer-data", empty));

        // The folder is empty, so the message also pins which file is looked for first:
        // player.json.
        Assert.Equal(2, exit);
        Assert.Equal($"orbit-arena: player.json: not found in {empty}", error.TrimEnd());
    }

    [Theory]
    [InlineData(null, 99)]
    [InlineData(2, 2)]
    public void A_level_beyond_the_loaded_data_is_one_line_and_exit_2_and_touches_no_save(int? keptLevels, int level)
    {
        string designer = CopyShippedData();
        string levels = Path.Combine(designer, DesignerData.LevelsFile);
        var node = JsonNode.Parse(File.ReadAllText(levels))!;
        var list = node["levels"]!.AsArray();
        // A null keptLevels fails the pattern and leaves the list whole, so 99 is tested against
        // the shipped levels. With 2, levels are dropped from the end until indexes 0 and 1
        // remain, which makes --level 2 the first index out of range.
        while (keptLevels is int keep && list.Count > keep)
        {
            list.RemoveAt(list.Count - 1);
        }

        File.WriteAllText(levels, node.ToJsonString());
        string data = Path.Combine(_folder, "data");

        var (exit, error) = Run(HeadlessRunTests.Options(
            "--headless", "--frames", "5", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data, "--designer-data", designer));

        Assert.Equal(2, exit);
        int count = list.Count;
        Assert.Equal($"orbit-arena: --level {level}: there are {count} levels, 0 to {count - 1}", error.TrimEnd());
        // The level number must be checked before the save is written, or a mistyped option could
        // leave progress behind.
        Assert.False(File.Exists(Path.Combine(data, "PlayerData.gorwind")));
    }

    [Fact]
    public void Without_a_seed_every_start_takes_a_fresh_one_and_the_same_seed_repeats_the_run()
    {
        // Plays one automatic run of 3000 frames and returns its report. Each name gets its own
        // data folder, because progress saved by an earlier run could change the next one and
        // spoil the comparison.
        JsonObject RunWith(string name, params string[] extra)
        {
            string report = Path.Combine(_folder, name + ".json");
            string[] args = ["--headless", "--autoplay", "--frames", "3000", "--data-dir", Path.Combine(_folder, name), "--report", report, .. extra];
            Assert.Equal(0, Program.Run(HeadlessRunTests.Options(args)));
            return JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        }

        // Joins only the keys that the seed should determine. Measured values such as wallSeconds
        // differ between two equal runs and would make the comparison fail.
        static string GameKeys(JsonObject report) => string.Join(
            ", ", new[] { "seed", "levelIndex", "levelsWon", "levelsLost", "coins", "unlockedLevel", "throws", "simulatedSeconds" }.Select(k => $"{k}={report[k]}"));

        var fresh1 = RunWith("fresh1");
        var fresh2 = RunWith("fresh2");
        var seeded1 = RunWith("seeded1", "--seed", "1234");
        var seeded2 = RunWith("seeded2", "--seed", "1234");

        Assert.NotEqual(fresh1["seed"]!.GetValue<long>(), fresh2["seed"]!.GetValue<long>());
        Assert.Equal(1234, seeded1["seed"]!.GetValue<long>());
        Assert.Equal(GameKeys(seeded1), GameKeys(seeded2));
        // Guards against an empty match: two runs in which nothing happened would also have equal
        // keys, so at least one throw, win or loss is required.
        Assert.True(seeded1["levelsWon"]!.GetValue<long>() + seeded1["levelsLost"]!.GetValue<long>() + seeded1["throws"]!.GetValue<long>() > 0, GameKeys(seeded1));
    }

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException; a leftover temporary folder
        // must not fail a test that passed.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Runs the program with Console.Error redirected to a string. The tuple is evaluated left to
    /// right, so the run has ended before its text is read, and the finally block restores the old
    /// writer even when the run throws.
    /// </summary>
    private static (int Exit, string Error) Run(DesktopOptions options)
    {
        var previous = Console.Error;
        using var error = new StringWriter();
        Console.SetError(error);
        try
        {
            return (Program.Run(options), error.ToString());
        }
        finally
        {
            Console.SetError(previous);
        }
    }

    /// <summary>
    /// Gives a test its own copy of the designer files, so that editing them leaves the shipped
    /// data alone. Only files directly in the folder are copied, and a second call in the same test
    /// would throw because File.Copy does not overwrite.
    /// </summary>
    private string CopyShippedData()
    {
        string target = Path.Combine(_folder, "designer");
        Directory.CreateDirectory(target);
        foreach (string file in Directory.GetFiles(DesignerData.DefaultDirectory))
        {
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        }

        return target;
    }
}
