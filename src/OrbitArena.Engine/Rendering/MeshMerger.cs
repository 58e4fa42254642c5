using System.Numerics;
using OrbitArena.Engine.Mathematics;

namespace OrbitArena.Engine.Rendering;

/// <summary>
/// Merges meshes into one, each moved by its own matrix and tinted by a colour (multiplied into its vertex colours),
/// as a host does to draw scenery that never moves with one call. Holds at most 65 536 vertices.
/// </summary>
public sealed class MeshMerger
{
    /// <summary>The most vertices one merged mesh holds (its indices are 16-bit).</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private readonly MeshGeometry.Builder _builder = new();

    public int VertexCount => _builder.VertexCount;

    /// <summary>Whether <paramref name="source"/> still fits.</summary>
    public bool Fits(MeshGeometry source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return VertexCount + source.VertexCount <= MaxVertices;
    }

    /// <summary>Appends <paramref name="source"/> moved by <paramref name="matrix"/>, its vertex colours times <paramref name="tint"/>.</summary>
    public void Append(MeshGeometry source, Matrix4x4 matrix, Color tint)
    {
        ArgumentNullException.ThrowIfNull(source);
        _builder.AppendTinted(source, matrix, tint);
    }

    public MeshGeometry ToGeometry() => _builder.ToGeometry();
}
