using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.Platform;
using static OrbitArena.Content.Builders.UiFactory;

namespace OrbitArena.Content.Builders;

/// <summary>The HUD's palette and the few shapes its screens are made of.</summary>
internal static class HudStyle
{
    public static readonly Color Card = new(0.09f, 0.11f, 0.16f);
    public static readonly Color Chip = new(0.09f, 0.11f, 0.16f, 0.72f);
    public static readonly Color Edge = new(1f, 1f, 1f, 0.14f);
    public static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.62f);
    public static readonly Color Gold = new(1f, 0.8f, 0.22f);
    public static readonly Color Green = new(0.3f, 0.78f, 0.42f);
    public static readonly Color Red = new(0.9f, 0.3f, 0.28f);
    public static readonly Color Orange = new(0.97f, 0.56f, 0.2f);
    public static readonly Color Blue = new(0.32f, 0.62f, 1f);
    public static readonly Color Muted = new(0.42f, 0.45f, 0.52f);
    public static readonly Color Text = new(0.96f, 0.97f, 1f);
    public static readonly Color SubText = new(0.75f, 0.79f, 0.88f);

    /// <summary>A lighter band across the top of every panel, as if lit from above.</summary>
    public static readonly Color Sheen = new(1f, 1f, 1f, 0.03f);

    /// <summary>
    /// Reference pixels that always fit across the window: the widest panel (560) and a margin each side, so a window
    /// taller than wide shrinks the UI rather than cutting the panels off.
    /// </summary>
    public const float MinVisibleWidth = 640f;

    /// <summary>Corner radius of every panel and dialog.</summary>
    public const float PanelRadius = 24f;

    /// <summary>The panels' look for the dialogs the platform layer opens (the exit dialog).</summary>
    public static PanelLook DialogLook { get; } = new()
    {
        Card = Card, Edge = Edge, EdgeWidth = 2f, CornerRadius = PanelRadius, Sheen = Sheen, Backdrop = Dim, Title = Text, Message = SubText,
        Positive = Red, Negative = Blue, ButtonEdge = new Color(1f, 1f, 1f, 0.35f),
    };

    /// <summary>
    /// A panel or dialog card in the one style they all share: the card colour, a faint edge, the panel radius and
    /// the sheen across its top. A card whose header holds more than a title (stars, an icon, a logo) sets
    /// <paramref name="sheenHeight"/> so the sheen's lower edge passes under it rather than through it.
    /// </summary>
    public static Image PanelCard(EngineLoop engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float? sheenHeight = null)
    {
        var card = RoundCard(engine, name, parent, anchor, position, size, Card, PanelRadius);
        float height = sheenHeight ?? MathF.Min(72f, size.Y * 0.22f);
        var sheen = Panel(engine, name + " Sheen", card.Transform, Anchors.Top, new Vector2(0f, -6f), new Vector2(size.X - 12f, height), Sheen);
        sheen.Shape = ImageShape.RoundedRect;
        sheen.CornerRadius = PanelRadius - 4f;
        return card;
    }

    /// <summary>A rounded card with a faint edge.</summary>
    public static Image RoundCard(EngineLoop engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color colour, float radius = 18f)
    {
        var card = Panel(engine, name, parent, anchor, position, size, colour);
        card.Shape = ImageShape.RoundedRect;
        card.CornerRadius = radius;
        card.OutlineWidth = 2f;
        card.OutlineColor = Edge;
        card.RaycastTarget = true;
        return card;
    }

    /// <summary>A vector icon fitted into its rectangle.</summary>
    public static Image Icon(EngineLoop engine, string name, Transform parent, string iconId, Vector2 anchor, Vector2 position, float size, Color colour)
    {
        var icon = Panel(engine, name, parent, anchor, position, new Vector2(size, size), colour);
        icon.Shape = ImageShape.Icon;
        icon.IconId = iconId;
        return icon;
    }

    /// <summary>A text label in the HUD's look.</summary>
    public static Label Caption(
        EngineLoop engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, bool bold = true, Color? colour = null)
    {
        var label = Text(engine, name, parent, anchor, position, size, text, fontSize);
        label.Bold = bold;
        label.Color = colour ?? HudStyle.Text;
        return label;
    }

    /// <summary>
    /// A pill-shaped button with a caption and an optional icon before it. With an icon, the two are laid out as one
    /// group: the caption starts a fixed gap after the icon, and only the group's centring rests on the estimated
    /// caption width.
    /// </summary>
    public static Button PillButton(
        EngineLoop engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, string? iconId, Color colour, Action onClick)
    {
        var button = Button(engine, name, parent, anchor, position, size, string.Empty, colour, onClick);
        var image = button.GetComponent<Image>()!;
        image.Shape = ImageShape.RoundedRect;
        image.CornerRadius = size.Y / 2f;
        image.OutlineWidth = 3f;
        image.OutlineColor = new Color(1f, 1f, 1f, 0.35f);
        float fontSize = size.Y * 0.42f;
        if (iconId is null)
        {
            Caption(engine, name + " Text", button.Transform, Anchors.Center, Vector2.Zero, size, caption, fontSize);
            return button;
        }

        float iconSize = size.Y * 0.5f;
        float gap = iconSize * 0.35f;
        float group = iconSize + gap + (caption.Length * fontSize * CaptionAdvance);
        float left = -group / 2f;
        Icon(engine, name + " Icon", button.Transform, iconId, Anchors.Center, new Vector2(left + (iconSize / 2f), 0f), iconSize, HudStyle.Text);
        float textLeft = left + iconSize + gap;
        float boxWidth = size.X;
        Caption(engine, name + " Text", button.Transform, Anchors.Center, new Vector2(textLeft + (boxWidth / 2f), 0f), new Vector2(boxWidth, size.Y), caption, fontSize)
            .Alignment = TextAlignment.Left;
        return button;
    }

    /// <summary>The bold UI face's mean advance per character, in ems: enough to centre a caption beside an icon.</summary>
    private const float CaptionAdvance = 0.56f;

    /// <summary>A round button holding one icon.</summary>
    public static Button RoundButton(
        EngineLoop engine, string name, Transform parent, Vector2 anchor, Vector2 position, float size, string? iconId, Color colour, Action? onClick)
    {
        var button = Button(engine, name, parent, anchor, position, new Vector2(size, size), string.Empty, colour, onClick);
        var image = button.GetComponent<Image>()!;
        image.Shape = ImageShape.Circle;
        image.OutlineWidth = 3f;
        image.OutlineColor = new Color(1f, 1f, 1f, 0.3f);
        if (iconId is not null)
        {
            Icon(engine, name + " Icon", button.Transform, iconId, Anchors.Center, Vector2.Zero, size * 0.56f, HudStyle.Text);
        }

        return button;
    }
}
