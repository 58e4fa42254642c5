using BenchmarkDotNet.Attributes;
using OrbitArena.Content.Builders;
using OrbitArena.Data;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Storage;

namespace OrbitArena.Bench;

/// <summary>
/// The level flow's costs: reading and checking the shipped designer data, building the whole game scene from it,
/// and one frame of a level in play (follow camera, nearest-enemy scan, health bars). The frame must not allocate.
/// </summary>
[MemoryDiagnoser]
public class LevelFlowBench
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orbit-arena-bench-" + Guid.NewGuid().ToString("N"));
    private string[] _texts = [];
    private DesignerData _data = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        string dir = DesignerData.DefaultDirectory;
        _texts =
        [
            File.ReadAllText(Path.Combine(dir, DesignerData.PlayerFile)),
            File.ReadAllText(Path.Combine(dir, DesignerData.EnemiesFile)),
            File.ReadAllText(Path.Combine(dir, DesignerData.WeaponsFile)),
            File.ReadAllText(Path.Combine(dir, DesignerData.LevelsFile)),
        ];
        _data = DesignerData.Load(dir);
        Directory.CreateDirectory(_folder);
        var run = RunState.Begin();
        AppPaths.DataDirOption = _folder;
        _host = new HeadlessHost(rethrowExceptions: false, run: run);
        GameContent.Register(_host.Engine, _data, debugLevelIndex: 2);
        _host.Engine.Scenes.LoadScene(GameContent.GameScene);
        _host.RunFrames(240);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AppPaths.DataDirOption = null;
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public DesignerData ParseDesignerData() => DesignerData.Parse(_texts[0], _texts[1], _texts[2], _texts[3]);

    [Benchmark]
    public int BuildGameScene() => _host.Engine.Scenes.LoadScene(GameContent.GameScene).RootObjects.Count;

    [Benchmark]
    public void LevelFrame() => _host.Engine.Step(1f / 60f);
}
