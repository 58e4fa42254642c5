using OrbitArena.Bots;

namespace OrbitArena;

/// <summary>What the host was asked for at launch that the game itself acts on.</summary>
public sealed class LaunchOptions
{
    /// <summary>Zero-based level index to start at; null for the saved progress.</summary>
    public int? Level { get; init; }

    /// <summary>The folder of the designer data; null for the data shipped beside the program.</summary>
    public string? DesignerDataDirectory { get; init; }

    /// <summary>A screen to open once the level is in play, to check the layout (see <c>GameContent.ShowScreens</c>).</summary>
    public string? Show { get; init; }

    /// <summary>A bot plays instead of the player.</summary>
    public bool Autoplay { get; init; }

    /// <summary>How well the bot plays.</summary>
    public BotSkill BotSkill { get; init; } = BotSkill.Average;

    /// <summary>The bot ends the run at its first win instead of going on to the next level.</summary>
    public bool StopAfterWin { get; init; }

    /// <summary>The run's seed; the bot's own random stream starts from it.</summary>
    public int Seed { get; init; }

    /// <summary>No window and no sound card: the run is a test, a benchmark or a bot run.</summary>
    public bool Headless { get; init; }
}
