using System.Numerics;
using OrbitArena.Engine.Rendering;
using Raylib_cs;
using UiColor = OrbitArena.Engine.Mathematics.Color;

namespace OrbitArena.Desktop.Rendering;

/// <summary>
/// The opaque renderers that move (figures, their weapons, pick-ups) gathered each frame into a few big meshes in
/// world space, one per look (emission and lighting), the material's colour baked into the vertex colours, and drawn
/// with one call each: a figure of ten parts and its ring cost a share of one draw instead of a dozen. The vertex
/// arrays are raylib's own, filled in place and uploaded with one update per buffer; nothing is allocated per frame.
/// </summary>
internal sealed unsafe class DynamicBatches : IDisposable
{
    /// <summary>Looks gathered at once; a further look flushes them all first.</summary>
    private const int Slots = 4;

    private const int MaxVertices = ushort.MaxValue + 1;
    private const int MaxIndices = MaxVertices * 3;

    private readonly Slot[] _slots = new Slot[Slots];
    private readonly Action<Mesh, UiColor, bool> _draw;
    private int _open;

    /// <param name="draw">Draws a mesh in world space with the lit shader, with that emission and lighting.</param>
    public DynamicBatches(Action<Mesh, UiColor, bool> draw)
    {
        _draw = draw;
    }

    /// <summary>Adds the renderer's triangles where its transform puts them; draws a look whose mesh is full first.</summary>
    public void Add(MeshGeometry geometry, in Matrix4x4 matrix, UiColor colour, UiColor emission, bool unlit, ref DrawCounter counter)
    {
        if (geometry.VertexCount == 0 || geometry.VertexCount > MaxVertices || geometry.Indices.Length > MaxIndices)
        {
            return;
        }

        int s = SlotFor(emission, unlit, ref counter);
        ref var slot = ref _slots[s];
        if (slot.Vertices + geometry.VertexCount > MaxVertices || slot.Indices + geometry.Indices.Length > MaxIndices)
        {
            DrawSlot(ref slot, ref counter);
        }

        Append(ref slot, geometry, matrix, colour);
    }

    /// <summary>Draws everything gathered and empties the batches.</summary>
    public void Flush(ref DrawCounter counter)
    {
        for (int i = 0; i < _open; i++)
        {
            DrawSlot(ref _slots[i], ref counter);
        }

        _open = 0;
    }

    public void Dispose()
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].Ready)
            {
                Raylib.UnloadMesh(_slots[i].Mesh);
                _slots[i] = default;
            }
        }
    }

    private int SlotFor(UiColor emission, bool unlit, ref DrawCounter counter)
    {
        for (int i = 0; i < _open; i++)
        {
            if (_slots[i].Emission == emission && _slots[i].Unlit == unlit)
            {
                return i;
            }
        }

        if (_open == Slots)
        {
            Flush(ref counter);
        }

        ref var slot = ref _slots[_open];
        if (!slot.Ready)
        {
            slot.Mesh = NewMesh();
            slot.Ready = true;
        }

        slot.Emission = emission;
        slot.Unlit = unlit;
        slot.Vertices = 0;
        slot.Indices = 0;
        return _open++;
    }

    private static void Append(ref Slot slot, MeshGeometry g, in Matrix4x4 m, UiColor tint)
    {
        Matrix4x4.Invert(m, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = m.GetDeterminant() < 0f;
        var (tr, tg, tb, ta) = tint.ToRgba32();
        int first = slot.Vertices;
        var positions = g.Positions;
        var normals = g.Normals;
        var colours = g.Colors;
        float* pos = slot.Mesh.Vertices + (first * 3);
        float* nor = slot.Mesh.Normals + (first * 3);
        byte* col = slot.Mesh.Colors + (first * 4);
        for (int v = 0; v < g.VertexCount; v++)
        {
            int k = v * 3;
            var p = Vector3.Transform(new Vector3(positions[k], positions[k + 1], positions[k + 2]), m);
            var n = Vector3.TransformNormal(new Vector3(normals[k], normals[k + 1], normals[k + 2]), normalMatrix);
            pos[k] = p.X;
            pos[k + 1] = p.Y;
            pos[k + 2] = p.Z;
            nor[k] = n.X;
            nor[k + 1] = n.Y;
            nor[k + 2] = n.Z;
            int c = v * 4;
            col[c] = Scale(colours[c], tr);
            col[c + 1] = Scale(colours[c + 1], tg);
            col[c + 2] = Scale(colours[c + 2], tb);
            col[c + 3] = Scale(colours[c + 3], ta);
        }

        // Wound (a, c, b) for OpenGL as the mesh cache uploads them, and the other way round under a mirror.
        var idx = g.Indices;
        ushort* dst = slot.Mesh.Indices + slot.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            dst[i] = (ushort)(first + idx[i]);
            dst[i + 1] = (ushort)(first + idx[mirrored ? i + 1 : i + 2]);
            dst[i + 2] = (ushort)(first + idx[mirrored ? i + 2 : i + 1]);
        }

        slot.Vertices += g.VertexCount;
        slot.Indices += idx.Length - (idx.Length % 3);
    }

    private static byte Scale(byte value, byte tint) => (byte)(((value * tint) + 127) / 255);

    private void DrawSlot(ref Slot slot, ref DrawCounter counter)
    {
        if (slot.Indices == 0)
        {
            return;
        }

        var mesh = slot.Mesh;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, slot.Vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, slot.Vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, slot.Vertices * 4, 0);
        Raylib.UpdateMeshBuffer(mesh, 6, mesh.Indices, slot.Indices * sizeof(ushort), 0);
        mesh.TriangleCount = slot.Indices / 3;
        _draw(mesh, slot.Emission, slot.Unlit);
        counter.Add();
        slot.Vertices = 0;
        slot.Indices = 0;
    }

    private static Mesh NewMesh()
    {
        var mesh = new Mesh(MaxVertices, MaxIndices / 3)
        {
            Vertices = (float*)Raylib.MemAlloc(MaxVertices * 3 * sizeof(float)),
            Normals = (float*)Raylib.MemAlloc(MaxVertices * 3 * sizeof(float)),
            Colors = (byte*)Raylib.MemAlloc(MaxVertices * 4),
            Indices = (ushort*)Raylib.MemAlloc(MaxIndices * sizeof(ushort)),
        };
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    private struct Slot
    {
        public Mesh Mesh;
        public bool Ready;
        public UiColor Emission;
        public bool Unlit;
        public int Vertices;
        public int Indices;
    }
}
