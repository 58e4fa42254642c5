using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Rendering;
using Raylib_cs;

namespace OrbitArena.Desktop.Rendering;

/// <summary>
/// The meshes on the graphics card: each primitive generated and uploaded once, each merged model uploaded the first
/// time it is drawn (one mesh with vertex colours, so a model of many parts is one draw).
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Mesh[] _primitives;
    private readonly Dictionary<string, (ModelData Data, Mesh Mesh)> _models = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private int _libraryVersion = -1;

    public MeshCache()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        _primitives = new Mesh[kinds.Length];
        foreach (var kind in kinds)
        {
            _primitives[(int)kind] = Upload(PrimitiveGeometry.Get(kind));
        }
    }

    /// <summary>The mesh for <paramref name="id"/>; false for a model the library does not hold.</summary>
    public bool TryGet(MeshId id, ModelLibrary library, out Mesh mesh)
    {
        if (!id.IsModel)
        {
            mesh = _primitives[(int)id.Primitive];
            return true;
        }

        if (library.Version != _libraryVersion)
        {
            ForgetReplacedModels(library);
        }

        string name = id.Model!;
        if (_models.TryGetValue(name, out var uploaded))
        {
            mesh = uploaded.Mesh;
            return true;
        }

        if (!library.TryGet(name, out var data))
        {
            if (_missing.Add(name))
            {
                Log.Warning($"No model named '{name}' is registered; its renderers are not drawn.");
            }

            mesh = default;
            return false;
        }

        mesh = Upload(data.BuildGeometry());
        _models[name] = (data, mesh);
        return true;
    }

    public void Dispose()
    {
        foreach (var m in _primitives)
        {
            Raylib.UnloadMesh(m);
        }

        foreach (var m in _models.Values)
        {
            Raylib.UnloadMesh(m.Mesh);
        }

        _models.Clear();
    }

    /// <summary>A model registered again under its name replaces the old mesh; a name registered late is looked up anew.</summary>
    private void ForgetReplacedModels(ModelLibrary library)
    {
        _libraryVersion = library.Version;
        _missing.Clear();
        foreach (var model in library.All)
        {
            if (_models.TryGetValue(model.Name, out var old) && !ReferenceEquals(old.Data, model))
            {
                Raylib.UnloadMesh(old.Mesh);
                _models.Remove(model.Name);
            }
        }
    }

    /// <summary>
    /// Copies the triangles into Raylib's memory and uploads them. The engine's view looks along +z (a left-handed
    /// frame), so the triangles are wound the other way round for OpenGL to see their front faces.
    /// </summary>
    internal static Mesh Upload(MeshGeometry g) => Upload(g.Positions, g.Normals, g.Colors, g.Indices);

    /// <inheritdoc cref="Upload(MeshGeometry)"/>
    internal static unsafe Mesh Upload(ReadOnlySpan<float> positions, ReadOnlySpan<float> normals, ReadOnlySpan<byte> colors, ReadOnlySpan<ushort> triangles)
    {
        var mesh = new Mesh(positions.Length / 3, triangles.Length / 3)
        {
            Vertices = (float*)Raylib.MemAlloc((uint)(positions.Length * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(normals.Length * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)colors.Length),
            Indices = (ushort*)Raylib.MemAlloc((uint)(triangles.Length * sizeof(ushort))),
        };
        positions.CopyTo(new Span<float>(mesh.Vertices, positions.Length));
        normals.CopyTo(new Span<float>(mesh.Normals, normals.Length));
        colors.CopyTo(new Span<byte>(mesh.Colors, colors.Length));
        var indices = new Span<ushort>(mesh.Indices, triangles.Length);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            indices[i] = triangles[i];
            indices[i + 1] = triangles[i + 2];
            indices[i + 2] = triangles[i + 1];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
