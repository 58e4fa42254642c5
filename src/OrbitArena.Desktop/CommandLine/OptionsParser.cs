/*
 * Reads the command line in one pass and yields either a filled options record or no record and an
 * exit code. Help and version requests are answered first; then each token is looked up in the
 * option table, its text is converted and checked, and the result goes into a dictionary keyed by
 * option name. Once all tokens are read, combinations are checked and the dictionary is copied
 * into the record. The first problem found ends the parse with one error line, and nothing is kept
 * between calls.
 */
using System.Globalization;
using OrbitArena.Bots;
using OrbitArena.Content.Builders;

namespace OrbitArena.Desktop.CommandLine;

/// <summary>
/// Turns the command line into <see cref="DesktopOptions"/>. A bad value gets one line on the error stream and exit
/// code 2; <c>--help</c> prints the options and exit code 0.
/// </summary>
/// <remarks>
/// Every start reads the command line before anything else, so the parser is plain code over one table: an option is
/// <c>--name value</c> or <c>--name=value</c>; a switch is <c>--name</c>, optionally followed by <c>true</c> or
/// <c>false</c>. Each option may be given once.
/// </remarks>
internal static class OptionsParser
{
    /// <summary>Exit code for a command line (or an environment) the program cannot run with.</summary>
    public const int UsageExitCode = 2;

    private const string ProgramName = "orbit-arena";

    /// <summary>One option of the table: its value's name in the help (null for a switch); a hidden one is not in the help.</summary>
    private sealed record Spec(string Name, string? Value, bool Hidden);

    /// <summary>
    /// Help lists the options in this order. A new option needs a row here, a line in Parse that
    /// copies it into the record, a text in Description and, if it takes a value, a case in
    /// Convert; without that case its text is accepted unchecked, as happens for --scene.
    /// </summary>
    private static readonly Spec[] Specs =
    [
        new("--data-dir", "DIR", false),
        new("--designer-data", "DIR", false),
        new("--level", "N", false),
        new("--seed", "N", false),
        new("--fullscreen", null, false),
        new("--width", "W", false),
        new("--height", "H", false),
        new("--msaa", "0|4", false),
        new("--mute", null, false),
        new("--verbose", null, false),
        new("--headless", null, false),
        new("--frames", "N", false),
        new("--autoplay", null, false),
        new("--bot-skill", "novice|average|expert", false),
        new("--stop-after-win", null, false),
        new("--screenshot", "FILE", false),
        new("--report", "FILE", false),
        new("--scene", "NAME", false),
        new("--gallery", null, false),
        new("--show", "SCREEN", false),
        new("--record", "FILE", false),
        new("--replay", "FILE", false),

        // Hidden: for the release build (the icon files) and the window tests (a resize while running).
        new("--write-icons", "FILE", true),
        new("--resize-to", "WxH", true),
        new("--fail-at-frame", "N", true),
    ];

    /// <summary>
    /// The result holds options only when the game should go on; null options mean the caller has
    /// just an exit code, 0 after help or version and 2 after an error.
    /// </summary>
    public static ParsedCommandLine Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // Help is searched for before anything is validated, so it wins from any position and over
        // any mistake: "--level abc -h" prints the help and gives 0.
        foreach (string arg in args)
        {
            if (arg is "--help" or "-h" or "-?")
            {
                WriteHelp(output);
                return new ParsedCommandLine(null, 0);
            }
        }

        // Neither --version nor the help names are in the table, so this has to come before the
        // loop, which would report an unknown option.
        if (args.Contains("--version"))
        {
            if (args.Count > 1)
            {
                return Fail(error, "--version cannot be combined with other options");
            }

            output.WriteLine(GameVersion.Current);
            return new ParsedCommandLine(null, 0);
        }

