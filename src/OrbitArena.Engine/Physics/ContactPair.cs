namespace OrbitArena.Engine.Physics;

/// <summary>Two colliders that overlapped at the last physics step; a trigger pair when either is a trigger.</summary>
public readonly record struct ContactPair(Collider A, Collider B, bool IsTrigger);
