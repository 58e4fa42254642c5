/*
 * Checks the JSON that RunReport produces by parsing it back with JsonDocument, so the assertions
 * depend on names, order, kinds and values but not on spacing. Two tests build reports in memory
 * and parse the string from ToJson, one of them nesting reports inside a report. The third goes
 * through WriteTo and reads the file back from a temporary folder, which it deletes at the end.
 */
using System.Text.Json;
using OrbitArena.Engine.Diagnostics;

namespace OrbitArena.Engine.Tests.Diagnostics;

public class RunReportTests
{
    [Fact]
    public void Keys_keep_their_first_order_and_take_the_last_value()
    {
        var report = new RunReport();
        report.Set("frames", 10L);
        report.Set("frameMsMean", 1.23456789);
        // Replaces 10 with 12, but the key must stay first, ahead of frameMsMean.
        report.Set("frames", 12L);
        report.Set("scene", "Demo \"quoted\"");
        report.Set("headless", true);
        // JSON has no number for NaN, so the key must stay and its value become null.
        report.Set("frameMsP99", double.NaN);

        using var json = JsonDocument.Parse(report.ToJson());
        var names = json.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(["frames", "frameMsMean", "scene", "headless", "frameMsP99"], names);
        Assert.Equal(12, json.RootElement.GetProperty("frames").GetInt64());
        // 1.23456789 comes out rounded to four decimals, 1.2346.
        Assert.Equal(1.2346, json.RootElement.GetProperty("frameMsMean").GetDouble());
        Assert.Equal("Demo \"quoted\"", json.RootElement.GetProperty("scene").GetString());
        Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty("frameMsP99").ValueKind);
    }

    [Fact]
    public void A_list_of_entries_is_an_array_of_objects_each_with_its_own_keys_and_nulls()
    {
        var first = new RunReport();
        first.Set("index", 0L);
        first.Set("won", true);
        first.Set("secondsToWin", 12.5);
        var second = new RunReport();
        second.Set("index", 1L);
        second.SetNull("secondsToWin");
        var report = new RunReport();
        report.Set("results", new[] { first, second });
        report.Set("frames", 3L);

        using var json = JsonDocument.Parse(report.ToJson());
        var results = json.RootElement.GetProperty("results").EnumerateArray().ToArray();
        Assert.Equal(2, results.Length);
        Assert.True(results[0].GetProperty("won").GetBoolean());
        Assert.Equal(12.5, results[0].GetProperty("secondsToWin").GetDouble());
        Assert.Equal(JsonValueKind.Null, results[1].GetProperty("secondsToWin").ValueKind);
        Assert.Null(second["secondsToWin"]);
        Assert.Equal(3, json.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void Written_whole_into_a_new_folder_over_an_old_report()
    {
        // The random parent keeps runs apart. Neither it nor "nested" exists yet, so WriteTo has
        // to create both levels.
        string folder = Path.Combine(Path.GetTempPath(), "orbit-arena-tests", Guid.NewGuid().ToString("N"), "nested");
        string path = Path.Combine(folder, "report.json");
        try
        {
            var report = new RunReport();
            report.Set("frames", 1L);
            report.WriteTo(path);
            report.Set("frames", 2L);
            report.WriteTo(path);

            using var json = JsonDocument.Parse(File.ReadAllText(path));
            Assert.Equal(2, json.RootElement.GetProperty("frames").GetInt32());
            // The report must be alone in its folder: a leftover helper file from either write
            // would fail here.
            Assert.Equal("report.json", Path.GetFileName(Assert.Single(Directory.GetFiles(folder))));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(folder)!, true);
        }
    }
}
