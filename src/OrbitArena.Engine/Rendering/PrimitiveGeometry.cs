using System.Numerics;

namespace OrbitArena.Engine.Rendering;

/// <summary>
/// Triangles of the built-in shapes at the sizes <see cref="PrimitiveMesh"/> gives, made once per
/// <see cref="MeshDetail"/> and shared. Every vertex is white; merged models colour them per part.
/// </summary>
public static class PrimitiveGeometry
{
    /// <summary>Divisions around the y axis of round shapes at full detail.</summary>
    public const int Segments = 24;

    /// <summary>Divisions from pole to pole of spheres and capsules at full detail.</summary>
    public const int Rings = 12;

    private const float TorusMajor = 0.4f;
    private const float TorusMinor = 0.1f;

    private static readonly Lazy<MeshGeometry>[][] Cache = MakeCache();

    public static MeshGeometry Get(PrimitiveMesh primitive) => Get(primitive, MeshDetail.Full);

    // A plain loop: a query over numbers is compiled at run time on every start.
    private static Lazy<MeshGeometry>[][] MakeCache()
    {
        var cache = new Lazy<MeshGeometry>[MeshDetails.Count][];
        for (int d = 0; d < cache.Length; d++)
        {
            cache[d] = Shapes(DivisionsAt((MeshDetail)d));
        }

        return cache;
    }

    /// <summary>The shape divided as finely as <paramref name="detail"/> says; cubes and planes are the same at every detail.</summary>
    public static MeshGeometry Get(PrimitiveMesh primitive, MeshDetail detail)
    {
        int i = (int)primitive;
        int d = (int)detail;
        if ((uint)i >= (uint)Cache[0].Length)
        {
            throw new ArgumentOutOfRangeException(nameof(primitive), primitive, "Unknown primitive.");
        }

        if ((uint)d >= (uint)Cache.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(detail), detail, "Unknown detail.");
        }

