using System.Numerics;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.UI;

namespace OrbitArena.Content.Models;

/// <summary>Part helpers shared by the model builders.</summary>
internal static class ModelParts
{
    /// <summary>Balls no wider than this use the coarser sphere: at play distance their facets never show.</summary>
    public const float SmallBall = 0.36f;

    /// <summary>A ball (sphere) part, coarse when it is small.</summary>
    public static ModelBuilder Ball(this ModelBuilder m, Vector3 position, Vector3 scale, Color colour) =>
        m.Add(SphereFor(scale), position, scale, colour);

    /// <summary>A turned ball part, coarse when it is small.</summary>
    public static ModelBuilder Ball(this ModelBuilder m, Vector3 position, Vector3 eulerDegrees, Vector3 scale, Color colour) =>
        m.Add(SphereFor(scale), position, eulerDegrees, scale, colour);

    private static PrimitiveMesh SphereFor(Vector3 scale) =>
        MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)) <= SmallBall ? PrimitiveMesh.SmallSphere : PrimitiveMesh.Sphere;
}
