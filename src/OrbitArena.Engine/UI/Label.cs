using System.Numerics;
using OrbitArena.Engine.Mathematics;

namespace OrbitArena.Engine.UI;

/// <summary>A line of text (or several, split at '\n') in one font size and colour, aligned in its rectangle.</summary>
public sealed class Label : UiGraphic
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Height of the font in reference pixels.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }

    /// <summary>Draws a drop shadow under the text.</summary>
    public bool Shadow { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Shadow offset in reference pixels (x right, y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    public float ScreenFontSize => FontSize * Scale;

    /// <summary>Horizontal placement: 0 left, 0.5 centre, 1 right.</summary>
    public float HorizontalAlign => Alignment switch
    {
        TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0f,
        TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => 1f,
        _ => 0.5f,
    };

    /// <summary>Vertical placement: 0 bottom, 0.5 middle, 1 top.</summary>
    public float VerticalAlign => Alignment switch
    {
        TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 1f,
        TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => 0f,
        _ => 0.5f,
    };
}
