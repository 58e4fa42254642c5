namespace OrbitArena.Data;

/// <summary>The tuning of a thrown item's template: how fast it flies, how fast it sinks and what it deals.</summary>
public sealed class ThrowableTuning
{
    /// <summary>Damage of a thrown item unless the data says otherwise.</summary>
    public const int DefaultDamage = 100;

    /// <summary>A bomb: range about 7 units from a hand at shoulder height.</summary>
    public static readonly ThrowableTuning DefaultBomb = new() { ThrowVelocity = 12f, Gravity = 2f };

    /// <summary>A spear: faster than a bomb, so it reaches further, about 10 units.</summary>
    public static readonly ThrowableTuning DefaultSpear = new() { ThrowVelocity = 14f, Gravity = 2f };

    /// <summary>World units per second along the item's forward axis.</summary>
    public required float ThrowVelocity { get; init; }

    /// <summary>World units per second by which the item sinks.</summary>
    public required float Gravity { get; init; }

    public int Damage { get; init; } = DefaultDamage;
}
