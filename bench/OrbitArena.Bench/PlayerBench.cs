using BenchmarkDotNet.Attributes;
using OrbitArena.Content.Builders;
using OrbitArena.Data;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.Storage;
using OrbitArena.Levels;

namespace OrbitArena.Bench;

/// <summary>
/// One frame of the first level with the player running on the keys and its ring spinning, with the ring as the data
/// starts it (one sword) and with every shipped weapon kind in it (six). The player turns round every two seconds
/// to stay in the arena. The frame must not allocate.
/// </summary>
[MemoryDiagnoser]
public class PlayerBench
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orbit-arena-bench-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _host = null!;
    private int _frame;

    [Params(1, 6)]
    public int Weapons { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_folder);
        var run = RunState.Begin();
        AppPaths.DataDirOption = _folder;
        _host = new HeadlessHost(rethrowExceptions: false, run: run);
        GameContent.Register(_host.Engine, DesignerData.Load(DesignerData.DefaultDirectory), debugLevelIndex: 0);
        _host.Engine.Scenes.LoadScene(GameContent.GameScene);
        _host.RunFrames(240);
        var player = LevelController.CurrentLevelEngine!.player;
        if (Weapons > 1)
        {
            player.AddWeapons([2, 3, 4, 5, 6]);
        }

        _host.Engine.Input.PressKey(Key.D);
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void RunningFrame()
    {
        if (++_frame % 120 == 0)
        {
            bool right = _host.Engine.Input.IsKeyDown(Key.D);
            _host.Engine.Input.SetKey(Key.D, !right);
            _host.Engine.Input.SetKey(Key.A, right);
        }

        _host.Engine.Step(1f / 60f);
    }
}
