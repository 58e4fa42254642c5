using System.Numerics;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Effects;

/// <summary>
/// A particle emitter simulated by the loop's <see cref="EffectsSystem"/> after the tweens, on scaled game time.
/// A cycle lasts <see cref="Duration"/>: it opens with <see cref="BurstCount"/> particles and emits
/// <see cref="RateOverTime"/> per second; a looping effect starts a new cycle at the end of each, a one-shot stops
/// emitting. <see cref="Stop"/> ends the emission and lets the live particles finish; <see cref="IsPlaying"/> stays
/// true until the last one died. Showing the object plays the effect when <see cref="PlayOnAwake"/> is set; hiding
/// it stops and clears it. The live particles sit in one array that the effect takes from its system's pool when it is
/// shown and gives back when it is hidden, so neither a running effect nor one played for the first time allocates
/// anything. A step keeps of each particle only what moves it (position, velocity, age); what the host draws
/// (<see cref="Particles"/>: world position, colour, size) is worked out when it is read, from those and from the
/// effect's settings and pose as they were at that step, so it comes out as a step that wrote it would have left it.
/// </summary>
public sealed class ParticleEffect : Component
{
    private ParticleState[] _particles = [];
    private int _count;
    private readonly List<ParticleEffect> _companions = [];
    private bool _emitting;
    private bool _burstPending;
    private float _cycleTime;
    private float _rateCarry;
    private int _maxParticles = 256;
    private float _duration = 1f;

    // What the drawn values of the live particles are worked out from: the last step's pose and settings.
    private Matrix4x4 _drawWorld = Matrix4x4.Identity;
    private Color _drawStartColor = Color.White;
    private Color _drawEndColor = Color.White;
    private float _drawEndSize = 1f;
    private float _drawSizeScale = 1f;
    private bool _drawLocal = true;

