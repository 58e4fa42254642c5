using System.Numerics;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Content.Models;

/// <summary>
/// The game's particle effects as presets. Each <c>Add…</c> puts a configured <see cref="ParticleEffect"/> on the
/// given object and returns it. The one-shots (sparks, puffs, sparkles, explosion) do not play when shown: code
/// plays them.
/// </summary>
public static class EffectPresets
{
    /// <summary>What every one-shot shares: played by code, a single burst, its particles left where they were born.</summary>
    public static readonly EffectPreset OneShot = new()
    {
        PlayOnAwake = false, Looping = false, RateOverTime = 0f, SimulationSpace = SimulationSpace.World,
    };

    /// <summary>Orange sparks flying out of a hit and falling.</summary>
    public static readonly EffectPreset DamageSparks = OneShot with
    {
        BurstCount = 22, Duration = 0.2f, Lifetime = new(0.25f, 0.5f), StartSpeed = new(3f, 6.5f), StartSize = new(0.16f, 0.28f),
        EndSizeFactor = 0.3f, StartColor = new(1f, 0.92f, 0.45f), EndColor = new(1f, 0.25f, 0.1f, 0f), GravityModifier = 0.8f,
        Shape = EmitterShape.Sphere, ShapeRadius = 0.3f,
    };

    /// <summary>A hit's sparks, thrown in a cone along the blow (the effect's +y), quick and bright.</summary>
    public static readonly EffectPreset HitSparks = OneShot with
    {
        BurstCount = 22, Duration = 0.15f, Lifetime = new(0.18f, 0.36f), StartSpeed = new(5f, 10f), StartSize = new(0.2f, 0.34f),
        EndSizeFactor = 0.2f, StartColor = new(1f, 0.97f, 0.7f), EndColor = new(1f, 0.45f, 0.15f, 0f), GravityModifier = 1.2f,
        Shape = EmitterShape.Cone, ShapeRadius = 0.08f, ConeAngle = 28f,
    };

    /// <summary>The killing blow's burst: more, larger, deeper orange (to stand out of the fallen figure's puff) and longer-lived sparks in a wider cone.</summary>
    public static readonly EffectPreset KnockoutSparks = HitSparks with
    {
        BurstCount = 44, Duration = 0.2f, Lifetime = new(0.3f, 0.65f), StartSpeed = new(6f, 13f), StartSize = new(0.28f, 0.46f),
        StartColor = new(1f, 0.78f, 0.3f), ConeAngle = 55f, ShapeRadius = 0.2f,
    };

    /// <summary>A soft grey puff that swells and rises where an avatar fell.</summary>
    public static readonly EffectPreset DeathPuff = OneShot with
    {
        BurstCount = 28, Duration = 0.3f, Lifetime = new(0.6f, 1.1f), StartSpeed = new(0.8f, 2.4f), StartSize = new(0.5f, 0.85f),
        EndSizeFactor = 1.9f, StartColor = new(0.95f, 0.95f, 0.97f, 0.9f), EndColor = new(0.7f, 0.7f, 0.76f, 0f), GravityModifier = -0.06f,
        Shape = EmitterShape.Sphere, ShapeRadius = 0.6f,
    };

    /// <summary>Blue-white sparkles bursting up around the player when weapons join its ring.</summary>
    public static readonly EffectPreset WeaponGainSparkle = OneShot with
    {
        BurstCount = 36, Duration = 0.3f, Lifetime = new(0.6f, 1f), StartSpeed = new(2f, 4.5f), StartSize = new(0.18f, 0.32f),
        EndSizeFactor = 0.2f, StartColor = new(0.55f, 0.88f, 1f), EndColor = new(1f, 1f, 1f, 0f), GravityModifier = 0.35f,
        Shape = EmitterShape.Cone, ConeAngle = 35f, ShapeRadius = 0.9f,
    };

    /// <summary>Golden sparkles spreading out on the ground when something is picked up (and at the celebration).</summary>
    public static readonly EffectPreset CollectSparkle = OneShot with
    {
        BurstCount = 30, Duration = 0.3f, Lifetime = new(0.45f, 0.8f), StartSpeed = new(1.5f, 3.2f), StartSize = new(0.16f, 0.28f),
        EndSizeFactor = 0.3f, StartColor = new(1f, 0.9f, 0.3f), EndColor = new(1f, 1f, 0.8f, 0f), GravityModifier = -0.25f,
        Shape = EmitterShape.Ring, ShapeRadius = 0.5f,
    };

