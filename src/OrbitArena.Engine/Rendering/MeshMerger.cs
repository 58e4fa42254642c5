using System.Numerics;
using OrbitArena.Engine.Mathematics;

namespace OrbitArena.Engine.Rendering;

/// <summary>
/// Merges meshes into one, each moved by its own matrix and tinted by a colour (multiplied into its vertex colours),
/// as a host does to draw scenery that never moves with one call. Holds at most 65 536 vertices. A merger is meant
/// to be kept and <see cref="Clear"/>ed: its buffers only grow, so merging again allocates nothing once they are as
/// large as the largest merge.
/// </summary>
public sealed class MeshMerger
{
    /// <summary>The most vertices one merged mesh holds (its indices are 16-bit).</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private readonly MeshGeometry.Builder _builder = new();

    public int VertexCount => _builder.VertexCount;

    public int TriangleCount => _builder.IndexCount / 3;

    /// <summary>The merged positions (x, y, z per vertex), valid until the merger next changes.</summary>
    public ReadOnlySpan<float> Positions => _builder.Positions;

    public ReadOnlySpan<float> Normals => _builder.Normals;

    /// <summary>The merged vertex colours (r, g, b, a bytes per vertex).</summary>
    public ReadOnlySpan<byte> Colors => _builder.Colors;

    /// <summary>Three per triangle, wound as the sources were (mirrored sources turned back).</summary>
    public ReadOnlySpan<ushort> Indices => _builder.Indices;

    /// <summary>Makes room for <paramref name="vertices"/> vertices and <paramref name="indices"/> indices in all, so that filling it up to there allocates nothing.</summary>
    public void Reserve(int vertices, int indices) => _builder.Reserve(vertices, indices);

    /// <summary>Empties the merger and keeps its buffers.</summary>
    public void Clear() => _builder.Clear();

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

    /// <summary>A copy of what is merged, as geometry of its own (allocates; a host uploads from the spans instead).</summary>
    public MeshGeometry ToGeometry() => new(Positions.ToArray(), Normals.ToArray(), Colors.ToArray(), Indices.ToArray());
}
