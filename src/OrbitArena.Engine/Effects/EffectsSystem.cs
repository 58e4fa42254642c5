using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Effects;

/// <summary>
/// Simulates the particle effects of a loop in the animation phase of the frame, on scaled game time, with one
/// seeded random source: the same seed and the same frames give the same particles.
/// </summary>
public sealed class EffectsSystem : EngineSystem
{
    /// <summary>Seed used until the host passes its own.</summary>
    public const int DefaultSeed = 0x5EED;

    // How far ahead of the effect being simulated another is asked into the cache, per stage (see ParticleEffect.Warm).
    private const int WarmAhead = 2;

    private static readonly Comparison<ParticleEffect> ByOrder = static (a, b) => a.Order.CompareTo(b.Order);

    private readonly List<ParticleEffect> _effects = [];

    // The effects that may be playing, in the order of _effects: only these are simulated, so an effect at rest is
    // never touched. Effects played since the last step wait in _woken and join in their place at the next one.
    private List<ParticleEffect> _playing = [];
    private List<ParticleEffect> _merged = [];
    private readonly List<ParticleEffect> _woken = [];
    private int _nextOrder;
    private readonly ParticleBufferPool _buffers = new();
    private readonly int[] _wanted = new int[ParticleBufferPool.BucketCount];
    private Random _random;
    private int _seed;

    public EffectsSystem(int seed = DefaultSeed)
    {
        _seed = seed;
        _random = new Random(seed);
    }

    /// <summary>The seed of the random source; setting it starts the source again.</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = new Random(value);
        }
    }

    public IReadOnlyList<ParticleEffect> Effects => _effects;

    /// <summary>Particle arrays given back by hidden effects, waiting for the next one shown.</summary>
    internal int FreeParticleBuffers => _buffers.FreeCount;

    /// <summary>The loop's effects system.</summary>
    public static EffectsSystem Of(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Installed<EffectsSystem>();
    }

    /// <summary>
    /// Makes ready a particle array for every effect under <paramref name="root"/> that has none yet, hidden ones
    /// included, so that an effect shown for the first time in play (a blast, the confetti of a win) takes one kept
    /// here instead of making it. Arrays already waiting count towards it; call it while a level is set up.
    /// </summary>
    public void ReserveFor(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        ReserveFor([root], [], 0);
    }

    /// <summary>
    /// As <see cref="ReserveFor(SceneObject)"/> for all of <paramref name="roots"/> together, and besides that
    /// <paramref name="copiesEach"/> arrays for every effect in each of <paramref name="templates"/>' trees: room for
    /// that many copies of them shown at once (thrown items in flight). Arrays already waiting count towards the whole.
    /// </summary>
    public void ReserveFor(ReadOnlySpan<SceneObject> roots, ReadOnlySpan<SceneObject> templates, int copiesEach)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(copiesEach);
        Array.Clear(_wanted);

        // The registry's list of effects holds the hidden ones too, and walking it makes nothing.
        var all = Engine.Components.OfType(typeof(ParticleEffect));
        foreach (var root in roots)
        {
            ArgumentNullException.ThrowIfNull(root);
            for (int i = 0; i < all.Count; i++)
            {
                var e = (ParticleEffect)all[i];
                if (!e.IsDestroyed && e.LacksParticleArray && e.Transform.IsChildOf(root.Transform))
                {
                    _wanted[ParticleBufferPool.Bucket(e.MaxParticles)]++;
                }
            }
        }

        int fromRoots = Sum(_wanted);
        foreach (var template in templates)
        {
            ArgumentNullException.ThrowIfNull(template);
            WantForCopies(template, copiesEach);
        }

        for (int bucket = 0; bucket < _wanted.Length; bucket++)
        {
            _buffers.Keep(bucket, _wanted[bucket]);
        }

        // Room for every effect there is and the copies to come playing at once, so that the first win's confetti
        // joining the effects in play grows none of the lists.
        int most = all.Count + Sum(_wanted) - fromRoots;
        _playing.EnsureCapacity(most);
        _merged.EnsureCapacity(most);
        _woken.EnsureCapacity(most);
    }

    private static int Sum(int[] counts)
    {
        int sum = 0;
        foreach (int n in counts)
        {
            sum += n;
        }

        return sum;
    }

    // Templates are in no list: their trees are walked, by index.
    private void WantForCopies(SceneObject template, int copies)
    {
        var components = template.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleEffect { IsDestroyed: false } e)
            {
                _wanted[ParticleBufferPool.Bucket(e.MaxParticles)] += copies;
            }
        }

        var children = template.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            WantForCopies(children[i].SceneObject, copies);
        }
    }

    protected override void ComponentAwake(Component component)
    {
        if (component is ParticleEffect e)
        {
            _effects.Add(e);
            e.Buffers = _buffers;
            e.System = this;
            e.Order = _nextOrder++;
            if (e.IsPlaying)
            {
                Woke(e);
            }
        }
    }

    // Each spare's effect counts once: room for it stays, for whenever it is taken.
    protected override void ComponentSpared(Component component)
    {
        if (component is ParticleEffect)
        {
            _effects.Capacity = Math.Max(_effects.Count, _effects.Capacity) + 1;
        }
    }

    protected override void ComponentDestroyed(Component component)
    {
        if (component is ParticleEffect e)
        {
            // Found by reference: a list's own search makes the effect type's equality comparer at the first removal.
            ReferenceLists.Remove(_effects, e);
            if (e.Listed)
            {
                ReferenceLists.Remove(_playing, e);
                ReferenceLists.Remove(_woken, e);
                e.Listed = false;
            }
        }
    }

    protected override void Animate()
    {
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        if (_woken.Count > 0)
        {
            JoinWoken();
        }

        // In the order of _effects, as the random source must be drawn from; those done playing leave the list.
        int kept = 0;
        for (int i = 0; i < _playing.Count; i++)
        {
            for (int stage = 0; stage < 3; stage++)
            {
                int ahead = i + ((3 - stage) * WarmAhead);
                if (ahead < _playing.Count)
                {
                    _playing[ahead].Warm(stage);
                }
            }

            var e = _playing[i];
            if (e.IsActiveAndEnabled)
            {
                e.Simulate(dt, _random);
            }

            if (e.IsActiveAndEnabled && e.IsPlaying)
            {
                if (kept != i)
                {
                    _playing[kept] = e;
                }

                kept++;
            }
            else
            {
                e.Listed = false;
            }
        }

        _playing.RemoveRange(kept, _playing.Count - kept);
    }

    /// <summary>An effect of this system started playing: it is simulated from the next step on.</summary>
    internal void Woke(ParticleEffect e)
    {
        if (!e.Listed)
        {
            e.Listed = true;
            _woken.Add(e);
        }
    }

    private void JoinWoken()
    {
        _woken.Sort(ByOrder);
        _merged.Clear();
        _merged.EnsureCapacity(_playing.Count + _woken.Count);
        int a = 0;
        int b = 0;
        while (a < _playing.Count || b < _woken.Count)
        {
            if (b == _woken.Count || (a < _playing.Count && _playing[a].Order < _woken[b].Order))
            {
                _merged.Add(_playing[a++]);
            }
            else
            {
                _merged.Add(_woken[b++]);
            }
        }

        _woken.Clear();
        (_playing, _merged) = (_merged, _playing);
        _merged.Clear();
    }
}
