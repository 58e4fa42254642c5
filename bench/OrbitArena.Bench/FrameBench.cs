using System.Diagnostics;
using System.Globalization;

namespace OrbitArena.Bench;

/// <summary>
/// The quick measure (<c>--frame-bench [frames] [objects]</c>): times each of many headless frames over the bench scene
/// and counts the bytes the loop allocates, without the many runs BenchmarkDotNet makes.
/// </summary>
internal static class FrameBench
{
    public const string Switch = "--frame-bench";

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5000;
        int objects = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1000;
        if (frames < 1 || objects < 0)
        {
            Console.Error.WriteLine($"usage: {Switch} [frames >= 1] [objects >= 0]");
            return 2;
        }

        var host = EngineFrameScene.Create(objects);
        var engine = host.Engine;

        // Warm up until the JIT has settled on its final code.
        for (int i = 0; i < 2000; i++)
        {
            engine.Step(EngineFrameScene.FrameTime);
        }

        var times = new double[frames];
        long ticksBefore;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            ticksBefore = Stopwatch.GetTimestamp();
            engine.Step(EngineFrameScene.FrameTime);
            times[i] = Stopwatch.GetElapsedTime(ticksBefore).TotalMilliseconds;
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(times);
        double median = times[frames / 2];
        double p95 = times[Math.Min(frames - 1, (int)(frames * 0.95))];

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"objects: {objects}, frames: {frames}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median: {median:F4} ms/frame, p95: {p95:F4} ms/frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated: {(double)bytes / frames:F1} bytes/frame ({bytes} bytes in all)"));
        return 0;
    }
}
