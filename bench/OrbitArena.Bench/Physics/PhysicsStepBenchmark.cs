using BenchmarkDotNet.Attributes;

namespace OrbitArena.Bench.Physics;

/// <summary>One physics step (move and contact pass) with colliders moving on a plane.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private PhysicsBenchScene _scene = null!;

    [Params(100, 1_000, 10_000)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new PhysicsBenchScene(Colliders);
        for (int i = 0; i < 20; i++)
        {
            _scene.Step();
        }
    }

    [Benchmark]
    public void Step() => _scene.Step();
}
