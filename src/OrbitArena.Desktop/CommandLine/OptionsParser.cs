using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;
using OrbitArena.Bots;
using OrbitArena.Content.Builders;

namespace OrbitArena.Desktop.CommandLine;

/// <summary>
/// Turns the command line into <see cref="DesktopOptions"/>. A bad value gets one line on the error stream and exit
/// code 2; <c>--help</c> prints the options and exit code 0.
/// </summary>
internal static class OptionsParser
{
    /// <summary>Exit code for a command line (or an environment) the program cannot run with.</summary>
    public const int UsageExitCode = 2;

    private const string ProgramName = "orbit-arena";

    public static ParsedCommandLine Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var dataDir = new Option<string?>("--data-dir")
        {
            HelpName = "DIR",
            Description = "Folder for the save file, settings and screenshots (default: the per-user data folder).",
            CustomParser = ParsePath,
        };
        var designerData = new Option<string?>("--designer-data")
        {
            HelpName = "DIR",
            Description = "Folder of the designer data: player, enemies, weapons, levels (default: the Data folder beside the program).",
            CustomParser = ParsePath,
        };
        var level = new Option<int?>("--level")
        {
            HelpName = "N",
            Description = "Start at level index N (0 is the first level).",
            CustomParser = r => ParseInt(r, 0, int.MaxValue),
        };
        var seed = new Option<int?>("--seed")
        {
            HelpName = "N",
            Description = "Seed of the game's random numbers, to repeat a run exactly (default: a fresh seed at every start, shown by --verbose and in the report).",
            CustomParser = r => ParseInt(r, int.MinValue, int.MaxValue),
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 or Alt+Enter toggles)." };
        var width = new Option<int?>("--width")
        {
            HelpName = "W",
            Description = $"Window width in pixels (default {DesktopOptions.DefaultWidth}).",
            CustomParser = r => ParseInt(r, 320, 16384),
        };
        var height = new Option<int?>("--height")
        {
            HelpName = "H",
            Description = $"Window height in pixels (default {DesktopOptions.DefaultHeight}).",
            CustomParser = r => ParseInt(r, 200, 16384),
        };
        var msaa = new Option<int?>("--msaa")
        {
            HelpName = "0|4",
            Description = "Anti-aliasing of the window for this run: 0 (off) or 4 samples per pixel (default: the \"Msaa\" setting in preferences.json, else off).",
            CustomParser = ParseMsaa,
        };
        var mute = new Option<bool>("--mute") { Description = "No sound." };
        var verbose = new Option<bool>("--verbose") { Description = "Write the game's diagnostic log to the console." };
        var headless = new Option<bool>("--headless")
        {
            Description = "No window, no sound: the same game loop at a fixed 1/60 s per frame, as fast as the machine allows.",
        };
        var frames = new Option<int?>("--frames")
        {
            HelpName = "N",
            Description = "Stop after N frames and exit 0.",
            CustomParser = r => ParseInt(r, 1, int.MaxValue),
        };
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays the game." };
        var botSkill = new Option<BotSkill?>("--bot-skill")
        {
            HelpName = "novice|average|expert",
            Description = "How well the bot of --autoplay plays (default average).",
            CustomParser = ParseSkill,
        };
        var stopAfterWin = new Option<bool>("--stop-after-win")
        {
            Description = "With --autoplay: end the run at the bot's first win instead of going on to the next level.",
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            HelpName = "FILE",
            Description = "Save a PNG screenshot after the last frame.",
            CustomParser = ParsePng,
        };
        var report = new Option<string?>("--report")
        {
            HelpName = "FILE",
            Description = "Write a JSON report of the run at exit (frames, timings, draw calls, allocations, errors, progress).",
            CustomParser = ParsePath,
        };
        var scene = new Option<string?>("--scene")
        {
            HelpName = "NAME",
            Description = "Open this scene first instead of the game's own start (\"Demo\" shows the renderer demo).",
        };

