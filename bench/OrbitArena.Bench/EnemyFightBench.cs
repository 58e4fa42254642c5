using BenchmarkDotNet.Attributes;
using OrbitArena.Bots;
using OrbitArena.Content.Builders;
using OrbitArena.Data;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Storage;

namespace OrbitArena.Bench;

/// <summary>
/// One frame of a fight on the shipped levels: the bot steering the player through the joystick, every enemy's state
/// machine, chase and ring, the contacts of the rings and bodies, kills, the result panel and the next level, as
/// the run goes on from frame to frame.
/// </summary>
[MemoryDiagnoser]
public class EnemyFightBench
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orbit-arena-bench-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_folder);
        var run = RunState.Begin();
        AppPaths.DataDirOption = _folder;
        _host = new HeadlessHost(rethrowExceptions: false, run: run);
        GameContent.Register(_host.Engine, DesignerData.Load(DesignerData.DefaultDirectory));
        AutoplayBot.Attach(_host.Engine);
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
    public void FightFrame() => _host.RunFrame();
}
