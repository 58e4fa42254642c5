using OrbitArena.Engine.Mathematics;

namespace OrbitArena.Engine.UI;

/// <summary>A flat shape or icon in one colour, with an optional outline.</summary>
public sealed class Image : UiGraphic
{
    public ImageShape Shape { get; set; } = ImageShape.Rect;

    /// <summary>Corner radius of a rounded rect, in reference pixels.</summary>
    public float CornerRadius { get; set; } = 8f;

    /// <summary>Band width of a ring, in reference pixels.</summary>
    public float RingThickness { get; set; } = 4f;

    /// <summary>The icon to draw for <see cref="ImageShape.Icon"/> (the host's vector icons by name, such as "music" or "arrow").</summary>
    public string? IconId { get; set; }

    /// <summary>Outline width in reference pixels; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    public float ScreenCornerRadius => CornerRadius * Scale;

    public float ScreenRingThickness => RingThickness * Scale;

    public float ScreenOutlineWidth => OutlineWidth * Scale;
}
