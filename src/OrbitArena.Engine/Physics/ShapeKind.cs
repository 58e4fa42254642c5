namespace OrbitArena.Engine.Physics;

/// <summary>What a world shape is: a rounded segment (sphere or capsule) or an oriented box.</summary>
internal enum ShapeKind
{
    Rounded,
    Box,
}
