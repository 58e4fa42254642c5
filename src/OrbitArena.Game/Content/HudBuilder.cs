/*
 * Builds the game scene's HUD in code: one canvas whose child elements are made through the
 * UiFactory helpers and stored in the fields of an InGameUI component. Build creates the root
 * first, since every element needs its transform as parent, then fills the fields and gets the
 * result and loading screens from their own methods. The returned component is the caller's handle
 * to the HUD. Elements that belong to a later moment of play are built here too but switched off,
 * so showing one means activating its object, not creating it.
 */
using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.UI;
using OrbitArena.Levels;
using OrbitArena.UI;
using static OrbitArena.Content.UiFactory;

namespace OrbitArena.Content;

/// <summary>Builds the HUD of the game scene with the parts the level flow drives.</summary>
internal static class HudBuilder
{
    /// <summary>
    /// The alpha of 0.85 lets a little of the arena show through the panels.
    /// </summary>
    private static readonly Color PanelColour = new(0.08f, 0.1f, 0.14f, 0.85f);
    private static readonly Color ButtonColour = new(0.95f, 0.7f, 0.2f);

    public static InGameUI Build(EngineLoop engine)
    {
        var root = engine.CreateObject("InGameUI");
        root.AddComponent<Canvas>().SortOrder = 10;
        root.AddComponent<RectTransform>().Stretch();
        var t = root.Transform;
        var hud = root.AddComponent<InGameUI>();

        var bars = Stretched(engine, "HealthBars", t);
        hud.healthbarManager = bars.AddComponent<HealthBarManager>();
        hud.healthbarManager.healthbarPrefab = HealthbarTemplate(engine);
        hud.healthbarManager.y_offset = 10f;

        var pointerRoot = Element(engine, "TargetPointer", t, Anchors.Center, Vector2.Zero, new Vector2(80f, 80f));
        hud.targetPointer = pointerRoot.AddComponent<TargetPointer>();
        // With a height of 34 and a pivot of -2.6, the turning point lies 2.6 x 34 = 88.4 units
        // below the arrow's lower edge, so resizing the arrow also changes the radius of its
        // swing.
        var arrow = Panel(engine, "Pointer", pointerRoot.Transform, Anchors.Center, Vector2.Zero, new Vector2(16f, 34f), new Color(1f, 0.35f, 0.3f, 0.9f));
        // The pivot lies well below the arrow, so turning it swings the arrow round the player like a compass needle.
        arrow.RectTransform!.Pivot = new Vector2(0.5f, -2.6f);
        hud.targetPointer.pointerRectTransform = arrow.RectTransform!;
        // Only the arrow is hidden; the parent object stays active, and with it the TargetPointer
        // component.
        arrow.SceneObject.SetActive(false);

        var countPanel = Panel(engine, "EnemyCountPanel", t, Anchors.Top, new Vector2(0f, -20f), new Vector2(260f, 56f), PanelColour);
        hud.enemyCountPanel = countPanel.SceneObject;
        hud.enemyCount = Text(engine, "EnemyCount", countPanel.Transform, Anchors.Center, Vector2.Zero, new Vector2(260f, 56f), "Enemies : 0", 28f);

        // The null means no click handler is attached here, unlike the result buttons below; the
        // same goes for the spear and settings buttons.
        hud.bombBtn = Button(engine, "BombButton", t, Anchors.BottomRight, new Vector2(-40f, 40f), new Vector2(110f, 110f), "Bomb", ButtonColour, null);
        hud.bombCount = Text(engine, "BombCount", hud.bombBtn.Transform, Anchors.TopRight, new Vector2(10f, 10f), new Vector2(40f, 40f), "0", 26f);
        // Both weapon buttons are 110 wide and their offsets differ by 130, which leaves a gap of
        // 20 between them.
        hud.spearBtn = Button(engine, "SpearButton", t, Anchors.BottomRight, new Vector2(-170f, 40f), new Vector2(110f, 110f), "Spear", ButtonColour, null);
        hud.spearCount = Text(engine, "SpearCount", hud.spearBtn.Transform, Anchors.TopRight, new Vector2(10f, 10f), new Vector2(40f, 40f), "0", 26f);
        // The count labels are children of the buttons, so they appear and disappear with them.
        hud.bombBtn.SceneObject.SetActive(false);
        hud.spearBtn.SceneObject.SetActive(false);

        hud.settingsBtn = Button(engine, "SettingsButton", t, Anchors.TopRight, new Vector2(-20f, -20f), new Vector2(64f, 64f), "II", PanelColour, null);

        var tutorial = Panel(engine, "TutorialPanel", t, Anchors.Bottom, new Vector2(0f, 160f), new Vector2(520f, 70f), PanelColour);
        Text(engine, "TutorialText", tutorial.Transform, Anchors.Center, Vector2.Zero, new Vector2(520f, 70f), "Drag or use WASD / arrows to move", 26f);
        hud.tutorialPanel = tutorial.SceneObject;
        tutorial.SceneObject.SetActive(false);

        hud.resultUI = BuildResult(engine, t);
        hud.loadingPanel = BuildLoading(engine, t);
        return hud;
    }

