using System.Numerics;
using OrbitArena.Data;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.UI;

namespace OrbitArena.Content.Models;

/// <summary>
/// The floors laid in rows: slabs, planks, sand and grass, all in vertex colours over a slab whose top is y = 0. Each
/// row runs along x; on a disc it is cut to the circle's chord, so the pattern ends under the round wall.
/// </summary>
internal static class FloorPatterns
{
    private const float Thickness = 0.1f;

    public static ModelBuilder Build(string name, FloorPattern pattern, FloorShape shape, Vector2 size, Color a, Color b)
    {
        var m = new ModelBuilder(name);
        bool disc = shape == FloorShape.Circle;
        float hx = size.X * 0.5f;
        float hz = disc ? hx : size.Y * 0.5f;
        var under = Palette.Shade(Color.Lerp(a, b, 0.5f), pattern == FloorPattern.Planks ? 0.45f : 0.72f);
        var row = new Rows(disc, hx, hz);
        if (disc)
        {
            m.Add(PrimitiveMesh.Cylinder, new Vector3(0f, -0.12f, 0f), new Vector3(size.X, 0.2f, size.X), pattern is FloorPattern.Sand or FloorPattern.Grass ? a : under);
        }
        else
        {
            m.Add(PrimitiveMesh.Cube, new Vector3(0f, -0.12f, 0f), new Vector3(size.X, 0.2f, size.Y), pattern is FloorPattern.Sand or FloorPattern.Grass ? a : under);
        }

        switch (pattern)
        {
            case FloorPattern.Slabs:
                Slabs(m, row, a, b);
                break;
            case FloorPattern.Planks:
                Planks(m, row, a, b);
                break;
            case FloorPattern.Sand:
                Sand(m, row, a, b);
                break;
            default:
                Grass(m, row, a, b);
                break;
        }

        return m;
    }

    /// <summary>Stone slabs of uneven lengths, rows staggered, each a shade of its own between the two colours.</summary>
    private static void Slabs(ModelBuilder m, Rows rows, Color a, Color b) =>
        Courses(rows, 1.7f, 1.2f, 1.3f, 1.4f, (r, k, x0, x1, z, depth) =>
        {
            float mix = ArenaDressing.Hash(k + 11, r + 5);
            var colour = Palette.Shade(Color.Lerp(a, b, mix), 0.9f + (0.16f * ArenaDressing.Hash(k, r + 40)));
            Tile(m, x0, x1, z, depth, 0.08f, 0.012f * ArenaDressing.Hash(r + 7, k + 2), colour);
        });

    /// <summary>Boards a little over half a unit wide, joints staggered, grain in two tones.</summary>
    private static void Planks(ModelBuilder m, Rows rows, Color a, Color b) =>
        Courses(rows, 0.62f, 3f, 2.6f, 2.2f, (r, k, x0, x1, z, depth) =>
        {
            var colour = Palette.Shade(((r + k) & 1) == 0 ? a : b, 0.88f + (0.2f * ArenaDressing.Hash(k + 2, r)));
            Tile(m, x0, x1, z, depth, 0.045f, 0f, colour);
            // A darker streak of grain along the board.
            float gz = z + (depth * (0.3f + (0.4f * ArenaDressing.Hash(r, k + 8))));
            m.Add(PrimitiveMesh.Cube, new Vector3((x0 + x1) * 0.5f, 0.002f, gz), new Vector3((x1 - x0) * 0.7f, 0.004f, 0.05f), Palette.Shade(colour, 0.82f));
        });

    /// <summary>
    /// Lays a floor in courses: rows <paramref name="rowDepth"/> deep, each filled with pieces of
    /// <paramref name="minLength"/> plus up to <paramref name="spread"/>, its first joint moved by up to
    /// <paramref name="stagger"/>; every piece is cut to the row and handed to <paramref name="lay"/> as (row,
    /// piece, x0, x1, z, depth).
    /// </summary>
    private static void Courses(Rows rows, float rowDepth, float stagger, float minLength, float spread, Action<int, int, float, float, float, float> lay)
    {
        int r = 0;
        for (float z = -rows.Hz; z < rows.Hz - 0.05f; z += rowDepth, r++)
        {
            float depth = MathF.Min(rowDepth, rows.Hz - z);
            float half = rows.HalfWidth(z, depth);
            float x = -half - (ArenaDressing.Hash(r, 3) * stagger);
            for (int k = 0; x < half; k++)
            {
                float length = minLength + (spread * ArenaDressing.Hash(r, k));
                float x0 = MathF.Max(x, -half);
                float x1 = MathF.Min(x + length, half);
                if (x1 - x0 > 0.2f)
                {
                    lay(r, k, x0, x1, z, depth);
                }

                x += length;
            }
        }
    }

