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
    private ulong[] _order = [];
    private ushort[] _scratch = [];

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

    /// <summary>
    /// Reorders the merged triangles highest first (by their highest corner), keeping the order they came in among
    /// triangles as high: a depth-tested draw seen from above then meets what is in front — walls, props, a floor's
    /// tiles — before the floor and ground under them, and turns those pixels away before they are shaded. The
    /// picture is the same wherever surfaces do not lie at the same depth. Allocates nothing once its scratch
    /// buffers are as large as the largest merge.
    /// </summary>
    public void OrderHighestFirst()
    {
        var indices = _builder.EditableIndices;
        var positions = _builder.Positions;
        int triangles = indices.Length / 3;
        if (_order.Length < triangles)
        {
            _order = new ulong[triangles];
            _scratch = new ushort[triangles * 3];
        }

        var order = _order.AsSpan(0, triangles);
        for (int t = 0; t < triangles; t++)
        {
            float top = MathF.Max(positions[(indices[t * 3] * 3) + 1], MathF.Max(positions[(indices[(t * 3) + 1] * 3) + 1], positions[(indices[(t * 3) + 2] * 3) + 1]));
            // Highest first, then in the order merged: the key's upper half falls as the height rises.
            order[t] = ((ulong)~Ascending(top) << 32) | (uint)t;
        }

        order.Sort();
        var scratch = _scratch.AsSpan(0, triangles * 3);
        for (int t = 0; t < triangles; t++)
        {
            int from = (int)(uint)order[t] * 3;
            scratch[t * 3] = indices[from];
            scratch[(t * 3) + 1] = indices[from + 1];
            scratch[(t * 3) + 2] = indices[from + 2];
        }

        scratch.CopyTo(indices);
    }

    /// <summary>The float's bits as an unsigned number in the same order as the floats.</summary>
    private static uint Ascending(float value)
    {
        uint bits = BitConverter.SingleToUInt32Bits(value);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }

    /// <summary>A copy of what is merged, as geometry of its own (allocates; a host uploads from the spans instead).</summary>
    public MeshGeometry ToGeometry() => new(Positions.ToArray(), Normals.ToArray(), Colors.ToArray(), Indices.ToArray());
}
