using System.Diagnostics;
using System.Globalization;

namespace OrbitArena.Bench.Physics;

/// <summary>
/// A quick Stopwatch run of the physics step at three sizes: time and bytes allocated per step, and how the time
/// grows from 1 000 to 10 000 colliders (an all-pairs check would grow a hundredfold).
/// </summary>
internal static class PhysicsQuickBench
{
    public static void Run(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        int[] sizes = [100, 1_000, 10_000];
        var perStep = new double[sizes.Length];
        output.WriteLine("Physics step, colliders moving on a plane (one per 4 square units, a third triggers)");
        output.WriteLine(string.Format(inv, "{0,9} {1,12} {2,12} {3,10} {4,10} {5,9}", "colliders", "us/step", "bytes/step", "contacts", "tested", "cell"));
        for (int s = 0; s < sizes.Length; s++)
        {
            var scene = new PhysicsBenchScene(sizes[s]);
            for (int i = 0; i < 100; i++)
            {
                scene.Step();
            }

            int steps = Math.Max(50, 2_000_000 / sizes[s]);
            double best = double.PositiveInfinity;
            long bytes = 0;
            long measured = 0;
            for (int round = 0; round < 5; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long elapsed = 0;
                for (int i = 0; i < steps; i++)
                {
                    scene.Move();
                    long t0 = Stopwatch.GetTimestamp();
                    scene.World.Simulate();
                    elapsed += Stopwatch.GetTimestamp() - t0;
                }

                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                measured += steps;
                best = Math.Min(best, elapsed * 1e6 / Stopwatch.Frequency / steps);
            }

            perStep[s] = best;
            output.WriteLine(string.Format(inv, "{0,9} {1,12:F1} {2,12:F1} {3,10} {4,10} {5,9:F2}",
                sizes[s], best, (double)bytes / measured, scene.World.ContactCount, scene.World.CandidatePairCount, scene.World.LastCellSize));
        }

        output.WriteLine(string.Format(inv, "time(10 000) / time(1 000) = {0:F1} (all pairs: 100)", perStep[2] / perStep[1]));
    }
}