        return Cache[d][i].Value;
    }

    /// <summary>Divisions around and from pole to pole; the small sphere's are separate. Rings stay even for the capsule's equator.</summary>
    private static Divisions DivisionsAt(MeshDetail detail) => detail switch
    {
        MeshDetail.Full => new(Segments, Rings, Segments / 2, Rings / 2),
        MeshDetail.Reduced => new(Segments / 2, Rings / 2, 8, 4),
        _ => new(8, 4, 8, 4),
    };

    private static Lazy<MeshGeometry>[] Shapes(Divisions d) =>
    [
        new(BuildCube),
        new(() => BuildSphere(d.Rings, d.Segments)),
        new(() => BuildCylinder(d.Segments)),
        new(() => BuildCapsule(d.Rings, d.Segments)),
        new(() => BuildCone(d.Segments)),
        // The tube in a multiple of four divisions, so that its top and bottom stay at the documented height.
        new(() => BuildTorus(d.Segments, (d.Rings + 3) / 4 * 4)),
        new(BuildPlane),
        new(() => BuildSphere(d.SmallRings, d.SmallSegments)),
    ];

    private static MeshGeometry BuildCube()
    {
        var b = new MeshGeometry.Builder();
        Face(b, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return b.ToGeometry();
    }

    private static MeshGeometry BuildPlane()
    {
        var b = new MeshGeometry.Builder();
        Face(b, Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return b.ToGeometry();
    }

    /// <summary>A unit square facing <paramref name="normal"/> at half a unit out; u × v must equal the normal.</summary>
    private static void Face(MeshGeometry.Builder b, Vector3 normal, Vector3 u, Vector3 v) => Face(b, normal * 0.5f, u, v, normal);

    private static void Face(MeshGeometry.Builder b, Vector3 centre, Vector3 u, Vector3 v, Vector3 normal)
    {
        var hu = u * 0.5f;
        var hv = v * 0.5f;
        int a = b.Vertex(centre - hu - hv, normal);
        int c1 = b.Vertex(centre + hu - hv, normal);
        int c2 = b.Vertex(centre + hu + hv, normal);
        int d = b.Vertex(centre - hu + hv, normal);
        b.Quad(a, c1, c2, d);
    }

    private static MeshGeometry BuildSphere(int rings, int segments)
    {
        var b = new MeshGeometry.Builder();
        Grid(b, rings, segments, (i, j) =>
        {
            var n = SpherePoint(MathF.PI * i / rings, Angle(j, segments));
            return (n * 0.5f, n);
        });
        return b.ToGeometry();
    }

    private static MeshGeometry BuildCapsule(int rings, int segments)
    {
        // Rings + 2 rows: the top half sphere, the equator twice (the cylinder between), the bottom half sphere.
        int half = rings / 2;
        var b = new MeshGeometry.Builder();
        Grid(b, rings + 1, segments, (i, j) =>
        {
            bool top = i <= half;
            int ring = top ? i : i - 1;
            var n = SpherePoint(MathF.PI * ring / rings, Angle(j, segments));
            return ((n * 0.5f) + new Vector3(0f, top ? 0.5f : -0.5f, 0f), n);
        });
        return b.ToGeometry();
    }

    private static MeshGeometry BuildCylinder(int segments)
    {
        var b = new MeshGeometry.Builder();
        Grid(b, 1, segments, (i, j) =>
        {
            var n = Around(Angle(j, segments));
            return ((n * 0.5f) + new Vector3(0f, i == 0 ? 0.5f : -0.5f, 0f), n);
        });
        Cap(b, 0.5f, true, segments);
        Cap(b, -0.5f, false, segments);
        return b.ToGeometry();
    }

    private static MeshGeometry BuildCone(int segments)
    {
        var b = new MeshGeometry.Builder();
        Grid(b, 1, segments, (i, j) =>
        {
            var radial = Around(Angle(j, segments));
            var n = Vector3.Normalize(radial + new Vector3(0f, 0.5f, 0f));
            return (i == 0 ? new Vector3(0f, 0.5f, 0f) : (radial * 0.5f) + new Vector3(0f, -0.5f, 0f), n);
        });
        Cap(b, -0.5f, false, segments);
        return b.ToGeometry();
    }

    private static MeshGeometry BuildTorus(int segments, int rings)
    {
        var b = new MeshGeometry.Builder();
        Grid(b, segments, rings, (i, j) =>
        {
            float phi = Angle(i, segments);
            float psi = 2f * MathF.PI * j / rings;
            var radial = Around(phi);
            var n = (radial * MathF.Cos(psi)) + new Vector3(0f, MathF.Sin(psi), 0f);
            return ((radial * TorusMajor) + (n * TorusMinor), n);
        });
        return b.ToGeometry();
    }

    private static void Cap(MeshGeometry.Builder b, float y, bool up, int segments)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Vertex(new Vector3(0f, y, 0f), n);
        int first = b.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            b.Vertex((Around(Angle(j, segments)) * 0.5f) + new Vector3(0f, y, 0f), n);
        }

        for (int j = 0; j < segments; j++)
        {
            if (up)
            {
                b.Triangle(centre, first + j, first + j + 1);
            }
            else
            {
                b.Triangle(centre, first + j + 1, first + j);
            }
        }
    }

    /// <summary>
    /// A (rows + 1) × (columns + 1) grid of vertices; the derivative along rows crossed with the one along columns
    /// must point outwards.
    /// </summary>
    private static void Grid(MeshGeometry.Builder b, int rows, int columns, Func<int, int, (Vector3 Position, Vector3 Normal)> vertex)
    {
        int first = b.VertexCount;
        for (int i = 0; i <= rows; i++)
        {
            for (int j = 0; j <= columns; j++)
            {
                var (p, n) = vertex(i, j);
                b.Vertex(p, n);
            }
        }

        int stride = columns + 1;
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < columns; j++)
            {
                int a = first + (i * stride) + j;
                b.Quad(a, a + stride, a + stride + 1, a + 1);
            }
        }
    }

    private static float Angle(int j, int segments) => 2f * MathF.PI * j / segments;

    /// <summary>Horizontal unit vector at an angle from +z towards +x.</summary>
    private static Vector3 Around(float phi) => new(MathF.Sin(phi), 0f, MathF.Cos(phi));

    /// <summary>Unit vector at polar angle theta from +y and azimuth phi from +z towards +x.</summary>
    private static Vector3 SpherePoint(float theta, float phi) =>
        new(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));

    private readonly record struct Divisions(int Segments, int Rings, int SmallSegments, int SmallRings);
}
