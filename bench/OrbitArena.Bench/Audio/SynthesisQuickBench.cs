using System.Diagnostics;
using OrbitArena.Content.Sound;
using OrbitArena.Core;
using OrbitArena.Data;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Storage;

namespace OrbitArena.Bench.Audio;

/// <summary>
/// --synth-bench: the clip synthesis as a fresh process meets it (the first call, compilation included), then warm
/// repeats, and each recipe alone. --synth-bench startup: the game's whole start-up instead, with the time the game
/// manager still waits for the clips that registration began in the background.
/// </summary>
internal static class SynthesisQuickBench
{
    public static void Run(TextWriter output, bool startUp)
    {
        if (startUp)
        {
            StartUp(output);
            return;
        }

        output.WriteLine($"machine reference: one million dependent float additions take {ReferenceLoop():F2} ms here (about 1.2 ms on an idle 3-4 GHz core)");
        var table = AudioTable.Load(DesignerData.DefaultDirectory);
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var pauseBefore = GC.GetTotalPauseDuration();
        var jitBefore = System.Runtime.JitInfo.GetCompilationTime();
        long methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        int gen2Before = GC.CollectionCount(2);
        long start = Stopwatch.GetTimestamp();
        var clips = AudioContent.Synthesize(table);
        double cold = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        process.Refresh();
        double coldCpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;
        double seconds = clips.Values.Sum(c => c.Length);
        output.WriteLine($"clips: {clips.Count}, {seconds:F1} s of sound at {SoundSynth.SampleRate} Hz");
        output.WriteLine($"first synthesis in a fresh process: {cold:F1} ms wall, {coldCpu:F1} ms processor time over all threads");
        output.WriteLine($"  garbage collection in it: {(GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds:F1} ms paused, {GC.CollectionCount(2) - gen2Before} full collections");
        output.WriteLine(
            $"  compilation in it: {(System.Runtime.JitInfo.GetCompilationTime() - jitBefore).TotalMilliseconds:F1} ms for {System.Runtime.JitInfo.GetCompiledMethodCount() - methodsBefore} methods");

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

    /// <summary>A fixed chain of a million additions, best of a few: tells how fast this machine runs plain code right now.</summary>
    private static double ReferenceLoop()
    {
        var data = new float[1_000_000];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = i * 1e-6f;
        }

        double best = double.MaxValue;
        float sum = 0f;
        for (int round = 0; round < 20; round++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < data.Length; i++)
            {
                sum += data[i];
            }

            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        return sum > float.MaxValue ? -1 : best;
    }

    /// <summary>
    /// The game's own start-up in a fresh process: registration (which begins the clips in the background), the
    /// game scene's build, and the first frame, in which the game manager is created and takes the clips.
    /// </summary>
    private static void StartUp(TextWriter output)
    {
        string data = Path.Combine(Path.GetTempPath(), "orbit-synth-bench-" + Guid.NewGuid().ToString("N"));
        AppPaths.DataDirOption = data;
        try
        {
            var host = new HeadlessHost(rethrowExceptions: false);
            long t0 = Stopwatch.GetTimestamp();
            string? scene = GameBootstrap.Register(host.Engine, new LaunchOptions { Headless = true });
            long t1 = Stopwatch.GetTimestamp();
            host.Engine.Scenes.LoadScene(scene!);
            long t2 = Stopwatch.GetTimestamp();
            // What the game manager's creation waits for: the clips begun at registration, then the template.
            host.Engine.Scenes.LoadTemplate(GameManager.AudioManagerResource);
            long tAudio = Stopwatch.GetTimestamp();
            host.RunFrames(1);
            long t3 = Stopwatch.GetTimestamp();
            bool ready = GameManager.Instance?.audioManager is not null;
            output.WriteLine(
                $"fresh start-up: register {Ms(t0, t1):F1} ms, scene build {Ms(t1, t2):F1} ms, then still waiting for the clips {Ms(t2, tAudio):F1} ms, " +
                $"first frame {Ms(tAudio, t3):F1} ms; audio ready: {ready}");
            host.Engine.Quit();
        }
        finally
        {
            AppPaths.DataDirOption = null;
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
    }
}
