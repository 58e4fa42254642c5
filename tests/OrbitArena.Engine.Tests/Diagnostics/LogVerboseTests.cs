using OrbitArena.Engine.Diagnostics;

namespace OrbitArena.Engine.Tests.Diagnostics;

public class LogVerboseTests
{
    [Fact]
    public void Verbose_keeps_messages_flowing_after_the_game_switched_the_log_off()
    {
        var sink = Log.Sink;
        bool enabled = Log.Enabled;
        var seen = new List<string>();
        try
        {
            Log.Sink = (_, m) => seen.Add(m);
            Log.Enabled = false;
            Log.Info("hidden");
            Log.Verbose = true;
            Log.Info("shown");
        }
        finally
        {
            Log.Verbose = false;
            Log.Enabled = enabled;
            Log.Sink = sink;
        }

        Assert.DoesNotContain("hidden", seen);
        Assert.Contains("shown", seen);
    }
}
