using System.Numerics;

namespace OrbitArena.Engine.Physics;

/// <summary>A ball around <see cref="Collider.Center"/>; under a non-uniform scale the largest axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = CheckSize(value, nameof(Radius));
            ShapeChanged();
        }
    }

    internal override void GetWorldShape(out WorldShape shape)
    {
        var m = Transform.LocalToWorld;
        WorldShape.Axes(in m, out _, out _, out _, out var s);
        var c = Vector3.Transform(Center, m);
        shape = WorldShape.Sphere(c, _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
