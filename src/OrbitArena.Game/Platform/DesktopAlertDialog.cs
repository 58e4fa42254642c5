using System.Numerics;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.Platform;

/// <summary>
/// The desktop's stand-in for the native alert dialog: a modal panel over the game (a dimmed backdrop that takes
/// every click, a title, a message and two buttons). A button hides the panel and sends its answer to the receiver
/// object through the engine's message delivery: "yes" for the positive button, "no" for the negative one. The panel
/// is built on first use and again if its scene was unloaded; showing it while it is open only updates its texts.
/// </summary>
public sealed class DesktopAlertDialog : INativeFunctionalities
{
    /// <summary>The operation the answer is delivered to.</summary>
    public const string CallbackOperation = "AlertCallback";

    /// <summary>Draws over every other canvas.</summary>
    public const int SortOrder = 1000;

    private readonly EngineLoop _engine;
    private readonly PanelLook _look;
    private string? _receiver;
    private SceneObject? _root;
    private Label? _title;
    private Label? _message;
    private Label? _positiveLabel;
    private Label? _negativeLabel;

    /// <summary>A dialog over <paramref name="engine"/>'s scenes in <paramref name="look"/> (a plain one when not given).</summary>
    public DesktopAlertDialog(EngineLoop engine, PanelLook? look = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _look = look ?? PanelLook.Plain;
    }

    /// <summary>True while the panel is shown.</summary>
    public bool IsOpen => _root is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>How often the dialog was asked to show.</summary>
    public int ShowCount { get; private set; }

    public string Title => _title?.Text ?? string.Empty;

    public string Message => _message?.Text ?? string.Empty;

    /// <summary>The positive button, once the panel exists.</summary>
    public Button? PositiveButton { get; private set; }

    /// <summary>The negative button, once the panel exists.</summary>
    public Button? NegativeButton { get; private set; }

    public string PositiveText => _positiveLabel?.Text ?? string.Empty;

    public string NegativeText => _negativeLabel?.Text ?? string.Empty;

    /// <summary>The panel's root object, once built.</summary>
    internal SceneObject? Root => _root;

    public void Initilize(string gameObjectName) => _receiver = gameObjectName;

    public void showAlertDialog(string title, string message, string positiveButton, string negativeButton, bool cancelable)
    {
        ShowCount++;
        if (_root is null || _root.IsDestroyed)
        {
            Build();
        }

        _title!.Text = title;
        _message!.Text = message;
        _positiveLabel!.Text = positiveButton;
        _negativeLabel!.Text = negativeButton;
        _root!.SetActive(true);
    }

    private void Answer(string answer)
    {
        if (!IsOpen)
        {
            return;
        }

        _root!.SetActive(false);
        if (_receiver is null)
        {
            Log.Warning("The alert dialog has no receiver; its answer is lost.");
            return;
        }

        _engine.Send(_receiver, CallbackOperation, answer);
    }

    private void Build()
    {
        _engine.Build(() =>
        {
            _root = _engine.CreateObject("AlertDialog");
            _root.AddComponent<Canvas>().SortOrder = SortOrder;

            var backdrop = Element("Backdrop", _root);
            backdrop.Stretch();
            var dim = backdrop.SceneObject.AddComponent<Image>();
            dim.Color = _look.Backdrop;
            dim.RaycastTarget = true;

            var panel = Element("Panel", backdrop.SceneObject).Place(Anchors.Center, Vector2.Zero, new Vector2(560f, 300f));
            var panelImage = panel.SceneObject.AddComponent<Image>();
            panelImage.Shape = ImageShape.RoundedRect;
            panelImage.CornerRadius = _look.CornerRadius;
            panelImage.Color = _look.Card;
            panelImage.OutlineWidth = _look.EdgeWidth;
            panelImage.OutlineColor = _look.Edge;
            panelImage.RaycastTarget = true;
            if (_look.Sheen.A > 0f)
            {
                var sheen = Element("Sheen", panel.SceneObject).Place(Anchors.Top, new Vector2(0f, -6f), new Vector2(560f - 12f, 66f));
                var sheenImage = sheen.SceneObject.AddComponent<Image>();
                sheenImage.Shape = ImageShape.RoundedRect;
                sheenImage.CornerRadius = _look.CornerRadius - 4f;
                sheenImage.Color = _look.Sheen;
            }

            _title = Text("Title", panel.SceneObject, new Vector2(0f, 95f), new Vector2(520f, 50f), 34f, bold: true, _look.Title);
            _message = Text("Message", panel.SceneObject, new Vector2(0f, 20f), new Vector2(520f, 60f), 28f, bold: false, _look.Message);
            (PositiveButton, _positiveLabel) = DialogButton("Positive", panel.SceneObject, new Vector2(-125f, -85f), _look.Positive, "yes");
            (NegativeButton, _negativeLabel) = DialogButton("Negative", panel.SceneObject, new Vector2(125f, -85f), _look.Negative, "no");

            // The keys start on the answer that keeps playing, and the back key gives it too.
            NegativeButton.IsDefaultFocus = true;
            NegativeButton.IsCancel = true;
            _root.SetActive(false);
        });
    }

    private RectTransform Element(string name, SceneObject parent) =>
        _engine.CreateObject(name, parent.Transform).AddComponent<RectTransform>();

    private Label Text(string name, SceneObject parent, Vector2 position, Vector2 size, float fontSize, bool bold, Color colour)
    {
        var rect = Element(name, parent).Place(Anchors.Center, position, size);
        var label = rect.SceneObject.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Bold = bold;
        label.Color = colour;
        return label;
    }

    private (Button Button, Label Label) DialogButton(string name, SceneObject parent, Vector2 position, Color color, string answer)
    {
        var rect = Element(name, parent).Place(Anchors.Center, position, new Vector2(200f, 70f));
        var image = rect.SceneObject.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRect;
        image.CornerRadius = 35f;
        image.Color = color;
        image.OutlineWidth = 3f;
        image.OutlineColor = _look.ButtonEdge;
        var button = rect.SceneObject.AddComponent<Button>();
        button.OnClick.Add(() => Answer(answer));
        var label = Text("Label", rect.SceneObject, Vector2.Zero, new Vector2(200f, 70f), 28f, bold: true, _look.Title);
        return (button, label);
    }
}
