/*
 * Starts the built game as a separate process, mostly under xvfb-run, and judges it from outside
 * by its exit code, output, JSON report and screenshot. A test first looks for the tools it needs
 * through Xvfb or Tool and returns early where one is not installed, then hands the command line
 * to Run, which waits for the process and collects both output streams. WindowCollection supplies
 * the display options and keeps these tests from running in parallel. The files of a test lie in a
 * temporary folder that the constructor makes and Dispose deletes.
 */
using System.Diagnostics;
using System.Text.Json;
using OrbitArena.Desktop.Demo;
using Xunit.Abstractions;

namespace OrbitArena.Desktop.Tests;

/// <summary>
/// Runs the real executable in a window on a virtual X display (Xvfb, software GL) and looks at what it drew. It
/// never skips on CI: there a missing xvfb-run is a failure. Window runs go one at a time, each on a display number
/// of its own, so that two runs never share or race for one virtual server.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// A random name per test instance, so the theory rows, which use the same file names, do not
    /// read each other's reports or pictures.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orbit-arena-tests", Guid.NewGuid().ToString("N"));

    public WindowSmokeTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder);
    }

    [Fact]
    public void Demo_runs_120_frames_in_a_window_and_saves_a_picture_with_the_ui_and_a_report()
    {
        // An early return counts as a pass, so outside Linux this test checks nothing.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string? xvfb = Xvfb();
        if (xvfb is null)
        {
            return;
        }

        string shot = Path.Combine(_folder, "shot.png");
        string report = Path.Combine(_folder, "report.json");
        string serverLog = Path.Combine(_folder, "xvfb.log");

        // Verbose, so that a failed start shows the window library's own account of the display and the GL context.
        var (exit, stdout, stderr) = Run(
            xvfb,
            [.. WindowCollection.XvfbArguments(serverLog), Executable(), "--frames", "120", "--scene", "Demo", "--verbose",
             "--screenshot", shot, "--report", report, "--data-dir", Path.Combine(_folder, "data")]);
        // Written before the first assertion, since a failed one ends the method and the output
        // would be missing from the test log.
        _output.WriteLine(stdout);
        _output.WriteLine(stderr);
        if (exit != 0 && File.Exists(serverLog))
        {
            _output.WriteLine("Xvfb: " + File.ReadAllText(serverLog));
        }

        Assert.Equal(0, exit);

        // A virtual X server draws with Mesa's software rasteriser, where the window opens without anti-aliasing.
        Assert.Contains("OpenGL is drawn in software: anti-aliasing off", stdout + stderr, StringComparison.Ordinal);

        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var colours = new HashSet<int>();
        // Counts samples, not pixels: a button of 300 × 96 sampled at every second column and row
        // gives about 7200. The limit of 3000 below leaves room for the label and the edges.
        int buttonPixels = 0;
        var (br, bg, bb, _) = DemoScene.ButtonColor.ToRgba32();
        for (int y = 0; y < png.Height; y += 2)
        {
            for (int x = 0; x < png.Width; x += 2)
            {
                var (r, g, b, _) = png[x, y];
                // Packs the three channels into one number, 8 bits each, so that equal colours
                // fall together in the set: (255, 128, 0) becomes 16744448. Alpha is left out.
                colours.Add((r << 16) | (g << 8) | b);
                // Allows 6 steps of 255 per channel, so small rounding differences in drawing do
                // not lose the button.
                if (Math.Abs(r - br) <= 6 && Math.Abs(g - bg) <= 6 && Math.Abs(b - bb) <= 6)
                {
                    buttonPixels++;
                }
            }
        }

        Assert.True(colours.Count > 100, $"the picture looks blank: {colours.Count} colours");

        // The demo's button is about 300 × 96 pixels; every second pixel of every second row is looked at.
        Assert.True(buttonPixels > 3000, $"the UI layer is missing: {buttonPixels} pixels of the button's colour");

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        // The key list is shared with the headless tests, which holds a window run's report to the
        // same numeric fields. GetProperty throws if one is absent.
        foreach (var key in HeadlessRunTests.ReportKeys)
        {
            Assert.Equal(JsonValueKind.Number, root.GetProperty(key).ValueKind);
        }

        Assert.Equal(120, root.GetProperty("frames").GetInt32());
        Assert.True(root.GetProperty("drawCallsPerFrame").GetDouble() > 0);
        Assert.Equal(0, root.GetProperty("errorsLogged").GetInt32());
    }

    [Fact]
    public void A_fault_leaves_the_log_beside_the_runs_replay_and_the_replay_plays_in_a_window_with_its_tag()
    {
        string? xvfb = OperatingSystem.IsLinux() ? Xvfb() : null;
        if (xvfb is null)
        {
            return;
        }

        string data = Path.Combine(_folder, "data");
        // Runs with neither --frames nor --record: the planned fault ends the run, and the replay
        // checked below is the one the game keeps in its data folder by itself.
        var (exit, _, stderr) = Run(
            xvfb,
            [.. WindowCollection.XvfbArguments(Path.Combine(_folder, "xvfb.log")), Executable(), "--autoplay", "--seed", "5", "--mute",
             "--fail-at-frame", "150", "--data-dir", data]);

        Assert.Equal(1, exit);
        string log = Path.Combine(data, "last-run.log");
        string replay = Path.Combine(data, "last-run.replay");
        // Other lines may stand on the error stream, so the game's own line is picked by its
        // prefix, and there must be exactly one.
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("orbit-arena: ", StringComparison.Ordinal));
        Assert.Equal($"orbit-arena: stopped by an internal error: stopped on purpose at frame 150 (--fail-at-frame); its log and replay are in {log} and {replay}", line);
        Assert.Contains("InvalidOperationException", File.ReadAllText(log), StringComparison.Ordinal);
        // The fault strikes at frame 150, so the replay holds the 149 frames completed before it.
        Assert.Equal(149, Engine.Hosting.ReplayReader.Open(replay).FrameCount);

        // The second run gets no frame count and no data folder; its length comes from the replay,
        // which is why the report must again say 149 frames.
        string shot = Path.Combine(_folder, "replay.png");
        string report = Path.Combine(_folder, "replay.json");
        (exit, _, stderr) = Run(
            xvfb,
            [.. WindowCollection.XvfbArguments(Path.Combine(_folder, "xvfb.log")), Executable(), "--replay", replay, "--mute", "--screenshot", shot, "--report", report]);

        // Passes the error stream as the message, so a failure shows why the run stopped and not
        // just its exit code.
        Assert.True(exit == 0, stderr);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(149, json.RootElement.GetProperty("frames").GetInt32());

        // The tag's red dot at the bottom left.
        var png = PngImage.Load(shot);
        int dot = 0;
        // Rows count from the top of the picture, so the last 60 rows and first 60 columns are the
        // bottom left corner.
        for (int y = png.Height - 60; y < png.Height; y++)
        {
            for (int x = 0; x < 60; x++)
            {
                var (r, g, b, _) = png[x, y];
                // The conditional operator binds more loosely than &&, so 1 is added only where
                // all three channel limits hold, that is, for a strong red.
                dot += r > 200 && g < 90 && b < 80 ? 1 : 0;
            }
        }

        Assert.True(dot > 20, $"no replay tag: {dot} pixels of its dot");
    }

    [Fact]
    public void A_screenshot_that_cannot_be_saved_is_one_line_naming_its_path_and_exit_2_and_the_report_is_still_written()
    {
        string? xvfb = OperatingSystem.IsLinux() ? Xvfb() : null;
        if (xvfb is null)
        {
            return;
        }

        // A plain file stands where the path needs a folder, so making the folder fails whatever
        // rights the user running the tests has.
        string blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "not a folder");
        string shot = Path.Combine(blocker, "shots", "shot.png");
        string report = Path.Combine(_folder, "report.json");

        var (exit, _, stderr) = Run(
            xvfb,
            [.. WindowCollection.XvfbArguments(Path.Combine(_folder, "xvfb.log")), Executable(), "--frames", "5", "--scene", "Demo", "--mute",
             "--screenshot", shot, "--report", report, "--data-dir", Path.Combine(_folder, "data")]);

        // The run itself went well; the exit code reports the picture alone, and the report below
        // still shows all 5 frames.
        Assert.Equal(2, exit);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"orbit-arena: cannot save the screenshot to '{shot}': its folder cannot be made: '{blocker}' is a file", line);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(5, json.RootElement.GetProperty("frames").GetInt32());
    }

    [Theory]
    [InlineData(null, "Screen sleep: kept awake through SDL.")]
    [InlineData("no-such-driver", "Screen sleep: cannot keep the screen awake (SDL's video subsystem did not start: ")]
    public void The_game_keeps_the_screen_awake_through_sdl_beside_its_window_and_says_so_where_it_cannot(string? sdlDriver, string expected)
    {
        string? xvfb = OperatingSystem.IsLinux() ? Xvfb() : null;
        if (xvfb is null)
        {
            return;
        }

        // A null driver makes Run remove the variable, so SDL chooses for itself; the made-up name
        // keeps SDL's video from starting.
        var env = new Dictionary<string, string?> { ["SDL_VIDEO_DRIVER"] = sdlDriver };
        var (exit, stdout, stderr) = Run(
            xvfb,
            [.. WindowCollection.XvfbArguments(Path.Combine(_folder, "xvfb.log")), Executable(), "--frames", "30", "--verbose", "--mute",
             "--data-dir", Path.Combine(_folder, "data")],
            env);

        // Expected in both rows: failing to keep the screen awake is reported but does not stop
        // the game.
        Assert.Equal(0, exit);
        // Searches both streams together, so the test does not depend on which of them carries the
        // message.
        Assert.Single((stdout + stderr).Split('\n'), l => l.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// The two sizes take different sides of the scale rule. At 1001 × 563 the height decides: 563
    /// / 720 = 0.7819 is below 1001 / 640 = 1.5641. At 777 × 1013 the width does: 777 / 640 =
    /// 1.2141 is below 1013 / 720 = 1.4069.
    /// </summary>
    [Theory]
    [InlineData(1001, 563)]
    [InlineData(777, 1013)]
    public void After_a_resize_to_an_odd_size_the_drawing_fills_the_new_framebuffer_and_the_ui_scales_to_it(int width, int height)
    {
        string? xvfb = OperatingSystem.IsLinux() ? Xvfb() : null;
        if (xvfb is null)
        {
            return;
        }

        string shot = Path.Combine(_folder, "shot.png");
        string report = Path.Combine(_folder, "report.json");
        var (exit, stdout, stderr) = Run(
            xvfb,
            [.. WindowCollection.XvfbArguments(Path.Combine(_folder, "xvfb.log")), Executable(), "--frames", "20", "--mute", "--seed", "3",
             "--resize-to", $"{width}x{height}", "--screenshot", shot, "--report", report, "--data-dir", Path.Combine(_folder, "data")]);
        _output.WriteLine(stdout + stderr);

        Assert.Equal(0, exit);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal((width, height), (root.GetProperty("renderWidth").GetInt32(), root.GetProperty("renderHeight").GetInt32()));
        // With the height, unless the window is so narrow that fewer than 640 reference pixels would fit across.
        Assert.Equal(Math.Min(height / 720.0, width / 640.0), root.GetProperty("uiScale").GetDouble(), 4);

        // The picture is the new size and no edge of it is left undrawn (black) as a band.
        var png = PngImage.Load(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        // Looks at the outermost rows and at rows three further in. One pixel brighter than near
        // black is enough, so a row fails only when it is dark from end to end.
        foreach (int y in new[] { 0, 3, height - 4, height - 1 })
        {
            // The var pattern matches any pixel and is there to name the channels inside the
            // lambda.
            Assert.Contains(Enumerable.Range(0, width), x => png[x, y] is var (r, g, b, _) && r + g + b > 30);
        }

        foreach (int x in new[] { 0, width - 1 })
        {
            Assert.Contains(Enumerable.Range(0, height), y => png[x, y] is var (r, g, b, _) && r + g + b > 30);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4321")]
    public void Without_a_display_the_executable_says_so_in_one_line_and_exits_2(string? display)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Both variables are set for the child: WAYLAND_DISPLAY is removed so that a desktop
        // session on the developer's machine does not count as a display.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        // Starts the game directly, without xvfb-run, which would provide the display this test
        // needs to be absent.
        var (exit, stdout, stderr) = Run(Executable(), ["--frames", "5", "--data-dir", Path.Combine(_folder, "data")], env);

        Assert.Equal(2, exit);
        Assert.Equal(string.Empty, stdout);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("orbit-arena: no display found: ", line, StringComparison.Ordinal);
        Assert.EndsWith("; to run without a window use --headless", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_click_whose_press_and_release_reach_the_window_together_presses_the_button_under_it()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string? xvfb = Xvfb();
        string? xdotool = Tool("xdotool");
        if (xvfb is null || xdotool is null)
        {
            return;
        }

        // xdotool sends a click's press and release back to back, so both land in one poll of the window's events.
        // The title screen's Quit button sits at (726, 628) in a 1280 × 720 window: a few clicks on it once the window is
        // up, and the game leaves long before its frames run out. Before, such clicks were lost and the run went on.
        const string script = """
            "$1" --frames 900 --mute --data-dir "$2" --report "$3" &
            game=$!
            "$4" search --sync --onlyvisible --name "Orbit Arena" >/dev/null
            "$4" mousemove 726 628
            for i in 1 2 3 4 5; do
                sleep 0.3
                kill -0 "$game" 2>/dev/null || break
                "$4" click 1
            done
            wait "$game"
            """;
        string report = Path.Combine(_folder, "report.json");
        // With bash -c, the word after the script becomes $0, here "click"; the game, data folder,
        // report and xdotool follow as $1 to $4. The script waits for the visible window, clicks
        // up to five times while the game is alive, and ends with the game's exit code through
        // wait.
        var (exit, stdout, stderr) = Run(
            xvfb,
            [.. WindowCollection.XvfbArguments(Path.Combine(_folder, "xvfb.log")), "bash", "-c", script, "click",
             Executable(), Path.Combine(_folder, "data"), report, xdotool]);
        _output.WriteLine(stdout);
        _output.WriteLine(stderr);

        Assert.Equal(0, exit);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        int frames = json.RootElement.GetProperty("frames").GetInt32();
        // The exit code alone would not tell a quit from a full run, so the frame count decides:
        // fewer than 900 means that a click reached the button.
        Assert.True(frames < 900, $"the quick clicks on Quit were lost: the run played all {frames} frames");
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
    /// The game is expected in the folder the tests run from.
    /// </summary>
    private static string Executable() =>
        Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "orbit-arena.exe" : "orbit-arena");

    /// <summary>xvfb-run, or null (and a note) where it is not installed; on CI its absence fails the test.</summary>
    private string? Xvfb() => Tool("xvfb-run", "xvfb");

    /// <summary>A tool window tests drive, or null (and a note) where it is not installed; on CI its absence fails the test.</summary>
    private string? Tool(string name, string package = "")
    {
        string? path = FindOnPath(name);
        if (path is null)
        {
            // CI counts as on for any value but an empty one, "0" or "false" in any letter case.
            bool ci = Environment.GetEnvironmentVariable("CI") is { Length: > 0 } v && !v.Equals("false", StringComparison.OrdinalIgnoreCase) && v != "0";
            Assert.False(ci, $"{name} is missing; CI must install Debian's {(package.Length > 0 ? package : name)} (see .ci/run).");
            _output.WriteLine($"{name} not installed: the window test did not run.");
        }

        return path;
    }

    /// <summary>
    /// Takes the first match in the order of PATH, or null if there is none; an unset PATH is
    /// treated as empty.
    /// </summary>
    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            // Empty entries are skipped, because combining one with the name would give a relative
            // path and look in the current folder.
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code and both streams as text. Variables in
    /// the environment argument are laid over the inherited ones, and a null value removes one;
    /// without the argument the child inherits everything.
    /// </summary>
    private static (int Exit, string Stdout, string Stderr) Run(string file, string[] args, Dictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            // Each item arrives as one argument without quoting by hand, which matters for the
            // Xvfb server options, a single string with spaces in it.
            start.ArgumentList.Add(a);
        }

        foreach (var (name, value) in environment ?? [])
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills an unread pipe blocks on writing
        // and would never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // The started process is usually xvfb-run, with the X server and the game below it, so
            // the whole tree has to go or they would live on after the test.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the window run did not finish within 3 minutes");
        }

        process.WaitForExit();
        // Result blocks until each stream has been read to its end, so the text is complete.
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
