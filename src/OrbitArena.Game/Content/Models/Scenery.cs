using System.Numerics;
using OrbitArena.Data;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.UI;

namespace OrbitArena.Content.Models;

/// <summary>
/// What lies outside an arena's walls, as two models: a wide disc of land in the palette's ground colour with a few
/// patches on it (<see cref="Land"/>), and a belt of dressing in the theme (trees, rocks, banners, torches, low houses) that the level's
/// fog fades into the sky. Tall pieces stand only beyond the far and side walls, never between the camera (which
/// looks from −z) and the floor.
/// </summary>
internal static class Scenery
{
    /// <summary>How far the land reaches beyond the arena's edge.</summary>
    public const float LandReach = 70f;

    private static readonly Color Bark = new(0.42f, 0.28f, 0.18f);
    private static readonly Color Stone = new(0.56f, 0.55f, 0.53f);
    private static readonly Color Roof = new(0.62f, 0.3f, 0.22f);
    private static readonly Color Plaster = new(0.86f, 0.8f, 0.68f);
    private static readonly Color Cloth = new(0.78f, 0.22f, 0.2f);
    private static readonly Color ClothAlt = new(0.95f, 0.75f, 0.25f);
    private static readonly Color Flame = new(1f, 0.72f, 0.25f);

    /// <summary>
    /// The flat land and its patches, a model of its own: it fills much of the screen and is flat, so it is drawn
    /// unlit in the colour the light would give it (<see cref="LandLight"/>), the cheapest surface there is.
    /// </summary>
    public static ModelBuilder Land(string name, ArenaData arena, PaletteData palette, int seed)
    {
        var m = new ModelBuilder(name);
        var ground = Palette.Shade(ArenaDressing.ColourOf(palette.Ground), LandLight);
        float hx = arena.Size.X * 0.5f;
        float hz = arena.Shape == FloorShape.Circle ? hx : arena.Size.Y * 0.5f;
        float reach = MathF.Max(hx, hz) + LandReach;
        m.Add(PrimitiveMesh.Cylinder, new Vector3(0f, -0.2f, 0f), new Vector3(reach * 2f, 0.2f, reach * 2f), ground);

        // Broad patches of lighter and darker land, so the ground is not one flat colour.
        for (int i = 0; i < 6; i++)
        {
            var at = Around(arena, i * 1.05f, 4f + (14f * Hash(seed, i, 1)));
            float d = 5f + (7f * Hash(seed, i, 2));
            var colour = Palette.Shade(ground, 0.88f + (0.22f * Hash(seed, i, 3)));
            m.Add(PrimitiveMesh.Cylinder, new Vector3(at.X, -0.09f - (0.002f * i), at.Y), new Vector3(d, 0.02f, d * 0.7f), colour);
        }

        return m;
    }

    /// <summary>Share of its colour flat, sunlit ground shows under the levels' light.</summary>
    public const float LandLight = 0.9f;

