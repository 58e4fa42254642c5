using System.Numerics;
using OrbitArena.Engine.Mathematics;

namespace OrbitArena.Engine.Effects;

/// <summary>One live particle as the host draws it: world position, colour and size (world units across).</summary>
public struct Particle
{
    /// <summary>Position in world space, as of the last simulation step.</summary>
    public Vector3 Position;

    public Color Color;

    public float Size;

    /// <summary>Seconds since birth.</summary>
    public float Age;

    public float Lifetime;

    /// <summary>Age over lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// What an effect keeps of one live particle: only what the steps move and what cannot be worked out again. What the
/// host draws (<see cref="Particle"/>) is derived from it and from the effect's settings of the last step.
/// </summary>
internal struct ParticleState
{
    /// <summary>Position in the simulation space (local or world).</summary>
    public Vector3 SimPosition;

    public Vector3 Velocity;

    /// <summary>Seconds since birth.</summary>
    public float Age;

    public float Lifetime;

    /// <summary>Size at birth, in the simulation space's units.</summary>
    public float StartSize;
}
