namespace OrbitArena.Engine.Animation;

/// <summary>
/// The pose of one named node through a clip: <see cref="Sample"/> gets the normalised time of the pass (0 at its
/// start, 1 at its end) and returns the node's offset from its rest pose. A still track (<see cref="IsStill"/>) gives
/// the same pose at every time, so an animator holding it need not pose its node again.
/// </summary>
public sealed record NodeTrack(string Node, Func<float, NodePose> Sample, bool IsStill = false);
