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

    /// <summary>Position in the simulation space (local or world).</summary>
    internal Vector3 SimPosition;

    internal Vector3 Velocity;

    internal float StartSize;

    /// <summary>Age over lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
