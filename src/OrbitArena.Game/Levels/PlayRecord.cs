using OrbitArena.Engine.Hosting;

namespace OrbitArena.Levels;

/// <summary>How many levels this run of the game has won and lost, for the run report.</summary>
public static class PlayRecord
{
    private static readonly RunLocal<int> LevelsWonValue = new(0);
    private static readonly RunLocal<int> LevelsLostValue = new(0);

    public static int LevelsWon => LevelsWonValue.Value;

    public static int LevelsLost => LevelsLostValue.Value;

    /// <summary>Counts one level's end.</summary>
    public static void Count(bool success)
    {
        if (success)
        {
            LevelsWonValue.Value++;
        }
        else
        {
            LevelsLostValue.Value++;
        }
    }
}