    /// <summary>
    /// Makes a template rather than a scene object, to serve as the manager's healthbarPrefab. The
    /// bar starts full.
    /// </summary>
    private static Engine.Scenes.SceneObject HealthbarTemplate(EngineLoop engine)
    {
        var template = engine.CreateTemplate("Healthbar");
        // Anchored to the parent's lower left corner, with the pivot at the bar's bottom centre,
        // so the bar sits centred above the point it is placed at.
        template.AddComponent<RectTransform>().Place(Anchors.BottomLeft, Vector2.Zero, new Vector2(90f, 12f)).Pivot = Anchors.Bottom;
        var slider = template.AddComponent<Slider>();
        slider.Value = 1f;
        slider.FillColor = new Color(0.3f, 0.85f, 0.35f);
        template.AddComponent<Healthbar>().slider = slider;
        return template;
    }

    private static ResultUI BuildResult(EngineLoop engine, Engine.Scenes.Transform parent)
    {
        var root = Stretched(engine, "ResultPanel", parent, new Color(0f, 0f, 0f, 0.55f));
        // Added before the buttons because their click handlers are methods of this component.
        var result = root.AddComponent<ResultUI>();
        var win = Panel(engine, "WinPanel", root.Transform, Anchors.Center, Vector2.Zero, new Vector2(520f, 320f), PanelColour);
        Text(engine, "WinTitle", win.Transform, Anchors.Top, new Vector2(0f, -30f), new Vector2(480f, 70f), "Level Complete!", 48f).Bold = true;
        Button(engine, "ContinueButton", win.Transform, Anchors.Bottom, new Vector2(0f, 40f), new Vector2(260f, 72f), "Continue", ButtonColour, result.OnContinueBtnPressed);
        var fail = Panel(engine, "FailPanel", root.Transform, Anchors.Center, Vector2.Zero, new Vector2(520f, 320f), PanelColour);
        Text(engine, "FailTitle", fail.Transform, Anchors.Top, new Vector2(0f, -30f), new Vector2(480f, 70f), "Defeated", 48f).Bold = true;
        Button(engine, "RetryButton", fail.Transform, Anchors.Bottom, new Vector2(0f, 40f), new Vector2(260f, 72f), "Retry", ButtonColour, result.OnRetryBtnPressed);
        result.winPanel = win.SceneObject;
        result.failPanel = fail.SceneObject;
        // Hiding the root hides both panels, yet each stays active in itself. They share one
        // position and size, so activating the root alone would show them on top of each other;
        // one has to be switched off as well.
        root.SetActive(false);
        return result;
    }

    /// <summary>
    /// Unlike the result screen, this one is left active, so the HUD starts with the loading page
    /// up until something hides it.
    /// </summary>
    private static LoadingPageUI BuildLoading(EngineLoop engine, Engine.Scenes.Transform parent)
    {
        var root = Stretched(engine, "LoadingPanel", parent, new Color(0.06f, 0.07f, 0.1f));
        var page = root.AddComponent<LoadingPageUI>();
        Text(engine, "LoadingTitle", root.Transform, Anchors.Center, new Vector2(0f, 60f), new Vector2(600f, 80f), "Orbit Arena", 56f).Bold = true;
        var bar = Element(engine, "LoadingBar", root.Transform, Anchors.Center, new Vector2(0f, -40f), new Vector2(560f, 28f)).AddComponent<Slider>();
        bar.CornerRadius = 8f;
        page.loadingBar = bar;
        page.minValue = 0.05f;
        return page;
    }
}
