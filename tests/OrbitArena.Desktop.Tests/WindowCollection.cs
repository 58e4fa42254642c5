namespace OrbitArena.Desktop.Tests;

/// <summary>
/// Tests that open a window on a virtual X display: one at a time within a test run. Each run asks xvfb-run for a
/// free server number from a starting point of its own (other test runs on the machine may be looking for one at
/// the same moment) and keeps the server's output for the test log. The server is told not to reset when its last
/// client leaves: the game's display probe connects and disconnects just before the window opens, and a server busy
/// resetting at that moment refuses the window's connection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";

    private static int _runs;

    /// <summary>The xvfb-run options for one run at 1280 × 720, with the server's messages in <paramref name="errorFile"/>.</summary>
    public static string[] XvfbArguments(string errorFile)
    {
        // Spread by process and by run, so that concurrent test processes start their search far apart.
        int start = 100 + ((Environment.ProcessId * 7 + Interlocked.Increment(ref _runs)) % 5000);
        return ["--auto-servernum", "--server-num", start.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--error-file", errorFile, "--server-args", "-screen 0 1280x720x24 -noreset"];
    }
}