    /// <summary>Play as soon as the object is shown (and each time it is shown again).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value > 0.001f ? value : _duration;
    }

    public bool Looping { get; set; }

    /// <summary>Particles born at the start of each cycle.</summary>
    public int BurstCount { get; set; }

    /// <summary>Particles born per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange Lifetime { get; set; } = new(1f, 1f);

    /// <summary>World units per second at birth, along the shape's direction.</summary>
    public FloatRange StartSpeed { get; set; } = new(2f, 2f);

    /// <summary>Size at birth in world units (times the effect's scale).</summary>
    public FloatRange StartSize { get; set; } = new(0.2f, 0.2f);

    /// <summary>Size at death as a multiple of the size at birth; between them it changes linearly.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at death; between birth and death it blends linearly (fade the alpha to let particles vanish).</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Multiple of the standard gravity (9.81 downwards) that pulls the particles.</summary>
    public float GravityModifier { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Point;

    /// <summary>Radius of the sphere, ring or cone base, in local units.</summary>
    public float ShapeRadius { get; set; } = 0.5f;

    /// <summary>Half-angle in degrees of the cone shape's spread around +y.</summary>
    public float ConeAngle { get; set; } = 25f;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Most particles alive at once; births beyond it are skipped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Clamp(value, 1, 100_000);
    }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>The live particles as drawn, valid until the next simulation step.</summary>
    public ParticleView Particles => new(this);

    /// <summary>Live particle <paramref name="index"/> as the last step left it for drawing.</summary>
    internal Particle Drawn(int index)
    {
        ref readonly var s = ref _particles[index];
        float a = s.Lifetime > 0f ? s.Age / s.Lifetime : 1f;
        return new Particle
        {
            Position = _drawLocal ? Vector3.Transform(s.SimPosition, _drawWorld) : s.SimPosition,
            Color = Color.Lerp(_drawStartColor, _drawEndColor, a),
            Size = s.StartSize * (1f + ((_drawEndSize - 1f) * a)) * _drawSizeScale,
            Age = s.Age,
            Lifetime = s.Lifetime,
        };
    }

    /// <summary>
    /// Starts a new emission cycle (with its burst) on a shown effect. A looping effect that is emitting already goes
    /// on as it is; a one-shot starts over, so each hit gets its own burst. Live particles stay.
    /// </summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        for (int i = 0; i < _companions.Count; i++)
        {
            if (!ReferenceEquals(_companions[i], this))
            {
                _companions[i].PlayAlone();
            }
        }

        PlayAlone();
    }

    /// <summary>
    /// Effects that start and stop with this one (a puff's debris in another colour), so one call plays them all.
    /// Only this effect's own calls reach them: a companion's companions are not played.
    /// </summary>
    public IList<ParticleEffect> Companions => _companions;

    private void PlayAlone()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (_emitting && Looping)
        {
            return;
        }

        EnsureCapacity();
        _emitting = true;
        System?.Woke(this);
        _burstPending = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
    }

    /// <summary>Stops emitting, the companions too; live particles live out their lifetime.</summary>
    public void Stop()
    {
        StopAlone();
        for (int i = 0; i < _companions.Count; i++)
        {
            _companions[i].StopAlone();
        }
    }

    private void StopAlone()
    {
        _emitting = false;
        _burstPending = false;
    }

    /// <summary>Removes every live particle at once, the companions' too; emission goes on if it was on.</summary>
    public void Clear()
    {
        _count = 0;
        for (int i = 0; i < _companions.Count; i++)
        {
            _companions[i]._count = 0;
        }
    }

    /// <summary>Stops and clears.</summary>
    public void StopAndClear()
    {
        Stop();
        Clear();
    }

    /// <summary>True while the effect holds no array of its particle limit (hidden, or never shown).</summary>
    internal bool LacksParticleArray => _particles.Length < _maxParticles;

    /// <summary>The pool of the system that simulates this effect; until then arrays are made and dropped.</summary>
    internal ParticleBufferPool? Buffers { get; set; }

    /// <summary>The system that simulates this effect, told when it starts playing.</summary>
    internal EffectsSystem? System { get; set; }

    /// <summary>Place in the system's list of effects: effects are simulated in this order.</summary>
    internal int Order { get; set; }

    /// <summary>On the system's list of effects that may be playing.</summary>
    internal bool Listed { get; set; }

    protected override void OnEnable()
    {
        // Taken now, while the object is being shown, so the first burst in play finds its array ready.
        EnsureCapacity();
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        StopAndClear();
        GiveBackParticles();
    }

    protected override void OnDestroy() => GiveBackParticles();

    protected override void OnCopied(Component original)
    {
        _particles = [];
        Buffers = null;
        System = null;
        Listed = false;
        _count = 0;
        _emitting = false;
        _burstPending = false;
    }

    /// <summary>
    /// Asks into the cache what the next step reads, in three stages a few effects apart (the effect, then its object
    /// and live particles, then its transform), so that with many effects the memory comes in while others are
    /// simulated instead of one object at a time. Changes nothing.
    /// </summary>
    internal void Warm(int stage)
    {
        switch (stage)
        {
            case 0:
                CacheHint.Prefetch(this, lines: 5);
                break;
            case 1:
                CacheHint.Prefetch(SceneObject, lines: 2);
                CacheHint.Prefetch(_particles, lines: ((_count * 36) + 16 + 63) / 64);
                break;
            default:
                CacheHint.Prefetch(SceneObject.Transform, lines: 3);
                break;
        }
    }

    /// <summary>One step of <paramref name="dt"/> scaled seconds: age and move the live particles, then give birth.</summary>
    internal void Simulate(float dt, Random random)
    {
        // A stopped effect with nothing left in the air costs nothing.
        if (dt <= 0f || !IsPlaying)
        {
            return;
        }

        var world = Transform.LocalToWorld;
        var rotation = Transform.Rotation;
        var lossy = Transform.LossyScale;
        float scale = (MathF.Abs(lossy.X) + MathF.Abs(lossy.Y) + MathF.Abs(lossy.Z)) / 3f;
        bool local = SimulationSpace == SimulationSpace.Local;
        // Without gravity the velocities stay as they were born and are only read.
        bool pulled = GravityModifier != 0f;
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        if (local && pulled)
        {
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(rotation));
        }

        // Kept for drawing; an effect that stands still with the same settings writes nothing here.
        if (_drawWorld != world)
        {
            _drawWorld = world;
        }

        if (_drawStartColor != StartColor || _drawEndColor != EndColor)
        {
            _drawStartColor = StartColor;
            _drawEndColor = EndColor;
        }

        _drawEndSize = EndSizeFactor;
        _drawSizeScale = local ? scale : 1f;
        _drawLocal = local;

        // One pass over the live particles: age and move. The births below draw at age 0 what a pass would give them.
        var particles = _particles;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--_count];
                continue;
            }

            if (pulled)
            {
                p.Velocity += gravity * dt;
            }

            p.SimPosition += p.Velocity * dt;
            i++;
        }

        if (_emitting)
        {
            int births = 0;
            if (_burstPending)
            {
                births += BurstCount;
                _burstPending = false;
            }

            _cycleTime += dt;
            _rateCarry += RateOverTime * dt;
            if (_cycleTime >= _duration)
            {
                // Rate births past the end of the cycle belong to the next one, if any.
                float over = _cycleTime - _duration;
                _rateCarry -= RateOverTime * over;
                if (Looping)
                {
                    _cycleTime = over % _duration;
                    births += BurstCount;
                    _rateCarry += RateOverTime * _cycleTime;
                }
                else
                {
                    _emitting = false;
                }
            }

            int fromRate = (int)_rateCarry;
            _rateCarry -= fromRate;
            births += fromRate;
            Emit(births, random, world, rotation, scale, local);
        }
    }

    private void Emit(int n, Random random, in Matrix4x4 world, Quaternion rotation, float scale, bool local)
    {
        EnsureCapacity();
        n = Math.Min(n, _maxParticles - _count);
        for (int k = 0; k < n; k++)
        {
            SampleShape(random, out var position, out var direction);
            float speed = StartSpeed.Sample(random);
            ref var p = ref _particles[_count++];
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.001f, Lifetime.Sample(random));
            p.StartSize = StartSize.Sample(random) * (local ? 1f : scale);
            if (local)
            {
                p.SimPosition = position;
                p.Velocity = direction * speed;
            }
            else
            {
                p.SimPosition = Vector3.Transform(position, world);
                p.Velocity = Vector3.Transform(direction, rotation) * speed;
            }
        }
    }

    private void SampleShape(Random random, out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case EmitterShape.Sphere:
                direction = RandomUnit(random);
                position = direction * (ShapeRadius * MathF.Cbrt(random.NextSingle()));
                break;
            case EmitterShape.Ring:
            {
                float a = random.NextSingle() * 2f * MathF.PI;
                direction = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                position = direction * ShapeRadius;
                break;
            }

            case EmitterShape.Cone:
            {
                float a = random.NextSingle() * 2f * MathF.PI;
                float r = ShapeRadius * MathF.Sqrt(random.NextSingle());
                var around = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                position = around * r;
                float tilt = ConeAngle * Mathx.Deg2Rad * random.NextSingle();
                float b = random.NextSingle() * 2f * MathF.PI;
                direction = new Vector3(MathF.Sin(tilt) * MathF.Sin(b), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Cos(b));
                break;
            }

            default:
                position = Vector3.Zero;
                direction = RandomUnit(random);
                break;
        }
    }

    private static Vector3 RandomUnit(Random random)
    {
        float z = (random.NextSingle() * 2f) - 1f;
        float a = random.NextSingle() * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private void EnsureCapacity()
    {
        _count = Math.Min(_count, _maxParticles);
        if (_particles.Length >= _maxParticles)
        {
            return;
        }

        var bigger = Buffers?.Take(_maxParticles) ?? new ParticleState[_maxParticles];
        Array.Copy(_particles, bigger, _count);
        Buffers?.Give(_particles);
        _particles = bigger;
    }

    private void GiveBackParticles()
    {
        _count = 0;
        if (_particles.Length > 0)
        {
            Buffers?.Give(_particles);
            _particles = [];
        }
    }
}
