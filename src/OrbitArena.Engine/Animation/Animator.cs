using System.Numerics;
using System.Reflection;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Animation;

/// <summary>
/// Plays the clips of an <see cref="AnimatorController"/> on the named child nodes of its object, advanced by the
/// loop's <see cref="AnimatorSystem"/> after the tweens, on scaled game time. The game only writes parameters and
/// triggers; the animator picks the clip, blends to it and fires the clip's events.
/// </summary>
/// <remarks>
/// Binding, on the first advance after a controller is set: every node a clip names is found below the object
/// (depth first; "" is the object itself) and its local pose is kept as its rest pose; the animator then owns those
/// nodes' local poses, so code should move other nodes (a node is written again only when its pose changes, or after
/// the animator was hidden). Each event's operation is looked up once on the components
/// of the animator's object, or if none there has it, of the nearest ancestor that has: a method of that name with
/// no parameters or one string parameter (public or not), or a handler registered with
/// <see cref="Component.RegisterMessage"/> under that name. Events fire once per pass of a clip, in the first frame
/// in which the pass reaches their time; events of a clip that is blended away do not fire.
/// </remarks>
public sealed class Animator : Component
{
    private const int MaxPassesPerFrame = 8;
    private const int ParameterRoom = 4;
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = [];

    private List<int> _paramIds = [];
    private List<int> _paramValues = [];
    private List<int> _triggers = [];
    private AnimatorController? _controller;
    private bool _bound;
    // Per node, side by side, what posing it reads each frame (see NodeSlot); the poses blended from apart.
    private NodeSlot[] _slots = [];
    private string[] _nodeNames = [];
    private NodePose[] _from = [];
    private Dictionary<AnimationClip, BoundClip>? _clips;

    // The objects from this one up to its root when the animator bound, with their lookup versions then: while they
    // still match, the receivers found at bind are the ones a lookup at a clip's first play would find.
    private SceneObject[] _chain = [];
    private int[] _chainVersions = [];
    private AnimationClip? _clip;
    private BoundClip? _boundClip;
    private double _time;
    private int _eventCursor;
    private bool _oneShot;
    private bool _passDone;
    private float _fadeTime;
    private float _fadeDuration;
    private int _generation;

    // The nodes hold the pose the animator would give them again: a still or finished clip, fully blended in.
    private bool _settled;

    // What the last full pick of the clip read: while no parameter or trigger was written, the controller is the same
    // and the clip it left playing still plays, a pick would find that clip again, so it is not looked up.
    private int _writes;
    private int _pickedWrites;
    private int _pickedVersion;
    private AnimatorController? _pickedController;
    private AnimationClip? _pickedClip;
    private bool _picked;

    /// <summary>What the animator plays; setting another one binds anew on the next advance.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
            {
                return;
            }

