using OrbitArena.Engine.Hosting;

namespace OrbitArena.Levels;

/// <summary>How many levels this run of the game has won and lost, for the run report.</summary>
public static class PlayRecord
{
    static PlayRecord() => ProcessState.RegisterReset(Reset);

    public static int LevelsWon { get; private set; }

    public static int LevelsLost { get; private set; }

    /// <summary>Counts one level's end.</summary>
    public static void Count(bool success)
    {
        if (success)
        {
            LevelsWon++;
        }
        else
        {
            LevelsLost++;
        }
    }

    private static void Reset()
    {
        LevelsWon = 0;
        LevelsLost = 0;
    }
}
