using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using OrbitArena.Content.Builders;
using OrbitArena.Data;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Storage;

namespace OrbitArena.Bench;

/// <summary>
/// The quick scaling measure (<c>--scaling-bench [frames]</c>): levels built from generated designer data that hold
/// 50, 200 and 1 000 enemies (the first shipped level's arena grown to fit them, no bot, nobody touching the
/// controls), each timed over the same number of frames after a warm-up. The cost should grow with what the level
/// holds and no faster: the last line gives cost(1 000) / cost(50), which linear growth would put at 20.
/// </summary>
/// <remarks>
/// Output, one row per line, fields separated by spaces, each <c>key=value</c> (invariant culture):
/// <c>scaling enemies=N msPerFrame=M p95Ms=P bytesPerFrame=B</c> per size, then
/// <c>scaling ratio=R</c> with R = msPerFrame(1000) / msPerFrame(50).
/// </remarks>
internal static class ScalingBench
{
    public const string Switch = "--scaling-bench";

    private const float FrameTime = 1f / 60f;

    private static readonly int[] Sizes = [50, 200, 1000];

    public static int Run(string[] args, TextWriter output)
    {
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
        if (frames < 1)
        {
            Console.Error.WriteLine($"usage: {Switch} [frames >= 1]");
            return 2;
        }

        var costs = new Dictionary<int, double>();
        foreach (int enemies in Sizes)
        {
            var row = Measure(enemies, frames);
            costs[enemies] = row.MeanMs;
            output.WriteLine(Row(enemies, row));
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scaling ratio={costs[Sizes[^1]] / costs[Sizes[0]]:F1}"));
        return 0;
    }

    /// <summary>One size's row, as printed.</summary>
    public static string Row(int enemies, (double MeanMs, double P95Ms, double BytesPerFrame) row) =>
        string.Create(CultureInfo.InvariantCulture, $"scaling enemies={enemies} msPerFrame={row.MeanMs:F4} p95Ms={row.P95Ms:F4} bytesPerFrame={row.BytesPerFrame:F1}");

    /// <summary>Mean and 95th percentile frame time and bytes allocated per frame (all threads) in a level of <paramref name="enemies"/> enemies.</summary>
    public static (double MeanMs, double P95Ms, double BytesPerFrame) Measure(int enemies, int frames)
    {
        string folder = Path.Combine(Path.GetTempPath(), "orbit-arena-scaling-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The run is set up before the host takes it: its own data folder, and the rows are the only output.
            var run = RunState.Begin();
            AppPaths.DataDirOption = folder;
            Log.Sink = null;
            var host = new HeadlessHost(seed: 1, rethrowExceptions: false, run: run);
            GameContent.Register(host.Engine, Generated(enemies), debugLevelIndex: 0);
            host.Engine.Scenes.LoadScene(GameContent.GameScene);

            // Warm up: the level is built, the code optimised.
            host.RunFrames(1200);
            var times = new double[frames];
            long bytesBefore = GC.GetTotalAllocatedBytes(precise: true);
            for (int i = 0; i < frames; i++)
            {
                long before = Stopwatch.GetTimestamp();
                host.RunFrame();
                times[i] = Stopwatch.GetElapsedTime(before).TotalMilliseconds;
            }

            long bytes = GC.GetTotalAllocatedBytes(precise: true) - bytesBefore;
            host.Engine.Quit();
            double mean = times.Average();
            Array.Sort(times);
            return (mean, times[Math.Min(frames - 1, (int)(frames * 0.95))], (double)bytes / frames);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The shipped designer data with one level: the first level's look, an arena grown to hold
    /// <paramref name="enemies"/> grunts on a grid (a few metres apart), the player in a corner away from them.
    /// </summary>
    public static DesignerData Generated(int enemies)
    {
        string dir = DesignerData.DefaultDirectory;
        var levels = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, DesignerData.LevelsFile)))!;
        var level = levels["levels"]![0]!.DeepClone();
        int side = (int)Math.Ceiling(Math.Sqrt(enemies));
        const float Spacing = 3f;
        float half = (side * Spacing / 2f) + 12f;
        var arena = level["arena"]!;
        arena["size"] = new JsonArray(half * 2, half * 2);
        arena["obstacles"] = new JsonArray();
        arena["walls"] = new JsonArray(
            Wall(0, half + 0.5f, (half * 2) + 2, 1),
            Wall(0, -half - 0.5f, (half * 2) + 2, 1),
            Wall(half + 0.5f, 0, 1, half * 2),
            Wall(-half - 0.5f, 0, 1, half * 2));
        level["player"] = new JsonObject { ["position"] = new JsonArray(-half + 2, 0, -half + 2), ["facing"] = 0 };
        var list = new JsonArray();
        for (int i = 0; i < enemies; i++)
        {
            float x = ((i % side) - (side / 2f)) * Spacing;
            float z = ((i / side) - (side / 2f)) * Spacing + 6f;
            list.Add(new JsonObject { ["record"] = "grunt", ["position"] = new JsonArray(x, 0, z), ["facing"] = 180 });
        }

        level["enemies"] = list;
        level["pickups"] = new JsonArray();
        var generated = new JsonObject { ["levels"] = new JsonArray(level) };
        return DesignerData.Parse(
            File.ReadAllText(Path.Combine(dir, DesignerData.PlayerFile)),
            File.ReadAllText(Path.Combine(dir, DesignerData.EnemiesFile)),
            File.ReadAllText(Path.Combine(dir, DesignerData.WeaponsFile)),
            generated.ToJsonString());

        static JsonObject Wall(float x, float z, float sx, float sz) => new()
        {
            ["position"] = new JsonArray(x, 0.75f, z),
            ["size"] = new JsonArray(sx, 1.5f, sz),
            ["colour"] = "#5c6370",
        };
    }
}
