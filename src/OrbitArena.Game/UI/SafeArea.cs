using System.Numerics;

namespace OrbitArena.UI;

/// <summary>
/// The part of the screen where the play area shows unhidden: below the band the enemy counter and the gear take at
/// the top, and clear of the window's edges. Reference pixels (720 of them are the window's height) scaled by the
/// UI's scale; screen pixels with the origin at the bottom left.
/// </summary>
public readonly record struct SafeArea(float MinX, float MinY, float MaxX, float MaxY)
{
    /// <summary>The top band kept clear: the counter and the gear end 90 reference pixels down, and a small gap.</summary>
    public const float TopBand = 100f;

    /// <summary>Margin kept at the left, right and bottom edges.</summary>
    public const float EdgeMargin = 24f;

    /// <summary>The safe area of a screen of <paramref name="screen"/> pixels whose UI scales by <paramref name="uiScale"/>.</summary>
    public static SafeArea Of(Vector2 screen, float uiScale) => new(
        EdgeMargin * uiScale,
        EdgeMargin * uiScale,
        screen.X - (EdgeMargin * uiScale),
        screen.Y - (TopBand * uiScale));

    public bool Contains(Vector2 point) => point.X >= MinX && point.X <= MaxX && point.Y >= MinY && point.Y <= MaxY;

    /// <summary>How far, in screen pixels, <paramref name="point"/> lies inside the nearest edge (negative outside).</summary>
    public float Clearance(Vector2 point) => MathF.Min(MathF.Min(point.X - MinX, MaxX - point.X), MathF.Min(point.Y - MinY, MaxY - point.Y));

    /// <summary>
    /// Where a box of <paramref name="halfWidth"/> either side of its bottom centre and <paramref name="height"/> above
    /// it goes so that it stays inside; a box larger than the area is centred on it.
    /// </summary>
    public Vector2 ClampBox(Vector2 bottomCentre, float halfWidth, float height)
    {
        float minX = MinX + halfWidth;
        float maxX = MaxX - halfWidth;
        float maxY = MaxY - height;
        float x = minX <= maxX ? Math.Clamp(bottomCentre.X, minX, maxX) : (MinX + MaxX) * 0.5f;
        float y = MinY <= maxY ? Math.Clamp(bottomCentre.Y, MinY, maxY) : MinY;
        return new Vector2(x, y);
    }
}
