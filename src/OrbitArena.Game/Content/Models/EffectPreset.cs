using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Content.Models;

/// <summary>
/// Every setting of one particle effect as a named value. A value left out keeps the particle effect's own default,
/// so a preset reads as what makes its effect different; <see cref="ApplyTo"/> writes all of them at once.
/// </summary>
public sealed record EffectPreset
{
    public bool PlayOnAwake { get; init; } = true;

    public bool Looping { get; init; }

    public float Duration { get; init; } = 1f;

    public int BurstCount { get; init; }

    public float RateOverTime { get; init; } = 10f;

    public FloatRange Lifetime { get; init; } = new(1f, 1f);

    public FloatRange StartSpeed { get; init; } = new(2f, 2f);

    public FloatRange StartSize { get; init; } = new(0.2f, 0.2f);

    public float EndSizeFactor { get; init; } = 1f;

    public Color StartColor { get; init; } = Color.White;

    public Color EndColor { get; init; } = Color.White;

    public float GravityModifier { get; init; }

    public EmitterShape Shape { get; init; } = EmitterShape.Point;

    public float ShapeRadius { get; init; } = 0.5f;

    public float ConeAngle { get; init; } = 25f;

    public SimulationSpace SimulationSpace { get; init; } = SimulationSpace.Local;

    public int MaxParticles { get; init; } = 256;

    /// <summary>Puts a particle effect with these settings on <paramref name="obj"/> and returns it.</summary>
    public ParticleEffect AddTo(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var effect = obj.AddComponent<ParticleEffect>();
        ApplyTo(effect);
        return effect;
    }

    /// <summary>Writes every setting into <paramref name="effect"/>.</summary>
    public void ApplyTo(ParticleEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        effect.PlayOnAwake = PlayOnAwake;
        effect.Looping = Looping;
        effect.Duration = Duration;
        effect.BurstCount = BurstCount;
        effect.RateOverTime = RateOverTime;
        effect.Lifetime = Lifetime;
        effect.StartSpeed = StartSpeed;
        effect.StartSize = StartSize;
        effect.EndSizeFactor = EndSizeFactor;
        effect.StartColor = StartColor;
        effect.EndColor = EndColor;
        effect.GravityModifier = GravityModifier;
        effect.Shape = Shape;
        effect.ShapeRadius = ShapeRadius;
        effect.ConeAngle = ConeAngle;
        effect.SimulationSpace = SimulationSpace;
        effect.MaxParticles = MaxParticles;
    }
}
