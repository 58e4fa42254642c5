using System.Diagnostics;
using OrbitArena.Content;
using OrbitArena.Data;

namespace OrbitArena.Bench.Audio;

/// <summary>
/// --synth-bench: the clip synthesis as a fresh process meets it at start-up (the first call, compilation included),
/// then warm repeats, and each recipe alone.
/// </summary>
internal static class SynthesisQuickBench
{
    public static void Run(TextWriter output)
    {
        var table = AudioTable.Load(DesignerData.DefaultDirectory);
        if (Environment.GetEnvironmentVariable("SYNTH_SERIAL") == "1")
        {
            foreach (var row in table.Effects.Concat(table.Music))
            {
                long t0 = Stopwatch.GetTimestamp();
                SoundSynth.Render(row.Recipe);
                output.WriteLine($"cold {row.Recipe}: {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F1} ms");
            }
        }

        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        long start = Stopwatch.GetTimestamp();
        var clips = AudioContent.Synthesize(table);
        double cold = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        process.Refresh();
        double coldCpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;
        double seconds = clips.Values.Sum(c => c.Length);
        output.WriteLine($"clips: {clips.Count}, {seconds:F1} s of sound at {SoundSynth.SampleRate} Hz");
        output.WriteLine($"first synthesis (cold, at start-up): {cold:F1} ms wall, {coldCpu:F1} ms processor time over all threads");

        var warm = new List<double>();
        for (int i = 0; i < 15; i++)
        {
            start = Stopwatch.GetTimestamp();
            AudioContent.Synthesize(table);
            warm.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        warm.Sort();
        output.WriteLine($"warm synthesis: median {warm[warm.Count / 2]:F1} ms, best {warm[0]:F1} ms");
        foreach (var row in table.Effects.Concat(table.Music))
        {
            double best = double.MaxValue;
            for (int i = 0; i < 5; i++)
            {
                start = Stopwatch.GetTimestamp();
                SoundSynth.Render(row.Recipe);
                best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            output.WriteLine($"  {row.Name,-12} {row.Recipe,-16} {clips[row.Name].Length,6:F2} s  {best,6:F2} ms");
        }
    }
}
