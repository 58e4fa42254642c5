namespace OrbitArena.Engine.Animation;

/// <summary>
/// Which clip an animator plays: the value of one integer parameter picks a clip (looping ones loop, others hold
/// their end), and a trigger plays its one-shot clip once, after which the parameter's clip takes over again.
/// Switches blend over <see cref="BlendDuration"/>. Plain data built by content and shared by many animators.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<int, AnimationClip> _byValue = [];
    private readonly Dictionary<int, AnimationClip> _byTrigger = [];
    private float _blend = 0.15f;
    private AnimationClip? _defaultClip;

    /// <param name="parameter">Name of the integer parameter whose value picks the clip.</param>
    public AnimatorController(string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Parameter = parameter;
        ParameterId = Animator.StringToHash(parameter);
    }

    public string Parameter { get; }

    public int ParameterId { get; }

    /// <summary>Played for parameter values that have no clip of their own; null holds the rest pose.</summary>
    public AnimationClip? DefaultClip
    {
        get => _defaultClip;
        set
        {
            _defaultClip = value;
            Version++;
        }
    }

    /// <summary>Counts changes of what picks a clip (the mappings and the default clip).</summary>
    internal int Version { get; private set; }

    /// <summary>Seconds a switch between clips takes to blend; 0 cuts.</summary>
    public float BlendDuration
    {
        get => _blend;
        set => _blend = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public AnimatorController Map(int value, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _byValue[value] = clip;
        Version++;
        return this;
    }

    public AnimatorController MapTrigger(string trigger, AnimationClip clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        ArgumentNullException.ThrowIfNull(clip);
        int id = Animator.StringToHash(trigger);
        _byTrigger[id] = clip;
        Version++;
        return this;
    }

    /// <summary>The clip for a parameter value (the default clip when it has none).</summary>
    public AnimationClip? ClipFor(int value) => _byValue.TryGetValue(value, out var clip) ? clip : DefaultClip;

    public AnimationClip? ClipForTrigger(int triggerId) => _byTrigger.TryGetValue(triggerId, out var clip) ? clip : null;

    public bool HasTrigger(int triggerId) => _byTrigger.ContainsKey(triggerId);

    /// <summary>Every clip the controller can play, each once.</summary>
    public IReadOnlyList<AnimationClip> AllClips()
    {
        var all = new List<AnimationClip>();
        if (DefaultClip is not null)
        {
            all.Add(DefaultClip);
        }

        foreach (var c in _byValue.Values)
        {
            if (!all.Contains(c))
            {
                all.Add(c);
            }
        }

        foreach (var c in _byTrigger.Values)
        {
            if (!all.Contains(c))
            {
                all.Add(c);
            }
        }

        return all;
    }
}
