using System.Numerics;
using OrbitArena.Engine.Mathematics;

namespace OrbitArena.Engine.Rendering;

/// <summary>Collects primitive parts into a <see cref="ModelData"/>: <c>new ModelBuilder("Goon").Add(...).Add(...).Build()</c>.</summary>
public sealed class ModelBuilder
{
    private readonly List<ModelPart> _parts = [];

    public ModelBuilder(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public int Count => _parts.Count;

    public ModelBuilder Add(PrimitiveMesh primitive, Vector3 position, Quaternion rotation, Vector3 scale, Color color)
    {
        _parts.Add(new ModelPart(primitive, position, Quaternion.Normalize(rotation), scale, color));
        return this;
    }

    /// <summary>Adds a part rotated by Euler angles in degrees.</summary>
    public ModelBuilder Add(PrimitiveMesh primitive, Vector3 position, Vector3 eulerDegrees, Vector3 scale, Color color) =>
        Add(primitive, position, Mathx.Euler(eulerDegrees), scale, color);

    /// <summary>Adds an unrotated part.</summary>
    public ModelBuilder Add(PrimitiveMesh primitive, Vector3 position, Vector3 scale, Color color) =>
        Add(primitive, position, Quaternion.Identity, scale, color);

    public ModelData Build() => new(Name, _parts);
}
