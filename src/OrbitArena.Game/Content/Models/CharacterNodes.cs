namespace OrbitArena.Content.Models;

/// <summary>
/// Names of the posable nodes of a figure built by <see cref="CharacterModel.Build"/>, the names the character clips
/// pose. The tree under the body node: Figure → Hips → (Torso → (Head, ArmL → HandL, ArmR → HandR), LegL, LegR).
/// </summary>
public static class CharacterNodes
{
    /// <summary>Carries the figure's overall scale; never posed.</summary>
    public const string Figure = "Figure";

    /// <summary>Pelvis, at hip height; the whole figure bobs, hops and falls with it.</summary>
    public const string Hips = "Hips";

    /// <summary>Chest, pivoting at the waist.</summary>
    public const string Torso = "Torso";

    /// <summary>Head with its eyes, pivoting at the neck.</summary>
    public const string Head = "Head";

    /// <summary>Left arm (at −x, the figure faces +z), pivoting at the shoulder and hanging along −y.</summary>
    public const string ArmL = "ArmL";

    public const string ArmR = "ArmR";

    /// <summary>Left hand at the end of the arm; hand items attach here and point along the hand's −y.</summary>
    public const string HandL = "HandL";

    /// <summary>Right hand: where the held sword, spear and bomb sit.</summary>
    public const string HandR = "HandR";

    /// <summary>Left leg, pivoting at the hip joint and hanging along −y.</summary>
    public const string LegL = "LegL";

    public const string LegR = "LegR";

    /// <summary>Every node that carries a part model, in building order.</summary>
    public static readonly IReadOnlyList<string> Posable = [Hips, Torso, Head, ArmL, HandL, ArmR, HandR, LegL, LegR];
}
