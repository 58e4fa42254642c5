using BenchmarkDotNet.Running;

namespace OrbitArena.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        if (RunPhysicsBench(args))
        {
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    /// <summary>--physics-bench: the quick Stopwatch run of the physics step.</summary>
    private static bool RunPhysicsBench(string[] args)
    {
        if (!args.Contains("--physics-bench"))
        {
            return false;
        }

        Physics.PhysicsQuickBench.Run(Console.Out);
        return true;
    }
}
