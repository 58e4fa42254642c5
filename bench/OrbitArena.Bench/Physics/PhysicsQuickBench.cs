using System.Diagnostics;
using System.Globalization;

namespace OrbitArena.Bench.Physics;

/// <summary>
/// A quick Stopwatch run of the physics step at three sizes: time and bytes allocated per step, and how the time
/// grows from 1 000 to 10 000 colliders (an all-pairs check would grow a hundredfold). A number after the switch
/// runs that size alone.
/// </summary>
internal static class PhysicsQuickBench
{
    public static void Run(string[] args, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        int at = Array.IndexOf(args, "--physics-bench");
        int[] sizes = at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.None, inv, out int only) && only > 1
            ? [only]
            : [100, 1_000, 10_000];
        var perStep = new double[sizes.Length];
        output.WriteLine("Physics step: colliders moving on a plane, one per 4 square units, a third of them triggers.");
        output.WriteLine("Time is the best of 5 rounds; bytes are over all measured steps after the warm-up.");
        output.WriteLine(string.Format(inv, "{0,9} {1,10} {2,11} {3,15} {4,9} {5,7} {6,6}", "colliders", "us/step", "bytes/step", "steps allocating", "contacts", "tested", "cell"));
        for (int s = 0; s < sizes.Length; s++)
        {
            // Each size starts on a clean, compacted heap.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var scene = new PhysicsBenchScene(sizes[s]);

            // Warm up: the code is compiled and the world's sets and arrays reach their working size.
            int warmup = Math.Max(300, 3_000_000 / sizes[s]);
            for (int i = 0; i < warmup; i++)
            {
                scene.Step();
            }

            int steps = Math.Max(100, 2_000_000 / sizes[s]);
            double best = double.PositiveInfinity;
            long bytes = 0;
            int allocating = 0;
            long measured = 0;
            for (int round = 0; round < 5; round++)
            {
                long elapsed = 0;
                for (int i = 0; i < steps; i++)
                {
                    scene.Move();
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    scene.World.Simulate();
                    elapsed += Stopwatch.GetTimestamp() - t0;
                    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                    bytes += allocated;
                    allocating += allocated > 0 ? 1 : 0;
                }

                measured += steps;
                best = Math.Min(best, elapsed * 1e6 / Stopwatch.Frequency / steps);
            }

            perStep[s] = best;
            output.WriteLine(string.Format(inv, "{0,9} {1,10:F1} {2,11:F1} {3,15} {4,9} {5,7} {6,6:F2}",
                sizes[s], best, (double)bytes / measured, $"{allocating} of {measured}", scene.World.ContactCount,
                scene.World.CandidatePairCount, scene.World.LastCellSize));
        }

        if (sizes.Length == 3)
        {
            output.WriteLine(string.Format(inv, "time(10 000) / time(1 000) = {0:F1} (an all-pairs check: 100)", perStep[2] / perStep[1]));
        }

        PhysicsQueryQuickBench.Run(sizes.Length == 3 ? [1_000, 10_000] : sizes, output);
    }
}
