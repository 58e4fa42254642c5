using System.Text.Json.Nodes;
using OrbitArena.Content.Builders;
using OrbitArena.Core;
using OrbitArena.Data;
using OrbitArena.Enemies;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Game.Tests.Core;
using OrbitArena.Game.Tests.Data;
using OrbitArena.Levels;
using OrbitArena.Platform;
using OrbitArena.UI;

namespace OrbitArena.Game.Tests.Levels;

/// <summary>The game scene on a headless host, built from designer data, before its first frame.</summary>
internal sealed class LevelFlow : IDisposable
{
    public LevelFlow(
        DesignerData data, int debugLevelIndex = -1, int unlockedLevel = 1, int coins = 0, float frameTime = 1f / 60f, string? dataDir = null,
        bool verbose = false, string? showScreen = null)
    {
        Shell = new ShellRun(verbose: verbose, dataDir: dataDir);
        Host.FrameTime = frameTime;
        Data = data;
        GameContent.Register(Engine, data, debugLevelIndex, showScreen);
        var manager = GameManager.Instance!;
        manager.PlayerData.unlockedLevel = unlockedLevel;
        manager.PlayerData.coin = coins;
        Engine.Scenes.LoadScene(GameContent.GameScene);
        Controller = LevelController.instance!;
        Hud = Controller.gameHUD;
    }

    public ShellRun Shell { get; }

    public HeadlessHost Host => Shell.Host;

    public EngineLoop Engine => Host.Engine;

    public DesignerData Data { get; }

    public LevelController Controller { get; private set; }

    public InGameUI Hud { get; private set; }

    /// <summary>What the game scene's analytics stand-ins recorded (they also write to the run's data folder).</summary>
    public AnalyticsRecorder Recorder => Engine.GetSystem<AnalyticsSdks>()!.Recorder;

    public static GameManager Manager => GameManager.Instance!;

    public static LevelEngine Level => LevelController.CurrentLevelEngine!;

    public double GameTime => Engine.Time.TimeAsDouble;

    /// <summary>The small fixture data with <paramref name="levels"/> levels of 1, 2, 3, … grunts.</summary>
    public static DesignerData Fixture(int levels = 3)
    {
        var data = new DataFixture();
        data.Levels["levels"] = new JsonArray([.. Enumerable.Range(0, levels).Select(i => JsonNode.Parse(DataFixture.Level($"Level {i + 1}", (i % 3) + 1)))]);
        return data.Parse();
    }

    public static DesignerData Shipped() => DesignerData.Load(DesignerData.DefaultDirectory);

    /// <summary>Runs the first frame: the controller picks and sets up the level.</summary>
    public LevelFlow Started()
    {
        Host.RunFrame();
        return this;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunGameSeconds(double seconds)
    {
        double end = GameTime + seconds - 1e-6;
        while (GameTime < end)
        {
            Host.RunFrame();
        }
    }

    /// <summary><paramref name="other"/> enters a trigger of <paramref name="target"/> now; only the target's side hears of it.</summary>
    public void Touch(Component target, Collider other) => PhysicsWorld.AttachTo(Engine).SendTriggerEnter(target.SceneObject, other);

    public void KillAllEnemies()
    {
        foreach (var enemy in Level.enemies!)
        {
            Kill(enemy);
        }
    }

    public static void Kill(Enemy enemy) => enemy.TakeDamage(enemy.Health + 1000);

    public void Dispose() => Shell.Dispose();

    /// <summary>The controller and HUD of the game scene loaded last.</summary>
    public void Refresh()
    {
        Controller = LevelController.instance!;
        Hud = Controller.gameHUD;
    }
}
