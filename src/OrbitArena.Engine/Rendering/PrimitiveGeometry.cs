using System.Numerics;

namespace OrbitArena.Engine.Rendering;

/// <summary>
/// Triangles of the built-in shapes at the sizes <see cref="PrimitiveMesh"/> gives, made once and shared. Every
/// vertex is white; merged models colour them per part.
/// </summary>
public static class PrimitiveGeometry
{
    /// <summary>Divisions around the y axis of round shapes.</summary>
    public const int Segments = 24;

    /// <summary>Divisions from pole to pole of spheres and capsules.</summary>
    public const int Rings = 12;

    private const float TorusMajor = 0.4f;
    private const float TorusMinor = 0.1f;

    private static readonly Lazy<MeshGeometry>[] Cache =
    [
        new(BuildCube),
        new(BuildSphere),
        new(BuildCylinder),
        new(BuildCapsule),
        new(BuildCone),
        new(BuildTorus),
        new(BuildPlane),
        new(BuildSmallSphere),
    ];

    public static MeshGeometry Get(PrimitiveMesh primitive)
    {
        int i = (int)primitive;
        if ((uint)i >= (uint)Cache.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(primitive), primitive, "Unknown primitive.");
        }

        return Cache[i].Value;
    }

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

    private static MeshGeometry BuildSphere()
    {
        var b = new MeshGeometry.Builder();
        Grid(b, Rings, Segments, (i, j) =>
        {
            var n = SpherePoint(MathF.PI * i / Rings, Angle(j));
            return (n * 0.5f, n);
        });
        return b.ToGeometry();
    }

    private static MeshGeometry BuildSmallSphere()
    {
        const int rings = Rings / 2;
        const int segments = Segments / 2;
        var b = new MeshGeometry.Builder();
        Grid(b, rings, segments, (i, j) =>
        {
            var n = SpherePoint(MathF.PI * i / rings, 2f * MathF.PI * j / segments);
            return (n * 0.5f, n);
        });
        return b.ToGeometry();
    }

    private static MeshGeometry BuildCapsule()
    {
        // Rings + 2 rows: the top half sphere, the equator twice (the cylinder between), the bottom half sphere.
        int half = Rings / 2;
        var b = new MeshGeometry.Builder();
        Grid(b, Rings + 1, Segments, (i, j) =>
        {
            bool top = i <= half;
            int ring = top ? i : i - 1;
            var n = SpherePoint(MathF.PI * ring / Rings, Angle(j));
            return ((n * 0.5f) + new Vector3(0f, top ? 0.5f : -0.5f, 0f), n);
        });
        return b.ToGeometry();
    }

    private static MeshGeometry BuildCylinder()
    {
        var b = new MeshGeometry.Builder();
        Grid(b, 1, Segments, (i, j) =>
        {
            var n = Around(Angle(j));
            return ((n * 0.5f) + new Vector3(0f, i == 0 ? 0.5f : -0.5f, 0f), n);
        });
        Cap(b, 0.5f, true);
        Cap(b, -0.5f, false);
        return b.ToGeometry();
    }

    private static MeshGeometry BuildCone()
    {
        var b = new MeshGeometry.Builder();
        Grid(b, 1, Segments, (i, j) =>
        {
            var radial = Around(Angle(j));
            var n = Vector3.Normalize(radial + new Vector3(0f, 0.5f, 0f));
            return (i == 0 ? new Vector3(0f, 0.5f, 0f) : (radial * 0.5f) + new Vector3(0f, -0.5f, 0f), n);
        });
        Cap(b, -0.5f, false);
        return b.ToGeometry();
    }

    private static MeshGeometry BuildTorus()
    {
        var b = new MeshGeometry.Builder();
        Grid(b, Segments, Rings, (i, j) =>
        {
            float phi = Angle(i);
            float psi = 2f * MathF.PI * j / Rings;
            var radial = Around(phi);
            var n = (radial * MathF.Cos(psi)) + new Vector3(0f, MathF.Sin(psi), 0f);
            return ((radial * TorusMajor) + (n * TorusMinor), n);
        });
        return b.ToGeometry();
    }

    private static void Cap(MeshGeometry.Builder b, float y, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Vertex(new Vector3(0f, y, 0f), n);
        int first = b.VertexCount;
        for (int j = 0; j <= Segments; j++)
        {
            b.Vertex((Around(Angle(j)) * 0.5f) + new Vector3(0f, y, 0f), n);
        }

        for (int j = 0; j < Segments; j++)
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

    private static float Angle(int j) => 2f * MathF.PI * j / Segments;

    /// <summary>Horizontal unit vector at an angle from +z towards +x.</summary>
    private static Vector3 Around(float phi) => new(MathF.Sin(phi), 0f, MathF.Cos(phi));

    /// <summary>Unit vector at polar angle theta from +y and azimuth phi from +z towards +x.</summary>
    private static Vector3 SpherePoint(float theta, float phi) =>
        new(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
}
