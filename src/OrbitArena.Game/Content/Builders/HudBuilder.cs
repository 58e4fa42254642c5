using System.Numerics;
using OrbitArena.Content.Models;
using OrbitArena.Data;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.UI;
using static OrbitArena.Content.Builders.HudStyle;
using static OrbitArena.Content.Builders.UiFactory;

namespace OrbitArena.Content.Builders;

/// <summary>
/// Builds the HUD of the game scene on the 1280 × 720 reference layout, anchored so it holds at other window shapes:
/// the enemy counter at the top centre, the settings button at the top right, the throw buttons at the bottom right,
/// the pointer round the player, the health bars, the tutorial, and the settings, result, loading and
/// collected-weapons panels.
/// </summary>
internal static class HudBuilder
{
    /// <summary>Drawing order of the HUD's canvas among the scene's canvases.</summary>
    public const int SortOrder = 10;

    /// <summary>Pixels between an avatar's health-bar anchor and its bar.</summary>
    public const float HealthBarOffset = 10f;

    /// <summary>Size of the target pointer's chevron, in reference pixels.</summary>
    public const float PointerSize = 44f;

    /// <summary>Distance of the chevron from the player's screen position, in reference pixels.</summary>
    public const float PointerRadius = 96f;

    /// <summary>Damage numbers on screen at once, at most.</summary>
    public const int DamageNumberPool = 12;

    /// <summary>Spark bursts of ordinary hits, used in turn.</summary>
    public const int SparkPool = 4;

    public static InGameUI Build(EngineLoop engine, DesignerData? data = null)
    {
        var root = engine.CreateObject("InGameUI");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;

        // In play the arrow keys steer the player; the HUD's own buttons have keys of their own (HudShortcuts).
        canvas.Navigable = false;
        root.AddComponent<RectTransform>().Stretch();
        var t = root.Transform;
        var hud = root.AddComponent<InGameUI>();

        var bars = Stretched(engine, "HealthBars", t);
        hud.healthbarManager = bars.AddComponent<HealthBarManager>();
        hud.healthbarManager.healthbarPrefab = HealthbarTemplate(engine);
        hud.healthbarManager.y_offset = HealthBarOffset;
        hud.healthbarManager.playerBarColor = Blue;

        BuildHitFeedback(engine, t, root);
        hud.targetPointer = BuildPointer(engine, t);
        BuildCounter(engine, t, hud);
        BuildThrowButtons(engine, t, hud);
        hud.settingsBtn = RoundButton(engine, "SettingsButton", t, Anchors.TopRight, new Vector2(-24f, -22f), 68f, "gear", Chip, hud.ShowSettingsPanel);
        hud.tutorialPanel = BuildTutorial(engine, t);
        hud.levelBanner = BuildBanner(engine, t);
        hud.notice = BuildNotice(engine, t);

        hud.collectedWeaponUI = HudPanelsBuilder.BuildCollectedWeapons(engine, t, data);
        hud.settingsPanel = HudPanelsBuilder.BuildSettings(engine, t, hud);
        hud.resultUI = HudPanelsBuilder.BuildResult(engine, t);
        hud.loadingPanel = HudPanelsBuilder.BuildLoading(engine, t);
        root.AddComponent<HudShortcuts>().hud = hud;
        hud.levelBanner.waitWhileShown = hud.loadingPanel.SceneObject;
        return hud;
    }

    /// <summary>One bar: a dark frame, the red trailing slider and the front slider over it.</summary>
    private static SceneObject HealthbarTemplate(EngineLoop engine)
    {
        var template = engine.CreateTemplate("Healthbar");
        template.AddComponent<RectTransform>().Place(Anchors.BottomLeft, Vector2.Zero, new Vector2(92f, 14f)).Pivot = Anchors.Bottom;
        var frame = Panel(engine, "Frame", template.Transform, Anchors.Center, Vector2.Zero, new Vector2(98f, 20f), new Color(0.05f, 0.06f, 0.09f, 0.85f));
        frame.Shape = ImageShape.RoundedRect;
        frame.CornerRadius = 7f;

        var red = Element(engine, "RedSlider", template.Transform, Anchors.Center, Vector2.Zero, new Vector2(92f, 14f)).AddComponent<Slider>();
        red.Value = 1f;
        red.CornerRadius = 5f;
        red.BackgroundColor = new Color(0.22f, 0.24f, 0.3f, 0.9f);
        red.FillColor = Red;

        var front = Element(engine, "Slider", template.Transform, Anchors.Center, Vector2.Zero, new Vector2(92f, 14f)).AddComponent<Slider>();
        front.Value = 1f;
        front.CornerRadius = 5f;
        front.BackgroundColor = Color.Clear;
        front.FillColor = Green;

        var bar = template.AddComponent<Healthbar>();
        bar.slider = front;
        bar.redSlider = red;
        return template;
    }

