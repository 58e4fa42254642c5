using System.Numerics;
using OrbitArena.Core;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.UI;
using static OrbitArena.Content.Builders.UiFactory;

namespace OrbitArena.Content.Builders;

/// <summary>The scene "Menu": the title and a Play button that loads the game scene.</summary>
internal static class MenuSceneBuilder
{
    public const string Name = "Menu";

    public static void Build(EngineLoop engine)
    {
        var root = engine.CreateObject("Menu");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Image>().Color = new Color(0.09f, 0.11f, 0.16f);
        Text(engine, "Title", root.Transform, Anchors.Center, new Vector2(0f, 120f), new Vector2(900f, 120f), "Orbit Arena", 84f).Bold = true;
        Button(engine, "PlayButton", root.Transform, Anchors.Center, new Vector2(0f, -60f), new Vector2(300f, 90f), "Play",
            new Color(0.95f, 0.7f, 0.2f), () => GameManager.Instance?.LoadGameScene());
    }
}
