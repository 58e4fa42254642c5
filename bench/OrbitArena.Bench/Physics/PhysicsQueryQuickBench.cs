/*
 * Measures how the time, allocation and yield of sphere overlaps and raycasts change with the
 * number of colliders. For each size, Run builds a fresh scene, draws a fixed set of probes and
 * hands each query as a delegate to Measure, which warms it up, times five rounds and prints one
 * table row. The four measurements of a size share one scene and one result list, so each begins
 * where the one before left the colliders.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using OrbitArena.Engine.Physics;

namespace OrbitArena.Bench.Physics;

/// <summary>
/// A quick Stopwatch run of the world queries on the bench scene: <see cref="PhysicsWorld.OverlapSphere"/> with a
/// radius of 2 and <see cref="PhysicsWorld.Raycast"/> 20 units long, from random points on the plane. "still" asks
/// many times between two moves; "moved" asks once after each move of every collider, as a game does in a frame.
/// </summary>
internal static class PhysicsQueryQuickBench
{
    private const int Probes = 1024;

    public static void Run(int[] sizes, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine();
        output.WriteLine("Queries on the same scene: OverlapSphere radius 2, Raycast 20 long, from random points.");
        output.WriteLine("Time is the median of 5 rounds; bytes are over all measured queries after the warm-up.");
        output.WriteLine(string.Format(inv, "{0,9} {1,-14} {2,-6} {3,10} {4,12} {5,8}", "colliders", "query", "scene", "us/query", "bytes/query", "found"));
        foreach (int size in sizes)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var scene = new PhysicsBenchScene(size);
            for (int i = 0; i < 50; i++)
            {
                scene.Step();
            }

            // Repeats the scene's own half-width so that probes land among the colliders: 1 000
            // colliders give sqrt(4000) / 2, about 31.6. A change of density there must be made
            // here too.
            float half = MathF.Sqrt(size * 4f) / 2f;
            var rng = new Random(7);
            var points = new Vector3[Probes];
            var directions = new Vector3[Probes];
            for (int i = 0; i < Probes; i++)
            {
                points[i] = new Vector3((float)(rng.NextDouble() * 2 - 1) * half, 0f, (float)(rng.NextDouble() * 2 - 1) * half);
                float angle = (float)(rng.NextDouble() * Math.Tau);
                directions[i] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            }

            // Reused by the overlap queries and roomy for a radius of 2 at this density, so list
            // growth does not show up as query allocation.
            var results = new List<Collider>(256);
            var world = scene.World;
            int Overlap(int i) => world.OverlapSphere(points[i], 2f, PhysicsLayers.AllLayers, results);
            // A hit counts as 1, so the found column gives the share of rays that hit.
            int Ray(int i) => world.Raycast(points[i], directions[i], 20f, PhysicsLayers.AllLayers, out _) ? 1 : 0;

            Measure(output, scene, size, "OverlapSphere", still: true, Overlap);
            Measure(output, scene, size, "Raycast", still: true, Ray);
            Measure(output, scene, size, "OverlapSphere", still: false, Overlap);
            Measure(output, scene, size, "Raycast", still: false, Ray);
        }
    }

    /// <summary>
    /// The size must be above zero, since it divides the query budget. 1 000 colliders give 4 000
    /// still or 200 moved queries a round; 10 000 give the floors, 1 024 and 64.
    /// </summary>
    private static void Measure(TextWriter output, PhysicsBenchScene scene, int size, string name, bool still, Func<int, int> query)
    {
        // Still: every probe between two moves. Moved: the scene moves before each probe (the move is not timed).
        int count = still ? Math.Max(Probes, 4_000_000 / size) : Math.Max(64, 200_000 / size);
        for (int i = 0; i < Math.Min(count, 256); i++)
        {
            if (!still)
            {
                scene.Move();
            }

            query(i % Probes);
        }

        var times = new double[5];
        long bytes = 0;
        long found = 0;
        for (int round = 0; round < times.Length; round++)
        {
            long elapsed = 0;
            scene.Move();
            for (int i = 0; i < count; i++)
            {
                if (!still)
                {
                    scene.Move();
                }

                // The byte counter is read outside the two timestamps, so reading it does not add
                // to the time.
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                found += query(i % Probes);
                elapsed += Stopwatch.GetTimestamp() - t0;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            // Multiplying by the double 1e6 first keeps the tick divisions from truncating.
            times[round] = elapsed * 1e6 / Stopwatch.Frequency / count;
        }

        Array.Sort(times);
        // The sorted middle of five is times[2]; both that index and 5L depend on the length of
        // times.
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,9} {1,-14} {2,-6} {3,10:F2} {4,12:F1} {5,8:F2}",
            size, name, still ? "still" : "moved", times[2], (double)bytes / (count * 5L), (double)found / (count * 5L)));
    }
}
