using System.Numerics;

namespace OrbitArena.Engine.Rendering;

/// <summary>
/// A model made of primitive parts, each with its own colour and pose. The host turns it into one mesh with vertex
/// colours once per detail (<see cref="BuildGeometry(MeshDetail)"/>) and draws it like a primitive.
/// </summary>
public sealed class ModelData
{
    private readonly ModelPart[] _parts;
    private readonly MeshGeometry?[] _geometry = new MeshGeometry?[MeshDetails.Count];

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

    /// <summary>The merged triangles of all parts in model space at full detail, built on first use and kept.</summary>
    public MeshGeometry BuildGeometry() => BuildGeometry(MeshDetail.Full);

    /// <summary>
    /// The merged triangles of all parts in model space with their round primitives divided as finely as
    /// <paramref name="detail"/> says, built on first use and kept.
    /// </summary>
    public MeshGeometry BuildGeometry(MeshDetail detail)
    {
        int d = (int)detail;
        if ((uint)d >= (uint)_geometry.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(detail), detail, "Unknown detail.");
        }

        if (_geometry[d] is { } built)
        {
            return built;
        }

        var merged = new MeshGeometry.Builder();
        foreach (var part in _parts)
        {
            merged.Append(PrimitiveGeometry.Get(part.Primitive, detail), part.Matrix, part.Color);
        }

        var geometry = merged.ToGeometry();
        if (Occlusion is { } occlusion)
        {
            occlusion.Apply(geometry);
        }

        _geometry[d] = geometry;
        return geometry;
    }

    /// <summary>Corners of the box around all parts at full detail, in model space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds => BuildGeometry().Bounds;
}