            RestoreRest();
            _controller = value;
            _bound = false;
            _generation++;
            _settled = false;
            _picked = false;
        }
    }

    /// <summary>Multiplier of the time that clips advance by.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The clip now playing (the one being blended to during a blend).</summary>
    public AnimationClip? CurrentClip => _clip;

    /// <summary>Progress through the current pass, 0 to 1.</summary>
    public float NormalizedTime => _clip is null ? 0f : (float)Math.Clamp(_time / _clip.Duration, 0.0, 1.0);

    /// <summary>Passes of the current clip completed since it started.</summary>
    public int CompletedPasses { get; private set; }

    /// <summary>A trigger's one-shot clip is playing.</summary>
    public bool IsPlayingOneShot => _oneShot;

    public bool IsInTransition => _fadeTime < _fadeDuration;

    /// <summary>A stable integer id for a parameter or trigger name (32-bit FNV-1a of its characters).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h = (h ^ (byte)c) * 16777619;
                h = (h ^ (byte)(c >> 8)) * 16777619;
            }

            return (int)h;
        }
    }

    public void SetInteger(int id, int value)
    {
        _writes++;
        int i = _paramIds.IndexOf(id);
        if (i < 0)
        {
            _paramIds.Add(id);
            _paramValues.Add(value);
        }
        else
        {
            _paramValues[i] = value;
        }
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    /// <summary>The parameter's value; 0 for one never set.</summary>
    public int GetInteger(int id)
    {
        int i = _paramIds.IndexOf(id);
        return i < 0 ? 0 : _paramValues[i];
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    /// <summary>Sets a trigger; the next advance plays its one-shot clip and clears it.</summary>
    public void SetTrigger(int id)
    {
        _writes++;
        if (!_triggers.Contains(id))
        {
            _triggers.Add(id);
        }
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void ResetTrigger(int id)
    {
        _writes++;
        _triggers.Remove(id);
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public bool IsTriggerSet(int id) => _triggers.Contains(id);

    /// <summary>Puts the nodes back to rest and binds again on the next advance (after the node tree changed).</summary>
    public void Rebind()
    {
        RestoreRest();
        _bound = false;
        _generation++;
        _settled = false;
        _picked = false;
    }

    /// <summary>Advances by <paramref name="dt"/> scaled seconds: picks the clip, moves it, fires its events, poses the nodes.</summary>
    internal void Advance(float dt)
    {
        var controller = _controller;
        if (controller is null)
        {
            return;
        }

        if (!_bound)
        {
            Bind(controller);
        }

        dt *= Speed;
        if (!(dt > 0f))
        {
            return;
        }

        PickClip(controller);
        if (_clip is not null)
        {
            MoveClip(controller, dt);
            if (!_bound || !ReferenceEquals(controller, _controller))
            {
                // An event handler changed the controller; it binds afresh on the next advance.
                return;
            }
        }

        if (_fadeTime < _fadeDuration)
        {
            _fadeTime += dt;
        }

        Pose();
    }

    /// <summary>Shown again: the nodes may have been moved meanwhile, so the next advance poses them in full.</summary>
    protected override void OnEnable()
    {
        _settled = false;
        ForgetApplied();
    }

    protected override void OnCopied(Component original)
    {
        _paramIds = [.. _paramIds];
        _paramValues = [.. _paramValues];
        _triggers = [.. _triggers];
        _bound = false;
        _slots = [];
        _from = [];
        _clips = null;
        _chain = [];
        _chainVersions = [];
        _clip = null;
        _boundClip = null;
        _oneShot = false;
        _picked = false;
        _pickedController = null;
        _pickedClip = null;
    }

    private void PickClip(AnimatorController controller)
    {
        if (_picked && !_oneShot && _pickedWrites == _writes && ReferenceEquals(_pickedController, controller) &&
            _pickedVersion == controller.Version && ReferenceEquals(_pickedClip, _clip))
        {
            return;
        }

        for (int i = 0; i < _triggers.Count; i++)
        {
            var shot = controller.ClipForTrigger(_triggers[i]);
            if (shot is not null)
            {
                _triggers.RemoveAt(i);
                StartClip(shot, oneShot: true);
                return;
            }
        }

        if (_oneShot)
        {
            return;
        }

        var wanted = controller.ClipFor(GetInteger(controller.ParameterId));
        if (!ReferenceEquals(wanted, _clip))
        {
            StartClip(wanted, oneShot: false);
        }

        _picked = true;
        _pickedWrites = _writes;
        _pickedVersion = controller.Version;
        _pickedController = controller;
        _pickedClip = _clip;
    }

    private void StartClip(AnimationClip? clip, bool oneShot)
    {
        bool first = _clip is null && !_oneShot && _generation == 0;
        _generation++;
        _settled = false;
        for (int n = 0; n < _slots.Length; n++)
        {
            _from[n] = _slots[n].Current;
        }

        _fadeTime = 0f;
        _fadeDuration = first ? 0f : _controller?.BlendDuration ?? 0f;
        _clip = clip;
        _boundClip = clip is null ? null : BindClip(clip);
        _oneShot = oneShot && clip is not null;
        _time = 0;
        _eventCursor = 0;
        _passDone = false;
        CompletedPasses = 0;
    }

    private void MoveClip(AnimatorController controller, float dt)
    {
        var clip = _clip!;
        int generation = _generation;
        if (_passDone)
        {
            return;
        }

        _time += dt;
        int passes = 0;
        while (_time >= clip.Duration)
        {
            if (!FireEvents(clip, float.PositiveInfinity, generation))
            {
                return;
            }

            CompletedPasses++;
            if (_oneShot)
            {
                // Back to the clip the parameter asks for.
                _oneShot = false;
                StartClip(controller.ClipFor(GetInteger(controller.ParameterId)), oneShot: false);
                return;
            }

            if (!clip.Loop)
            {
                _time = clip.Duration;
                _passDone = true;
                return;
            }

            _time -= clip.Duration;
            _eventCursor = 0;
            if (++passes >= MaxPassesPerFrame)
            {
                _time %= clip.Duration;
            }
        }

        FireEvents(clip, (float)(_time / clip.Duration), generation);
    }

    /// <summary>Fires the events of the pass up to <paramref name="upTo"/>; false when a handler switched the clip or killed the animator.</summary>
    private bool FireEvents(AnimationClip clip, float upTo, int generation)
    {
        var events = clip.Events;
        var bound = _boundClip!;
        while (_eventCursor < events.Count && events[_eventCursor].NormalizedTime <= upTo)
        {
            int index = _eventCursor++;
            var e = events[index];
            foreach (var (owner, handler) in bound.Receivers[index])
            {
                if (owner.IsDestroyed)
                {
                    continue;
                }

                try
                {
                    handler(e.Argument ?? string.Empty);
                }
                catch (Exception ex) when (ex is not EngineHookException)
                {
                    Engine.ReportException(owner, e.Operation, ex);
                }
            }

            if (generation != _generation || IsDestroyed || !IsActiveAndEnabled)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Asks into the cache what the next advance reads, in three stages a few animators apart (the animator, then
    /// its node table, then the nodes), so that with many animators the memory comes in while others are advanced
    /// instead of one object at a time. Changes nothing.
    /// </summary>
    internal void Warm(int stage)
    {
        if (stage == 0)
        {
            CacheHint.Prefetch(this, lines: 3);
            return;
        }

        var slots = _slots;
        if (_settled)
        {
            return;
        }

        if (stage == 1)
        {
            CacheHint.Prefetch(slots, lines: ((slots.Length * 96) + 16 + 63) / 64);
            return;
        }

        for (int i = 0; i < slots.Length; i++)
        {
            CacheHint.Prefetch(slots[i].Node, lines: 2);
        }
    }

    private void Pose()
    {
        var slots = _slots;
        if (slots.Length == 0 || _settled)
        {
            // An idle animator costs nothing: its nodes hold their pose already.
            return;
        }

        // Each node's target straight from its track (a node no track of the clip names rests), so nothing but the
        // nodes and the poses kept for blending is touched.
        var clip = _boundClip is not null ? _clip : null;
        var tracks = clip?.Tracks;
        var byNode = clip is not null ? _boundClip!.NodeTracks : null;
        float t = NormalizedTime;
        float w = _fadeDuration > 0f ? Math.Clamp(_fadeTime / _fadeDuration, 0f, 1f) : 1f;
        _settled = w >= 1f && (_clip is null || _passDone || _clip.IsStill);
        for (int n = 0; n < slots.Length; n++)
        {
            int k = byNode is null ? -1 : byNode[n];
            var target = k >= 0 ? tracks![k].Sample(t) : NodePose.Identity;
            var pose = w >= 1f ? target : NodePose.Lerp(_from[n], target, w);
            ref var slot = ref slots[n];
            if (slot.Applied && SameBits(pose, slot.Current))
            {
                // A node the clip leaves alone (or holds still) is not touched again.
                continue;
            }

            slot.Current = pose;
            slot.Node.SetLocalPose(slot.Rest.Position + pose.Position, slot.Rest.Rotation * pose.Rotation, slot.Rest.Scale * pose.Scale);
            slot.Applied = true;
        }
    }

    private static bool SameBits(in NodePose a, in NodePose b) =>
        SameBits(a.Position, b.Position) && SameBits(a.Scale, b.Scale) &&
        BitConverter.SingleToInt32Bits(a.Rotation.X) == BitConverter.SingleToInt32Bits(b.Rotation.X) &&
        BitConverter.SingleToInt32Bits(a.Rotation.Y) == BitConverter.SingleToInt32Bits(b.Rotation.Y) &&
        BitConverter.SingleToInt32Bits(a.Rotation.Z) == BitConverter.SingleToInt32Bits(b.Rotation.Z) &&
        BitConverter.SingleToInt32Bits(a.Rotation.W) == BitConverter.SingleToInt32Bits(b.Rotation.W);

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private void Bind(AnimatorController controller)
    {
        _bound = true;

        // Room for a few parameters and pending triggers now, so that the first ones set in play grow nothing.
        _paramIds.EnsureCapacity(ParameterRoom);
        _paramValues.EnsureCapacity(ParameterRoom);
        _triggers.EnsureCapacity(ParameterRoom);
        var names = new List<string>();
        var found = new List<Transform>();
        var clips = controller.AllClips();
        foreach (var clip in clips)
        {
            foreach (var track in clip.Tracks)
            {
                if (names.Contains(track.Node))
                {
                    continue;
                }

                var node = track.Node.Length == 0 ? Transform : Transform.Find(track.Node);
                if (node is null)
                {
                    Log.Warning($"Animator on '{Name}': clip '{clip.Name}' poses '{track.Node}', which is not below the object.");
                    continue;
                }

                names.Add(track.Node);
                found.Add(node);
            }
        }

        _slots = new NodeSlot[found.Count];
        _from = new NodePose[found.Count];
        for (int n = 0; n < _slots.Length; n++)
        {
            var node = found[n];
            _slots[n] = new NodeSlot
            {
                Node = node,
                Rest = new NodePose(node.LocalPosition, node.LocalRotation, node.LocalScale),
                Current = NodePose.Identity,
            };
            _from[n] = NodePose.Identity;
        }

        _nodeNames = [.. names];
        _clips = new Dictionary<AnimationClip, BoundClip>(clips.Count);

        // Every clip's track map and event receivers are made now, while the object is set up, not at its first play
        // in the middle of a game. The receivers are checked again at the first play (see BindClip).
        foreach (var clip in clips)
        {
            var bound = MapClip(clip);
            for (int i = 0; i < bound.Receivers.Length; i++)
            {
                bound.Receivers[i] = FindReceivers(clip.Events[i].Operation);
            }

            bound.ReceiversFound = true;
        }

        var chain = new List<SceneObject>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            chain.Add(t.SceneObject);
        }

        _chain = [.. chain];
        _chainVersions = new int[_chain.Length];
        for (int k = 0; k < _chain.Length; k++)
        {
            _chainVersions[k] = _chain[k].LookupVersion;
        }

        _clip = null;
        _boundClip = null;
        _oneShot = false;
        _picked = false;
        _generation = 0;
        _settled = false;
        _fadeTime = 0f;
        _fadeDuration = 0f;
    }

    private BoundClip BindClip(AnimationClip clip)
    {
        var bound = MapClip(clip);
        if (!bound.Played)
        {
            // The receivers are those of the clip's first play, so handlers registered after the animator bound still
            // count: what bind found stands unless something on the way up changed since.
            bound.Played = true;
            if (!bound.ReceiversFound || !ChainUnchanged())
            {
                bound.ReceiversFound = true;
                for (int i = 0; i < bound.Receivers.Length; i++)
                {
                    bound.Receivers[i] = FindReceivers(clip.Events[i].Operation);
                }
            }

            for (int i = 0; i < bound.Receivers.Length; i++)
            {
                if (bound.Receivers[i].Length == 0)
                {
                    Log.Warning($"Animator on '{Name}': event '{clip.Events[i].Operation}' of clip '{clip.Name}' has no receiver.");
                }
            }
        }

        return bound;
    }

    private bool ChainUnchanged()
    {
        int k = 0;
        for (var t = Transform; t is not null; t = t.Parent, k++)
        {
            if (k >= _chain.Length || !ReferenceEquals(_chain[k], t.SceneObject) || _chainVersions[k] != t.SceneObject.LookupVersion)
            {
                return false;
            }
        }

        return k == _chain.Length;
    }

    /// <summary>The clip's tracks matched to the bound nodes; made for every clip when the animator binds.</summary>
    private BoundClip MapClip(AnimationClip clip)
    {
        _clips ??= [];
        if (_clips.TryGetValue(clip, out var bound))
        {
            return bound;
        }

        // Filled by hand: Array.Fill's vector code is compiled at run time on every start.
        var byNode = new int[_nodeNames.Length];
        for (int n = 0; n < byNode.Length; n++)
        {
            byNode[n] = -1;
        }

        for (int k = 0; k < clip.Tracks.Count; k++)
        {
            int n = Array.IndexOf(_nodeNames, clip.Tracks[k].Node);
            if (n >= 0)
            {
                // Of two tracks for one node, the later one poses it.
                byNode[n] = k;
            }
        }

        bound = new BoundClip(byNode, new (Component, Action<string>)[clip.Events.Count][]);
        _clips[clip] = bound;
        return bound;
    }

    private (Component, Action<string>)[] FindReceivers(string operation)
    {
        var list = new List<(Component, Action<string>)>();
        for (var t = Transform; t is not null && list.Count == 0; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c.IsDestroyed)
                {
                    continue;
                }

                if (c.MessageHandlers is not null && c.MessageHandlers.TryGetValue(operation, out var handler))
                {
                    list.Add((c, handler));
                    continue;
                }

                var method = FindMethod(c.GetType(), operation);
                if (method is null)
                {
                    continue;
                }

                var target = c;
                if (method.GetParameters().Length == 0)
                {
                    var call = method.CreateDelegate<Action>(target);
                    list.Add((c, _ => call()));
                }
                else
                {
                    list.Add((c, method.CreateDelegate<Action<string>>(target)));
                }
            }
        }

        return [.. list];
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var cached))
            {
                return cached;
            }

            MethodInfo? found = null;
            for (var t = type; t is not null && found is null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition)
                    {
                        continue;
                    }

                    var ps = m.GetParameters();
                    if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(string)))
                    {
                        found = m;
                        break;
                    }
                }
            }

            MethodCache[(type, name)] = found;
            return found;
        }
    }

    private void RestoreRest()
    {
        if (!_bound)
        {
            return;
        }

        for (int n = 0; n < _slots.Length; n++)
        {
            var node = _slots[n].Node;
            if (!node.SceneObject.IsDestroyed)
            {
                node.LocalPosition = _slots[n].Rest.Position;
                node.LocalRotation = _slots[n].Rest.Rotation;
                node.LocalScale = _slots[n].Rest.Scale;
            }
        }

        ForgetApplied();
    }

    // The nodes may have been moved by others: the next pose writes every one of them.
    private void ForgetApplied()
    {
        for (int n = 0; n < _slots.Length; n++)
        {
            _slots[n].Applied = false;
        }
    }

    /// <summary>
    /// One posed node: the node, its rest pose and the clip pose last written on top of it (valid while
    /// <see cref="Applied"/>, so the same pose is not written again). Kept together so that posing a node reads one
    /// short run of memory.
    /// </summary>
    private struct NodeSlot
    {
        public Transform Node;
        public NodePose Rest;
        public NodePose Current;
        public bool Applied;
    }

    private sealed record BoundClip(int[] NodeTracks, (Component Owner, Action<string> Handler)[][] Receivers)
    {
        public bool ReceiversFound { get; set; }

        public bool Played { get; set; }
    }
}
