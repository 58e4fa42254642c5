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

    /// <summary>
    /// Adds the parts of <paramref name="trim"/> as the model's tinted parts: the renderer's material then colours
    /// (and lights, with its emission) only those, and the parts added otherwise keep their own colours, as a weapon
    /// whose guard shows its owner's side on a blade of plain steel. See <see cref="ModelData.TintsPartly"/>.
    /// </summary>
    public ModelBuilder AddTinted(ModelBuilder trim)
    {
        ArgumentNullException.ThrowIfNull(trim);
        foreach (var part in trim._parts)
        {
            _parts.Add(part with { Tinted = true });
        }

        return this;
    }

    /// <summary>The darkening near the ground set by <see cref="OccludeGround"/>, if any.</summary>
    public GroundOcclusion? Occlusion { get; private set; }

    /// <summary>
    /// Darkens the model's vertices near the ground it stands on, as the light a floor blocks would: a vertex at
    /// <paramref name="groundY"/> (model space) or below keeps <paramref name="darkest"/> of its colour, rising to all
    /// of it at <paramref name="height"/> above. Faces between interpolate, so a wall reads darker at its foot.
    /// </summary>
    public ModelBuilder OccludeGround(float groundY, float height, float darkest)
    {
        Occlusion = new GroundOcclusion(groundY, height, darkest);
        return this;
    }

    public ModelData Build() => new(Name, _parts, Occlusion);
}