    /// <summary>The blast's dark smoke, rising slowly.</summary>
    public static readonly EffectPreset ExplosionSmoke = OneShot with
    {
        BurstCount = 14, Duration = 0.3f, RateOverTime = 20f, Lifetime = new(0.7f, 1.1f), StartSpeed = new(1.2f, 2.4f),
        StartSize = new(0.8f, 1.2f), EndSizeFactor = 2.2f, StartColor = new(0.22f, 0.18f, 0.16f, 0.85f), EndColor = new(0.12f, 0.11f, 0.11f, 0f),
        GravityModifier = -0.25f, Shape = EmitterShape.Cone, ConeAngle = 55f, ShapeRadius = 0.9f, MaxParticles = 32,
    };

    /// <summary>The blast's fire: orange-to-red puffs swelling fast.</summary>
    public static readonly EffectPreset ExplosionFire = OneShot with
    {
        PlayOnAwake = true, BurstCount = 40, Duration = 0.15f, Lifetime = new(0.3f, 0.6f), StartSpeed = new(3f, 7f),
        StartSize = new(1.1f, 1.6f), EndSizeFactor = 1.7f, StartColor = new(1f, 0.5f, 0.04f), EndColor = new(0.8f, 0.06f, 0.02f, 0f),
        GravityModifier = -0.15f, Shape = EmitterShape.Sphere, ShapeRadius = 0.5f, MaxParticles = 56,
    };

    /// <summary>The blast's bright yellow-white core.</summary>
    public static readonly EffectPreset ExplosionFlash = OneShot with
    {
        PlayOnAwake = true, BurstCount = 6, Duration = 0.1f, Lifetime = new(0.15f, 0.25f), StartSpeed = new(0f, 0.6f),
        StartSize = new(2.8f, 3.6f), EndSizeFactor = 1.4f, StartColor = new(1f, 1f, 0.85f), EndColor = new(1f, 0.85f, 0.3f, 0f),
        Shape = EmitterShape.Sphere, ShapeRadius = 0.2f, MaxParticles = 8,
    };

    /// <summary>The blast's sparks, flying out and falling.</summary>
    public static readonly EffectPreset ExplosionSparks = OneShot with
    {
        PlayOnAwake = true, BurstCount = 26, Duration = 0.1f, Lifetime = new(0.4f, 0.75f), StartSpeed = new(7f, 12f),
        StartSize = new(0.14f, 0.24f), EndSizeFactor = 0.3f, StartColor = new(1f, 0.95f, 0.6f), EndColor = new(1f, 0.4f, 0.1f, 0f),
        GravityModifier = 1.2f, Shape = EmitterShape.Sphere, ShapeRadius = 0.3f, MaxParticles = 32,
    };

    /// <summary>How far the blast's fire, flash and sparks start above the bomb, so the floor does not cut them in half.</summary>
    private const float ChildLift = 0.8f;

    public static ParticleEffect AddDamageSparks(SceneObject obj) => DamageSparks.AddTo(obj);

    public static ParticleEffect AddDeathPuff(SceneObject obj) => DeathPuff.AddTo(obj);

    public static ParticleEffect AddWeaponGainSparkle(SceneObject obj) => WeaponGainSparkle.AddTo(obj);

    public static ParticleEffect AddCollectSparkle(SceneObject obj) => CollectSparkle.AddTo(obj);

    /// <summary>
    /// The bomb's blast, about 3 units across: the smoke (the effect returned, on <paramref name="obj"/>), with child
    /// objects "Fire", "Flash" and "Sparks". Playing the returned effect starts the smoke; the children play each
    /// time <paramref name="obj"/> is shown, so show it (from hidden) and play it together.
    /// </summary>
    public static ParticleEffect AddExplosion(SceneObject obj)
    {
        var smoke = ExplosionSmoke.AddTo(obj);
        Child(obj, "Fire", ExplosionFire);
        Child(obj, "Flash", ExplosionFlash);
        Child(obj, "Sparks", ExplosionSparks);
        return smoke;
    }

    private static void Child(SceneObject parent, string name, EffectPreset preset)
    {
        var child = parent.Engine.CreateObject(name, parent.Transform);
        child.Transform.LocalPosition = new Vector3(0f, ChildLift, 0f);
        preset.AddTo(child);
    }
}
