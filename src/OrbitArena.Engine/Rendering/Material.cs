using OrbitArena.Engine.Mathematics;

namespace OrbitArena.Engine.Rendering;

/// <summary>
/// How a surface looks. Materials are shared by reference: renderers that hold the same material change together,
/// and swapping a renderer's material (blue for friends, red for foes) is one assignment.
/// </summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(Color color, string name = "")
    {
        Color = color;
        Name = name;
    }

    public string Name { get; set; } = string.Empty;

    /// <summary>Base colour; multiplied with the vertex colours of merged models. Its alpha is the opacity.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Light the surface gives off on its own, added after lighting; black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn without lighting, in its plain colour (effects, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>True when the colour's alpha is below 1: the host draws it after the opaque surfaces, blended.</summary>
    public bool IsTransparent => Color.A < 0.999f;

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => string.IsNullOrEmpty(Name) ? $"Material {Color}" : Name;
}
