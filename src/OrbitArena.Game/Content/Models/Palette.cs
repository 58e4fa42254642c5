using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.UI;

namespace OrbitArena.Content.Models;

/// <summary>The shared colours of the models. Metal is near white so the team material tints it most.</summary>
internal static class Palette
{
    public static readonly Color Steel = new(0.94f, 0.96f, 1f);
    public static readonly Color SteelEdge = new(0.78f, 0.8f, 0.86f);
    /// <summary>Weapon metal drawn untinted: a cool grey that the light and rim make shine.</summary>
    public static readonly Color Blade = new(0.74f, 0.77f, 0.82f);
    public static readonly Color BladeEdge = new(0.93f, 0.95f, 0.98f);
    public static readonly Color DarkMetal = new(0.34f, 0.35f, 0.4f);
    public static readonly Color Gold = new(0.98f, 0.8f, 0.32f);
    public static readonly Color Wood = new(0.55f, 0.34f, 0.17f);
    public static readonly Color LightWood = new(0.72f, 0.5f, 0.28f);
    public static readonly Color Leather = new(0.32f, 0.2f, 0.12f);
    public static readonly Color BombBlack = new(0.16f, 0.16f, 0.2f);
    public static readonly Color Fuse = new(0.86f, 0.68f, 0.38f);
    public static readonly Color Spark = new(1f, 0.78f, 0.22f);

    public static Color Shade(Color c, float f) => new(MathF.Min(1f, c.R * f), MathF.Min(1f, c.G * f), MathF.Min(1f, c.B * f), c.A);
}
