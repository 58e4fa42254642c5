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

    /// <summary>Accumulates vertices and triangles; used by the primitive generators and by model merging.</summary>
    internal sealed class Builder
    {
        private readonly List<float> _positions = [];
        private readonly List<float> _normals = [];
        private readonly List<byte> _colors = [];
        private readonly List<ushort> _indices = [];

        public int VertexCount => _positions.Count / 3;

        public int Vertex(Vector3 position, Vector3 normal, (byte R, byte G, byte B, byte A) color)
        {
            int index = VertexCount;
            if (index > ushort.MaxValue)
            {
                throw new InvalidOperationException("A mesh may hold at most 65 536 vertices; split the model.");
            }

            _positions.Add(position.X);
            _positions.Add(position.Y);
            _positions.Add(position.Z);
            _normals.Add(normal.X);
            _normals.Add(normal.Y);
            _normals.Add(normal.Z);
            _colors.Add(color.R);
            _colors.Add(color.G);
            _colors.Add(color.B);
            _colors.Add(color.A);
            return index;
        }

        public int Vertex(Vector3 position, Vector3 normal) => Vertex(position, normal, (255, 255, 255, 255));

        public void Triangle(int a, int b, int c)
        {
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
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

        public MeshGeometry ToGeometry() => new([.. _positions], [.. _normals], [.. _colors], [.. _indices]);
    }
}
