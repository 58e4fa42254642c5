using OrbitArena.Bots;

namespace OrbitArena.Desktop.CommandLine;

/// <summary>What the player (or a test, or a benchmark) asked for on the command line.</summary>
internal sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The folder for the save file, preferences and screenshots; null for the per-user default.</summary>
    public string? DataDir { get; init; }

    /// <summary>The folder of the designer data; null for the data shipped beside the program.</summary>
    public string? DesignerDataDir { get; init; }

    /// <summary>Zero-based level index to start at; null for the saved progress.</summary>
    public int? Level { get; init; }

    /// <summary>Seed of the game's random numbers; null for a fresh one at every start.</summary>
    public int? Seed { get; init; }

    public bool Fullscreen { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>--width or --height was given: that size wins over the stored one for this run and is not stored.</summary>
    public bool SizeGiven { get; init; }

    public bool Mute { get; init; }

    /// <summary>Samples per pixel of the window's anti-aliasing, 0 (off) or 4; null for the stored setting.</summary>
    public int? Msaa { get; init; }

    public bool Verbose { get; init; }

    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the player quits.</summary>
    public int? Frames { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>How well the bot of <see cref="Autoplay"/> plays.</summary>
    public BotSkill BotSkill { get; init; } = BotSkill.Average;

    /// <summary>The bot ends the run at its first win.</summary>
    public bool StopAfterWin { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>A screen to open once the level is in play, to check the layout; null for none.</summary>
    public string? Show { get; init; }

    public string? Report { get; init; }

    /// <summary>The scene to open first; null for the game's own choice (the demo while the game has none).</summary>
    public string? Scene { get; init; }

    /// <summary>Write the game's icon files into this folder and exit, for the release build; null for a normal run.</summary>
    public string? WriteIcons { get; init; }

    /// <summary>Write a replay of the run to this file; null for none.</summary>
    public string? Record { get; init; }

    /// <summary>Play this replay back instead of a new game; null for a normal run.</summary>
    public string? Replay { get; init; }

    /// <summary>Stop the window run with an internal error at this frame, to check what a fault leaves behind; null for never.</summary>
    public int? FailAtFrame { get; init; }

    /// <summary>Resize the window to this size after the first frame, as a user dragging its border would; null for none.</summary>
    public (int Width, int Height)? ResizeTo { get; init; }
}
