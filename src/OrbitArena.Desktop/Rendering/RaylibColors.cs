using RColor = Raylib_cs.Color;
using UiColor = OrbitArena.Engine.Mathematics.Color;

namespace OrbitArena.Desktop.Rendering;

/// <summary>Colour conversions between the engine and Raylib.</summary>
internal static class RaylibColors
{
    public static RColor ToRaylib(this UiColor c)
    {
        var (r, g, b, a) = c.ToRgba32();
        return new RColor(r, g, b, a);
    }
}
