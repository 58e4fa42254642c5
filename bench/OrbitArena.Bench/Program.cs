/*
 * Chooses one benchmark runner from the arguments. The frame and scaling switches count only as
 * the first argument and supply the exit code themselves; the synthesis and physics switches count
 * anywhere and give 0.
 */
using BenchmarkDotNet.Running;

namespace OrbitArena.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == FrameBench.Switch)
        {
            return FrameBench.Run(args);
        }

        if (args.Length > 0 && args[0] == ScalingBench.Switch)
        {
            return ScalingBench.Run(args, Console.Out);
        }

        if (args.Contains("--synth-bench"))
        {
            Audio.SynthesisQuickBench.Run(Console.Out, args.Contains("startup"));
            return 0;
        }

        if (RunPhysicsBench(args))
        {
            return 0;
        }

        // Reached only when no switch above matched, so BenchmarkDotNet gets the arguments
        // untouched and does its own parsing.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    /// <summary>--physics-bench [colliders]: the quick Stopwatch run of the physics step.</summary>
    private static bool RunPhysicsBench(string[] args)
    {
        if (!args.Contains("--physics-bench"))
        {
            return false;
        }

        Physics.PhysicsQuickBench.Run(args, Console.Out);
        return true;
    }
}
