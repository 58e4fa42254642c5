using System.Numerics;

namespace OrbitArena.Data;

/// <summary>The floor and the solid boxes of a level. The floor lies at y = 0 centred on the origin.</summary>
public sealed class ArenaData
{
    public required FloorShape Shape { get; init; }

    /// <summary>Floor extent along x and z; for a disc, x is the diameter.</summary>
    public required Vector2 Size { get; init; }

    /// <summary>One or two colours; two make a checker pattern.</summary>
    public required IReadOnlyList<Vector4> FloorColours { get; init; }

    public required IReadOnlyList<BoxData> Walls { get; init; }

    public required IReadOnlyList<BoxData> Obstacles { get; init; }

    /// <summary>Whether a point lies on the floor, seen from above.</summary>
    public bool Contains(Vector3 point)
    {
        if (Shape == FloorShape.Circle)
        {
            float r = Size.X * 0.5f;
            return (point.X * point.X) + (point.Z * point.Z) <= r * r;
        }

        return MathF.Abs(point.X) <= Size.X * 0.5f && MathF.Abs(point.Z) <= Size.Y * 0.5f;
    }
}