    /// <summary>The dressing outside the walls, lit.</summary>
    public static ModelBuilder Build(string name, ArenaData arena, PaletteData palette, int seed)
    {
        var m = new ModelBuilder(name);
        var ground = ArenaDressing.ColourOf(palette.Ground);
        float hx = arena.Size.X * 0.5f;
        float hz = arena.Shape == FloorShape.Circle ? hx : arena.Size.Y * 0.5f;

        int count = (int)Math.Clamp((hx + hz) * 0.8f, 18f, 28f);
        for (int i = 0; i < count; i++)
        {
            float angle = (i + (0.6f * Hash(seed, i, 4))) * MathF.Tau / count;
            float margin = 2.2f + (9f * Hash(seed, i, 5));
            var at = Around(arena, angle, margin);
            // Towards −z the camera looks over the wall: only low things there, and only close to it (farther
            // out they lie behind the camera).
            bool near = MathF.Cos(angle) < -0.25f;
            if (near && margin > 5f)
            {
                continue;
            }

            float pick = Hash(seed, i, 6);
            var p = new Vector3(at.X, 0f, at.Y);
            float turn = 360f * Hash(seed, i, 7);
            switch (palette.Scenery)
            {
                case SceneryTheme.Meadow:
                    if (near || pick < 0.25f) Rock(m, p, 0.7f + Hash(seed, i, 8), ground);
                    else if (pick < 0.8f) Tree(m, p, 1f + (0.5f * Hash(seed, i, 8)), ground);
                    else Banner(m, p, turn, i);
                    break;
                case SceneryTheme.Desert:
                    if (near || pick < 0.35f) Rock(m, p, 0.8f + Hash(seed, i, 8), ground);
                    else if (pick < 0.55f) Dune(m, p, turn, ground);
                    else if (pick < 0.8f) Hut(m, p, turn, flat: true);
                    else Torch(m, p);
                    break;
                case SceneryTheme.Town:
                    if (near) { if (pick < 0.5f) Torch(m, p); else Rock(m, p, 0.6f, ground); }
                    else if (pick < 0.55f) Hut(m, p, turn, flat: false);
                    else if (pick < 0.75f) Banner(m, p, turn, i);
                    else if (pick < 0.88f) Torch(m, p);
                    else Tree(m, p, 0.9f, ground);
                    break;
                default:
                    if (near || pick < 0.4f) Rock(m, p, 0.9f + (1.3f * Hash(seed, i, 8)), ground);
                    else if (pick < 0.8f) Pine(m, p, 1f + (0.6f * Hash(seed, i, 8)), ground);
                    else Torch(m, p);
                    break;
            }
        }

        // Torches at the four corners just outside the walls light the way in on every theme.
        foreach (var (sx, sz) in (ReadOnlySpan<(float, float)>)[(-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f)])
        {
            float k = arena.Shape == FloorShape.Circle ? 0.78f : 1f;
            Torch(m, new Vector3(sx * ((hx * k) + 1.6f), 0f, sz * ((hz * k) + 1.6f)));
        }

        return m.OccludeGround(-0.1f, 1.2f, 0.6f);
    }

    /// <summary>A point <paramref name="margin"/> beyond the arena's edge in the direction <paramref name="angle"/> (0 is +z).</summary>
    private static Vector2 Around(ArenaData arena, float angle, float margin)
    {
        var d = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        float hx = arena.Size.X * 0.5f;
        float hz = arena.Shape == FloorShape.Circle ? hx : arena.Size.Y * 0.5f;
        float edge = arena.Shape == FloorShape.Circle
            ? hx
            : MathF.Min(MathF.Abs(d.X) > 1e-4f ? hx / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-4f ? hz / MathF.Abs(d.Y) : float.MaxValue);
        return d * (edge + 1f + margin);
    }

    private static void Tree(ModelBuilder m, Vector3 p, float s, Color ground)
    {
        var leaves = Color.Lerp(new Color(0.3f, 0.55f, 0.25f), ground, 0.25f);
        m.Add(PrimitiveMesh.Cylinder, p + new Vector3(0f, 0.7f * s, 0f), new Vector3(0.35f * s, 1.4f * s, 0.35f * s), Bark)
            .Add(PrimitiveMesh.SmallSphere, p + new Vector3(0f, 2.1f * s, 0f), new Vector3(2f * s, 1.7f * s, 2f * s), leaves)
            .Add(PrimitiveMesh.SmallSphere, p + new Vector3(0.45f * s, 2.7f * s, 0.2f * s), new Vector3(1.3f * s, 1.2f * s, 1.3f * s), ArenaDressing.Lighter(leaves, 0.15f));
    }

    private static void Pine(ModelBuilder m, Vector3 p, float s, Color ground)
    {
        var needles = Color.Lerp(new Color(0.2f, 0.4f, 0.3f), ground, 0.2f);
        m.Add(PrimitiveMesh.Cylinder, p + new Vector3(0f, 0.4f * s, 0f), new Vector3(0.3f * s, 0.8f * s, 0.3f * s), Bark)
            .Add(PrimitiveMesh.Cone, p + new Vector3(0f, 1.5f * s, 0f), new Vector3(1.8f * s, 1.8f * s, 1.8f * s), needles)
            .Add(PrimitiveMesh.Cone, p + new Vector3(0f, 2.5f * s, 0f), new Vector3(1.3f * s, 1.5f * s, 1.3f * s), ArenaDressing.Lighter(needles, 0.12f));
    }

