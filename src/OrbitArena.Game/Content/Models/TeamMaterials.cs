using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.UI;

namespace OrbitArena.Content.Models;

/// <summary>
/// The two sides' materials for weapons (the weapon's <c>blueMat</c> and <c>redMat</c>) and the side colours used by
/// rings and effects. They colour a weapon's accent (guard, bands, ribbon, edge; see <see cref="WeaponModels"/>),
/// whose emission makes it glow a little in the side's colour so a ring reads from afar. Each call makes a new
/// material: build one pair per game and share it among all weapons.
/// </summary>
public static class TeamMaterials
{
    /// <summary>The player's side.</summary>
    public static readonly Color Blue = new(0.25f, 0.6f, 1f);

    /// <summary>The enemies' side.</summary>
    public static readonly Color Red = new(1f, 0.3f, 0.25f);

    public static Material CreateBlue() => new(new Color(0.3f, 0.64f, 1f), "Weapon blue") { Emission = new Color(0.08f, 0.24f, 0.55f) };

    public static Material CreateRed() => new(new Color(1f, 0.32f, 0.26f), "Weapon red") { Emission = new Color(0.5f, 0.08f, 0.05f) };
}
