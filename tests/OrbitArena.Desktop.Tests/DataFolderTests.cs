/*
 * Checks how the game treats its data folder: one process at a time, its own temporary files
 * cleared at start-up, and a termination signal obeyed even while loading. Runs that finish by
 * themselves can go through Program.Run, but a game that is killed or signalled has to be a
 * separate process, or the test runner would go down with it. StartExecutable serves those and
 * WaitFor watches for a file that shows how far the child has come; RunExecutable runs a child to
 * its end and returns its text. Each test works in DataDir under a temporary root of its own.
 */
using System.Diagnostics;
using OrbitArena.Data;
using OrbitArena.Engine.Storage;
using OrbitArena.Engine.Tests.Support;

namespace OrbitArena.Desktop.Tests;

/// <summary>The data folder as the executable holds it: one game per folder, leftovers cleared, signals at start-up.</summary>
[Collection("Host")]
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// A temporary file name as the game's clean-up knows it: a dot, the name of the target file,
    /// 32 hex digits and ".tmp".
    /// </summary>
    private const string Leftover = ".PlayerData.gorwind.0123456789abcdef0123456789abcdef.tmp";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "orbit-arena-tests", Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(DataDir);

    private string DataDir => Path.Combine(_root, "data");

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_second_start_on_a_held_folder_is_one_line_and_exit_2_and_touches_nothing()
    {
        File.WriteAllBytes(Path.Combine(DataDir, Leftover), [1, 2, 3]);
        // The lock stays with this test until the method ends, so both starts below meet a folder
        // in use.
        using var held = DataFolderLock.TryAcquire(DataDir);
        Assert.NotNull(held);
        string expected = $"orbit-arena: Orbit Arena is already running with the data folder {DataDir}";

        // The refusal is checked from the process that holds the lock and from another one,
        // because file locks can treat the two differently.
        var (exit, error) = HeadlessRunTests.RunCapturingErrors(HeadlessRunTests.Options("--headless", "--frames", "30", "--data-dir", DataDir));
        var other = RunExecutable(["--headless", "--frames", "30", "--data-dir", DataDir]);

        Assert.Equal((2, expected), (exit, error.Trim()));
        Assert.Equal((2, expected, string.Empty), (other.Exit, other.Stderr.Trim(), other.Stdout));
        // The leftover is still there, so the refused start has not cleaned a folder it does not
        // own. Sorting fixes the order, which the file system does not promise.
        Assert.Equal([Leftover, DataFolderLock.FileName], Directory.GetFileSystemEntries(DataDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_game_killed_outright_leaves_no_lock_in_the_way_and_its_leftovers_go_at_the_next_start()
    {
        // No frame count is given, so the game keeps running until it is killed.
        using (var killed = StartExecutable(["--headless", "--data-dir", DataDir]))
        {
            // The preferences file shows that the child has got far enough to write to the folder.
            WaitFor(() => File.Exists(Path.Combine(DataDir, Preferences.FileName)), killed);
            killed.Kill();
            // Kill only asks for the end; waiting for it makes sure the process is gone before the
            // next start takes the folder.
            killed.WaitForExit();
        }

        string[] ours = [Leftover, ".preferences.json.fedcba9876543210fedcba9876543210.tmp", ".analytics.jsonl.00000000000000000000000000000000.tmp"];
        // Each name misses one part of the pattern: a file the game does not write, no hex digits,
        // no ".tmp" ending. The clean-up must leave them all.
        string[] strangers = [".notes.txt.0123456789abcdef0123456789abcdef.tmp", ".PlayerData.gorwind.tmp", "PlayerData.gorwind.bad"];
        foreach (string name in ours.Concat(strangers))
        {
            File.WriteAllText(Path.Combine(DataDir, name), "x");
        }

        int exit = Program.Run(HeadlessRunTests.Options("--headless", "--frames", "30", "--data-dir", DataDir));

        Assert.Equal(0, exit);
        Assert.All(ours, name => Assert.False(File.Exists(Path.Combine(DataDir, name)), name));
        Assert.All(strangers, name => Assert.True(File.Exists(Path.Combine(DataDir, name)), name));
    }

    [Fact]
    public void A_termination_request_ends_a_start_up_that_waits_on_a_pipe()
    {
        // Designer data read from a pipe with no writer: the start-up waits there for good.
        string designer = Path.Combine(_root, "designer");
        Directory.CreateDirectory(designer);
        foreach (string file in Directory.GetFiles(DesignerData.DefaultDirectory))
        {
            File.Copy(file, Path.Combine(designer, Path.GetFileName(file)));
        }

        string levels = Path.Combine(designer, "levels.json");
        File.Delete(levels);
        // Where no pipe can be made the test ends here and checks nothing.
        if (!UnixFiles.MakeFifo(levels))
        {
            return;
        }

        using var process = StartExecutable(["--headless", "--frames", "30", "--data-dir", DataDir, "--designer-data", designer]);
        WaitFor(() => File.Exists(Path.Combine(DataDir, DataFolderLock.FileName)), process);
        // The lock file shows that start-up has begun, but nothing visible shows that it has
        // reached the pipe, so a fixed pause gives it time to get there.
        Thread.Sleep(300);
        // Process.Kill sends SIGKILL on Unix, which a program cannot handle; the kill command
        // sends the polite SIGTERM that is tested here.
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        bool ended = process.WaitForExit(TimeSpan.FromSeconds(10));
        // A child that ignores the signal is killed before the assertion, so that a failing test
        // leaves no process behind.
        if (!ended)
        {
            process.Kill();
        }

        Assert.True(ended, "the start-up did not end on SIGTERM");
        Assert.NotEqual(0, process.ExitCode);
    }

    private static string Executable() =>
        Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "orbit-arena.exe" : "orbit-arena");

    private static ProcessStartInfo StartInfo(string[] args)
    {
        var start = new ProcessStartInfo(Executable())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            // ArgumentList passes each argument as it stands, so a path with blanks needs no
            // quoting.
            start.ArgumentList.Add(a);
        }

        return start;
    }

    private static Process StartExecutable(string[] args)
    {
        var process = Process.Start(StartInfo(args))!;
        // The text is thrown away, but it has to be read: a child blocks once the buffer of a
        // redirected pipe is full.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static (int Exit, string Stdout, string Stderr) RunExecutable(string[] args)
    {
        using var process = Process.Start(StartInfo(args))!;
        // Both reads start before the wait; a child with much to say would otherwise block on a
        // full pipe and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill();
            Assert.Fail("the run did not finish within a minute");
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    private static void WaitFor(Func<bool> condition, Process process)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the process is, so a child that did its work and then
        // exited still counts. Otherwise an early exit or 30 seconds without success fails the
        // test, and a child still running is killed first.
        while (!condition())
        {
            if (process.HasExited || clock.Elapsed > TimeSpan.FromSeconds(30))
            {
                if (!process.HasExited)
                {
                    process.Kill();
                }

                Assert.Fail("the game did not get as far as expected");
            }

            Thread.Sleep(20);
        }
    }
}
