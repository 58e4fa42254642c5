using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.Engine.Tests.UI;

/// <summary>A headless loop with a canvas and helpers to add elements to it.</summary>
internal sealed class UiFixture
{
    public UiFixture(float width = 1280f, float height = 720f)
    {
        Host = new HeadlessHost();
        Engine.Ui.ScreenSize = new Vector2(width, height);
        CanvasObject = Engine.CreateObject("Canvas");
        CanvasObject.AddComponent<Canvas>();
        Script = ScriptedInput.Attach(Host);
    }

    public HeadlessHost Host { get; }

    public EngineLoop Engine => Host.Engine;

    public SceneObject CanvasObject { get; }

    public ScriptedInput Script { get; }

    public UiSystem Ui => Engine.Ui;

    public RectTransform Element(string name, Vector2 anchor, Vector2 position, Vector2 size, SceneObject? parent = null)
    {
        var obj = Engine.CreateObject(name, (parent ?? CanvasObject).Transform);
        return obj.AddComponent<RectTransform>().Place(anchor, position, size);
    }

    /// <summary>A button with an image at the centre-anchored position; its clicks are counted in <paramref name="clicks"/>.</summary>
    public Button Button(string name, Vector2 position, Vector2 size, List<string> clicks, SceneObject? parent = null)
    {
        var rect = Element(name, Anchors.Center, position, size, parent);
        rect.Pivot = Anchors.Center;
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        button.OnClick.Add(() => clicks.Add(name));
        return button;
    }

    /// <summary>Runs the scripted input to its end, plus one frame.</summary>
    public void RunScript()
    {
        Host.RunFrames(Script.PendingFrames + 1);
    }
}
