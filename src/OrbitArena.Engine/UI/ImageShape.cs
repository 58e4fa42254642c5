namespace OrbitArena.Engine.UI;

/// <summary>How an <see cref="Image"/> fills its rectangle.</summary>
public enum ImageShape
{
    /// <summary>The whole rectangle.</summary>
    Rect,

    /// <summary>The rectangle with corners rounded by <see cref="Image.CornerRadius"/>.</summary>
    RoundedRect,

    /// <summary>The largest circle centred in the rectangle.</summary>
    Circle,

    /// <summary>That circle's outer band, <see cref="Image.RingThickness"/> wide.</summary>
    Ring,

    /// <summary>A simple vector icon the host draws by <see cref="Image.IconId"/>, fitted into the rectangle.</summary>
    Icon,
}