    private static void Rock(ModelBuilder m, Vector3 p, float s, Color ground)
    {
        var stone = Color.Lerp(Stone, ground, 0.3f);
        m.Add(PrimitiveMesh.SmallSphere, p + new Vector3(0f, 0.25f * s, 0f), new Vector3(1.3f * s, 0.8f * s, 1.1f * s), stone)
            .Add(PrimitiveMesh.SmallSphere, p + new Vector3(0.5f * s, 0.15f * s, 0.3f * s), new Vector3(0.7f * s, 0.5f * s, 0.6f * s), Palette.Shade(stone, 0.85f));
    }

    private static void Dune(ModelBuilder m, Vector3 p, float turn, Color ground) =>
        m.Add(PrimitiveMesh.SmallSphere, p + new Vector3(0f, -0.3f, 0f), new Vector3(0f, turn, 0f), new Vector3(6f, 1.6f, 3f), ArenaDressing.Lighter(ground, 0.08f));

    private static void Hut(ModelBuilder m, Vector3 p, float turn, bool flat)
    {
        var q = Mathx.Euler(0f, turn, 0f);
        Vector3 At(float x, float y, float z) => p + Vector3.Transform(new Vector3(x, y, z), q);
        var wall = flat ? new Color(0.85f, 0.7f, 0.5f) : Plaster;
        m.Add(PrimitiveMesh.Cube, At(0f, 0.9f, 0f), q, new Vector3(3f, 1.8f, 2.4f), wall)
            .Add(PrimitiveMesh.Cube, At(0f, 0.55f, 1.21f), q, new Vector3(0.6f, 1.1f, 0.04f), Palette.Shade(Bark, 0.8f))
            .Add(PrimitiveMesh.Cube, At(0.9f, 1.1f, 1.21f), q, new Vector3(0.45f, 0.45f, 0.04f), new Color(0.25f, 0.3f, 0.4f));
        if (flat)
        {
            m.Add(PrimitiveMesh.Cube, At(0f, 1.85f, 0f), q, new Vector3(3.2f, 0.14f, 2.6f), Palette.Shade(wall, 0.85f));
        }
        else
        {
            // A ridge roof: a long box turned 45° on its side.
            var roof = q * Mathx.Euler(45f, 0f, 0f);
            m.Add(PrimitiveMesh.Cube, At(0f, 1.85f, 0f), roof, new Vector3(3.3f, 1.85f, 1.85f), Roof);
        }
    }

    private static void Banner(ModelBuilder m, Vector3 p, float turn, int i)
    {
        var cloth = (i & 1) == 0 ? Cloth : ClothAlt;
        var q = Mathx.Euler(0f, turn, 0f);
        m.Add(PrimitiveMesh.Cylinder, p + new Vector3(0f, 1.5f, 0f), new Vector3(0.12f, 3f, 0.12f), Palette.Shade(Bark, 0.9f))
            .Add(PrimitiveMesh.Cube, p + Vector3.Transform(new Vector3(0.45f, 2.3f, 0f), q), q, new Vector3(0.8f, 1.2f, 0.05f), cloth)
            .Add(PrimitiveMesh.Cube, p + Vector3.Transform(new Vector3(0.45f, 1.65f, 0f), q), q, new Vector3(0.8f, 0.12f, 0.06f), ClothAlt == cloth ? Cloth : ClothAlt)
            .Add(PrimitiveMesh.SmallSphere, p + new Vector3(0f, 3.05f, 0f), new Vector3(0.18f), Palette.Gold);
    }

    private static void Torch(ModelBuilder m, Vector3 p) =>
        m.Add(PrimitiveMesh.Cube, p + new Vector3(0f, 0.7f, 0f), new Vector3(0.12f, 1.4f, 0.12f), Palette.Shade(Bark, 0.8f))
            .Add(PrimitiveMesh.Cube, p + new Vector3(0f, 1.45f, 0f), new Vector3(0f, 45f, 0f), new Vector3(0.3f, 0.14f, 0.3f), Palette.DarkMetal)
            .Add(PrimitiveMesh.Cone, p + new Vector3(0f, 1.72f, 0f), new Vector3(0.28f, 0.45f, 0.28f), Flame);

    private static float Hash(int seed, int i, int salt) => ArenaDressing.Hash((seed * 131) + i, salt * 7919);
}
