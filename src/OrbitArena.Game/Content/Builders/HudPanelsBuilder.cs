using System.Numerics;
using OrbitArena.Content.Models;
using OrbitArena.Data;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.UI;
using static OrbitArena.Content.Builders.HudStyle;
using static OrbitArena.Content.Builders.UiFactory;

namespace OrbitArena.Content.Builders;

/// <summary>The HUD's full-screen panels: settings, result, loading and the collected-weapons preview.</summary>
internal static class HudPanelsBuilder
{
    /// <summary>
    /// Where the weapon preview's models stand: straight below the arena's middle, so the level's fog (which thickens
    /// with the distance out from the middle) leaves them clear, and deep enough to be beyond the far clip of every
    /// level camera.
    /// </summary>
    public static readonly Vector3 PreviewOrigin = new(0f, -2000f, 0f);

    /// <summary>Distance between two preview slots along x.</summary>
    public const float PreviewSpacing = 0.9f;

    /// <summary>Height of the models' centres above the stage.</summary>
    public const float PreviewHeight = 1.1f;

    /// <summary>Slots of the weapon preview.</summary>
    public const int PreviewSlots = 6;

    /// <summary>The lowest value the loading bar shows.</summary>
    public const float LoadingMinValue = 0.1f;

    /// <summary>Music and sound toggles, each with its on and off icons, and a close button; hidden.</summary>
    public static SceneObject BuildSettings(EngineLoop engine, Transform parent, InGameUI hud)
    {
        var card = SettingsCard(
            engine, parent, new SettingsActions(hud.HideSettingsPanel, hud.OnMusicBtnPressed, hud.OnSoundBtnPressed, hud.OnShakeBtnPressed), "ResumeButton", "Resume", "play");
        (hud.musicOnGO, hud.musicOffGO) = card.Music;
        (hud.soundOnGO, hud.soundOffGO) = card.Sound;
        (hud.shakeOnGO, hud.shakeOffGO) = card.Shake;
        hud.noSoundLine = card.NoSoundLine;
        return card.Panel;
    }

    /// <summary>What the settings card's buttons do.</summary>
    internal sealed record SettingsActions(Action Close, Action Music, Action Sound, Action Shake);

    /// <summary>The settings card's parts its screen keeps: the panel, each switch's on and off looks, the no-sound line.</summary>
    internal sealed record SettingsCardParts(
        SceneObject Panel, (SceneObject On, SceneObject Off) Music, (SceneObject On, SceneObject Off) Sound, (SceneObject On, SceneObject Off) Shake, SceneObject NoSoundLine);

    /// <summary>
    /// The settings card the game and the title screen share, over a dim that takes the screen: its title, a close
    /// button (the back key's), the music, sound and screen-shake switches and one pill button that closes it too,
    /// the first focus; hidden.
    /// </summary>
    internal static SettingsCardParts SettingsCard(EngineLoop engine, Transform parent, SettingsActions actions, string doneName, string doneCaption, string doneIcon)
    {
        var dim = Stretched(engine, "SettingsPanel", parent, Dim);
        dim.GetComponent<Image>()!.RaycastTarget = true;
        var card = PanelCard(engine, "SettingsCard", dim.Transform, Anchors.Center, Vector2.Zero, new Vector2(460f, 480f));
        Caption(engine, "SettingsTitle", card.Transform, Anchors.Top, new Vector2(0f, -26f), new Vector2(400f, 60f), "Settings", 44f);
        RoundButton(engine, "CloseButton", card.Transform, Anchors.TopRight, new Vector2(-16f, -16f), 52f, "close", Red, actions.Close).IsCancel = true;

        var music = Toggle(engine, card.Transform, "Music", "music", new Vector2(0f, 100f), actions.Music);
        var sound = Toggle(engine, card.Transform, "Sound", "sound", new Vector2(0f, 20f), actions.Sound);
        var shake = Toggle(engine, card.Transform, "Screen shake", "vibration", new Vector2(0f, -60f), actions.Shake);
        var silent = Caption(engine, "NoSoundLine", card.Transform, Anchors.Center, new Vector2(0f, -121f), new Vector2(420f, 34f), "No sound device: playing silently", 22f, false, SubText);
        silent.SceneObject.SetActive(false);
        PillButton(engine, doneName, card.Transform, Anchors.Bottom, new Vector2(0f, 28f), new Vector2(230f, 62f), doneCaption, doneIcon, Green, actions.Close).IsDefaultFocus = true;
        Caption(engine, "VersionLabel", card.Transform, Anchors.BottomRight, new Vector2(-14f, 8f), new Vector2(120f, 22f), "v" + GameVersion.Current, 16f, false, SubText)
            .Alignment = TextAlignment.BottomRight;
        dim.SetActive(false);
        return new SettingsCardParts(dim, music, sound, shake, silent.SceneObject);
    }

