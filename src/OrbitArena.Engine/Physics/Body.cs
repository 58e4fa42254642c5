using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Physics;

/// <summary>
/// Marks one physical body: the colliders on this object and below it (down to the next body) never meet each other.
/// Solid colliders of a body on the "Body" layer are pushed out of walls by moving this object.
/// </summary>
public sealed class Body : Component
{
    private static int _version;

    public Body() => Changed();

    /// <summary>Changes whenever a body appears or goes; colliders keep the body they found until then.</summary>
    internal static int Version => Volatile.Read(ref _version);

    protected override void Awake() => Changed();

    protected override void OnDestroy() => Changed();

    protected override void OnCopied(Component original) => Changed();

    private static void Changed() => Interlocked.Increment(ref _version);
}
