using OrbitArena.Core;
using OrbitArena.Data;
using OrbitArena.DevTools;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.UI;

namespace OrbitArena.Content.Builders;

/// <summary>Registers the game's scenes, built from the designer data, on a loop.</summary>
public static class GameContent
{
    public const string GameScene = GameSceneBuilder.Name;

    public const string MenuScene = MenuSceneBuilder.Name;

    /// <summary>The screens the layout check (--show) can open.</summary>
    public static IReadOnlyList<string> ShowScreens => LayoutPreview.Screens;

    /// <summary>
    /// Registers "GameScene" and "Menu". <paramref name="debugLevelIndex"/> is the level controller's debug start
    /// (-1 for the saved progress). <paramref name="showScreen"/> opens one of <see cref="ShowScreens"/> once the level
    /// is in play, to check the layout (null for none).
    /// </summary>
    public static void Register(EngineLoop engine, DesignerData data, int debugLevelIndex = -1, string? showScreen = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(data);
        GameLayers.Configure(PhysicsWorld.AttachTo(engine));
        UiSystem.Of(engine).MinVisibleWidth = HudStyle.MinVisibleWidth;
        engine.Scenes.RegisterScene(GameScene, _ => GameSceneBuilder.Build(engine, data, debugLevelIndex, showScreen));
        engine.Scenes.RegisterScene(MenuScene, _ => MenuSceneBuilder.Build(engine, data));
    }
}