    /// <summary>The win and lose variants, the coin burst and the Continue and Retry buttons; hidden.</summary>
    public static ResultUI BuildResult(EngineLoop engine, Transform parent)
    {
        var root = Stretched(engine, "ResultPanel", parent, Dim);
        root.GetComponent<Image>()!.RaycastTarget = true;
        var result = root.AddComponent<ResultUI>();

        // The sheen holds the stars and "New best!" whole.
        var win = PanelCard(engine, "WinPanel", root.Transform, Anchors.Center, Vector2.Zero, new Vector2(560f, 420f), sheenHeight: 100f);
        result.stars = new Image[3];
        for (int i = -1; i <= 1; i++)
        {
            float size = i == 0 ? 78f : 58f;
            result.stars[i + 1] = Icon(engine, $"Star {i + 2}", win.Transform, "star", Anchors.Top, new Vector2(i * 76f, i == 0 ? -14f : -30f), size, Gold);
        }

        result.starLit = Gold;
        result.starDim = new Color(1f, 1f, 1f, 0.16f);
        var best = Caption(engine, "NewBest", win.Transform, Anchors.Top, new Vector2(196f, -36f), new Vector2(160f, 40f), "New best!", 28f, true, Gold);
        best.Transform.LocalRotation = Mathx.Euler(0f, 0f, -12f);
        result.newBest = best.SceneObject;
        best.SceneObject.SetActive(false);

        Caption(engine, "WinTitle", win.Transform, Anchors.Top, new Vector2(0f, -104f), new Vector2(520f, 64f), "Level Complete!", 48f);
        // One row centred on the coin: "Earned" ends a gap before it, the number starts a gap after it.
        var earned = Caption(engine, "EarnedCaption", win.Transform, Anchors.Center, new Vector2(-34f - 70f, 20f), new Vector2(140f, 40f), "Earned", 26f, false, SubText);
        earned.Alignment = TextAlignment.Right;
        var earnedCoin = Icon(engine, "EarnedCoin", win.Transform, "coin", Anchors.Center, new Vector2(0f, 20f), 40f, Gold);
        result.scoreText = Caption(engine, "ScoreText", win.Transform, Anchors.Center, new Vector2(34f + 70f, 20f), new Vector2(140f, 48f), "0", 36f, true, Gold);
        result.scoreText.Alignment = TextAlignment.Left;

        var totalChip = RoundCard(engine, "TotalChip", win.Transform, Anchors.Center, new Vector2(0f, -48f), new Vector2(300f, 62f), Chip, 31f);
        totalChip.RaycastTarget = false;
        // The coin ends just left of the chip's middle and the total starts just right of it, so a short total sits
        // in the middle and a long one reaches out to the right.
        var totalCoin = Icon(engine, "TotalCoin", totalChip.Transform, "coin", Anchors.Center, new Vector2(-28f, 0f), 44f, Gold);
        result.totalCoinText = Caption(engine, "TotalCoinText", totalChip.Transform, Anchors.Center, new Vector2(6f + 100f, 0f), new Vector2(200f, 56f), "0", 36f);
        result.totalCoinText.Alignment = TextAlignment.Left;
        PillButton(engine, "ContinueButton", win.Transform, Anchors.Bottom, new Vector2(0f, 32f), new Vector2(280f, 74f), "Continue", "next", Green, result.OnContinueBtnPressed).IsDefaultFocus = true;

        var fail = PanelCard(engine, "FailPanel", root.Transform, Anchors.Center, Vector2.Zero, new Vector2(560f, 380f), sheenHeight: 108f);
        Icon(engine, "FailIcon", fail.Transform, "skull", Anchors.Top, new Vector2(0f, -22f), 84f, Red);
        Caption(engine, "FailTitle", fail.Transform, Anchors.Top, new Vector2(0f, -114f), new Vector2(520f, 64f), "Defeated", 52f);
        Caption(engine, "FailHint", fail.Transform, Anchors.Center, new Vector2(0f, -20f), new Vector2(520f, 40f), "You were knocked out. Try again!", 26f, false, SubText);
        PillButton(engine, "RetryButton", fail.Transform, Anchors.Bottom, new Vector2(0f, 32f), new Vector2(260f, 74f), "Retry", "retry", Orange, result.OnRetryBtnPressed).IsDefaultFocus = true;

        // The burst flies from the earned coins to the total each time the win panel appears, over the rest of it.
        var burst = Stretched(engine, "CoinBurst", win.Transform);
        var coins = burst.AddComponent<CoinAnimation>();
        coins.cointPrefab = CoinTemplate(engine);
        coins.fromTransform = earnedCoin.Transform;
        coins.toTransform = totalCoin.Transform;
        var shown = burst.AddComponent<ShownEvent>();
        shown.OnShown.Add(coins.StartAnimating);
        shown.PrepareCalls();
        result.coinBurst = coins;

        result.winPanel = win.SceneObject;
        result.failPanel = fail.SceneObject;
        root.SetActive(false);
        return result;
    }

