/*
 * Runs the analytics recorder and its log file against the disk. Events go into an
 * AnalyticsRecorder, Flush hands the unwritten ones to an AnalyticsFile, and the tests read the
 * result back as one JSON object per line. Frame numbers mostly count up in recording order, so a
 * lost, repeated or reordered line shows as a break in the sequence. The cases cover the byte cap,
 * the recorder's memory cap, and files that are huge, deleted, cut short or impossible to create.
 */
using System.Text;
using System.Text.Json;
using OrbitArena.Platform;

namespace OrbitArena.Game.Tests.Services;

public sealed class AnalyticsFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the constructor and Dispose give each one a
    /// folder of its own, and the GUID keeps parallel runs apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orbit-analytics-file-" + Guid.NewGuid().ToString("N"));

    public AnalyticsFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void A_full_file_drops_its_oldest_half_and_keeps_whole_lines_in_order()
    {
        var file = AnalyticsFile.InFolder(_folder, maxBytes: 2048);
        var recorder = new AnalyticsRecorder(file);
        for (int i = 0; i < 500; i++)
        {
            recorder.Record(new AnalyticsEvent("social", "app_event", "event_" + i, 1.0, null, i));
            // Flushes at 0, 37, 74 and so on up to 481. The first batch is one line, the next ones
            // 37, and the flush after the loop takes the last 18.
            if (i % 37 == 0)
            {
                // Batches of many lines, some of them passing the cap in the middle.
                recorder.Flush();
            }
        }

        recorder.Flush();
        Assert.Equal(0, recorder.UnwrittenCount);

        var bytes = File.ReadAllBytes(file.Path);
        Assert.InRange(bytes.Length, 1, 2048);
        var lines = Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var frames = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("frame").GetInt64()).ToList();
        Assert.Equal(499, frames[^1]);
        // The first surviving frame is not fixed, so the run is counted from it. A line cut by
        // trimming would already have failed to parse above.
        Assert.Equal(Enumerable.Range((int)frames[0], frames.Count).Select(f => (long)f), frames);
        Assert.True(frames.Count > 10);
        // Trimming must leave no helper file behind in the folder.
        Assert.Equal([file.Path], Directory.GetFiles(_folder));
    }

    [Fact]
    public void An_event_recorded_with_inline_parameters_reads_and_writes_as_one_recorded_whole()
    {
        var file = AnalyticsFile.InFolder(_folder);
        var recorder = new AnalyticsRecorder(file);
        var whole = new Dictionary<string, object>(StringComparer.Ordinal) { ["mode"] = "hard", ["status"] = "Complete", ["score"] = 3 };
        recorder.Record(new AnalyticsEvent("game-analytics", "progression", "level_completed_2", null, whole, 7));
        // The dictionary's entries come first and the inline ones follow, giving mode, status,
        // score. The order matters because the two events are also compared as JSON text.
        recorder.Record(
            "game-analytics", "progression", "level_completed_2", null, new Dictionary<string, object> { ["mode"] = "hard" }, 7,
            new("status", "Complete"), new("score", 3));
        recorder.Record("social", "app_event", "LC_page", 1.0, null, 8);
        recorder.Flush();

        var (a, b) = (recorder.Events[0], recorder.Events[1]);
        Assert.Equal(whole, b.Parameters);
        Assert.Equal(AnalyticsRecorder.ToJsonLine(a), AnalyticsRecorder.ToJsonLine(b));
        // Reading an index twice must return the same object, not an equal copy built anew.
        Assert.Same(b, recorder.Events[1]);
        Assert.Empty(recorder.Events[2].Parameters);
        var lines = File.ReadAllLines(file.Path);
        Assert.Equal([AnalyticsRecorder.ToJsonLine(a), AnalyticsRecorder.ToJsonLine(a), AnalyticsRecorder.ToJsonLine(recorder.Events[2])], lines);
        Assert.Throws<ArgumentOutOfRangeException>(() => recorder.Events[3]);
    }

    [Fact]
    public void Events_past_the_memory_cap_drop_the_oldest_half_and_keep_their_order()
    {
        var recorder = new AnalyticsRecorder();
        // Far fewer than will be recorded, so reserving is a hint and not a limit.
        recorder.Reserve(100);
        int total = AnalyticsRecorder.MaxInMemory + 10;
        for (int i = 0; i < total; i++)
        {
            // Alternates the two ways of recording, so that both kinds of entry are present when
            // the oldest half is dropped.
            if (i % 2 == 0)
            {
                recorder.Record("social", "app_event", "e", null, null, i, new("n", i));
            }
            else
            {
                recorder.Record(new AnalyticsEvent("social", "app_event", "e", null, null, i));
            }
        }

        // With a cap of 1000, for instance, 1010 events are recorded, the first 500 go, and 510
        // remain, starting at frame 500.
        Assert.Equal((AnalyticsRecorder.MaxInMemory / 2) + 10, recorder.Events.Count);
        Assert.Equal(Enumerable.Range(AnalyticsRecorder.MaxInMemory / 2, recorder.Events.Count).Select(i => (long)i), recorder.Events.Select(e => e.Frame));
        // Even frames alone carry "n", so this check relies on half the cap being an even number.
        Assert.Equal((int)recorder.Events[0].Frame, recorder.Events[0].Parameters["n"]);
        recorder.Clear();
        Assert.Empty(recorder.Events);
        Assert.Throws<ArgumentOutOfRangeException>(() => recorder.Reserve(-1));
    }

    [Fact]
    public void A_file_past_2_GiB_is_trimmed_to_its_newest_lines_by_reading_only_its_tail()
    {
        string path = Path.Combine(_folder, AnalyticsFile.FileName);
        var lastLines = string.Concat(Enumerable.Range(0, 40).Select(i => $"{{\"frame\":{i}}}\n"));
        using (var stream = new FileStream(path, FileMode.Create, FileAccess.Write))
        {
            // Sparse: the size is there, the disk space is not.
            stream.SetLength((2L << 30) + 12345);
            // The forty lines take 510 bytes (ten of 12 and thirty of 13), just under the cap of
            // 512, so the line appended later cannot fit beside them all. The zeros before them
            // hold no line break, so frame 0 shares its line with the zeros and would not parse if
            // it were kept.
            stream.Seek(0, SeekOrigin.End);
            stream.Write(Encoding.UTF8.GetBytes(lastLines));
        }

        var file = new AnalyticsFile(path, maxBytes: 512);
        file.Append("{\"frame\":40}");

        Assert.True(file.IsWritable);
        var text = File.ReadAllText(path);
        Assert.InRange(text.Length, 1, 512);
        var frames = text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("frame").GetInt32()).ToList();
        Assert.Equal(40, frames[^1]);
        Assert.Equal(Enumerable.Range(frames[0], frames.Count), frames);
        Assert.True(frames.Count > 10);
    }

    [Fact]
    public void A_file_removed_between_flushes_is_made_again_and_a_closed_one_opens_again()
    {
        var file = AnalyticsFile.InFolder(_folder);
        var recorder = new AnalyticsRecorder(file);
        recorder.Record("social", "app_event", "first", null, null, 1);
        recorder.Flush();
        // "first" is already written and goes with the file. The recorder must not write it again,
        // so the next flush starts a new file with "second".
        File.Delete(file.Path);
        recorder.Record("social", "app_event", "second", null, null, 2);
        recorder.Flush();
        // The flush after this has to reopen the file for appending. Truncating it would lose
        // "second".
        file.Close();
        recorder.Record("social", "app_event", "third", null, null, 3);
        recorder.Flush();
        file.Close();

        var names = File.ReadAllLines(file.Path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        Assert.Equal(["second", "third"], names);
    }

    [Fact]
    public void A_line_cut_short_by_a_crash_does_not_swallow_the_next_event()
    {
        string path = Path.Combine(_folder, AnalyticsFile.FileName);
        // The second line stops inside a key and has no line break, so text appended directly
        // would join it and become unreadable too.
        File.WriteAllText(path, "{\"frame\":1,\"sdk\":\"social\"}\n{\"frame\":2,\"sd");

        var recorder = new AnalyticsRecorder(new AnalyticsFile(path));
        recorder.Record(new AnalyticsEvent("design", "design", "after", null, null, 3));
        recorder.Flush();

        var lines = File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The whole line, the fragment and the new event. The fragment stays where it is, which is
        // why the last line alone is parsed.
        Assert.Equal(3, lines.Length);
        Assert.Equal("after", JsonDocument.Parse(lines[^1]).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void A_file_that_cannot_be_written_leaves_the_events_in_memory()
    {
        // An ordinary file stands where the folder should be, so neither the folder nor a log
        // inside it can be created.
        string blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var file = new AnalyticsFile(Path.Combine(blocker, AnalyticsFile.FileName));
        var recorder = new AnalyticsRecorder(file);

        recorder.Record(new AnalyticsEvent("social", "app_event", "a", 1.0, null, 0));
        recorder.Record(new AnalyticsEvent("social", "app_event", "b", 1.0, null, 1));
        recorder.Flush();

        // The failure shows in IsWritable and not as an exception from Flush, and both events can
        // still be read from memory.
        Assert.False(file.IsWritable);
        Assert.Equal(2, recorder.Events.Count);
    }

    [Fact]
    public void A_file_opened_ahead_takes_the_later_lines_and_an_unwritable_one_is_found_out_then()
    {
        var file = AnalyticsFile.InFolder(Path.Combine(_folder, "new"));
        file.OpenAhead();
        // A second call must neither fail nor disturb the file that the first one made along with
        // its folder.
        file.OpenAhead();
        Assert.Equal("", File.ReadAllText(file.Path));
        var recorder = new AnalyticsRecorder(file);
        recorder.Record(new AnalyticsEvent("social", "app_event", "after", 1.0, null, 0));
        recorder.Flush();
        file.Close();
        Assert.Equal("after", JsonDocument.Parse(File.ReadAllLines(file.Path).Single()).RootElement.GetProperty("name").GetString());

        string blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var blocked = new AnalyticsFile(Path.Combine(blocker, AnalyticsFile.FileName));
        blocked.OpenAhead();
        // No event has been recorded here, so opening ahead is enough to discover that the path
        // cannot be used.
        Assert.False(blocked.IsWritable);
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Fact]
    public void Batches_reach_a_new_folder_in_order_and_an_oversized_line_is_skipped_alone()
    {
        var file = AnalyticsFile.InFolder(Path.Combine(_folder, "not", "yet"), maxBytes: 1024);
        var recorder = new AnalyticsRecorder(file);
        var expected = new List<string>();
        for (int batch = 0; batch < 3; batch++)
        {
            for (int i = 0; i < 3; i++)
            {
                string name = $"b{batch}_{i}";
                // The padding makes this line longer than 600 bytes, over half of the 1024 byte
                // cap. It sits in the middle of the second batch, so b1_0 and b1_2 show that its
                // neighbours are still written.
                var parameters = batch == 1 && i == 1 ? new Dictionary<string, object> { ["pad"] = new string('x', 600) } : null;
                recorder.Record(new AnalyticsEvent("social", "app_event", name, null, parameters, batch * 3 + i));
                if (parameters is null)
                {
                    expected.Add(name);
                }
            }

            recorder.Flush();
        }

        // Skipping a line must not count as a write failure, or later batches would be lost.
        Assert.True(file.IsWritable);
        var names = File.ReadAllText(file.Path).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToList();
        Assert.Equal(expected, names);
    }
}
