using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.UI;

namespace OrbitArena.Content.Models;

/// <summary>The proportions and colours of one figure style. Lengths are in figure units (a standard figure is about 2.3 tall).</summary>
internal sealed record CharacterLook
{
    public required float Scale { get; init; }

    /// <summary>Width factor of torso, hips and limbs.</summary>
    public float Bulk { get; init; } = 1f;

    /// <summary>Size factor of the head.</summary>
    public float HeadSize { get; init; } = 1f;

    public required Color Skin { get; init; }

    public required Color Shirt { get; init; }

    public required Color Pants { get; init; }

    public required Color Shoes { get; init; }

    /// <summary>Headgear and trims.</summary>
    public required Color Accent { get; init; }

    /// <summary>A second trim colour (cap visor, belt buckle, armour edges).</summary>
    public required Color Trim { get; init; }

    /// <summary>Colour of the cape, when the figure wears one.</summary>
    public Color CapeColour { get; init; } = new(0.78f, 0.12f, 0.14f);

    public Color EyeWhite { get; init; } = new(0.98f, 0.98f, 0.98f);

    public Color Pupil { get; init; } = new(0.08f, 0.08f, 0.12f);

    /// <summary>Eyes without pupils, in the eye colour (glowing eyes).</summary>
    public bool PlainEyes { get; init; }

    public bool Brows { get; init; }

    /// <summary>Bare legs below shorts (else trousers in the pants colour).</summary>
    public bool Shorts { get; init; }

    public bool ShoulderPads { get; init; }

    public bool Cape { get; init; }

    public bool Smile { get; init; }

    public required Headgear Headgear { get; init; }
}
