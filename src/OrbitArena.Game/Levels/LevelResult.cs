using OrbitArena.Engine.Diagnostics;

namespace OrbitArena.Levels;

/// <summary>
/// One attempt at a level in this run, for the run report's <c>results</c>: which level, whether it was won or lost
/// (neither when the run ended during it), and the seconds from its start to the win. A figure the report should
/// give per attempt is a field here and a line in <see cref="WriteTo"/>. A value, so that closing an attempt makes
/// nothing on the heap.
/// </summary>
public readonly record struct LevelResult(int Index, string Name, bool Won, bool Lost, double? SecondsToWin)
{
    /// <summary>Writes the attempt's fields into its entry of the report.</summary>
    public void WriteTo(RunReport entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        entry.Set("index", Index);
        entry.Set("name", Name);
        entry.Set("won", Won);
        entry.Set("lost", Lost);
        if (SecondsToWin is double seconds)
        {
            entry.Set("secondsToWin", seconds);
        }
        else
        {
            entry.SetNull("secondsToWin");
        }
    }
}
