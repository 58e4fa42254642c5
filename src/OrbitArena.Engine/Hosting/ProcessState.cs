namespace OrbitArena.Engine.Hosting;

/// <summary>
/// Static state that stands for one run of the application. Classes that keep such state register a reset, and a
/// new host resets all of it, so that every headless run starts as a fresh process would.
/// </summary>
public static class ProcessState
{
    private static readonly List<Action> Resets = [];

    public static void RegisterReset(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }

    public static void ResetAll()
    {
        Action[] copy;
        lock (Resets)
        {
            copy = [.. Resets];
        }

        foreach (var r in copy)
        {
            r();
        }
    }
}
