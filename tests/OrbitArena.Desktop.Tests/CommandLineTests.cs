/*
 * Hands argument lists to OptionsParser.Parse and checks what comes back: the options or null, the
 * exit code, and the text on the output and error writers. No game is started. Help and version
 * give null options, exit code 0 and text on the output; a bad command line gives null options,
 * exit code 2 and a single line on the error writer. The theories join their arguments with '|'
 * and split them again before parsing, so one row can hold any number of arguments.
 */
using OrbitArena.Desktop.CommandLine;

namespace OrbitArena.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var (parsed, output, error) = Parse("--help");

        Assert.Null(parsed.Options);
        Assert.Equal(0, parsed.ExitCode);
        Assert.Equal(string.Empty, error);
        // Each entry is looked up as a piece of the help text, value placeholder included, so the
        // order and the descriptions can change freely.
        string[] expected =
        [
            "--data-dir <DIR>", "--level <N>", "--seed <N>", "--fullscreen", "--width <W>", "--height <H>", "--mute",
            "--verbose", "--headless", "--frames <N>", "--autoplay", "--screenshot <FILE>", "--report <FILE>",
        ];
        foreach (var option in expected)
        {
            Assert.Contains(option, output, StringComparison.Ordinal);
        }

        // This option is deliberately kept out of the help, so adding it to the listing fails the
        // test.
        Assert.DoesNotContain("--fail-at-frame", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Version_prints_the_one_version_of_the_build_and_exits_0()
    {
        var (parsed, output, error) = Parse("--version");

        Assert.Null(parsed.Options);
        Assert.Equal(0, parsed.ExitCode);
        Assert.Equal(string.Empty, error);
        Assert.Equal(GameVersion.Current, output.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Current);
        Assert.Equal(typeof(Program).Assembly.GetName().Version?.ToString(3), GameVersion.Current);
    }

    /// <summary>
    /// The second value of a row is text that the error line must contain. "--report|" splits into
    /// the option and an empty string, an empty value, while "--frames" alone has no value at all.
    /// In "--frames|--mute" the next option is not taken as the value, and in "--mute|maybe" the
    /// switch leaves the word alone, so the word itself is named.
    /// </summary>
    [Theory]
    [InlineData("--frames|x", "--frames")]
    [InlineData("--frames|0", "--frames")]
    [InlineData("--frames|-5", "--frames")]
    [InlineData("--frames|99999999999", "--frames")]
    [InlineData("--frames", "--frames")]
    [InlineData("--level|-1", "--level")]
    [InlineData("--level|two", "--level")]
    [InlineData("--seed|1.5", "--seed")]
    [InlineData("--width|10", "--width")]
    [InlineData("--height|100000", "--height")]
    [InlineData("--screenshot|shot.jpg", "--screenshot")]
    [InlineData("--headless|--screenshot|shot.png", "--screenshot")]
    [InlineData("--report|", "--report")]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("stray", "stray")]
    [InlineData("--show|menu", "--show")]
    [InlineData("--msaa|2", "--msaa")]
    [InlineData("--msaa|on", "--msaa")]
    [InlineData("--autoplay|--bot-skill|pro", "--bot-skill")]
    [InlineData("--bot-skill|expert", "--bot-skill")]
    [InlineData("--stop-after-win", "--stop-after-win")]
    [InlineData("--replay|r.rpl|--seed|4", "--seed cannot be used with --replay")]
    [InlineData("--replay|r.rpl|--data-dir|d", "--data-dir cannot be used with --replay")]
    [InlineData("--replay|r.rpl|--record|s.rpl", "--record cannot be used with --replay")]
    [InlineData("--level|1|--level|2", "--level")]
    [InlineData("--frames|--mute", "--frames")]
    [InlineData("--mute=maybe", "--mute")]
    [InlineData("--mute|maybe", "maybe")]
    [InlineData("--frames=", "--frames")]
    [InlineData("--version|--mute", "--version")]
    public void Bad_value_gets_one_clear_line_and_exit_2(string joinedArgs, string named)
    {
        var (parsed, output, error) = Parse(joinedArgs.Split('|'));

        Assert.Null(parsed.Options);
        Assert.Equal(2, parsed.ExitCode);
        Assert.Equal(string.Empty, output);
        // The line break at the end would give an empty last piece, which RemoveEmptyEntries
        // drops; Single then fails on no line as well as on two.
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("orbit-arena: ", line, StringComparison.Ordinal);
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_option_reaches_the_run()
    {
        // Headless is left out so that its false can be checked next to the switches that are on.
        // The relative paths must come back as full paths, resolved against the current directory.
        var (parsed, _, error) = Parse(
            "--data-dir", "data", "--level", "3", "--seed", "-42", "--fullscreen", "--width", "800", "--height", "600", "--msaa", "0",
            "--mute", "--verbose", "--frames", "10", "--autoplay", "--bot-skill", "Expert", "--stop-after-win", "--screenshot", "out/shot.png", "--report", "r.json", "--scene", "Demo", "--show", "win");

        Assert.Equal(string.Empty, error);
        var o = Assert.IsType<DesktopOptions>(parsed.Options);
        Assert.Equal(Path.GetFullPath("data"), o.DataDir);
        Assert.Equal(3, o.Level);
        Assert.Equal(-42, o.Seed);
        Assert.True(o.Fullscreen && o.Mute && o.Verbose && o.Autoplay);
        Assert.False(o.Headless);
        Assert.Equal((800, 600), (o.Width, o.Height));
        // Zero is a value of its own here: with no argument Msaa is null, so the two must not be
        // merged.
        Assert.Equal(0, o.Msaa);
        Assert.Equal(10, o.Frames);
        Assert.Equal(Path.GetFullPath("out/shot.png"), o.Screenshot);
        Assert.Equal(Path.GetFullPath("r.json"), o.Report);
        Assert.Equal("Demo", o.Scene);
        Assert.Equal("win", o.Show);
        Assert.Equal((Bots.BotSkill.Expert, true), (o.BotSkill, o.StopAfterWin));
    }

    [Fact]
    public void Values_may_follow_an_equals_sign_and_switches_take_true_or_false()
    {
        // Covers the three spellings of a switch: a separate word, an equals sign, and, in the
        // test above, no value. "--mute false" must use up the second word and not report it as a
        // stray argument. Level 0 is the lowest one accepted.
        var (parsed, _, error) = Parse("--frames=10", "--seed=-3", "--mute", "false", "--headless", "true", "--verbose=true", "--level", "0");

        Assert.Equal(string.Empty, error);
        var o = Assert.IsType<DesktopOptions>(parsed.Options);
        Assert.Equal((10, -3, 0), (o.Frames, o.Seed, o.Level));
        Assert.Equal((false, true, true), (o.Mute, o.Headless, o.Verbose));
    }

    [Fact]
    public void No_arguments_mean_a_1280_by_720_window_until_the_player_quits()
    {
        // Null stands for "not given" in Frames, Level, Seed and Msaa, which keeps it apart from a
        // number the player typed.
        var o = Assert.IsType<DesktopOptions>(Parse().Parsed.Options);

        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Null(o.Frames);
        Assert.Null(o.Level);
        Assert.False(o.Headless);
        Assert.Null(o.Seed);
        Assert.Null(o.Msaa);
        Assert.Equal((Bots.BotSkill.Average, false), (o.BotSkill, o.StopAfterWin));
    }

    /// <summary>
    /// 99999999999 does not fit an int, yet the message must name the bound and not claim that the
    /// text is no whole number; only "ten" gets that answer.
    /// </summary>
    [Theory]
    [InlineData("--frames|99999999999", "--frames 99999999999: at most 2147483647")]
    [InlineData("--frames|0", "--frames 0: at least 1")]
    [InlineData("--seed|-99999999999", "--seed -99999999999: at least -2147483648")]
    [InlineData("--width|100000", "--width 100000: at most 16384")]
    [InlineData("--level|-1", "--level -1: at least 0")]
    [InlineData("--frames|ten", "--frames ten: expects a whole number")]
    public void A_number_out_of_range_names_the_bound_it_broke(string joinedArgs, string expected)
    {
        var (parsed, _, error) = Parse(joinedArgs.Split('|'));

        Assert.Equal(2, parsed.ExitCode);
        Assert.Equal($"orbit-arena: {expected} (see --help)", error.Trim());
    }

    /// <summary>
    /// Both writers are returned, so a test can also check that nothing was written to the other
    /// one.
    /// </summary>
    private static (ParsedCommandLine Parsed, string Output, string Error) Parse(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var parsed = OptionsParser.Parse(args, output, error);
        return (parsed, output.ToString(), error.ToString());
    }
}
