using System.Numerics;
using System.Runtime.InteropServices;

namespace OrbitArena.Engine.Physics;

/// <summary>
/// A collider's shape in world space. Spheres and capsules are both a segment swept by a radius (a sphere's segment
/// is a point); boxes are a centre, three unit axes and half extents along them. The two kinds share the storage
/// (64 bytes), so that a step's shapes stay small in memory.
/// </summary>
[StructLayout(LayoutKind.Explicit)]
internal struct WorldShape
{
    [FieldOffset(0)]
    public ShapeKind Kind;

    [FieldOffset(4)]
    public Vector3 Center;

    [FieldOffset(16)]
    public Vector3 AxisX;

    [FieldOffset(28)]
    public Vector3 AxisY;

    [FieldOffset(40)]
    public Vector3 AxisZ;

    [FieldOffset(52)]
    public Vector3 Half;

    // Rounded shapes: the segment and the radius, where a box keeps its axes.
    [FieldOffset(16)]
    public Vector3 P0;

    [FieldOffset(28)]
    public Vector3 P1;

    [FieldOffset(40)]
    public float Radius;

    public static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Rounded,
        Center = center,
        P0 = center,
        P1 = center,
        Radius = radius,
    };

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius) => new()
    {
        Kind = ShapeKind.Rounded,
        Center = (p0 + p1) * 0.5f,
        P0 = p0,
        P1 = p1,
        Radius = radius,
    };

    public static WorldShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        AxisX = axisX,
        AxisY = axisY,
        AxisZ = axisZ,
        Half = half,
    };

    /// <summary>The world-aligned box around the shape.</summary>
    public readonly void GetBounds(out Vector3 min, out Vector3 max)
    {
        if (Kind == ShapeKind.Box)
        {
            var e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
            min = Center - e;
            max = Center + e;
        }
        else
        {
            var r = new Vector3(Radius);
            min = Vector3.Min(P0, P1) - r;
            max = Vector3.Max(P0, P1) + r;
        }
    }

    /// <summary>Takes the scale and axes of a world matrix: each row is a local axis in the world, its length the scale.</summary>
    public static void Axes(in Matrix4x4 m, out Vector3 x, out Vector3 y, out Vector3 z, out Vector3 scale)
    {
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        scale = new Vector3(rx.Length(), ry.Length(), rz.Length());
        x = scale.X > 1e-12f ? rx / scale.X : Vector3.UnitX;
        y = scale.Y > 1e-12f ? ry / scale.Y : Vector3.UnitY;
        z = scale.Z > 1e-12f ? rz / scale.Z : Vector3.UnitZ;
    }
}
