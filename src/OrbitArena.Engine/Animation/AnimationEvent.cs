namespace OrbitArena.Engine.Animation;

/// <summary>
/// A call made when a clip's pass reaches <see cref="NormalizedTime"/> (0 to 1): the operation named
/// <see cref="Operation"/> on the components of the animator's object (see <see cref="Animator"/> for how it is found),
/// with <see cref="Argument"/> for operations that take a string.
/// </summary>
public readonly record struct AnimationEvent(float NormalizedTime, string Operation, string? Argument = null);
