using OrbitArena.Data;
using OrbitArena.DevTools;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Storage;
using OrbitArena.Levels;
using OrbitArena.Services;

namespace OrbitArena.Content.Builders;

/// <summary>
/// The game scene "GameScene": the HUD, one hidden level object per level in data order, the level controller
/// that shows the current one, the "PluginManager" with the exit dialog, and on the first load the analytics
/// wrappers, which then stay for the whole run.
/// </summary>
internal static class GameSceneBuilder
{
    public const string Name = "GameScene";

    /// <summary>The name of the object that holds the analytics wrappers.</summary>
    public const string AnalyticsObjectName = "Analytics";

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

        PluginManagerObject.Build(engine);
        BuildAnalytics(engine);
    }

    /// <summary>
    /// The analytics wrappers under one object kept across loads: the SDKs are started once per run, so a reloaded
    /// game scene keeps the wrappers it has instead of starting them again.
    /// </summary>
    internal static void BuildAnalytics(EngineLoop engine)
    {
        if (AnalyticsHandler_Zentrik.Instance is { IsDestroyed: false })
        {
            return;
        }

        var root = engine.CreateObject(AnalyticsObjectName);
        AnalyticsObjects.Build(engine, AppPaths.PersistentDataPath, root.Transform);
        root.KeepAcrossLoads();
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
