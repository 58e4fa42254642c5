using OrbitArena.Engine.Hosting;

namespace OrbitArena.Levels;

/// <summary>How many levels this run of the game has won and lost, and every attempt it played, for the run report.</summary>
public static class PlayRecord
{
    private static readonly RunLocal<int> LevelsWonValue = new(0);
    private static readonly RunLocal<int> LevelsLostValue = new(0);
    private static readonly RunLocal<List<LevelResult>> ResultsValue = new(static () => new List<LevelResult>());
    private static readonly RunLocal<(int Index, string Name, double Start)?> AttemptValue = new(((int, string, double)?)null);

    public static int LevelsWon => LevelsWonValue.Value;

    public static int LevelsLost => LevelsLostValue.Value;

    /// <summary>The attempts ended so far, in the order played.</summary>
    public static IReadOnlyList<LevelResult> Finished => ResultsValue.Value;

    /// <summary>Every attempt of the run: those ended, then the one in play when there is one (neither won nor lost).</summary>
    public static IReadOnlyList<LevelResult> Results()
    {
        if (AttemptValue.Value is not { } open)
        {
            return ResultsValue.Value;
        }

        return [.. ResultsValue.Value, new LevelResult(open.Index, open.Name, false, false, null)];
    }

    /// <summary>An attempt at a level begins (its first start or a retry), at <paramref name="seconds"/> of real game time.</summary>
    public static void Begin(int index, string name, double seconds)
    {
        AttemptValue.Value = (index, name, seconds);

        // Room for this attempt's result now, as the level starts, rather than when it ends.
        var results = ResultsValue.Value;
        results.EnsureCapacity(results.Count + 1);
    }

    /// <summary>Counts one level's end, closing the attempt in play at <paramref name="seconds"/>.</summary>
    public static void Count(bool success, double seconds = 0)
    {
        if (success)
        {
            LevelsWonValue.Value++;
        }
        else
        {
            LevelsLostValue.Value++;
        }

        if (AttemptValue.Value is { } open)
        {
            AttemptValue.Value = null;
            ResultsValue.Value.Add(new LevelResult(open.Index, open.Name, success, !success, success ? seconds - open.Start : null));
        }
    }
}
