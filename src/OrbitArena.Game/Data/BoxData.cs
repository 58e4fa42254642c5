using System.Numerics;

namespace OrbitArena.Data;

/// <summary>A solid box of an arena (a wall or an obstacle): centre, full size, turn about the vertical axis and colour.</summary>
public sealed class BoxData
{
    public required Vector3 Position { get; init; }

    public required Vector3 Size { get; init; }

    /// <summary>Yaw in degrees.</summary>
    public float Yaw { get; init; }

    /// <summary>RGBA, each 0 to 1.</summary>
    public required Vector4 Colour { get; init; }
}