    /// <summary>
    /// The pointer: a chevron that swings round the player's screen position. Its graphic is drawn pointing down and
    /// turned from behind, so with no turn it points up the screen, and its pivot lies beyond it, at the player.
    /// </summary>
    private static TargetPointer BuildPointer(EngineLoop engine, Transform parent)
    {
        var pointerRoot = Element(engine, "TargetPointer", parent, Anchors.BottomLeft, new Vector2(640f, 300f), new Vector2(10f, 10f));
        pointerRoot.RectTransform().Pivot = Anchors.Center;
        pointerRoot.AddComponent<PlayerScreenAnchor>();
        var pointer = pointerRoot.AddComponent<TargetPointer>();
        pointer.screenSize = new Vector2(1280f, 720f);

        var graphic = Element(engine, "Pointer", pointerRoot.Transform, Anchors.Center, Vector2.Zero, new Vector2(PointerSize, PointerSize));
        // The pivot lies PointerRadius above the graphic's centre: the chevron circles the player at that radius.
        graphic.RectTransform().Pivot = new Vector2(0.5f, 0.5f + (PointerRadius / PointerSize));
        var chevron = HudStyle.Icon(engine, "Chevron", graphic.Transform, "pointer", Anchors.Center, Vector2.Zero, PointerSize, new Color(1f, 0.36f, 0.28f, 0.95f));
        chevron.Transform.LocalRotation = Mathx.Euler(0f, 0f, 180f);
        pointer.pointerRectTransform = graphic.RectTransform();
        graphic.SetActive(false);
        return pointer;
    }

    private static void BuildCounter(EngineLoop engine, Transform parent, InGameUI hud)
    {
        var panel = RoundCard(engine, "EnemyCountPanel", parent, Anchors.Top, new Vector2(0f, -22f), new Vector2(300f, 62f), Chip, 31f);
        panel.RaycastTarget = false;
        HudStyle.Icon(engine, "EnemyIcon", panel.Transform, "skull", Anchors.Left, new Vector2(18f, 0f), 36f, Red);
        hud.enemyCountPanel = panel.SceneObject;
        hud.enemyCount = Caption(engine, "EnemyCount", panel.Transform, Anchors.Center, new Vector2(18f, 0f), new Vector2(240f, 56f), "Enemies : 0", 30f);

        // The level number, a small chip just left of the counter; it hides with it.
        var chip = RoundCard(engine, "LevelChip", panel.Transform, Anchors.Left, new Vector2(-10f, 0f), new Vector2(96f, 40f), Chip, 20f);
        chip.RaycastTarget = false;
        chip.SceneObject.RectTransform().Pivot = Anchors.Right;
        hud.levelNumber = Caption(engine, "LevelNumber", chip.Transform, Anchors.Center, Vector2.Zero, new Vector2(92f, 36f), "Level 1", 20f, true, SubText);
    }