        var show = new Option<string?>("--show")
        {
            HelpName = "SCREEN",
            Description = "Open a screen once the level is in play, to check the layout: " + string.Join(", ", GameContent.ShowScreens) + ".",
            CustomParser = ParseScreen,
        };

        var gallery = new Option<bool>("--gallery")
        {
            Description = "Open the model gallery: every figure, pose, weapon, item, effect and prop (same as --scene Gallery).",
        };

        var record = new Option<string?>("--record")
        {
            HelpName = "FILE",
            Description = "Record the run into a replay file: its start, every frame's time step and input, and checks of the game state.",
            CustomParser = ParsePath,
        };
        var replay = new Option<string?>("--replay")
        {
            HelpName = "FILE",
            Description = "Play a replay back, in a window or with --headless; it starts from its own save and settings, never the player's.",
            CustomParser = ParsePath,
        };

        // Hidden: for the release build (the icon files) and the window tests (a resize while running).
        var writeIcons = new Option<string?>("--write-icons") { Hidden = true, CustomParser = ParsePath };
        var resizeTo = new Option<(int Width, int Height)?>("--resize-to") { Hidden = true, CustomParser = ParseSize };
        var failAtFrame = new Option<int?>("--fail-at-frame") { Hidden = true, CustomParser = r => ParseInt(r, 1, int.MaxValue) };

