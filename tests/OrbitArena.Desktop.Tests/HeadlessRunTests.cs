/*
 * Runs the game without a window and checks its report, its exit codes and its one-line error
 * messages. The measured run goes through RunExecutable as a separate process, while the failure
 * cases call Program.Run in-process through RunCapturingErrors. Options turns command-line words
 * into the parsed options and is shared with the other run tests. Files go to a temporary folder
 * per test, removed by Dispose.
 */
using System.Diagnostics;
using System.Text.Json;
using OrbitArena.Data;
using OrbitArena.Desktop.CommandLine;

namespace OrbitArena.Desktop.Tests;

[Collection("Host")]
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orbit-arena-tests", Guid.NewGuid().ToString("N"));

    public HeadlessRunTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Report entries that must be present as JSON numbers; text and array entries such as version
    /// and results are checked separately.
    /// </summary>
    internal static readonly string[] ReportKeys =
    [
        "frames", "simulatedSeconds", "wallSeconds", "frameMsMean", "frameMsP99", "drawCallsPerFrame",
        "allocatedBytesPerFrame", "windowFrames", "gcCollectionsGen0", "gcCollectionsGen1", "gcCollectionsGen2",
        "peakWorkingSetMb", "firstFrameMs", "renderersVisible", "errorsLogged",
    ];

    [Fact]
    public void Six_hundred_frames_finish_with_a_report_and_allocate_nothing_in_the_steady_state()
    {
        string report = Path.Combine(_folder, "report.json");

        // The report counts what the whole process allocates, so the game runs as a process of its own here,
        // away from the test runner's threads.
        int exit = RunExecutable("--headless", "--frames", "600", "--report", report, "--data-dir", _folder);

        Assert.Equal(0, exit);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        foreach (var key in ReportKeys)
        {
            Assert.Equal(JsonValueKind.Number, root.GetProperty(key).ValueKind);
        }

        Assert.Equal(600, root.GetProperty("frames").GetInt32());
        Assert.Equal(GameVersion.Current, root.GetProperty("version").GetString());
        // 600 frames make 10 simulated seconds, so a headless frame advances the game by 1/60 s
        // however long it really takes.
        Assert.Equal(10.0, root.GetProperty("simulatedSeconds").GetDouble(), 3);
        Assert.Equal(0.0, root.GetProperty("allocatedBytesPerFrame").GetDouble());
        Assert.Equal(0, root.GetProperty("errorsLogged").GetInt32());
        // A few very slow frames can lift the mean above the 99th percentile, so only half the
        // mean is demanded.
        Assert.True(root.GetProperty("frameMsP99").GetDouble() >= root.GetProperty("frameMsMean").GetDouble() * 0.5);
        // The per-frame figures cover a window of 300 frames, not all 600, which leaves the
        // start-up frames room to allocate.
        Assert.Equal(300, root.GetProperty("windowFrames").GetInt32());
        Assert.InRange(root.GetProperty("peakWorkingSetMb").GetDouble(), 1.0, 1e6);

        // Nobody plays: the one attempt at the first level lasts from its start to the end of the run.
        var level = Assert.Single(root.GetProperty("results").EnumerateArray());
        Assert.Equal(0, level.GetProperty("index").GetInt32());
        Assert.Equal(DesignerData.Load(DesignerData.DefaultDirectory).Levels[0].Name, level.GetProperty("name").GetString());
        // Up to 100 frames may pass outside the attempt, so its exact starting frame is not fixed
        // here.
        Assert.InRange(level.GetProperty("frames").GetInt32(), 500, 600);
        Assert.Equal(0.0, level.GetProperty("allocatedBytesPerFrame").GetDouble());
    }

    [Fact]
    public void An_unknown_start_scene_is_one_line_and_exit_2()
    {
        var (exit, error) = RunCapturingErrors(Options("--headless", "--frames", "1", "--scene", "Nowhere", "--data-dir", _folder));

        Assert.Equal(2, exit);
        Assert.Equal("orbit-arena: no scene named 'Nowhere'", error.Trim());
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_one_line_and_exit_2()
    {
        // A plain file stands where a parent folder is needed, so creating the data folder below
        // it has to fail.
        string blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "not a folder");

        var (exit, error) = RunCapturingErrors(Options("--headless", "--frames", "1", "--data-dir", Path.Combine(blocker, "data")));

        Assert.Equal(2, exit);
        // Assert.Single proves that exactly one line was printed, with no stack trace after it.
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("orbit-arena: cannot use the data folder", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("blocked")]
    [InlineData("folder")]
    [InlineData("system")]
    public void A_report_that_cannot_be_written_is_one_line_naming_the_path_given_and_exit_2(string place)
    {
        string report = place switch
        {
            // A file stands where the report's folder would have to be made.
            "blocked" => Path.Combine(Blocker(), "reports", "report.json"),
            // A folder already has the report's name.
            "folder" => Directory.CreateDirectory(Path.Combine(_folder, "report.json")).FullName,
            // A place nobody may write, not even the superuser.
            _ => OperatingSystem.IsLinux() ? "/proc/orbit-arena-report.json" : Path.Combine(Blocker(), "report.json"),
        };

        var (exit, error) = RunCapturingErrors(Options("--headless", "--frames", "2", "--report", report, "--data-dir", _folder));

        Assert.Equal(2, exit);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"orbit-arena: cannot write the report to '{report}': ", line, StringComparison.Ordinal);
        // The message must name the path the user gave, not a temporary one, and no temporary file
        // may stay behind in the test folder.
        Assert.DoesNotContain(".tmp", line, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Puts a plain file in the test folder and returns its path; a path below it cannot be
    /// created.
    /// </summary>
    private string Blocker()
    {
        string blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "not a folder");
        return blocker;
    }

    /// <summary>
    /// Starts the built executable that lies beside the test assembly and waits for it to end. A
    /// nonzero exit code fails the test here with the process's error text as the message, so
    /// callers only ever get 0 back.
    /// </summary>
    private static int RunExecutable(params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "orbit-arena.exe" : "orbit-arena"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Standard output is drained in the background while standard error is read to its end.
        // Reading them one after the other could hang: the child blocks once the pipe nobody reads
        // is full.
        var output = process.StandardOutput.ReadToEndAsync();
        string error = process.StandardError.ReadToEnd();
        output.Wait();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, error);
        return process.ExitCode;
    }

    internal static DesktopOptions Options(params string[] args)
    {
        // The parser's own messages are discarded; arguments that yield no options throw here, so
        // a typing error in a test is not mistaken for a failing run.
        var parsed = OptionsParser.Parse(args, TextWriter.Null, TextWriter.Null);
        return parsed.Options ?? throw new InvalidOperationException("bad test arguments: " + string.Join(' ', args));
    }

    /// <summary>
    /// Swaps the process-wide Console.Error for a string while the program runs, so callers must
    /// not run in parallel with other users of the console. The text is read after Program.Run
    /// returns.
    /// </summary>
    internal static (int Exit, string Error) RunCapturingErrors(DesktopOptions options)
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
}
