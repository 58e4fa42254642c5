namespace OrbitArena.Data;

/// <summary>One kind of weapon of the weapon rings: the id the equipped lists hold, its damage and its model.</summary>
public sealed class WeaponKind
{
    public required int Id { get; init; }

    public required string Name { get; init; }

    /// <summary>Health taken from an avatar of the other side per damaging contact.</summary>
    public required int Damage { get; init; }

    /// <summary>The model the weapon is drawn with, one of <see cref="DesignerData.WeaponModels"/>.</summary>
    public required string Model { get; init; }
}
