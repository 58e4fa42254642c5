using BenchmarkDotNet.Attributes;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Bench;

/// <summary>One headless engine frame over many scene objects with an updating component each. The steady state must not allocate.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private HeadlessHost _host = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup() => _host = EngineFrameScene.Create(Objects);

    [Benchmark]
    public void Frame() => _host.Engine.Step(EngineFrameScene.FrameTime);
}