    /// <summary>Wind ripples: a light crest with a shadowed lee side, in wavy rows, and a few pebbles.</summary>
    private static void Sand(ModelBuilder m, Rows rows, Color a, Color b)
    {
        var crest = ArenaDressing.Lighter(a, 0.14f);
        var lee = Palette.Shade(Color.Lerp(a, b, 0.5f), 0.93f);
        int r = 0;
        for (float z = -rows.Hz + 0.8f; z < rows.Hz - 0.5f; z += 1.7f, r++)
        {
            float half = rows.HalfWidth(z, 0.4f) - 0.4f;
            // Each ripple is a row of short strips following a slow wave, a light crest with its shadow behind.
            for (float x = -half; x < half - 0.6f; x += 1.4f)
            {
                float length = MathF.Min(1.5f, half - x);
                float mid = x + (length * 0.5f);
                float wave = 0.45f * MathF.Sin((mid * 0.45f) + (r * 1.7f));
                float slope = 0.45f * 0.45f * MathF.Cos((mid * 0.45f) + (r * 1.7f));
                float yaw = -MathF.Atan(slope) * 180f / MathF.PI;
                var at = new Vector3(mid, 0.004f, z + wave);
                m.Add(PrimitiveMesh.Cube, at, new Vector3(0f, yaw, 0f), new Vector3(length + 0.05f, 0.008f, 0.22f), crest)
                    .Add(PrimitiveMesh.Cube, at + new Vector3(0f, 0f, 0.2f), new Vector3(0f, yaw, 0f), new Vector3(length, 0.006f, 0.18f), lee);
            }
        }

        for (int i = 0; i < 18; i++)
        {
            var p = rows.Scatter(i, 101);
            float d = 0.12f + (0.14f * ArenaDressing.Hash(i, 17));
            m.Ball(new Vector3(p.X, -0.02f, p.Y), new Vector3(d, d * 0.5f, d * 0.8f), Palette.Shade(b, 0.7f + (0.2f * ArenaDressing.Hash(i, 3))));
        }
    }

    /// <summary>Turf in patches of the two greens and tufts of blades scattered over it.</summary>
    private static void Grass(ModelBuilder m, Rows rows, Color a, Color b)
    {
        const float Cell = 2.2f;
        int r = 0;
        for (float z = -rows.Hz; z < rows.Hz - 0.05f; z += Cell, r++)
        {
            float depth = MathF.Min(Cell, rows.Hz - z);
            float half = rows.HalfWidth(z, depth);
            int k = 0;
            for (float x = -half; x < half - 0.05f; x += Cell, k++)
            {
                float mix = ArenaDressing.Hash(k + 31, r + 17);
                var colour = Palette.Shade(Color.Lerp(a, b, mix), 0.94f + (0.1f * ArenaDressing.Hash(k, r + 77)));
                m.Add(PrimitiveMesh.Cube, new Vector3(x + (MathF.Min(Cell, half - x) * 0.5f), -0.01f, z + (depth * 0.5f)), new Vector3(MathF.Min(Cell, half - x), 0.02f, depth), colour);
            }
        }

        // Tufts of three thin blades each (boxes: a tenth of a cone's vertices, and they read the same from above).
        var blade = ArenaDressing.Lighter(a, 0.3f);
        var deep = Palette.Shade(b, 0.85f);
        int tufts = (int)Math.Clamp(rows.Area / 16f, 10f, 44f);
        for (int i = 0; i < tufts; i++)
        {
            var p = rows.Scatter(i, 7);
            for (int j = 0; j < 3; j++)
            {
                float angle = (j * 2.1f) + (i * 0.7f);
                float height = 0.24f + (0.08f * j);
                var at = new Vector3(p.X + (MathF.Cos(angle) * 0.1f), height * 0.4f, p.Y + (MathF.Sin(angle) * 0.1f));
                float lean = -22f + (44f * ArenaDressing.Hash(i, j + 5));
                m.Add(PrimitiveMesh.Cube, at, new Vector3(lean, angle * 57f, lean * 0.5f), new Vector3(0.05f, height, 0.02f), (j & 1) == 0 ? blade : deep);
            }
        }
    }

    /// <summary>One flat piece with its top at <paramref name="lift"/>, inset by half the gap all round.</summary>
    private static void Tile(ModelBuilder m, float x0, float x1, float z, float depth, float gap, float lift, Color colour) =>
        m.Add(PrimitiveMesh.Cube, new Vector3((x0 + x1) * 0.5f, lift - (Thickness * 0.5f), z + (depth * 0.5f)), new Vector3(x1 - x0 - gap, Thickness, depth - gap), colour);

    /// <summary>The extent of a row: the floor's half width, or on a disc the chord at the row's narrower edge.</summary>
    private readonly record struct Rows(bool Disc, float Hx, float Hz)
    {
        public float Area => Disc ? MathF.PI * Hx * Hx : 4f * Hx * Hz;

        public float HalfWidth(float z, float depth)
        {
            if (!Disc)
            {
                return Hx;
            }

            float edge = MathF.Max(MathF.Abs(z), MathF.Abs(z + depth));
            return MathF.Sqrt(MathF.Max(0f, (Hx * Hx) - (edge * edge)));
        }

        /// <summary>A spread-out point on the floor, inset from its edge.</summary>
        public Vector2 Scatter(int i, int salt)
        {
            float u = (ArenaDressing.Hash(i, salt) * 2f) - 1f;
            float v = (ArenaDressing.Hash(i + 1000, salt + 3) * 2f) - 1f;
            var p = new Vector2(u * (Hx - 0.8f), v * (Hz - 0.8f));
            if (Disc && p.Length() > Hx - 0.8f)
            {
                p *= (Hx - 0.8f) / p.Length() * ArenaDressing.Hash(i, salt + 9);
            }

            return p;
        }
    }
}
