using System.Numerics;
using OrbitArena.Engine.Mathematics;

namespace OrbitArena.Engine.Animation;

/// <summary>
/// How a clip moves one node away from its rest pose: an offset added to the rest position (in the parent's axes), a
/// rotation applied after the rest rotation (in the node's own axes) and a factor on the rest scale.
/// </summary>
public readonly record struct NodePose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>The rest pose itself.</summary>
    public static NodePose Identity => new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    public static NodePose Move(Vector3 offset) => new(offset, Quaternion.Identity, Vector3.One);

    public static NodePose Move(float x, float y, float z) => Move(new Vector3(x, y, z));

    /// <summary>A turn by Euler angles in degrees.</summary>
    public static NodePose Turn(float x, float y, float z) => new(Vector3.Zero, Mathx.Euler(x, y, z), Vector3.One);

    public static NodePose Turn(Vector3 eulerDegrees) => Turn(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z);

    public static NodePose Scaled(Vector3 factor) => new(Vector3.Zero, Quaternion.Identity, factor);

    public static NodePose Create(Vector3 offset, Vector3 eulerDegrees, Vector3 scale) => new(offset, Mathx.Euler(eulerDegrees), scale);

    /// <summary>Blends two poses: positions and scales linearly, rotations along the shorter arc.</summary>
    public static NodePose Lerp(in NodePose a, in NodePose b, float t)
    {
        if (t <= 0f)
        {
            return a;
        }

        if (t >= 1f)
        {
            return b;
        }

        return new NodePose(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Slerp(a.Rotation, b.Rotation, t),
            Vector3.Lerp(a.Scale, b.Scale, t));
    }

    /// <summary>This pose on top of another: offsets add, rotations and scales multiply.</summary>
    public NodePose Then(in NodePose other) => new(Position + other.Position, Rotation * other.Rotation, Scale * other.Scale);
}
