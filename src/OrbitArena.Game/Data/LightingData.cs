using System.Numerics;

namespace OrbitArena.Data;

/// <summary>The one directional light and the ambient colour of a level.</summary>
public sealed class LightingData
{
    /// <summary>Direction the light shines in.</summary>
    public required Vector3 Direction { get; init; }

    public required Vector4 Colour { get; init; }

    public required Vector4 Ambient { get; init; }
}
