using BenchmarkDotNet.Attributes;
using OrbitArena.Content.Builders;
using OrbitArena.Data;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Storage;
using OrbitArena.Levels;
using OrbitArena.UI;

namespace OrbitArena.Bench;

/// <summary>
/// The HUD's costs on the shipped game scene: a frame of play with the pointer turning and every bar following its
/// avatar, a hit on a bar (its trailing tween) with its frame, and the win panel's first 3 s (180 frames: the count-up
/// and the coin burst) from showing it to hiding it.
/// </summary>
[MemoryDiagnoser]
public class HudBench
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orbit-arena-hud-bench-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _play = null!;
    private InGameUI _hud = null!;
    private float _health = 1f;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_folder);
        var run = RunState.Begin();
        AppPaths.DataDirOption = _folder;
        _play = new HeadlessHost(rethrowExceptions: false, run: run);
        GameContent.Register(_play.Engine, DesignerData.Load(DesignerData.DefaultDirectory), debugLevelIndex: 2);
        _play.Engine.Scenes.LoadScene(GameContent.GameScene);
        _play.RunFrames(240);
        _hud = LevelController.InGameHUD!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void PlayFrame() => _play.Engine.Step(1f / 60f);

    [Benchmark]
    public void HealthBarHit()
    {
        _health = _health <= 0.1f ? 1f : _health - 0.05f;
        _hud.UpdateHealthBar(LevelController.CurrentLevelEngine!.player, _health);
        _play.Engine.Step(1f / 60f);
    }

    [Benchmark]
    public void WinPanelThreeSeconds()
    {
        _hud.resultUI.DiplayResult(true);
        _play.RunFrames(180);
        _hud.resultUI.SetVisibility(false);
    }
}
