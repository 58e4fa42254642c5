using System.Globalization;
using System.Numerics;
using OrbitArena.Data;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.Content.Models;

/// <summary>
/// The looks of the arena from the level data: the tiled floor, walls with caps and obstacle props. Each builder
/// makes one child object named "Mesh" under the given parent, centred on it (the parent carries the box's position,
/// turn and collider), drawing one merged model. Models of the same size and colour are built once.
/// </summary>
public static class ArenaDressing
{
    /// <summary>Default side of a floor tile in world units (larger floors get larger tiles to stay within one mesh).</summary>
    public const float TileSize = 2f;

    private const float FloorThickness = 0.2f;
    private const int MaxTiles = 2000;

    /// <summary>
    /// The floor of an arena laid in <paramref name="pattern"/> with the floor's one or two colours on a darker
    /// slab, the walkable top at y = 0. Tiles are a checker of bevelled squares (on a disc, concentric bands a tile
    /// wide); the other patterns are laid in rows, each row cut to the disc's chord on a round floor.
    /// </summary>
    public static SceneObject BuildFloor(EngineLoop engine, Transform parent, ArenaData arena, float tileSize = TileSize, FloorPattern pattern = FloorPattern.Tiles)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(arena);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(tileSize);
        var a = ColourOf(arena.FloorColours[0]);
        var b = ColourOf(arena.FloorColours[^1]);
        string name = string.Create(CultureInfo.InvariantCulture, $"arena.floor.{pattern}.{arena.Shape}.{arena.Size.X:0.##}x{arena.Size.Y:0.##}.{tileSize:0.##}.{Key(a)}.{Key(b)}");
        return Mesh(engine, parent, name, () => pattern == FloorPattern.Tiles
            ? Floor(name, arena.Shape, arena.Size, tileSize, a, b)
            : FloorPatterns.Build(name, pattern, arena.Shape, arena.Size, a, b));
    }

    /// <summary>
    /// The land outside the walls (a child "Land", unlit) and the dressing on it (the child "Mesh" returned); see
    /// <see cref="Scenery"/>.
    /// </summary>
    public static SceneObject BuildScenery(EngineLoop engine, Transform parent, ArenaData arena, PaletteData palette, int seed)
    {
        ArgumentNullException.ThrowIfNull(arena);
        ArgumentNullException.ThrowIfNull(palette);
        string name = string.Create(CultureInfo.InvariantCulture, $"arena.scenery.{palette.Scenery}.{arena.Shape}.{arena.Size.X:0.##}x{arena.Size.Y:0.##}.{Key(ColourOf(palette.Ground))}.{seed}");
        var land = Mesh(engine, parent, name + ".land", () => Scenery.Land(name + ".land", arena, palette, seed));
        land.Name = "Land";
        land.GetComponent<MeshRenderer>()!.Material = new Material(Color.White, name + ".land") { Unlit = true };
        var belt = Mesh(engine, parent, name, () => Scenery.Build(name, arena, palette, seed));
        // Far out in the fog and never close to the camera: half the facets on its rocks, trees and domes.
        belt.GetComponent<MeshRenderer>()!.Detail = MeshDetail.Reduced;
        return belt;
    }

    /// <summary>A wall of the given full size: the body in its colour with a lighter, wider cap and a dark footing.</summary>
    public static SceneObject BuildWall(EngineLoop engine, Transform parent, Vector3 size, Color colour)
    {
        string name = string.Create(CultureInfo.InvariantCulture, $"arena.wall.{Size(size)}.{Key(colour)}");
        return Mesh(engine, parent, name, () => Block(name, size, colour, posts: true));
    }

    /// <summary>An obstacle of the given full size dressed as <paramref name="prop"/>; it fills the box.</summary>
    public static SceneObject BuildObstacle(EngineLoop engine, Transform parent, Vector3 size, Color colour, ObstacleProp prop = ObstacleProp.Auto)
    {
        if (prop == ObstacleProp.Auto)
        {
            prop = PropFor(size);
        }

        string name = string.Create(CultureInfo.InvariantCulture, $"arena.{prop.ToString().ToLowerInvariant()}.{Size(size)}.{Key(colour)}");
        return Mesh(engine, parent, name, () => prop switch
        {
            ObstacleProp.Crate => Crate(name, size, colour),
            ObstacleProp.Pillar => Pillar(name, size, colour),
            ObstacleProp.Rock => Rock(name, size, colour),
            _ => Block(name, size, colour, posts: false),
        });
    }

    /// <summary>The prop <see cref="ObstacleProp.Auto"/> picks for a box.</summary>
    public static ObstacleProp PropFor(Vector3 size)
    {
        float foot = MathF.Min(size.X, size.Z);
        if (size.Y >= 1.2f * foot)
        {
            return ObstacleProp.Pillar;
        }

        return MathF.Max(size.X, size.Z) <= 2.5f ? ObstacleProp.Crate : ObstacleProp.Block;
    }

    /// <summary>A data colour (RGBA, 0 to 1).</summary>
    public static Color ColourOf(Vector4 rgba) => new(rgba.X, rgba.Y, rgba.Z, rgba.W);

    private static SceneObject Mesh(EngineLoop engine, Transform parent, string name, Func<ModelBuilder> build)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(parent);
        var library = engine.Rendering.Models;
        var mesh = library.Contains(name) ? MeshId.OfModel(name) : library.Register(build());
        var obj = engine.CreateObject("Mesh", parent);
        obj.AddComponent<MeshRenderer>().Set(mesh, new Material(Color.White, name));
        return obj;
    }

    private static ModelBuilder Floor(string name, FloorShape shape, Vector2 size, float tile, Color a, Color b)
    {
        var m = new ModelBuilder(name);
        var slab = Palette.Shade(Darker(a, b), 0.72f);
        while ((size.X / tile) * (size.Y / tile) > MaxTiles)
        {
            tile *= 2f;
        }

        const float Gap = 0.06f;
        if (shape == FloorShape.Circle)
        {
            return Disc(m, size.X * 0.5f, tile, a, b, slab, Gap);
        }

        m.Add(PrimitiveMesh.Cube, new Vector3(0f, -FloorThickness * 0.5f - 0.02f, 0f), new Vector3(size.X, FloorThickness, size.Y), slab);
        int nx = Math.Max(1, (int)MathF.Ceiling((size.X / tile) - 0.01f));
        int nz = Math.Max(1, (int)MathF.Ceiling((size.Y / tile) - 0.01f));
        float sx = size.X / nx;
        float sz = size.Y / nz;
        for (int ix = 0; ix < nx; ix++)
        {
            for (int iz = 0; iz < nz; iz++)
            {
                float x0 = (-size.X * 0.5f) + (ix * sx);
                float z0 = (-size.Y * 0.5f) + (iz * sz);
                var colour = ((ix + iz) & 1) == 0 ? a : b;
                // A faint variation per tile keeps a one-colour floor from looking flat.
                float shade = 0.97f + (0.05f * Hash(ix, iz));
                m.Add(PrimitiveMesh.Cube, new Vector3(x0 + (sx * 0.5f), -0.05f, z0 + (sz * 0.5f)), new Vector3(sx - Gap, 0.1f, sz - Gap), Palette.Shade(colour, shade));
            }
        }

        return m;
    }

    /// <summary>
    /// A disc floor as concentric bands one tile wide in the two colours, parted by thin lines of the slab's colour,
    /// on a dark rim. Each band is a disc drawn a hair above the one outside it, so the inner ones cover the middle.
    /// </summary>
    private static ModelBuilder Disc(ModelBuilder m, float radius, float tile, Color a, Color b, Color slab, float gap)
    {
        const float Step = 0.003f;
        int bands = Math.Max(1, (int)MathF.Ceiling((radius / tile) - 0.01f));
        float width = radius / bands;
        float lowest = -Step * 2f * bands;
        m.Add(PrimitiveMesh.Cylinder, new Vector3(0f, lowest - (FloorThickness * 0.5f), 0f), new Vector3(radius * 2f, FloorThickness, radius * 2f), slab)
            .Add(PrimitiveMesh.Cylinder, new Vector3(0f, lowest - (FloorThickness * 0.5f) - 0.04f, 0f), new Vector3((radius * 2f) + 0.6f, FloorThickness, (radius * 2f) + 0.6f), Palette.Shade(slab, 0.7f));
        for (int k = 0; k < bands; k++)
        {
            float outer = radius - (k * width) - (k == 0 ? gap : gap * 0.5f);
            float top = -Step * 2f * (bands - 1 - k);
            var colour = (k & 1) == 0 ? a : b;
            m.Add(PrimitiveMesh.Cylinder, new Vector3(0f, top - 0.05f, 0f), new Vector3(outer * 2f, 0.1f, outer * 2f), Palette.Shade(colour, 0.98f + (0.03f * Hash(k, 7))));
            if (k + 1 < bands)
            {
                float line = radius - ((k + 1) * width) + (gap * 0.5f);
                m.Add(PrimitiveMesh.Cylinder, new Vector3(0f, top + Step - 0.05f, 0f), new Vector3(line * 2f, 0.1f, line * 2f), slab);
            }
        }

        return m;
    }

    /// <summary>
    /// A wall or block: the body in its colour with a lighter, wider cap, a dark trim under the cap and a dark
    /// footing; a long wall gets posts along it, flush with the cap. Darker towards its foot.
    /// </summary>
    private static ModelBuilder Block(string name, Vector3 size, Color colour, bool posts)
    {
        float cap = MathF.Min(0.18f, size.Y * 0.2f);
        float foot = MathF.Min(0.14f, size.Y * 0.15f);
        var body = new Vector3(size.X, size.Y - cap, size.Z);
        float top = size.Y * 0.5f;
        var m = new ModelBuilder(name)
            .Add(PrimitiveMesh.Cube, new Vector3(0f, -cap * 0.5f, 0f), body, colour)
            .Add(PrimitiveMesh.Cube, new Vector3(0f, top - (cap * 0.5f), 0f), new Vector3(size.X + 0.12f, cap, size.Z + 0.12f), Lighter(colour, 0.35f))
            .Add(PrimitiveMesh.Cube, new Vector3(0f, top - cap - 0.05f, 0f), new Vector3(size.X + 0.04f, 0.07f, size.Z + 0.04f), Palette.Shade(colour, 0.7f))
            .Add(PrimitiveMesh.Cube, new Vector3(0f, -top + (foot * 0.5f), 0f), new Vector3(size.X + 0.06f, foot, size.Z + 0.06f), Palette.Shade(colour, 0.6f));
        // A block (not a wall) is laid in courses: thin dark joints round it every half unit.
        if (!posts)
        {
            for (float y = -top + 0.5f; y < top - cap - 0.2f; y += 0.5f)
            {
                m.Add(PrimitiveMesh.Cube, new Vector3(0f, y, 0f), new Vector3(size.X + 0.03f, 0.05f, size.Z + 0.03f), Palette.Shade(colour, 0.78f));
            }
        }

        // Posts every few units along the longer side, standing proud of both faces.
        bool alongX = size.X >= size.Z;
        float length = alongX ? size.X : size.Z;
        int count = posts && length >= 4f ? Math.Max(2, (int)MathF.Round(length / 3.2f) + 1) : 0;
        var post = Palette.Shade(colour, 1.12f);
        for (int i = 0; i < count; i++)
        {
            float along = (-length * 0.5f) + 0.2f + ((length - 0.4f) * i / (count - 1));
            var at = alongX ? new Vector3(along, 0f, 0f) : new Vector3(0f, 0f, along);
            var scale = alongX ? new Vector3(0.36f, size.Y, size.Z + 0.3f) : new Vector3(size.X + 0.3f, size.Y, 0.36f);
            m.Add(PrimitiveMesh.Cube, at, scale, post);
            m.Add(PrimitiveMesh.Cube, at + new Vector3(0f, top - 0.06f, 0f), scale + new Vector3(0.06f, -size.Y + 0.12f, 0.04f), Lighter(colour, 0.45f));
        }

        return m.OccludeGround(-top, size.Y, 0.55f);
    }

    private static ModelBuilder Crate(string name, Vector3 s, Color colour)
    {
        var frame = Palette.Shade(colour, 0.6f);
        float t = MathF.Min(0.16f, MathF.Min(s.X, MathF.Min(s.Y, s.Z)) * 0.12f);
        var h = s * 0.5f;
        var m = new ModelBuilder(name).Add(PrimitiveMesh.Cube, Vector3.Zero, s - new Vector3(0.02f), colour);
        foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (float z in (ReadOnlySpan<float>)[-1f, 1f])
            {
                m.Add(PrimitiveMesh.Cube, new Vector3(x * (h.X - (t * 0.5f)), 0f, z * (h.Z - (t * 0.5f))), new Vector3(t, s.Y, t), frame);
            }
        }

        foreach (float y in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float yy = y * (h.Y - (t * 0.5f));
            m.Add(PrimitiveMesh.Cube, new Vector3(0f, yy, h.Z - (t * 0.5f)), new Vector3(s.X, t, t), frame)
                .Add(PrimitiveMesh.Cube, new Vector3(0f, yy, -h.Z + (t * 0.5f)), new Vector3(s.X, t, t), frame)
                .Add(PrimitiveMesh.Cube, new Vector3(h.X - (t * 0.5f), yy, 0f), new Vector3(t, t, s.Z), frame)
                .Add(PrimitiveMesh.Cube, new Vector3(-h.X + (t * 0.5f), yy, 0f), new Vector3(t, t, s.Z), frame);
        }

        // Diagonal braces on the top, the face the camera sees most.
        float diagonal = MathF.Sqrt((s.X * s.X) + (s.Z * s.Z)) - (2f * t);
        float angle = MathF.Atan2(s.Z, s.X) * 180f / MathF.PI;
        return m.Add(PrimitiveMesh.Cube, new Vector3(0f, h.Y - (t * 0.4f), 0f), new Vector3(0f, angle, 0f), new Vector3(diagonal, t * 0.8f, t), frame)
            .Add(PrimitiveMesh.Cube, new Vector3(0f, h.Y - (t * 0.4f), 0f), new Vector3(0f, -angle, 0f), new Vector3(diagonal, t * 0.8f, t), frame)
            .OccludeGround(-h.Y, s.Y, 0.6f);
    }

    private static ModelBuilder Pillar(string name, Vector3 s, Color colour)
    {
        float baseH = MathF.Min(0.4f, s.Y * 0.15f);
        float capH = MathF.Min(0.35f, s.Y * 0.12f);
        float shaftH = s.Y - baseH - capH;
        float d = MathF.Min(s.X, s.Z) * 0.78f;
        var m = new ModelBuilder(name)
            .Add(PrimitiveMesh.Cube, new Vector3(0f, (-s.Y * 0.5f) + (baseH * 0.5f), 0f), new Vector3(s.X, baseH, s.Z), Palette.Shade(colour, 0.75f))
            .Add(PrimitiveMesh.Cylinder, new Vector3(0f, (-s.Y * 0.5f) + baseH + (shaftH * 0.5f), 0f), new Vector3(d, shaftH, d), colour)
            .Add(PrimitiveMesh.Cube, new Vector3(0f, (s.Y * 0.5f) - (capH * 0.5f), 0f), new Vector3(s.X, capH, s.Z), Lighter(colour, 0.3f));
        // Flutes: darker strips round the shaft.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            m.Add(PrimitiveMesh.Cube, new Vector3(MathF.Sin(a) * d * 0.47f, (-s.Y * 0.5f) + baseH + (shaftH * 0.5f), MathF.Cos(a) * d * 0.47f), new Vector3(0f, i * 45f, 0f), new Vector3(0.08f, shaftH * 0.92f, 0.08f), Palette.Shade(colour, 0.8f));
        }

        return m.OccludeGround(-s.Y * 0.5f, MathF.Min(s.Y, 1.6f), 0.55f);
    }

    private static ModelBuilder Rock(string name, Vector3 s, Color colour)
    {
        var m = new ModelBuilder(name)
            .Ball(new Vector3(0f, 0f, 0f), new Vector3(s.X * 1.05f, s.Y, s.Z * 1.05f), colour)
            .Ball(new Vector3(s.X * 0.22f, s.Y * 0.1f, s.Z * 0.18f), new Vector3(s.X * 0.7f, s.Y * 0.95f, s.Z * 0.65f), Lighter(colour, 0.12f))
            .Ball(new Vector3(-s.X * 0.25f, -s.Y * 0.15f, -s.Z * 0.2f), new Vector3(s.X * 0.65f, s.Y * 0.7f, s.Z * 0.7f), Palette.Shade(colour, 0.85f));
        return m.Add(PrimitiveMesh.Cube, new Vector3(0f, -s.Y * 0.42f, 0f), new Vector3(0f, 20f, 0f), new Vector3(s.X * 0.8f, s.Y * 0.16f, s.Z * 0.8f), Palette.Shade(colour, 0.7f))
            .OccludeGround(-s.Y * 0.5f, s.Y, 0.6f);
    }

    internal static float Hash(int x, int z)
    {
        unchecked
        {
            uint h = ((uint)x * 73856093u) ^ ((uint)z * 19349663u);
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return (h & 0xffff) / 65535f;
        }
    }

    private static Color Darker(Color a, Color b) => (a.R + a.G + a.B) <= (b.R + b.G + b.B) ? a : b;

    internal static Color Lighter(Color c, float amount) => Color.Lerp(c, Color.White, amount) with { A = c.A };

    private static string Size(Vector3 s) => string.Create(CultureInfo.InvariantCulture, $"{s.X:0.##}x{s.Y:0.##}x{s.Z:0.##}");

    internal static string Key(Color c)
    {
        var (r, g, b, a) = c.ToRgba32();
        return string.Create(CultureInfo.InvariantCulture, $"{r:x2}{g:x2}{b:x2}{a:x2}");
    }
}
