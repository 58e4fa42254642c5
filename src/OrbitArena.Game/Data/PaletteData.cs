using System.Numerics;

namespace OrbitArena.Data;

/// <summary>
/// The colours and dressing of a level, every one resolved: what the level's "palette" leaves out is derived from
/// its floor, light and background, so a level without a palette still gets a mood of its own.
/// </summary>
public sealed class PaletteData
{
    public required FloorPattern Pattern { get; init; }

    /// <summary>One or two floor colours (the level's own unless the palette names others).</summary>
    public required IReadOnlyList<Vector4> Floor { get; init; }

    /// <summary>The colour of every wall, or null for each wall's own.</summary>
    public Vector4? Walls { get; init; }

    /// <summary>The colour of every obstacle, or null for each obstacle's own.</summary>
    public Vector4? Props { get; init; }

    /// <summary>The top of the sky gradient, and the ambient light's tint from above.</summary>
    public required Vector4 Sky { get; init; }

    /// <summary>The horizon: the bottom of the sky gradient and what far surfaces fade to.</summary>
    public required Vector4 Fog { get; init; }

    /// <summary>The land outside the walls, and the tint of the light bounced from below.</summary>
    public required Vector4 Ground { get; init; }

    public required SceneryTheme Scenery { get; init; }

    /// <summary>The pattern a floor gets when the palette names none: grass for a green floor, sand for a warm disc, tiles else.</summary>
    public static FloorPattern PatternFor(FloorShape shape, Vector4 floor)
    {
        if (floor.Y > floor.X * 1.08f && floor.Y > floor.Z * 1.08f)
        {
            return FloorPattern.Grass;
        }

        return shape == FloorShape.Circle && floor.X > floor.Z ? FloorPattern.Sand : FloorPattern.Tiles;
    }

    /// <summary>The scenery that goes with a floor pattern when the palette names none.</summary>
    public static SceneryTheme SceneryFor(FloorPattern pattern) => pattern switch
    {
        FloorPattern.Grass => SceneryTheme.Meadow,
        FloorPattern.Sand => SceneryTheme.Desert,
        FloorPattern.Planks => SceneryTheme.Town,
        _ => SceneryTheme.Quarry,
    };

    /// <summary>The sky when the palette names none: the background lifted towards the light.</summary>
    public static Vector4 SkyFor(Vector4 background, Vector4 light) => Lift(Vector4.Lerp(background, light, 0.35f));

    /// <summary>The land outside when the palette names none: the darker floor colour, dulled towards the horizon.</summary>
    public static Vector4 GroundFor(IReadOnlyList<Vector4> floor, Vector4 fog)
    {
        var a = floor[0];
        var b = floor[^1];
        var darker = (a.X + a.Y + a.Z) <= (b.X + b.Y + b.Z) ? a : b;
        return Lift(Vector4.Lerp(darker * 0.8f, fog, 0.25f));
    }

    private static Vector4 Lift(Vector4 c) => new(Math.Clamp(c.X, 0f, 1f), Math.Clamp(c.Y, 0f, 1f), Math.Clamp(c.Z, 0f, 1f), 1f);
}
