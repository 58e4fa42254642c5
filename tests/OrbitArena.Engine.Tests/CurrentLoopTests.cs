/*
 * Creates a loop directly and then another through a headless host, and checks that the static
 * current loop moves on to the newer one.
 */
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Tests;

[Collection("RunState")]
public sealed class CurrentLoopTests
{
    [Fact]
    public void The_current_loop_is_the_one_created_last()
    {
        var first = new EngineLoop();
        Assert.Same(first, EngineLoop.Current);

        var host = new HeadlessHost();

        Assert.Same(host.Engine, EngineLoop.Current);
        Assert.NotSame(first, EngineLoop.Current);
    }
}
