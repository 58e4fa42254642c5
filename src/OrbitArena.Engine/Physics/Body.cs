using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Physics;

/// <summary>
/// Marks one physical body: the colliders on this object and below it (down to the next body) never meet each other.
/// Solid colliders of a body on the "Body" layer are pushed out of walls by moving this object.
/// </summary>
public sealed class Body : Component
{
}
