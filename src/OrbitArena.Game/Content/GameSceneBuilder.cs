using OrbitArena.Data;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;
using OrbitArena.Levels;

namespace OrbitArena.Content;

/// <summary>
/// The game scene "GameScene": the HUD, one hidden level object per level in data order and the level controller
/// that shows the current one.
/// </summary>
internal static class GameSceneBuilder
{
    public const string Name = "GameScene";

    public static void Build(EngineLoop engine, DesignerData data, int debugLevelIndex, string? showScreen = null)
    {
        var hud = HudBuilder.Build(engine, data);
        var levels = new LevelEngine[data.Levels.Count];
        for (int i = 0; i < levels.Length; i++)
        {
            levels[i] = LevelBuilder.Build(engine, data, data.Levels[i], i);
        }

        var controllerObj = engine.CreateObject("LevelController");
        var controller = controllerObj.AddComponent<LevelController>();
        controller.gameHUD = hud;
        controller.levelEngines = levels;
        controller.debugLevelIndex = debugLevelIndex;
        if (showScreen is not null)
        {
            controllerObj.AddComponent<LayoutPreview>().Screen = showScreen;
        }
    }

    /// <summary>The level controller of a built game scene.</summary>
    public static LevelController? ControllerOf(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            if (root.GetComponent<LevelController>() is { } controller)
            {
                return controller;
            }
        }

        return null;
    }
}