    /// <summary>The loading screen with its bar; shown by the level controller while a level is set up.</summary>
    public static LoadingPageUI BuildLoading(EngineLoop engine, Transform parent)
    {
        var root = Stretched(engine, "LoadingPanel", parent, new Color(0.06f, 0.07f, 0.11f));
        root.GetComponent<Image>()!.RaycastTarget = true;
        var page = root.AddComponent<LoadingPageUI>();
        PanelCard(engine, "LoadingCard", root.Transform, Anchors.Center, new Vector2(0f, 10f), new Vector2(680f, 400f), sheenHeight: 174f).RaycastTarget = false;
        var ring = Panel(engine, "Orbit", root.Transform, Anchors.Center, new Vector2(0f, 110f), new Vector2(130f, 130f), new Color(0.32f, 0.62f, 1f, 0.5f));
        ring.Shape = ImageShape.Ring;
        ring.RingThickness = 6f;
        Icon(engine, "Star", root.Transform, "star", Anchors.Center, new Vector2(0f, 110f), 54f, Gold);
        var orbit = Element(engine, "Orbiter", root.Transform, Anchors.Center, new Vector2(0f, 110f), new Vector2(130f, 130f));
        orbit.AddComponent<SpinMotion>();
        var moon = Panel(engine, "Moon", orbit.Transform, Anchors.Top, new Vector2(0f, 9f), new Vector2(22f, 22f), Blue);
        moon.Shape = ImageShape.Circle;
        Caption(engine, "LoadingTitle", root.Transform, Anchors.Center, new Vector2(0f, 0f), new Vector2(700f, 80f), "Orbit Arena", 64f);
        var frame = Panel(engine, "LoadingFrame", root.Transform, Anchors.Center, new Vector2(0f, -80f), new Vector2(576f, 40f), new Color(1f, 1f, 1f, 0.12f));
        frame.Shape = ImageShape.RoundedRect;
        frame.CornerRadius = 20f;
        var bar = Element(engine, "LoadingBar", root.Transform, Anchors.Center, new Vector2(0f, -80f), new Vector2(560f, 26f)).AddComponent<Slider>();
        bar.CornerRadius = 13f;
        bar.BackgroundColor = new Color(0.03f, 0.04f, 0.07f, 0.9f);
        bar.FillColor = Gold;
        Caption(engine, "LoadingText", root.Transform, Anchors.Center, new Vector2(0f, -130f), new Vector2(400f, 40f), "Loading…", 26f, false, SubText);
        page.loadingBar = bar;
        page.minValue = LoadingMinValue;
        root.SetActive(false);
        return page;
    }

