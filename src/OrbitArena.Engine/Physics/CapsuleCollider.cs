/*
 * Keeps a capsule's checked radius, height and axis, and on each request derives from them and the
 * object's current matrix a world segment with a radius around it.
 */
using System.Numerics;

namespace OrbitArena.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.Center"/> along <see cref="Axis"/>: <see cref="Height"/> is the whole length,
/// caps included; a height below twice the radius makes it a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = CheckSize(value, nameof(Radius));
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = CheckSize(value, nameof(Height));
            ShapeChanged();
        }
    }

    public CapsuleAxis Axis
    {
        get => _axis;
        set
        {
            // A cast can produce an undefined enum value; refusing it here means the default
            // branch in GetWorldShape only handles Y.
            if (value is not (CapsuleAxis.X or CapsuleAxis.Y or CapsuleAxis.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule runs along X, Y or Z.");
            }

            _axis = value;
            ShapeChanged();
        }
    }

    internal override void GetWorldShape(out WorldShape shape)
    {
        var m = Transform.LocalToWorld;
        WorldShape.Axes(in m, out var x, out var y, out var z, out var s);
        var c = Vector3.Transform(Center, m);
        Vector3 dir;
        float along, across;
        switch (_axis)
        {
            case CapsuleAxis.X:
                dir = x;
                along = s.X;
                // The cross-section stays round, so the larger sideways scale wins: scales of 2
                // and 3 give 3.
                across = MathF.Max(s.Y, s.Z);
                break;
            case CapsuleAxis.Z:
                dir = z;
                along = s.Z;
                across = MathF.Max(s.X, s.Y);
                break;
            default:
                dir = y;
                along = s.Y;
                across = MathF.Max(s.X, s.Z);
                break;
        }

        float r = _radius * across;
        // Half the distance between the cap centres: at scale 1, height 2 and radius 0.5 give 1 -
        // 0.5 = 0.5. Height 0.5 would give -0.25, so the clamp puts both ends on the centre
        // instead of swapping them.
        float half = MathF.Max(0f, _height * along * 0.5f - r);
        shape = WorldShape.Capsule(c - dir * half, c + dir * half, r);
    }
}
