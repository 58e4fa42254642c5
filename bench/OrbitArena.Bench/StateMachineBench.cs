/*
 * Times one engine step over 100 or 1000 enemy state machines and counts what it allocates. Setup
 * builds the host and its machines once per parameter value; Frame then steps that same host again
 * and again, so machine state carries over from one call to the next.
 */
using BenchmarkDotNet.Attributes;
using OrbitArena.Enemies;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Bench;

/// <summary>One frame of many enemy state machines: half stay put, half switch every frame. Switching must not allocate.</summary>
[MemoryDiagnoser]
public class StateMachineBench
{
    private HeadlessHost _host = null!;

    [Params(100, 1000)]
    public int Machines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrowExceptions: false);
        for (int i = 0; i < Machines; i++)
        {
            var machine = _host.Engine.CreateObject("Enemy" + i).AddComponent<StateManager>();
            // With an even index each state's Tick names the other one; with an odd index Stay
            // returns null.
            var registry = new OrderedDictionary<Type, FSMBaseState>
            {
                [typeof(Stay)] = new Stay(i % 2 == 0),
                [typeof(Flip)] = new Flip(),
            };
            machine.SetState(registry);
        }

        _host.RunFrames(3);
    }

    [Benchmark]
    public void Frame() => _host.Engine.Step(1f / 60f);

    private sealed class Stay(bool switches) : FSMBaseState
    {
        public override Type? Tick() => switches ? typeof(Flip) : null;
    }

    private sealed class Flip : FSMBaseState
    {
        public override Type? Tick() => typeof(Stay);
    }
}
