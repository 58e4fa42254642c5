/*
 * Keeps checked edge lengths and turns them, with the object's current matrix, into the world box
 * that overlap tests read.
 */
using System.Numerics;

namespace OrbitArena.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>, turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = new Vector3(CheckSize(value.X, nameof(Size)), CheckSize(value.Y, nameof(Size)), CheckSize(value.Z, nameof(Size)));
            ShapeChanged();
        }
    }

    internal override void GetWorldShape(out WorldShape shape)
    {
        var m = Transform.LocalToWorld;
        WorldShape.Axes(in m, out var x, out var y, out var z, out var s);
        var c = Vector3.Transform(Center, m);
        // Halves each edge and applies that axis's scale: an edge of 2 scaled by 3 gives 3, half
        // its world length.
        shape = WorldShape.Box(c, x, y, z, _size * 0.5f * s);
    }
}