    /// <summary>
    /// What shows hits: the pooled damage numbers over the bars, the red frame of the edge pulse, and the reused spark
    /// bursts in the world (a few for ordinary hits, one heavier for a killing blow).
    /// </summary>
    private static void BuildHitFeedback(EngineLoop engine, Transform parent, SceneObject root)
    {
        var feedback = root.AddComponent<HitFeedback>();
        var numbers = Stretched(engine, "DamageNumbers", parent);
        feedback.numbers = new Label[DamageNumberPool];
        for (int i = 0; i < DamageNumberPool; i++)
        {
            // Large, bold and shadowed: the figures are small from the level cameras, the number must still read on grass and stone.
            var number = Caption(engine, $"DamageNumber {i + 1}", numbers.Transform, Anchors.BottomLeft, Vector2.Zero, new Vector2(120f, 48f), "0", 38f);
            number.Shadow = true;
            number.ShadowColor = new Color(0.05f, 0.03f, 0.02f, 0.75f);
            number.SceneObject.GetComponent<Engine.UI.RectTransform>()!.Pivot = Anchors.Bottom;
            number.SceneObject.SetActive(false);
            feedback.numbers[i] = number;
        }

        var pulse = Stretched(engine, "EdgePulse", parent);
        var red = new Color(0.9f, 0.08f, 0.06f, 0f);
        const float Edge = 16f;
        feedback.edges =
        [
            Bar("Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -Edge)),
            Bar("Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, Edge)),
            Bar("Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(Edge, 0f)),
            Bar("Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-Edge, 0f)),
        ];
        feedback.edgePulse = pulse;
        pulse.SetActive(false);

        var sparks = engine.CreateObject("HitSparks");
        feedback.sparks = new ParticleEffect[SparkPool];
        for (int i = 0; i < SparkPool; i++)
        {
            feedback.sparks[i] = EffectPresets.HitSparks.AddTo(engine.CreateObject($"Sparks {i + 1}", sparks.Transform));
        }

        feedback.heavySparks = EffectPresets.KnockoutSparks.AddTo(engine.CreateObject("KnockoutSparks", sparks.Transform));

        Image Bar(string name, Vector2 min, Vector2 max, Vector2 inner)
        {
            var obj = engine.CreateObject("EdgePulse " + name, pulse.Transform);
            var rect = obj.AddComponent<Engine.UI.RectTransform>();
            rect.AnchorMin = min;
            rect.AnchorMax = max;
            rect.Pivot = new Vector2((min.X + max.X) * 0.5f, (min.Y + max.Y) * 0.5f);
            rect.AnchoredPosition = Vector2.Zero;
            rect.Size = new Vector2(MathF.Abs(inner.X) * 2f, MathF.Abs(inner.Y) * 2f);
            var image = obj.AddComponent<Image>();
            image.Color = red;
            return image;
        }
    }

    /// <summary>The level's name on a wide card across the upper screen, under the counter; hidden.</summary>
    private static LevelBanner BuildBanner(EngineLoop engine, Transform parent)
    {
        var card = Panel(engine, "LevelBanner", parent, Anchors.Top, new Vector2(0f, -150f), new Vector2(560f, 84f), new Color(0.06f, 0.08f, 0.13f, 0.78f));
        card.Shape = ImageShape.RoundedRect;
        card.CornerRadius = 18f;
        var banner = card.SceneObject.AddComponent<LevelBanner>();
        banner.card = card;
        banner.caption = Caption(engine, "LevelBannerText", card.Transform, Anchors.Center, Vector2.Zero, new Vector2(540f, 76f), "Level 1", 44f);
        card.SceneObject.SetActive(false);
        return banner;
    }

    /// <summary>The brief notice line at the bottom centre (a saved screenshot).</summary>
    private static HudNotice BuildNotice(EngineLoop engine, Transform parent)
    {
        var holder = Element(engine, "Notice", parent, Anchors.Bottom, new Vector2(0f, 24f), new Vector2(10f, 10f));
        var notice = holder.AddComponent<HudNotice>();
        var card = RoundCard(engine, "NoticeCard", holder.Transform, Anchors.Bottom, Vector2.Zero, new Vector2(620f, 46f), Chip, 23f);
        card.RaycastTarget = false;
        card.SceneObject.RectTransform().Pivot = Anchors.Bottom;
        notice.caption = Caption(engine, "NoticeText", card.Transform, Anchors.Center, Vector2.Zero, new Vector2(600f, 40f), string.Empty, 22f, false);
        notice.card = card.SceneObject;
        card.SceneObject.SetActive(false);
        return notice;
    }

    private static void BuildThrowButtons(EngineLoop engine, Transform parent, InGameUI hud)
    {
        hud.bombBtn = ThrowButton(engine, parent, "BombButton", "bomb", new Vector2(-40f, 40f), hud.OnBombBtnPressed, out hud.bombCount);
        hud.spearBtn = ThrowButton(engine, parent, "SpearButton", "spear", new Vector2(-178f, 40f), hud.OnSpearBtnPressed, out hud.spearCount);
        KeyHint(engine, hud.bombBtn, HudShortcuts.BombKeyHint, HudShortcuts.BombPadHint);
        KeyHint(engine, hud.spearBtn, HudShortcuts.SpearKeyHint, HudShortcuts.SpearPadHint);
        hud.bombBtn.SceneObject.SetActive(false);
        hud.spearBtn.SceneObject.SetActive(false);
    }

    /// <summary>A round throw button with its icon and a badge with the count held.</summary>
    private static Button ThrowButton(EngineLoop engine, Transform parent, string name, string iconId, Vector2 position, Action onPress, out Label count)
    {
        var button = RoundButton(engine, name, parent, Anchors.BottomRight, position, 118f, iconId, new Color(0.96f, 0.68f, 0.2f), onPress);
        // Empty, it is still plainly a button: solid and outlined, only greyed, never a see-through smudge.
        button.DisabledTint = new Color(0.56f, 0.6f, 0.7f, 1f);
        button.GetComponent<Image>()!.OutlineColor = new Color(1f, 1f, 1f, 0.55f);
        var badge = Panel(engine, name + " Badge", button.Transform, Anchors.TopRight, new Vector2(6f, 6f), new Vector2(44f, 44f), Card);
        badge.Shape = ImageShape.Circle;
        badge.OutlineWidth = 2.5f;
        badge.OutlineColor = Gold;
        count = Caption(engine, name + " Count", badge.Transform, Anchors.Center, Vector2.Zero, new Vector2(44f, 44f), "0", 24f);
        return button;
    }

    /// <summary>A small chip at the button's bottom left naming its key, shown while the keyboard or a gamepad was used last.</summary>
    private static void KeyHint(EngineLoop engine, Button button, string key, string pad)
    {
        var chip = Panel(engine, button.SceneObject.Name + " KeyHint", button.Transform, Anchors.BottomLeft, new Vector2(-4f, -4f), new Vector2(40f, 34f), Card);
        chip.Shape = ImageShape.RoundedRect;
        chip.CornerRadius = 8f;
        chip.OutlineWidth = 2f;
        chip.OutlineColor = HudStyle.Text;
        var label = Caption(engine, button.SceneObject.Name + " KeyHintText", chip.Transform, Anchors.Center, Vector2.Zero, new Vector2(40f, 34f), key, 22f);
        var hint = button.SceneObject.AddComponent<InputHint>();
        hint.hint = chip.SceneObject;
        hint.label = label;
        hint.keyText = key;
        hint.padText = pad;
        chip.SceneObject.SetActive(false);
    }

    /// <summary>"Drag to move" over a joystick ring, its knob and a hand dragging it round the ring.</summary>
    private static SceneObject BuildTutorial(EngineLoop engine, Transform parent)
    {
        const float RingSize = 150f;
        var panel = Element(engine, "TutorialPanel", parent, Anchors.Bottom, new Vector2(0f, 100f), new Vector2(520f, 250f));
        Caption(engine, "TutorialText", panel.Transform, Anchors.Top, new Vector2(0f, -6f), new Vector2(520f, 56f), "Drag to move", 40f);
        var ring = Panel(engine, "Ring", panel.Transform, Anchors.Bottom, new Vector2(0f, 10f), new Vector2(RingSize, RingSize), new Color(1f, 1f, 1f, 0.32f));
        ring.Shape = ImageShape.Ring;
        ring.RingThickness = 5f;
        var centre = Element(engine, "RingCentre", ring.Transform, Anchors.Center, Vector2.Zero, new Vector2(10f, 10f));
        // The knob and the hand go round together: the hand's fingertip holds the knob.
        var knob = Panel(engine, "Knob", centre.Transform, Anchors.Center, Vector2.Zero, new Vector2(54f, 54f), new Color(1f, 1f, 1f, 0.5f));
        knob.Shape = ImageShape.Circle;
        knob.SceneObject.AddComponent<CircleMotion>().radius = RingSize * 0.33f;
        BuildHand(engine, centre.Transform).AddComponent<CircleMotion>().radius = RingSize * 0.33f;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A pointing hand made of rounded shapes over a soft shadow, its fingertip on the track.</summary>
    private static SceneObject BuildHand(EngineLoop engine, Transform parent)
    {
        var hand = Element(engine, "Hand", parent, Anchors.Center, Vector2.Zero, new Vector2(10f, 10f));
        var ripple = Panel(engine, "Touch", hand.Transform, Anchors.Center, Vector2.Zero, new Vector2(34f, 34f), new Color(1f, 1f, 1f, 0.55f));
        ripple.Shape = ImageShape.Ring;
        ripple.RingThickness = 4f;
        foreach (var (name, colour, shift) in new[] { ("Shadow", new Color(0f, 0f, 0f, 0.3f), new Vector2(4f, -4f)), ("Skin", Color.White, Vector2.Zero) })
        {
            var layer = Element(engine, name, hand.Transform, Anchors.Center, shift, new Vector2(10f, 10f));
            Part(engine, "Finger", layer.Transform, new Vector2(0f, -22f), new Vector2(18f, 48f), 0f, colour);
            Part(engine, "Palm", layer.Transform, new Vector2(6f, -56f), new Vector2(46f, 42f), 0f, colour);
            Part(engine, "Thumb", layer.Transform, new Vector2(-20f, -50f), new Vector2(16f, 32f), 35f, colour);
        }

        return hand;
    }

    private static void Part(EngineLoop engine, string name, Transform parent, Vector2 position, Vector2 size, float turn, Color colour)
    {
        var part = Panel(engine, name, parent, Anchors.Center, position, size, colour);
        part.Shape = ImageShape.RoundedRect;
        part.CornerRadius = MathF.Min(size.X, size.Y) / 2f;
        part.Transform.LocalRotation = Mathx.Euler(0f, 0f, turn);
    }

    private static RectTransform RectTransform(this SceneObject obj) => obj.GetComponent<RectTransform>()!;
}
