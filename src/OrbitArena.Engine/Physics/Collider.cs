using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Physics;

/// <summary>A shape that takes part in contacts; the concrete shapes live beside it.</summary>
public abstract class Collider : Component
{
}
