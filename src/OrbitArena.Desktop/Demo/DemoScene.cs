using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.Desktop.Demo;

/// <summary>A small scene that shows what the host draws: a floor, a few lit shapes, an effect, a button and a label.</summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>The colour of the demo's button, which the window smoke test looks for in the picture.</summary>
    public static readonly Color ButtonColor = Color.FromRgba(255, 176, 32);

    public static void Register(EngineLoop engine)
    {
        engine.Scenes.RegisterScene(Name, _ => Build(engine));
    }

    private static void Build(EngineLoop engine)
    {
        engine.Build(() =>
        {
            BuildWorld(engine);
            BuildUi(engine);
        });
    }

    private static void BuildWorld(EngineLoop engine)
    {
        var floor = engine.CreateObject("Floor");
        floor.Transform.LocalScale = new Vector3(12f, 1f, 12f);

        var shapes = engine.CreateObject("Shapes");
        shapes.AddComponent<Spinner>().DegreesPerSecond = 30f;
        for (int i = 0; i < 4; i++)
        {
            var shape = engine.CreateObject("Shape" + i, shapes.Transform);
            float angle = i * MathF.PI / 2f;
            shape.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * 3f, 0.5f, MathF.Cos(angle) * 3f);
            shape.AddComponent<Spinner>().DegreesPerSecond = 90f;
        }
    }

    private static void BuildUi(EngineLoop engine)
    {
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();

        var title = Element(engine, canvas, "Title", Anchors.Top, new Vector2(0f, -30f), new Vector2(900f, 80f));
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = "Orbit Arena";
        titleLabel.FontSize = 64f;
        titleLabel.Bold = true;
        titleLabel.Shadow = true;

        var panel = Element(engine, canvas, "Panel", Anchors.BottomLeft, new Vector2(30f, 30f), new Vector2(380f, 170f));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Shape = ImageShape.RoundedRect;
        panelImage.CornerRadius = 18f;
        panelImage.Color = new Color(0.08f, 0.1f, 0.16f, 0.75f);

        var info = Element(engine, panel, "Info", Anchors.Top, new Vector2(0f, -14f), new Vector2(340f, 60f));
        var infoLabel = info.AddComponent<Label>();
        infoLabel.Text = "Renderer demo\nF3 debug overlay, F11 fullscreen";
        infoLabel.FontSize = 22f;
        infoLabel.Alignment = TextAlignment.TopLeft;

        var slider = Element(engine, panel, "Health", Anchors.Bottom, new Vector2(0f, 22f), new Vector2(340f, 26f));
        var bar = slider.AddComponent<Slider>();
        bar.CornerRadius = 13f;
        bar.Value = 0.7f;
        slider.AddComponent<DemoSliderPulse>();

        var button = Element(engine, canvas, "PlayButton", Anchors.BottomRight, new Vector2(-40f, 40f), new Vector2(300f, 96f));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Shape = ImageShape.RoundedRect;
        buttonImage.CornerRadius = 26f;
        buttonImage.Color = ButtonColor;
        buttonImage.OutlineWidth = 4f;
        buttonImage.OutlineColor = Color.FromRgba(120, 70, 0);
        var clicks = button.AddComponent<DemoClickCounter>();
        button.AddComponent<Button>().OnClick.Add(clicks.Count);

        var buttonLabel = Element(engine, button, "Label", Anchors.Center, Vector2.Zero, new Vector2(280f, 80f));
        var label = buttonLabel.AddComponent<Label>();
        label.Text = "PLAY";
        label.FontSize = 44f;
        label.Bold = true;
        clicks.Label = label;

        var pointer = Element(engine, canvas, "Pointer", Anchors.Right, new Vector2(-120f, 60f), new Vector2(90f, 90f));
        var pointerImage = pointer.AddComponent<Image>();
        pointerImage.Shape = ImageShape.Icon;
        pointerImage.IconId = "pointer";
        pointerImage.Color = Color.FromRgba(240, 70, 70);
        var turn = pointer.AddComponent<Spinner>();
        turn.DegreesPerSecond = -60f;
        turn.Axis = Vector3.UnitZ;

        string[] icons = ["music", "sound-off", "settings", "bomb", "spear", "coin", "heart", "star"];
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = Element(engine, canvas, "Icon" + icons[i], Anchors.TopLeft, new Vector2(30f + (i * 62f), -120f), new Vector2(52f, 52f));
            var image = icon.AddComponent<Image>();
            image.Shape = ImageShape.Icon;
            image.IconId = icons[i];
        }

        var ring = Element(engine, canvas, "Ring", Anchors.TopRight, new Vector2(-30f, -30f), new Vector2(64f, 64f));
        var ringImage = ring.AddComponent<Image>();
        ringImage.Shape = ImageShape.Ring;
        ringImage.RingThickness = 8f;
        ringImage.Color = Color.FromRgba(90, 200, 250);
    }

    private static SceneObject Element(EngineLoop engine, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = engine.CreateObject(name, parent.Transform);
        obj.AddComponent<RectTransform>().Place(anchor, position, size);
        return obj;
    }
}
