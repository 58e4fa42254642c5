using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.UI;

namespace OrbitArena.Content.Models;

/// <summary>
/// The two sides' materials for weapons (the weapon's <c>blueMat</c> and <c>redMat</c>) and the side colours used by
/// rings and effects. The weapon models are mostly pale metal, so the material's colour tints the blade or head, and
/// its emission gives it a faint glow of the side's colour. Each call makes a new material: build one pair per game
/// and share it among all weapons.
/// </summary>
public static class TeamMaterials
{
    /// <summary>The player's side.</summary>
    public static readonly Color Blue = new(0.25f, 0.6f, 1f);

    /// <summary>The enemies' side.</summary>
    public static readonly Color Red = new(1f, 0.3f, 0.25f);

    public static Material CreateBlue() => new(new Color(0.5f, 0.74f, 1f), "Weapon blue") { Emission = new Color(0.05f, 0.13f, 0.34f) };

    public static Material CreateRed() => new(new Color(1f, 0.42f, 0.36f), "Weapon red") { Emission = new Color(0.3f, 0.04f, 0.02f) };
}
