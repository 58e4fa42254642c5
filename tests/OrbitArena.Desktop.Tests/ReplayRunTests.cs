/*
 * Records headless bot games to replay files and checks that playing one back gives the same game,
 * that an altered input is reported as a divergence, and that an unusable file is refused. The
 * games run in the test process through Program.Run, or through
 * HeadlessRunTests.RunCapturingErrors where the exit code and the error text both matter. Each
 * test first makes a good recording, then plays it as it is or in a changed copy, which Rewrite or
 * a direct edit of the bytes produces. The files lie in a folder that the constructor makes and
 * Dispose deletes.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using OrbitArena.Desktop.Hosting;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Desktop.Tests;

/// <summary>Runs recorded with --record and played back with --replay through the executable, headless.</summary>
[Collection("Host")]
public sealed class ReplayRunTests : IDisposable
{
    /// <summary>The report's fields that describe the game, not the machine.</summary>
    private static readonly string[] GameKeys =
        ["frames", "simulatedSeconds", "seed", "scene", "levelIndex", "levelsWon", "levelsLost", "coins", "unlockedLevel", "throws", "errorsLogged"];

    /// <summary>The game's fields of each attempt in the report's results.</summary>
    private static readonly string[] ResultKeys = ["index", "name", "won", "lost", "secondsToWin"];

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the random name keeps
    /// their files apart even though they reuse names such as run.rpl.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orbit-arena-tests", Guid.NewGuid().ToString("N"));

    public ReplayRunTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void A_bot_run_of_several_levels_replays_to_the_same_game_from_its_own_save()
    {
        // Progress of an earlier run is in the save the recording starts from.
        string data = Path.Combine(_folder, "data");
        // Seed 3 only serves to leave a save behind; the recording below uses seed 5 on the same
        // data folder and so starts from that progress.
        Assert.Equal(0, Program.Run(HeadlessRunTests.Options("--headless", "--autoplay", "--seed", "3", "--frames", "3000", "--data-dir", data)));
        byte[] saveBefore = File.ReadAllBytes(Path.Combine(data, "PlayerData.gorwind"));

        string replay = Path.Combine(_folder, "run.rpl");
        string recorded = Path.Combine(_folder, "recorded.json");
        Assert.Equal(0, Program.Run(HeadlessRunTests.Options(
            "--headless", "--autoplay", "--seed", "5", "--frames", "16000", "--data-dir", data, "--record", replay, "--report", recorded)));
        byte[] saveAfterRecording = File.ReadAllBytes(Path.Combine(data, "PlayerData.gorwind"));

        string played = Path.Combine(_folder, "played.json");
        // No data folder is passed here: the save the game starts from has to come out of the
        // replay's header.
        var (exit, error) = HeadlessRunTests.RunCapturingErrors(HeadlessRunTests.Options("--headless", "--replay", replay, "--report", played));

        Assert.Equal(string.Empty, error);
        Assert.Equal(0, exit);
        using var a = JsonDocument.Parse(File.ReadAllText(recorded));
        using var b = JsonDocument.Parse(File.ReadAllText(played));
        // At least three wins make sure that the comparison spans level changes and saved
        // progress, not just one level.
        Assert.InRange(a.RootElement.GetProperty("levelsWon").GetInt32(), 3, int.MaxValue);
        foreach (string key in GameKeys)
        {
            // Raw JSON text is compared, so numbers must agree to the last written digit, with no
            // tolerance.
            Assert.Equal(a.RootElement.GetProperty(key).GetRawText(), b.RootElement.GetProperty(key).GetRawText());
        }

        var attempts = a.RootElement.GetProperty("results").EnumerateArray().ToList();
        var replayed = b.RootElement.GetProperty("results").EnumerateArray().ToList();
        // With equal counts the loop can neither run past the replayed list nor overlook extra
        // attempts in it.
        Assert.Equal(attempts.Count, replayed.Count);
        for (int i = 0; i < attempts.Count; i++)
        {
            foreach (string key in ResultKeys)
            {
                Assert.Equal(attempts[i].GetProperty(key).GetRawText(), replayed[i].GetProperty(key).GetRawText());
            }
        }

        // Every 60th frame holds a state hash, and the replay checked each one (else exit 3); the player's save is
        // as the recording left it.
        var reader = ReplayReader.Open(replay);
        Assert.Equal(16000, reader.FrameCount);
        // The division drops the remainder: 266 hashes reach frame 15960, and the last 40 frames
        // hold none.
        Assert.Equal(16000 / 60, CountHashes(reader));
        // The header carries the save from before the recording, while the file on disk must still
        // be the one from after it.
        Assert.Equal(saveBefore, reader.Header.GetBytes(ReplayFiles.FilePrefix + "PlayerData.gorwind"));
        Assert.Equal(saveAfterRecording, File.ReadAllBytes(Path.Combine(data, "PlayerData.gorwind")));
    }

    [Fact]
    public void One_changed_input_diverges_at_the_next_state_hash_with_one_line_and_exit_3()
    {
        string replay = Path.Combine(_folder, "run.rpl");
        Assert.Equal(0, Program.Run(HeadlessRunTests.Options(
            "--headless", "--autoplay", "--seed", "5", "--frames", "1500", "--data-dir", Path.Combine(_folder, "data"), "--record", replay)));

        // The first frame well into play where the bot drags the joystick: its pointer moves 60 pixels aside.
        string changed = Path.Combine(_folder, "changed.rpl");
        // Doubles as a flag: while it is -1 no frame has been changed, so just the first match is
        // touched and the rest are copied as they are.
        int at = -1;
        Rewrite(replay, changed, (index, frame) =>
        {
            // Checkpoint frames are passed over, so that the change falls between two state hashes
            // and the next one is the first that can show it.
            if (at < 0 && index > 400 && !ReplayFrame.IsCheckpoint(index) && (frame.Input.PointerButtons[0] & Engine.Input.InputFrame.Down) != 0)
            {
                at = (int)index;
                frame.Input.PointerPosition += new Vector2(0, 60);
            }
        });
        // Fails if no frame matched (-1). The upper limit leaves a hash to come: a change at 1400
        // shows at 1440, inside the 1500 recorded frames.
        Assert.InRange(at, 401, 1400);

        var (exit, error) = HeadlessRunTests.RunCapturingErrors(HeadlessRunTests.Options("--headless", "--replay", changed));

        Assert.Equal(ReplayFiles.DivergedExitCode, exit);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Rounds up to the next multiple of 60: a change at 437 gives 437 / 60 = 7, then 8 * 60 =
        // 480.
        int next = ((at / 60) + 1) * 60;
        Assert.StartsWith($"orbit-arena: replay diverged at frame {next.ToString(CultureInfo.InvariantCulture)}: ", line, StringComparison.Ordinal);
        Assert.Contains("level 1", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row spoils one thing about a recording that is otherwise good, so the reason in the
    /// message can be tied to that one change.
    /// </summary>
    [Theory]
    [InlineData("damaged", "fails its checksum")]
    [InlineData("truncated", "truncated: the file ends inside chunk")]
    [InlineData("truncated header", "truncated: the file ends inside its header")]
    [InlineData("other version", "recorded by version 0.0.1 of the game; this is version")]
    [InlineData("other designer data", "levels.json differs")]
    [InlineData("not a replay", "not a replay file")]
    [InlineData("empty", "not a replay file")]
    [InlineData("missing", "run.rpl")]
    public void A_replay_that_cannot_be_played_is_refused_with_one_line_and_exit_2(string what, string expected)
    {
        string good = Path.Combine(_folder, "good.rpl");
        Assert.Equal(0, Program.Run(HeadlessRunTests.Options(
            "--headless", "--autoplay", "--seed", "2", "--frames", "900", "--data-dir", Path.Combine(_folder, "data"), "--record", good)));
        byte[] bytes = File.ReadAllBytes(good);
        string file = Path.Combine(_folder, "run.rpl");
        var args = new List<string> { "--headless", "--replay", file };
        // The "missing" row has no case here, so nothing is written and the path leads to no file.
        switch (what)
        {
            case "damaged":
                // Flips a single bit near the end and keeps the length, so the damage shows in the
                // content and not as a short file.
                bytes[^30] ^= 0x40;
                File.WriteAllBytes(file, bytes);
                break;
            case "truncated":
                File.WriteAllBytes(file, bytes[..(bytes.Length - 100)]);
                break;
            case "truncated header":
                File.WriteAllBytes(file, bytes[..40]);
                break;
            case "other version":
                // Goes through the reader and writer instead of patching bytes, so the copy is
                // well formed and differs in its version alone.
                Rewrite(good, file, null, header => header.Set(ReplayFiles.VersionKey, "0.0.1"));
                break;
            case "other designer data":
                string data = Path.Combine(_folder, "designer");
                Directory.CreateDirectory(data);
                foreach (string json in Directory.GetFiles(Data.DesignerData.DefaultDirectory, "*.json"))
                {
                    File.Copy(json, Path.Combine(data, Path.GetFileName(json)));
                }

                // A trailing newline leaves the JSON's meaning as it was, so the refusal shows
                // that the file's content is compared and not its parsed values.
                File.AppendAllText(Path.Combine(data, "levels.json"), "\n");
                File.WriteAllBytes(file, bytes);
                args.AddRange(["--designer-data", data]);
                break;
            case "not a replay":
                File.WriteAllText(file, "{ \"frames\": 12 }");
                break;
            case "empty":
                File.WriteAllBytes(file, []);
                break;
        }

        var (exit, error) = HeadlessRunTests.RunCapturingErrors(HeadlessRunTests.Options([.. args]));

        Assert.Equal(2, exit);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"orbit-arena: cannot play the replay '{file}': ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs after each test, passed or failed. An IOException, for example from a file still in
    /// use, is swallowed so that cleaning up does not fail the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Reads to the end of the replay, filling one frame object again and again, so the reader has
    /// no frames left afterwards.
    /// </summary>
    private static int CountHashes(ReplayReader reader)
    {
        var frame = new ReplayFrame();
        int hashes = 0;
        while (reader.Read(frame))
        {
            hashes += frame.HasStateHash ? 1 : 0;
        }

        return hashes;
    }

    /// <summary>Copies a replay frame by frame, letting the test change a frame or the header on the way.</summary>
    private static void Rewrite(string from, string to, Action<long, ReplayFrame>? change, Action<ReplayHeader>? changeHeader = null)
    {
        var reader = ReplayReader.Open(from);
        // Must come before the writer is made, since the writer is given the header in its
        // constructor.
        changeHeader?.Invoke(reader.Header);
        using var writer = new ReplayWriter(reader.Header, File.Create(to));
        var frame = new ReplayFrame();
        for (long i = 0; reader.Read(frame); i++)
        {
            // The change edits the shared frame in place, and the next line writes whatever it
            // left there.
            change?.Invoke(i, frame);
            writer.Write(frame);
        }
    }
}
