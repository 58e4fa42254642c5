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
    private readonly MeshGeometry?[] _tinted = new MeshGeometry?[MeshDetails.Count];
    private readonly MeshGeometry?[] _untinted = new MeshGeometry?[MeshDetails.Count];

    /// <summary>Whether any part has facets to save at a lower detail; a model of boxes shares one geometry for all.</summary>
    private readonly bool _round;

    public ModelData(string name, IEnumerable<ModelPart> parts, GroundOcclusion? occlusion = null)
    {
        Occlusion = occlusion;
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parts);
        Name = name;
        _parts = [.. parts];
        TintsPartly = _parts.Any(p => p.Tinted) && _parts.Any(p => !p.Tinted);
        _round = _parts.Any(p => p.Primitive is not (PrimitiveMesh.Cube or PrimitiveMesh.Plane));
    }

    public string Name { get; }

    public IReadOnlyList<ModelPart> Parts => _parts;

    /// <summary>
    /// True when some parts are marked <see cref="ModelPart.Tinted"/> and others not: a renderer's material then
    /// colours and lights only the tinted parts (<see cref="BuildTinted"/>), and the others are drawn in their own
    /// colours as under a plain white material (<see cref="BuildUntinted"/>). False: the material colours it all.
    /// </summary>
    public bool TintsPartly { get; }

    /// <summary>How the vertices near the ground are darkened, if at all.</summary>
    public GroundOcclusion? Occlusion { get; }

    /// <summary>The merged triangles of all parts in model space at full detail, built on first use and kept.</summary>
    public MeshGeometry BuildGeometry() => BuildGeometry(MeshDetail.Full);

    /// <summary>
    /// The merged triangles of all parts in model space with their round primitives divided as finely as
    /// <paramref name="detail"/> says, built on first use and kept.
    /// </summary>
    public MeshGeometry BuildGeometry(MeshDetail detail) => Build(_geometry, detail, static _ => true);

    /// <summary>
    /// The triangles the renderer's material colours, at <paramref name="detail"/>: the tinted parts when the model
    /// <see cref="TintsPartly"/>, else the whole model.
    /// </summary>
    public MeshGeometry BuildTinted(MeshDetail detail) =>
        TintsPartly ? Build(_tinted, detail, static p => p.Tinted) : BuildGeometry(detail);

    /// <summary>The parts that keep their own colours when the model <see cref="TintsPartly"/>, at <paramref name="detail"/>; else null.</summary>
    public MeshGeometry? BuildUntinted(MeshDetail detail) =>
        TintsPartly ? Build(_untinted, detail, static p => !p.Tinted) : null;

    /// <summary>True once <see cref="BuildAllDetails"/> has run.</summary>
    public bool AllDetailsBuilt { get; private set; }

    /// <summary>
    /// Builds the geometry of every detail now, as a host does the first time it draws the model, so that none is
    /// built later in the middle of play when the model first shows at another size.
    /// </summary>
    public void BuildAllDetails()
    {
        foreach (var detail in Enum.GetValues<MeshDetail>())
        {
            BuildGeometry(detail);
            BuildTinted(detail);
            BuildUntinted(detail);
        }

        AllDetailsBuilt = true;
    }

    private MeshGeometry Build(MeshGeometry?[] cache, MeshDetail detail, Func<ModelPart, bool> include)
    {
        int d = (int)detail;
        if ((uint)d >= (uint)cache.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(detail), detail, "Unknown detail.");
        }

        if (cache[d] is { } built)
        {
            return built;
        }

        if (!_round && detail != MeshDetail.Full)
        {
            cache[d] = Build(cache, MeshDetail.Full, include);
            return cache[d]!;
        }

        // Sized to what the parts hold, so the model's arrays are filled in place with nothing thrown away.
        int vertices = 0, indices = 0;
        foreach (var part in _parts)
        {
            if (include(part))
            {
                var source = PrimitiveGeometry.Get(part.Primitive, detail);
                vertices += source.VertexCount;
                indices += source.Indices.Length;
            }
        }

        var merged = new MeshGeometry.Builder(vertices, indices);
        foreach (var part in _parts)
        {
            if (include(part))
            {
                merged.Append(PrimitiveGeometry.Get(part.Primitive, detail), part.Matrix, part.Color);
            }
        }

        var geometry = merged.ToGeometry();
        if (Occlusion is { } occlusion)
        {
            occlusion.Apply(geometry);
        }

        cache[d] = geometry;
        return geometry;
    }

    /// <summary>
    /// Corners of the box around all parts at full detail, in model space: the bounds of <see cref="BuildGeometry()"/>,
    /// found from the parts without building it (a model drawn only at a lower detail never needs it).
    /// </summary>
    public (Vector3 Min, Vector3 Max) Bounds => _bounds ??= _geometry[(int)MeshDetail.Full]?.Bounds ?? PartBounds();

    private (Vector3 Min, Vector3 Max)? _bounds;

    private (Vector3 Min, Vector3 Max) PartBounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var part in _parts)
        {
            var source = PrimitiveGeometry.Get(part.Primitive, MeshDetail.Full);
            var matrix = part.Matrix;
            for (int v = 0; v < source.VertexCount; v++)
            {
                var p = Vector3.Transform(source.GetPosition(v), matrix);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                any = true;
            }
        }

        return any ? (min, max) : (Vector3.Zero, Vector3.Zero);
    }
}