        var root = new RootCommand("Orbit Arena: a 3D arena action game.")
        {
            dataDir, designerData, level, seed, fullscreen, width, height, msaa, mute, verbose, headless, frames, autoplay, botSkill, stopAfterWin, screenshot, report, scene, gallery, show,
            record, replay, writeIcons, resizeTo, failAtFrame,
        };
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null)
            {
                r.AddError("--screenshot needs a window; it cannot be used with --headless");
            }

            if (r.GetValue(replay) is not null)
            {
                // The replay holds the run's start; what would change it cannot be asked for as well.
                string? clash = r.GetValue(record) is not null ? "--record"
                    : r.GetValue(autoplay) ? "--autoplay"
                    : r.GetValue(seed) is not null ? "--seed"
                    : r.GetValue(level) is not null ? "--level"
                    : r.GetValue(dataDir) is not null ? "--data-dir"
                    : r.GetValue(scene) is not null || r.GetValue(gallery) ? "--scene"
                    : r.GetValue(show) is not null ? "--show"
                    : null;
                if (clash is not null)
                {
                    r.AddError($"{clash} cannot be used with --replay: the replay holds its own start");
                }
            }

            if (!r.GetValue(autoplay) && (r.GetValue(botSkill) is not null || r.GetValue(stopAfterWin)))
            {
                r.AddError((r.GetValue(stopAfterWin) ? "--stop-after-win" : "--bot-skill") + " is for the bot: add --autoplay");
            }
        });

        var result = root.Parse(args);
        if (result.Action is HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return new ParsedCommandLine(null, 0);
        }

        if (result.Errors.Count > 0)
        {
            error.WriteLine($"{ProgramName}: {TrimPeriod(result.Errors[0].Message)} (see --help)");
            return new ParsedCommandLine(null, UsageExitCode);
        }

        if (result.Action is not null)
        {
            // The root has no action of its own: this is --version, which shows the game's version (the built-in
            // one would name whichever assembly started the process).
            output.WriteLine(GameVersion.Current);
            return new ParsedCommandLine(null, 0);
        }

        var options = new DesktopOptions
        {
            DataDir = result.GetValue(dataDir),
            DesignerDataDir = result.GetValue(designerData),
            Level = result.GetValue(level),
            Seed = result.GetValue(seed),
            Fullscreen = result.GetValue(fullscreen),
            Width = result.GetValue(width) ?? DesktopOptions.DefaultWidth,
            Height = result.GetValue(height) ?? DesktopOptions.DefaultHeight,
            Msaa = result.GetValue(msaa),
            SizeGiven = result.GetValue(width) is not null || result.GetValue(height) is not null,
            Mute = result.GetValue(mute),
            Verbose = result.GetValue(verbose),
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Autoplay = result.GetValue(autoplay),
            BotSkill = result.GetValue(botSkill) ?? BotSkill.Average,
            StopAfterWin = result.GetValue(stopAfterWin),
            Screenshot = result.GetValue(screenshot),
            Report = result.GetValue(report),
            Scene = result.GetValue(scene) ?? (result.GetValue(gallery) ? "Gallery" : null),
            Show = result.GetValue(show),
            WriteIcons = result.GetValue(writeIcons),
            ResizeTo = result.GetValue(resizeTo),
            Record = result.GetValue(record),
            Replay = result.GetValue(replay),
            FailAtFrame = result.GetValue(failAtFrame),
        };
        return new ParsedCommandLine(options, 0);
    }

    private static string TrimPeriod(string message) => message.EndsWith('.') ? message[..^1] : message;

    private static string OptionName(ArgumentResult r) => (r.Parent as OptionResult)?.Option.Name ?? "value";

    /// <summary>
    /// A whole number within [<paramref name="min"/>, <paramref name="max"/>]. A number too large for the option says
    /// which bound it broke ("--frames 99999999999: at most 2147483647"), not that it is no number.
    /// </summary>
    private static int? ParseInt(ArgumentResult r, int min, int max)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
        if (!BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            r.AddError($"{OptionName(r)} {text}: expects a whole number");
            return null;
        }

        if (value < min)
        {
            r.AddError($"{OptionName(r)} {text}: at least {min.ToString(CultureInfo.InvariantCulture)}");
            return null;
        }

        if (value > max)
        {
            r.AddError($"{OptionName(r)} {text}: at most {max.ToString(CultureInfo.InvariantCulture)}");
            return null;
        }

        return (int)value;
    }

    private static int? ParseMsaa(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
        if (text is not ("0" or "4"))
        {
            r.AddError($"{OptionName(r)} {text}: expects 0 or 4");
            return null;
        }

        return text == "4" ? 4 : 0;
    }

    private static string? ParsePath(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
        if (string.IsNullOrWhiteSpace(text) || text.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || text.Contains('\0', StringComparison.Ordinal))
        {
            r.AddError($"{OptionName(r)} expects a path, not '{text}'");
            return null;
        }

        try
        {
            return Path.GetFullPath(text);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            r.AddError($"{OptionName(r)} expects a path, not '{text}'");
            return null;
        }
    }

    /// <summary>"WxH" in window pixels, each within the bounds of --width and --height.</summary>
    private static (int Width, int Height)? ParseSize(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
        string[] parts = text.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) && w is >= 320 and <= 16384
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && h is >= 200 and <= 16384)
        {
            return (w, h);
        }

        r.AddError($"{OptionName(r)} {text}: expects WIDTHxHEIGHT, 320x200 to 16384x16384");
        return null;
    }

    private static string? ParseScreen(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
        if (!GameContent.ShowScreens.Contains(text))
        {
            r.AddError($"{OptionName(r)} opens one of {string.Join(", ", GameContent.ShowScreens)}, not '{text}'");
            return null;
        }

        return text;
    }

    private static BotSkill? ParseSkill(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
        foreach (var skill in Enum.GetValues<BotSkill>())
        {
            if (string.Equals(text, skill.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                return skill;
            }
        }

        r.AddError($"{OptionName(r)} is novice, average or expert, not '{text}'");
        return null;
    }

    private static string? ParsePng(ArgumentResult r)
    {
        string? path = ParsePath(r);
        if (path is not null && !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            r.AddError($"{OptionName(r)} saves PNG files; the name must end in .png, not '{r.Tokens[0].Value}'");
            return null;
        }

        return path;
    }
}
