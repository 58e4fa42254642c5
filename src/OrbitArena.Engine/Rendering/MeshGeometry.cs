using System.Numerics;
using OrbitArena.Engine.Mathematics;

namespace OrbitArena.Engine.Rendering;

/// <summary>
/// Triangles ready for upload: positions and normals (x, y, z each), vertex colours (r, g, b, a bytes) and 16-bit
/// indices, three per triangle. Each triangle (a, b, c) is wound so that (b − a) × (c − a) points out of the surface.
/// </summary>
public sealed class MeshGeometry
{
    internal MeshGeometry(float[] positions, float[] normals, byte[] colors, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i + 2 < positions.Length; i += 3)
        {
            var p = new Vector3(positions[i], positions[i + 1], positions[i + 2]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        Bounds = positions.Length == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }

    public float[] Positions { get; }

    public float[] Normals { get; }

    public byte[] Colors { get; }

    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length / 3;

    public int TriangleCount => Indices.Length / 3;

    public (Vector3 Min, Vector3 Max) Bounds { get; }

    public Vector3 GetPosition(int vertex) => new(Positions[vertex * 3], Positions[(vertex * 3) + 1], Positions[(vertex * 3) + 2]);

    public Vector3 GetNormal(int vertex) => new(Normals[vertex * 3], Normals[(vertex * 3) + 1], Normals[(vertex * 3) + 2]);

    /// <summary>
    /// Accumulates vertices and triangles; used by the primitive generators and by model merging. Made with the
    /// counts it will hold, it fills arrays of exactly that size and hands them over whole (no copy, no growth).
    /// </summary>
    internal sealed class Builder
    {
        private float[] _positions;
        private float[] _normals;
        private byte[] _colors;
        private ushort[] _indices;
        private int _vertices;
        private int _indexCount;

        public Builder()
            : this(0, 0)
        {
        }

        /// <summary>A builder with room for <paramref name="vertices"/> vertices and <paramref name="indices"/> indices.</summary>
        public Builder(int vertices, int indices)
        {
            _positions = vertices == 0 ? [] : new float[vertices * 3];
            _normals = vertices == 0 ? [] : new float[vertices * 3];
            _colors = vertices == 0 ? [] : new byte[vertices * 4];
            _indices = indices == 0 ? [] : new ushort[indices];
        }

        public int VertexCount => _vertices;

        public int IndexCount => _indexCount;

        /// <summary>What has been accumulated so far, valid until the next change.</summary>
        public ReadOnlySpan<float> Positions => _positions.AsSpan(0, _vertices * 3);

        public ReadOnlySpan<float> Normals => _normals.AsSpan(0, _vertices * 3);

        public ReadOnlySpan<byte> Colors => _colors.AsSpan(0, _vertices * 4);

        public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, _indexCount);

        /// <summary>The indices built so far, to reorder in place.</summary>
        public Span<ushort> EditableIndices => _indices.AsSpan(0, _indexCount);

        /// <summary>Empties the builder and keeps its room, so building again allocates nothing until it outgrows it.</summary>
        public void Clear()
        {
            _vertices = 0;
            _indexCount = 0;
        }

        /// <summary>Room for <paramref name="vertices"/> vertices and <paramref name="indices"/> indices in all, keeping what is there.</summary>
        public void Reserve(int vertices, int indices)
        {
            if (vertices * 3 > _positions.Length)
            {
                _positions = Grown(_positions, vertices * 3, _vertices * 3);
                _normals = Grown(_normals, vertices * 3, _vertices * 3);
                _colors = Grown(_colors, vertices * 4, _vertices * 4);
            }

            if (indices > _indices.Length)
            {
                _indices = Grown(_indices, indices, _indexCount);
            }

            static T[] Grown<T>(T[] old, int length, int used)
            {
                var grown = new T[length];
                old.AsSpan(0, used).CopyTo(grown);
                return grown;
            }
        }

        public int Vertex(Vector3 position, Vector3 normal, (byte R, byte G, byte B, byte A) color)
        {
            int index = _vertices;
            if (index > ushort.MaxValue)
            {
                throw new InvalidOperationException("A mesh may hold at most 65 536 vertices; split the model.");
            }

            if (index * 3 == _positions.Length)
            {
                int room = Math.Max(16, index * 2);
                Array.Resize(ref _positions, room * 3);
                Array.Resize(ref _normals, room * 3);
                Array.Resize(ref _colors, room * 4);
            }

            position.CopyTo(_positions.AsSpan(index * 3, 3));
            normal.CopyTo(_normals.AsSpan(index * 3, 3));
            int c = index * 4;
            _colors[c] = color.R;
            _colors[c + 1] = color.G;
            _colors[c + 2] = color.B;
            _colors[c + 3] = color.A;
            _vertices = index + 1;
            return index;
        }

        public int Vertex(Vector3 position, Vector3 normal) => Vertex(position, normal, (255, 255, 255, 255));

        public void Triangle(int a, int b, int c)
        {
            if (_indexCount + 3 > _indices.Length)
            {
                Array.Resize(ref _indices, Math.Max(48, _indices.Length * 2));
            }

            _indices[_indexCount] = (ushort)a;
            _indices[_indexCount + 1] = (ushort)b;
            _indices[_indexCount + 2] = (ushort)c;
            _indexCount += 3;
        }

        /// <summary>Two triangles over a quad whose corners run counter-clockwise seen from outside.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Appends <paramref name="source"/> moved by <paramref name="matrix"/>, all vertices in one colour.</summary>
        public void Append(MeshGeometry source, Matrix4x4 matrix, Color color) => Append(source, matrix, color, tint: false);

        /// <summary>
        /// Appends <paramref name="source"/> moved by <paramref name="matrix"/>, its vertex colours multiplied by
        /// <paramref name="color"/>: what a surface of that colour over those vertex colours looks like.
        /// </summary>
        public void AppendTinted(MeshGeometry source, Matrix4x4 matrix, Color color) => Append(source, matrix, color, tint: true);

        private void Append(MeshGeometry source, Matrix4x4 matrix, Color color, bool tint)
        {
            Matrix4x4.Invert(matrix, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            bool mirrored = matrix.GetDeterminant() < 0f;
            var rgba = color.ToRgba32();
            int first = VertexCount;
            for (int v = 0; v < source.VertexCount; v++)
            {
                var p = Vector3.Transform(source.GetPosition(v), matrix);
                var n = Vector3.TransformNormal(source.GetNormal(v), normalMatrix);
                n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                Vertex(p, n, tint ? Tinted(source.Colors, v, color) : rgba);
            }

            var idx = source.Indices;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                if (mirrored)
                {
                    Triangle(first + idx[i], first + idx[i + 2], first + idx[i + 1]);
                }
                else
                {
                    Triangle(first + idx[i], first + idx[i + 1], first + idx[i + 2]);
                }
            }
        }

        private static (byte R, byte G, byte B, byte A) Tinted(byte[] colors, int vertex, Color tint)
        {
            int i = vertex * 4;
            return new Color(colors[i] / 255f * tint.R, colors[i + 1] / 255f * tint.G, colors[i + 2] / 255f * tint.B, colors[i + 3] / 255f * tint.A).ToRgba32();
        }

        /// <summary>
        /// The geometry built so far. Arrays filled exactly are handed over and the builder starts again empty (so it
        /// never writes into geometry it gave away); others are copied.
        /// </summary>
        public MeshGeometry ToGeometry()
        {
            if (_vertices * 3 == _positions.Length && _indexCount == _indices.Length)
            {
                var whole = new MeshGeometry(_positions, _normals, _colors, _indices);
                _positions = [];
                _normals = [];
                _colors = [];
                _indices = [];
                Clear();
                return whole;
            }

            return new MeshGeometry(Positions.ToArray(), Normals.ToArray(), Colors.ToArray(), Indices.ToArray());
        }
    }
}
