using System.Numerics;

namespace OrbitArena.Engine.Rendering;

/// <summary>
/// The six planes around what a camera sees, in world space with their normals pointing inwards. A host tests
/// bounds against it to leave out what lies wholly outside the view.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane _near;
    private readonly Plane _far;
    private readonly Plane _left;
    private readonly Plane _right;
    private readonly Plane _top;
    private readonly Plane _bottom;

    private Frustum(Plane near, Plane far, Plane left, Plane right, Plane top, Plane bottom)
    {
        _near = near;
        _far = far;
        _left = left;
        _right = right;
        _top = top;
        _bottom = bottom;
    }

    /// <summary>The view of <paramref name="camera"/> through a viewport of width over height <paramref name="aspect"/>.</summary>
    public static Frustum Of(Camera camera, float aspect)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var t = camera.Transform;
        return Of(t.Position, t.Rotation, camera.EffectiveFieldOfView, aspect, camera.NearClip, camera.FarClip);
    }

    /// <summary>A perspective view from <paramref name="eye"/> looking along +z turned by <paramref name="rotation"/>.</summary>
    public static Frustum Of(Vector3 eye, Quaternion rotation, float fovDegrees, float aspect, float near, float far)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float tanV = MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
        float tanH = tanV * (aspect > 0f ? aspect : 1f);

        // In view space the side planes pass through the eye; (-1, 0, tanH) faces inwards from the right edge, and so on.
        Plane Side(float x, float y, float z) => Through(eye, Vector3.Normalize((right * x) + (up * y) + (forward * z)));
        return new Frustum(
            Through(eye + (forward * near), forward),
            Through(eye + (forward * far), -forward),
            Side(1f, 0f, tanH),
            Side(-1f, 0f, tanH),
            Side(0f, -1f, tanV),
            Side(0f, 1f, tanV));
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes (so surely out of view).</summary>
    public bool Intersects(Vector3 centre, float radius) =>
        Inside(_near, centre, radius) && Inside(_far, centre, radius) && Inside(_left, centre, radius)
        && Inside(_right, centre, radius) && Inside(_top, centre, radius) && Inside(_bottom, centre, radius);

    private static Plane Through(Vector3 point, Vector3 inwardNormal) => new(inwardNormal, -Vector3.Dot(inwardNormal, point));

    private static bool Inside(Plane plane, Vector3 centre, float radius) => Vector3.Dot(plane.Normal, centre) + plane.D >= -radius;
}
