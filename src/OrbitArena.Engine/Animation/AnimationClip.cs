namespace OrbitArena.Engine.Animation;

/// <summary>
/// A procedural animation: for each named node a function of the normalised time that gives its pose, and events at
/// normalised times. Built once by content and shared by every animator that plays it.
/// <code>
/// var run = new AnimationClip("Run", 0.6f, loop: true)
///     .Pose("LegL", t => NodePose.Turn(30f * MathF.Sin(t * MathF.Tau), 0f, 0f));
/// </code>
/// </summary>
public sealed class AnimationClip
{
    private readonly List<NodeTrack> _tracks = [];
    private readonly List<AnimationEvent> _events = [];
    private int _movingTracks;

    public AnimationClip(string name, float duration, bool loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(duration > 0f) || !float.IsFinite(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"Clip '{name}' needs a positive duration.");
        }

        Name = name;
        Duration = duration;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; }

    /// <summary>Looping clips start a new pass at their end; others hold their last pose.</summary>
    public bool Loop { get; }

    public IReadOnlyList<NodeTrack> Tracks => _tracks;

    /// <summary>Every track holds one pose (see <see cref="Hold"/>): the clip is a still pose.</summary>
    public bool IsStill => _movingTracks == 0;

    /// <summary>The events in order of their time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Poses the node named <paramref name="node"/> (a descendant of the animator's object; "" for the object itself).</summary>
    public AnimationClip Pose(string node, Func<float, NodePose> sample)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(sample);
        _tracks.Add(new NodeTrack(node, sample));
        _movingTracks++;
        return this;
    }

    /// <summary>Holds the node in one pose for the whole clip.</summary>
    public AnimationClip Hold(string node, NodePose pose)
    {
        ArgumentNullException.ThrowIfNull(node);
        _tracks.Add(new NodeTrack(node, _ => pose, IsStill: true));
        return this;
    }

    /// <summary>Calls <paramref name="operation"/> when a pass reaches <paramref name="normalizedTime"/> (clamped to [0, 1]).</summary>
    public AnimationClip AddEvent(float normalizedTime, string operation, string? argument = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(operation);
        float t = float.IsFinite(normalizedTime) ? Math.Clamp(normalizedTime, 0f, 1f) : 0f;
        int at = _events.Count;
        while (at > 0 && _events[at - 1].NormalizedTime > t)
        {
            at--;
        }

        _events.Insert(at, new AnimationEvent(t, operation, argument));
        return this;
    }

    public override string ToString() => Name;
}