    /// <summary>
    /// The collected-weapons preview: a card with a live view of weapon models through a camera of its own. Each slot
    /// holds one hidden model per weapon kind, in id order; the camera slides along the slots to frame those shown.
    /// </summary>
    public static WeaponCollected BuildCollectedWeapons(EngineLoop engine, Transform parent, DesignerData? data)
    {
        var card = PanelCard(engine, "CollectedWeaponsPanel", parent, Anchors.Left, new Vector2(24f, 0f), new Vector2(340f, 240f));
        Caption(engine, "CollectedTitle", card.Transform, Anchors.Top, new Vector2(0f, -12f), new Vector2(300f, 40f), "Your weapons", 28f);
        var view = Element(engine, "WeaponView", card.Transform, Anchors.Bottom, new Vector2(0f, 14f), new Vector2(312f, 170f)).AddComponent<CameraView>();
        var panel = card.SceneObject.AddComponent<WeaponCollected>();

        var stage = engine.CreateObject("WeaponPreviewStage");
        stage.Transform.Position = PreviewOrigin;
        var slots = new SceneObject[PreviewSlots];
        var kinds = data?.Weapons ?? [];
        var material = TeamMaterials.CreateBlue();
        for (int i = 0; i < PreviewSlots; i++)
        {
            var slot = engine.CreateObject($"Slot {i + 1}", stage.Transform);
            slot.Transform.LocalPosition = new Vector3(i * PreviewSpacing, 0f, 0f);
            int models = kinds.Count == 0 ? 0 : kinds.Max(k => k.Id);
            for (int id = 1; id <= models; id++)
            {
                var kind = kinds.FirstOrDefault(k => k.Id == id);
                var model = PreviewModel(engine, slot.Transform, kind?.Model ?? "sword", id, material);
                model.SetActive(false);
            }

            slots[i] = slot;
        }

        var cameraObj = engine.CreateObject("WeaponCamera", stage.Transform);
        cameraObj.Transform.LocalPosition = new Vector3(0f, PreviewHeight, -3.4f);
        var camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.FarClip = 30f;
        camera.Depth = 5;
        camera.ClearsBackground = false;
        camera.Enabled = false;
        view.Camera = camera;

        panel.weaponsSet = slots;
        panel.weaponCamera = camera;
        // A plain loop: a query over numbers is compiled at run time on every start.
        var offsets = new float[PreviewSlots];
        for (int n = 0; n < offsets.Length; n++)
        {
            offsets[n] = PreviewOrigin.X + (n * PreviewSpacing / 2f);
        }

        panel.cameraOffset_Xs = offsets;
        card.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>A round toggle with its on and off icons, captioned; returns the two icon objects.</summary>
    private static (SceneObject On, SceneObject Off) Toggle(EngineLoop engine, Transform card, string caption, string iconId, Vector2 position, Action onPress)
    {
        // The captions in one column from the left, as far in as the switches are from the right.
        Caption(engine, caption + "Caption", card, Anchors.Center, position + new Vector2(-176f + 110f, 0f), new Vector2(220f, 50f), caption, 32f)
            .Alignment = TextAlignment.Left;
        var button = Button(engine, caption + "Toggle", card, Anchors.Center, position + new Vector2(110f, 0f), new Vector2(132f, 64f), string.Empty, Color.White, onPress);
        button.GetComponent<Image>()!.Color = Color.Clear;
        var on = Panel(engine, caption + "On", button.Transform, Anchors.Center, Vector2.Zero, new Vector2(132f, 64f), Green);
        on.Shape = ImageShape.RoundedRect;
        on.CornerRadius = 32f;
        Icon(engine, caption + "OnIcon", on.Transform, iconId, Anchors.Right, new Vector2(-14f, 0f), 40f, Color.White);
        Caption(engine, caption + "OnText", on.Transform, Anchors.Left, new Vector2(18f, 0f), new Vector2(50f, 40f), "ON", 24f);
        var off = Panel(engine, caption + "Off", button.Transform, Anchors.Center, Vector2.Zero, new Vector2(132f, 64f), Muted);
        off.Shape = ImageShape.RoundedRect;
        off.CornerRadius = 32f;
        Icon(engine, caption + "OffIcon", off.Transform, iconId + "-off", Anchors.Left, new Vector2(14f, 0f), 40f, new Color(0.85f, 0.87f, 0.92f));
        Caption(engine, caption + "OffText", off.Transform, Anchors.Right, new Vector2(-14f, 0f), new Vector2(56f, 40f), "OFF", 24f, true, new Color(0.85f, 0.87f, 0.92f));
        off.SceneObject.SetActive(false);
        return (on.SceneObject, off.SceneObject);
    }

    private static SceneObject CoinTemplate(EngineLoop engine)
    {
        var template = engine.CreateTemplate("Coin");
        template.AddComponent<RectTransform>().Place(Anchors.BottomLeft, Vector2.Zero, new Vector2(34f, 34f)).Pivot = Anchors.Center;
        var image = template.AddComponent<Image>();
        image.Shape = ImageShape.Icon;
        image.IconId = "coin";
        image.Color = Gold;
        return template;
    }

    /// <summary>A weapon kind's ring model, stood upright with its head up and tilted a little, in the side's blue.</summary>
    private static SceneObject PreviewModel(EngineLoop engine, Transform slot, string model, int id, Material material)
    {
        var obj = engine.CreateObject($"Weapon {id} {model}", slot);
        obj.Transform.LocalPosition = new Vector3(0f, PreviewHeight, 0f);
        obj.Transform.LocalRotation = Engine.Mathematics.Mathx.Euler(0f, 0f, 78f);
        obj.Transform.LocalScale = new Vector3(0.95f);
        WeaponModels.Attach(engine, obj, model, material);
        return obj;
    }
}