        // Values are boxed in the type the record needs: bool for a switch, otherwise string, int,
        // BotSkill or a pair of ints. A missing key means the option was not given.
        var given = new Dictionary<string, object?>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string token = args[i];
            string name = token;
            string? inline = null;
            // Only the first '=' splits, so a value may hold more of them: "--report=a=b.json"
            // gives the value "a=b.json". A token without the two dashes is never split.
            int equals = token.StartsWith("--", StringComparison.Ordinal) ? token.IndexOf('=', StringComparison.Ordinal) : -1;
            if (equals > 0)
            {
                name = token[..equals];
                inline = token[(equals + 1)..];
            }

            var spec = Find(name);
            if (spec is null)
            {
                // Any token that is not a table name ends here, unless an option before it took it
                // as its value; a leading dash only changes the wording.
                return Fail(error, token.StartsWith('-') ? $"unknown option '{token}'" : $"unexpected argument '{token}'");
            }

            if (given.ContainsKey(spec.Name))
            {
                return Fail(error, $"{spec.Name} is given more than once");
            }

            string? problem;
            object? value;
            if (spec.Value is null)
            {
                // A switch; "--mute false" (or --mute=false) turns it off again.
                string? word = inline ?? (i + 1 < args.Count && IsBoolean(args[i + 1]) ? args[++i] : null);
                // The next token is consumed only if it reads true or false, so this test can fail
                // only for the '=' form, such as "--mute=yes" or "--mute=". In "--mute yes" the
                // switch is set and "yes" is then rejected as an unexpected argument.
                if (word is not null && !IsBoolean(word))
                {
                    return Fail(error, $"{spec.Name} {word}: expects true or false");
                }

                given[spec.Name] = word is null || bool.Parse(word);
                continue;
            }

            if (inline is null)
            {
                // A following token is refused only if it is exactly a table name. A leading dash
                // alone is no obstacle, which lets "--seed -5" work, while "--level --mute"
                // reports the missing value instead of swallowing the switch.
                if (i + 1 >= args.Count || Find(args[i + 1]) is not null)
                {
                    return Fail(error, $"{spec.Name} needs a value: {spec.Name} <{spec.Value}>");
                }

                // Moving the index on keeps the loop from reading the value again as an option.
                inline = args[++i];
            }

            (value, problem) = Convert(spec.Name, inline);
            if (problem is not null)
            {
                return Fail(error, problem);
            }

