namespace OrbitArena.Engine.Effects;

/// <summary>Where particles are born and which way they fly, in the effect's local axes.</summary>
public enum EmitterShape
{
    /// <summary>At the origin, flying in a random direction.</summary>
    Point,

    /// <summary>Anywhere inside a sphere of the radius, flying outwards from its centre.</summary>
    Sphere,

    /// <summary>On a circle of the radius in the local xz plane, flying outwards along the ground.</summary>
    Ring,

    /// <summary>Inside a disc of the radius in the local xz plane, flying up (+y) within the cone angle.</summary>
    Cone,
}
