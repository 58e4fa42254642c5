/*
 * Registers a demo scene with the engine and builds it when the engine calls back. The callback
 * builds the 3D world first and the screen UI second, inside one engine build call; neither half
 * uses objects of the other. What moves afterwards is driven by components attached here: spinners
 * turn shapes, a pulse drives the bar, and a click counter rewrites the button's text. The class
 * keeps no state of its own between builds, so everything lives on the engine's objects.
 */
using System.Numerics;
using OrbitArena.DevTools;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.Desktop.Demo;

/// <summary>A small scene that shows what the host draws: a floor, a few lit shapes, an effect, a button and a label.</summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>The colour of the demo's button, which the window smoke test looks for in the picture.</summary>
    public static readonly Color ButtonColor = Color.FromRgba(255, 176, 32);

    /// <summary>
    /// Only hands over a callback, so no object is created by this call itself. The callback
    /// ignores its argument and builds on the engine captured here.
    /// </summary>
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
        var lighting = engine.CreateObject("Lighting").AddComponent<SceneLighting>();
        lighting.LightDirection = new Vector3(-0.5f, -1f, 0.35f);
        lighting.BackgroundColor = Color.FromRgba(110, 170, 220);

        var cameraObject = engine.CreateObject("Camera");
        // The position is set before LookAt, because the view direction is worked out from where
        // the camera stands. From 7.5 up and 10 back to a point 0.6 above the floor's centre, it
        // looks down by about 35 degrees.
        cameraObject.Transform.Position = new Vector3(0f, 7.5f, -10f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.6f, 0f));
        cameraObject.AddComponent<Camera>().FieldOfView = 55f;

        var floor = engine.CreateObject("Floor");
        floor.Transform.LocalScale = new Vector3(16f, 1f, 16f);
        floor.AddComponent<MeshRenderer>().Set(MeshId.Plane, new Material(Color.FromRgba(127, 163, 107), "Floor"));

        // The shapes below are children of this object, so its spinner carries them around the
        // centre at 20 degrees per second. Each also turns at 90 about the same vertical axis,
        // which adds up to 110 in the world.
        var ring = engine.CreateObject("Shapes");
        ring.AddComponent<Spinner>().DegreesPerSecond = 20f;
        (MeshId Mesh, Color Colour, Vector3 Scale)[] shapes =
        [
            (MeshId.Cube, Color.FromRgba(230, 90, 80), Vector3.One),
            (MeshId.Sphere, Color.FromRgba(80, 150, 230), Vector3.One),
            (MeshId.Cylinder, Color.FromRgba(240, 200, 70), Vector3.One),
            (MeshId.Capsule, Color.FromRgba(160, 110, 220), new Vector3(0.8f, 0.5f, 0.8f)),
            (MeshId.Cone, Color.FromRgba(90, 200, 140), Vector3.One),
            (MeshId.Torus, Color.FromRgba(240, 140, 60), new Vector3(1.4f, 2f, 1.4f)),
        ];
        for (int i = 0; i < shapes.Length; i++)
        {
            var shape = engine.CreateObject("Shape" + i, ring.Transform);
            // Spreads the shapes evenly over a full circle, whatever the array's length. With six,
            // index 0 stands at x 0, z 4 and index 1, at 60 degrees, at about x 3.46, z 2.
            float angle = i * 2f * MathF.PI / shapes.Length;
            // The height follows the vertical scale, so a mesh one unit tall clears the floor by
            // 0.05: the cube's centre is at 0.55 and the torus, scaled to 2, has its centre at
            // 1.05.
            shape.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * 4f, 0.5f * shapes[i].Scale.Y + 0.05f, MathF.Cos(angle) * 4f);
            shape.Transform.LocalScale = shapes[i].Scale;
            shape.AddComponent<MeshRenderer>().Set(shapes[i].Mesh, new Material(shapes[i].Colour), castsShadow: true);
            shape.AddComponent<Spinner>().DegreesPerSecond = 90f;
        }

        // Five parts make up one model, so a single renderer and spinner serve the whole figure.
        // The last part uses the longer overload, whose extra vector before the size tilts the
        // thin cube 30 degrees about Z.
        var model = new ModelBuilder("DemoFigure")
            .Add(PrimitiveMesh.Capsule, new Vector3(0f, 0.8f, 0f), new Vector3(0.7f, 0.4f, 0.7f), Color.FromRgba(70, 120, 230))
            .Add(PrimitiveMesh.Sphere, new Vector3(0f, 1.55f, 0f), new Vector3(0.55f), Color.FromRgba(250, 210, 170))
            .Add(PrimitiveMesh.Sphere, new Vector3(-0.12f, 1.6f, 0.24f), new Vector3(0.1f), Color.FromRgba(30, 30, 40))
            .Add(PrimitiveMesh.Sphere, new Vector3(0.12f, 1.6f, 0.24f), new Vector3(0.1f), Color.FromRgba(30, 30, 40))
            .Add(PrimitiveMesh.Cube, new Vector3(0.5f, 0.9f, 0.1f), new Vector3(0f, 0f, 30f), new Vector3(0.12f, 0.9f, 0.12f), Color.FromRgba(200, 200, 210));
        // Registration comes first because it returns the mesh id the renderer needs.
        var figureId = engine.Rendering.Models.Register(model);
        var figure = engine.CreateObject("Figure");
        figure.AddComponent<MeshRenderer>().Set(figureId, new Material(Color.White), castsShadow: true);
        // The negative speed turns the figure against the ring around it.
        figure.AddComponent<Spinner>().DegreesPerSecond = -45f;

        var bubble = engine.CreateObject("Bubble");
        bubble.Transform.Position = new Vector3(0f, 2.6f, 0f);
        bubble.Transform.LocalScale = new Vector3(0.9f);
        bubble.AddComponent<MeshRenderer>().Set(MeshId.Sphere, new Material(new Color(0.6f, 0.9f, 1f, 0.35f), "Glass"));

        var fountain = engine.CreateObject("Sparks");
        fountain.Transform.Position = new Vector3(0f, 2.9f, 0f);
        var sparks = fountain.AddComponent<ParticleEffect>();
        sparks.Looping = true;
        // At 60 sparks per second, each living 0.8 to 1.3 seconds, between 48 and 78 are alive
        // once the fountain has settled.
        sparks.RateOverTime = 60f;
        sparks.Shape = EmitterShape.Cone;
        sparks.ConeAngle = 30f;
        sparks.ShapeRadius = 0.1f;
        sparks.StartSpeed = new FloatRange(2.5f, 4f);
        sparks.Lifetime = new FloatRange(0.8f, 1.3f);
        sparks.StartSize = new FloatRange(0.12f, 0.22f);
        sparks.EndSizeFactor = 0.3f;
        sparks.GravityModifier = 0.6f;
        sparks.StartColor = Color.FromRgba(255, 240, 120);
        // Zero alpha at the end lets a spark fade out instead of vanishing abruptly.
        sparks.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
        sparks.SimulationSpace = SimulationSpace.World;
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

        // Parented to the panel, so the offset counts from the panel's top edge and the text moves
        // along with the panel. Its width of 340 within 380 leaves 20 on each side.
        var info = Element(engine, panel, "Info", Anchors.Top, new Vector2(0f, -14f), new Vector2(340f, 60f));
        var infoLabel = info.AddComponent<Label>();
        infoLabel.Text = "Renderer demo\nF3 debug overlay, F11 fullscreen";
        infoLabel.FontSize = 22f;
        infoLabel.Alignment = TextAlignment.TopLeft;

        var slider = Element(engine, panel, "Health", Anchors.Bottom, new Vector2(0f, 22f), new Vector2(340f, 26f));
        var bar = slider.AddComponent<Slider>();
        bar.CornerRadius = 13f;
        bar.Value = 0.7f;
        // Must sit on the same object as the slider, which it looks up in Awake. Its updates
        // replace the starting 0.7 with a swing between 0.05 and 0.95 of the range.
        slider.AddComponent<DemoSliderPulse>();

        var button = Element(engine, canvas, "PlayButton", Anchors.BottomRight, new Vector2(-40f, 40f), new Vector2(300f, 96f));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Shape = ImageShape.RoundedRect;
        buttonImage.CornerRadius = 26f;
        buttonImage.Color = ButtonColor;
        buttonImage.OutlineWidth = 4f;
        buttonImage.OutlineColor = Color.FromRgba(120, 70, 0);
        // Created before the button so that its method can be subscribed to the click event.
        var clicks = button.AddComponent<DemoClickCounter>();
        button.AddComponent<Button>().OnClick.Add(clicks.Count);

        var buttonLabel = Element(engine, button, "Label", Anchors.Center, Vector2.Zero, new Vector2(280f, 80f));
        var label = buttonLabel.AddComponent<Label>();
        label.Text = "PLAY";
        label.FontSize = 44f;
        label.Bold = true;
        // The label sits on a child object, so the counter cannot find it on its own object and is
        // given it here. The first click then turns "PLAY" into "CLICKED 1"; without this link
        // clicks would be counted but not shown.
        clicks.Label = label;

        var pointer = Element(engine, canvas, "Pointer", Anchors.Right, new Vector2(-120f, 60f), new Vector2(90f, 90f));
        var pointerImage = pointer.AddComponent<Image>();
        pointerImage.Shape = ImageShape.Icon;
        pointerImage.IconId = "pointer";
        pointerImage.Color = Color.FromRgba(240, 70, 70);
        var turn = pointer.AddComponent<Spinner>();
        turn.DegreesPerSecond = -60f;
        // Z points out of the screen, so the icon turns within the picture plane; the spinner's
        // default vertical axis would turn it edge-on.
        turn.Axis = Vector3.UnitZ;

        string[] icons = ["music", "sound-off", "settings", "bomb", "spear", "coin", "heart", "star"];
        for (int i = 0; i < icons.Length; i++)
        {
            // A step of 62 is the icon's width of 52 plus a gap of 10, so the eight icons start at
            // x 30 and the last at 464.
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

    /// <summary>
    /// Creates a child of the given parent and places it by anchor, offset and size; the caller
    /// adds the visuals. Offsets grow to the right and upwards, so moving inwards from the top
    /// right takes two negative values, as with the ring's -30, -30.
    /// </summary>
    private static SceneObject Element(EngineLoop engine, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = engine.CreateObject(name, parent.Transform);
        obj.AddComponent<RectTransform>().Place(anchor, position, size);
        return obj;
    }
}
