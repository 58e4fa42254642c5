/*
 * Sends one message with the log off and another with verbose on too; only the second reaches the
 * sink. The log's settings are static, so xUnit runs this collection's tests in turn.
 */
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Tests.Diagnostics;

[Collection("RunState")]
public class LogVerboseTests
{
    [Fact]
    public void Verbose_keeps_messages_flowing_after_the_game_switched_the_log_off()
    {
        RunState.Begin();
        var seen = new List<string>();
        Log.Sink = (_, m) => seen.Add(m);
        Log.Enabled = false;
        Log.Info("hidden");
        Log.Verbose = true;
        Log.Info("shown");

        Assert.DoesNotContain("hidden", seen);
        Assert.Contains("shown", seen);
    }
}