            given[spec.Name] = value;
        }

        // Checked after the loop so that the order of the options on the command line makes no
        // difference.
        if (Check(given) is { } clash)
        {
            return Fail(error, clash);
        }

        // T is a nullable type in each call, so an absent option gives null and the ?? fallbacks
        // below apply. The cast unboxes, so the type asked for must match what Convert stored, or
        // it throws InvalidCastException.
        T? Get<T>(string name) => given.TryGetValue(name, out object? value) ? (T?)value : default;
        // For switches only, as it casts to bool; "--mute false" is present in the dictionary but
        // still reads as off.
        bool On(string name) => given.TryGetValue(name, out object? value) && (bool)value!;
        // An explicit --scene wins over --gallery. SizeGiven goes by presence, not value, so
        // "--width 1280" counts as given although it equals the default.
        var options = new DesktopOptions
        {
            DataDir = Get<string>("--data-dir"),
            DesignerDataDir = Get<string>("--designer-data"),
            Level = Get<int?>("--level"),
            Seed = Get<int?>("--seed"),
            Fullscreen = On("--fullscreen"),
            Width = Get<int?>("--width") ?? DesktopOptions.DefaultWidth,
            Height = Get<int?>("--height") ?? DesktopOptions.DefaultHeight,
            Msaa = Get<int?>("--msaa"),
            SizeGiven = given.ContainsKey("--width") || given.ContainsKey("--height"),
            Mute = On("--mute"),
            Verbose = On("--verbose"),
            Headless = On("--headless"),
            Frames = Get<int?>("--frames"),
            Autoplay = On("--autoplay"),
            BotSkill = Get<BotSkill?>("--bot-skill") ?? BotSkill.Average,
            StopAfterWin = On("--stop-after-win"),
            Screenshot = Get<string>("--screenshot"),
            Report = Get<string>("--report"),
            Scene = Get<string>("--scene") ?? (On("--gallery") ? "Gallery" : null),
            Show = Get<string>("--show"),
            WriteIcons = Get<string>("--write-icons"),
            ResizeTo = Get<(int Width, int Height)?>("--resize-to"),
            Record = Get<string>("--record"),
            Replay = Get<string>("--replay"),
            FailAtFrame = Get<int?>("--fail-at-frame"),
        };
        return new ParsedCommandLine(options, 0);
    }

    /// <summary>
    /// Exact and case-sensitive, so "--Level" is unknown. Parse also uses it to tell whether the
    /// token after an option is itself an option.
    /// </summary>
    private static Spec? Find(string name)
    {
        foreach (var spec in Specs)
        {
            if (string.Equals(spec.Name, name, StringComparison.Ordinal))
            {
                return spec;
            }
        }

        return null;
    }

    /// <summary>
    /// Lets through only what bool.Parse accepts, in any letter case, so the parse of a switch's
    /// word cannot throw.
    /// </summary>
    private static bool IsBoolean(string word) =>
        string.Equals(word, "true", StringComparison.OrdinalIgnoreCase) || string.Equals(word, "false", StringComparison.OrdinalIgnoreCase);

    private static ParsedCommandLine Fail(TextWriter error, string message)
    {
        error.WriteLine($"{ProgramName}: {message} (see --help)");
        return new ParsedCommandLine(null, UsageExitCode);
    }

    /// <summary>The value of one option, or why it cannot be one.</summary>
    private static (object? Value, string? Problem) Convert(string name, string text) => name switch
    {
        "--data-dir" or "--designer-data" or "--report" or "--record" or "--replay" or "--write-icons" => ParsePath(name, text),
        "--screenshot" => ParsePng(name, text),
        "--level" => ParseInt(name, text, 0, int.MaxValue),
        "--seed" => ParseInt(name, text, int.MinValue, int.MaxValue),
        "--width" => ParseInt(name, text, 320, 16384),
        "--height" => ParseInt(name, text, 200, 16384),
        "--frames" or "--fail-at-frame" => ParseInt(name, text, 1, int.MaxValue),
        "--msaa" => text is "0" or "4" ? (text == "4" ? 4 : 0, null) : (null, $"{name} {text}: expects 0 or 4"),
        "--bot-skill" => ParseSkill(name, text),
        "--show" => GameContent.ShowScreens.Contains(text)
            ? (text, null)
            : (null, $"{name} opens one of {string.Join(", ", GameContent.ShowScreens)}, not '{text}'"),
        "--resize-to" => ParseSize(name, text),
        _ => (text, null),
    };

    /// <summary>Options that do not go together.</summary>
    private static string? Check(Dictionary<string, object?> given)
    {
        // A switch turned off counts as absent, so "--headless=false --screenshot a.png" passes.
        // Other values count even when zero: "--level 0" is still a given level.
        bool Has(string name) => given.TryGetValue(name, out object? value) && value is not (null or false);
        if (Has("--headless") && Has("--screenshot"))
        {
            return "--screenshot needs a window; it cannot be used with --headless";
        }

        if (Has("--replay"))
        {
            // The replay holds the run's start; what would change it cannot be asked for as well.
            string? clash = Has("--record") ? "--record"
                : Has("--autoplay") ? "--autoplay"
                : Has("--seed") ? "--seed"
                : Has("--level") ? "--level"
                : Has("--data-dir") ? "--data-dir"
                : Has("--scene") || Has("--gallery") ? "--scene"
                : Has("--show") ? "--show"
                : null;
            // Only the first clash in the chain is named: with --seed and --level both present,
            // the message is about --seed. A lone --gallery is reported as --scene.
            if (clash is not null)
            {
                return $"{clash} cannot be used with --replay: the replay holds its own start";
            }
        }

        // Both options only shape the bot's run, so they are refused when --autoplay is missing or
        // false. When both are present the message names --stop-after-win.
        if (!Has("--autoplay") && (Has("--bot-skill") || Has("--stop-after-win")))
        {
            return (Has("--stop-after-win") ? "--stop-after-win" : "--bot-skill") + " is for the bot: add --autoplay";
        }

        return null;
    }

    private static void WriteHelp(TextWriter output)
    {
        var rows = new List<(string Left, string Right)>();
        foreach (var spec in Specs)
        {
            if (!spec.Hidden)
            {
                rows.Add((spec.Value is null ? spec.Name : $"{spec.Name} <{spec.Value}>", Description(spec.Name)));
            }
        }

        rows.Add(("-?, -h, --help", "Show help and usage information"));
        rows.Add(("--version", "Show version information"));
        // Measured after the two extra rows are added so that they line up too. The longest entry,
        // "--bot-skill <novice|average|expert>", has 35 characters, giving a width of 37; with the
        // indent and the separating space, each description starts after 40 characters.
        int width = rows.Max(r => r.Left.Length) + 2;
        output.WriteLine("Description:");
        output.WriteLine("  Orbit Arena: a 3D arena action game.");
        output.WriteLine();
        output.WriteLine("Usage:");
        output.WriteLine($"  {ProgramName} [options]");
        output.WriteLine();
        output.WriteLine("Options:");
        foreach (var (left, right) in rows)
        {
            output.WriteLine($"  {left.PadRight(width)} {right}");
        }

        output.WriteLine();
    }

    /// <summary>What an option does, for the help (only the help needs these texts).</summary>
    private static string Description(string name) => name switch
    {
        "--data-dir" => "Folder for the save file, settings and screenshots (default: the per-user data folder).",
        "--designer-data" => "Folder of the designer data: player, enemies, weapons, levels (default: the Data folder beside the program).",
        "--level" => "Start at level index N (0 is the first level).",
        "--seed" => "Seed of the game's random numbers, to repeat a run exactly (default: a fresh seed at every start, shown by --verbose and in the report).",
        "--fullscreen" => "Start in fullscreen (F11 or Alt+Enter toggles).",
        "--width" => $"Window width in pixels (default {DesktopOptions.DefaultWidth}).",
        "--height" => $"Window height in pixels (default {DesktopOptions.DefaultHeight}).",
        "--msaa" => "Anti-aliasing of the window for this run: 0 (off) or 4 samples per pixel (default: the \"Msaa\" setting in preferences.json, else 4, or 0 where OpenGL is drawn in software).",
        "--mute" => "No sound.",
        "--verbose" => "Write the game's diagnostic log to the console.",
        "--headless" => "No window, no sound: the same game loop at a fixed 1/60 s per frame, as fast as the machine allows.",
        "--frames" => "Stop after N frames and exit 0.",
        "--autoplay" => "A bot plays the game.",
        "--bot-skill" => "How well the bot of --autoplay plays (default average).",
        "--stop-after-win" => "With --autoplay: end the run at the bot's first win instead of going on to the next level.",
        "--screenshot" => "Save a PNG screenshot after the last frame.",
        "--report" => "Write a JSON report of the run at exit (frames, timings, draw calls, allocations, errors, progress).",
        "--scene" => "Open this scene first instead of the game's own start (\"Demo\" shows the renderer demo).",
        "--gallery" => "Open the model gallery: every figure, pose, weapon, item, effect and prop (same as --scene Gallery).",
        "--show" => "Open a screen once the level is in play, to check the layout: " + string.Join(", ", GameContent.ShowScreens) + ".",
        "--record" => "Record the run into a replay file: its start, every frame's time step and input, and checks of the game state.",
        "--replay" => "Play a replay back, in a window or with --headless; it starts from its own save and settings, never the player's.",
        _ => string.Empty,
    };

    /// <summary>
    /// A whole number within [<paramref name="min"/>, <paramref name="max"/>]. A number too large for the option says
    /// which bound it broke ("--frames 99999999999: at most 2147483647"), not that it is no number.
    /// </summary>
    private static (object? Value, string? Problem) ParseInt(string name, string text, int min, int max)
    {
        // Accepts one optional sign and then at least one ASCII digit. "+7" passes; an empty text,
        // a lone "-", " 5" and "1e3" do not. The length test comes first because text[0] would
        // throw on an empty text.
        bool digits = text.Length > 0 && text.AsSpan(text[0] is '-' or '+' ? 1 : 0) is { Length: > 0 } rest && !rest.ContainsAnyExceptInRange('0', '9');
        if (!digits)
        {
            return (null, $"{name} {text}: expects a whole number");
        }

        // Beyond what a long holds counts as beyond either bound, by its sign.
        bool negative = text[0] == '-';
        // The text is known to be a sign and digits here, so a failed parse can only mean
        // overflow. Twenty nines become long.MaxValue and are then reported as above the maximum.
        long value = long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long parsed)
            ? parsed
            : negative ? long.MinValue : long.MaxValue;
        if (value < min)
        {
            return (null, $"{name} {text}: at least {min.ToString(CultureInfo.InvariantCulture)}");
        }

        if (value > max)
        {
            return (null, $"{name} {text}: at most {max.ToString(CultureInfo.InvariantCulture)}");
        }

        // The cast loses nothing, since both bounds are ints and the value lies between them.
        return ((int)value, null);
    }

    /// <summary>
    /// Checks the form of a path, not whether anything exists there; a missing file or folder
    /// passes.
    /// </summary>
    private static (object? Value, string? Problem) ParsePath(string name, string text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || text.Contains('\0', StringComparison.Ordinal))
        {
            return (null, $"{name} expects a path, not '{text}'");
        }

        try
        {
            // A relative path is resolved against the working directory at the time of parsing, so
            // a later change of directory does not move it.
            return (Path.GetFullPath(text), null);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return (null, $"{name} expects a path, not '{text}'");
        }
    }

    /// <summary>"WxH" in window pixels, each within the bounds of --width and --height.</summary>
    private static (object? Value, string? Problem) ParseSize(string name, string text)
    {
        // The separator is a lower-case x and must occur exactly once: "1280X720" gives one part
        // and "1x2x3" three, and both are refused.
        string[] parts = text.Split('x');
        // NumberStyles.None refuses signs and spaces, so "+800x600" fails. The limits repeat the
        // literals given for --width and --height in Convert and the ones in the message below;
        // change them together.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) && w is >= 320 and <= 16384
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && h is >= 200 and <= 16384)
        {
            return ((w, h), null);
        }

        return (null, $"{name} {text}: expects WIDTHxHEIGHT, 320x200 to 16384x16384");
    }

    /// <summary>
    /// Matches by member name rather than with Enum.Parse, which would also take numbers such as
    /// "1". A new BotSkill member is accepted at once, but the message here and the value name in
    /// the table list the skills by hand.
    /// </summary>
    private static (object? Value, string? Problem) ParseSkill(string name, string text)
    {
        foreach (var skill in Enum.GetValues<BotSkill>())
        {
            if (string.Equals(text, skill.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                return (skill, null);
            }
        }

        return (null, $"{name} is novice, average or expert, not '{text}'");
    }

    private static (object? Value, string? Problem) ParsePng(string name, string text)
    {
        var (path, problem) = ParsePath(name, text);
        // When ParsePath fails, path is null, the pattern does not match and its own problem is
        // passed on below. Otherwise the ending is compared in any letter case, so "shot.PNG"
        // passes and "shot.jpg" or "shot" does not.
        if (path is string full && !full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return (null, $"{name} saves PNG files; the name must end in .png, not '{text}'");
        }

        return (path, problem);
    }
}
