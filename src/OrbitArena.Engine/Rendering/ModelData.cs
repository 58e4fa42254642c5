using System.Numerics;

namespace OrbitArena.Engine.Rendering;

/// <summary>
/// A model made of primitive parts, each with its own colour and pose. The host turns it into one mesh with vertex
/// colours once (<see cref="BuildGeometry"/>) and draws it like a primitive.
/// </summary>
public sealed class ModelData
{
    private readonly ModelPart[] _parts;
    private MeshGeometry? _geometry;

    public ModelData(string name, IEnumerable<ModelPart> parts, GroundOcclusion? occlusion = null)
    {
        Occlusion = occlusion;
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parts);
        Name = name;
        _parts = [.. parts];
    }

    public string Name { get; }

    public IReadOnlyList<ModelPart> Parts => _parts;

    /// <summary>How the vertices near the ground are darkened, if at all.</summary>
    public GroundOcclusion? Occlusion { get; }

    /// <summary>The merged triangles of all parts in model space, built on first use and kept.</summary>
    public MeshGeometry BuildGeometry()
    {
        if (_geometry is not null)
        {
            return _geometry;
        }

        var merged = new MeshGeometry.Builder();
        foreach (var part in _parts)
        {
            merged.Append(PrimitiveGeometry.Get(part.Primitive), part.Matrix, part.Color);
        }

        _geometry = merged.ToGeometry();
        if (Occlusion is { } occlusion)
        {
            occlusion.Apply(_geometry);
        }

        return _geometry;
    }

    /// <summary>Corners of the box around all parts, in model space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds => BuildGeometry().Bounds;
}
