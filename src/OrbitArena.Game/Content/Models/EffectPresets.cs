using System.Numerics;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Mathematics;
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

    /// <summary>Bits of the fallen avatar's gear thrown up out of the puff, in its side's colour (white here: see <see cref="AddDeathPuff"/>).</summary>
    public static readonly EffectPreset DeathDebris = OneShot with
    {
        BurstCount = 14, Duration = 0.1f, Lifetime = new(0.5f, 0.9f), StartSpeed = new(3f, 6f), StartSize = new(0.14f, 0.26f),
        EndSizeFactor = 0.6f, GravityModifier = 1.5f, Shape = EmitterShape.Cone, ConeAngle = 55f, ShapeRadius = 0.3f, MaxParticles = 16,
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

    /// <summary>The blast's smoke: grey billows that keep coming for a moment after the fire and rise slowly.</summary>
    public static readonly EffectPreset ExplosionSmoke = OneShot with
    {
        BurstCount = 12, Duration = 0.4f, RateOverTime = 16f, Lifetime = new(0.9f, 1.4f), StartSpeed = new(1.2f, 2.6f),
        StartSize = new(0.8f, 1.2f), EndSizeFactor = 2f, StartColor = new(0.42f, 0.4f, 0.4f, 0.8f), EndColor = new(0.26f, 0.25f, 0.26f, 0f),
        GravityModifier = -0.3f, Shape = EmitterShape.Cone, ConeAngle = 55f, ShapeRadius = 0.9f, MaxParticles = 40,
    };

    /// <summary>The blast's fire: yellow-to-red balls of many sizes swelling fast and burning out at different times.</summary>
    public static readonly EffectPreset ExplosionFire = OneShot with
    {
        PlayOnAwake = true, BurstCount = 40, Duration = 0.15f, Lifetime = new(0.25f, 0.6f), StartSpeed = new(2.5f, 7.5f),
        StartSize = new(0.6f, 1.3f), EndSizeFactor = 1.8f, StartColor = new(1f, 0.78f, 0.2f), EndColor = new(0.85f, 0.12f, 0.03f, 0f),
        GravityModifier = -0.2f, Shape = EmitterShape.Sphere, ShapeRadius = 0.6f, MaxParticles = 56,
    };

    /// <summary>The blast's core: a short, hot orange-white flash, smaller than the fire, so it never reads as a disc.</summary>
    public static readonly EffectPreset ExplosionFlash = OneShot with
    {
        PlayOnAwake = true, BurstCount = 5, Duration = 0.08f, Lifetime = new(0.08f, 0.16f), StartSpeed = new(0f, 1f),
        StartSize = new(1.6f, 2.4f), EndSizeFactor = 1.8f, StartColor = new(1f, 0.97f, 0.75f, 0.95f), EndColor = new(1f, 0.6f, 0.15f, 0f),
        Shape = EmitterShape.Sphere, ShapeRadius = 0.35f, MaxParticles = 8,
    };

    /// <summary>The blast's sparks, flying out and falling.</summary>
    public static readonly EffectPreset ExplosionSparks = OneShot with
    {
        PlayOnAwake = true, BurstCount = 36, Duration = 0.1f, Lifetime = new(0.4f, 0.85f), StartSpeed = new(7f, 13f),
        StartSize = new(0.12f, 0.22f), EndSizeFactor = 0.3f, StartColor = new(1f, 0.95f, 0.6f), EndColor = new(1f, 0.4f, 0.1f, 0f),
        GravityModifier = 1.3f, Shape = EmitterShape.Sphere, ShapeRadius = 0.3f, MaxParticles = 40,
    };

    /// <summary>The blast's ring on the floor: dust driven out flat along the ground.</summary>
    public static readonly EffectPreset ExplosionRing = OneShot with
    {
        PlayOnAwake = true, BurstCount = 32, Duration = 0.1f, Lifetime = new(0.35f, 0.5f), StartSpeed = new(7f, 8.5f),
        StartSize = new(0.45f, 0.7f), EndSizeFactor = 1.6f, StartColor = new(1f, 0.85f, 0.55f, 0.85f), EndColor = new(0.6f, 0.52f, 0.45f, 0f),
        Shape = EmitterShape.Ring, ShapeRadius = 0.4f, MaxParticles = 40,
    };

    /// <summary>Dark clods thrown up by the blast that fall back.</summary>
    public static readonly EffectPreset ExplosionDebris = OneShot with
    {
        PlayOnAwake = true, BurstCount = 14, Duration = 0.1f, Lifetime = new(0.6f, 1f), StartSpeed = new(5f, 9f),
        StartSize = new(0.16f, 0.3f), EndSizeFactor = 0.8f, StartColor = new(0.2f, 0.17f, 0.15f), EndColor = new(0.15f, 0.13f, 0.12f, 0.6f),
        GravityModifier = 2f, Shape = EmitterShape.Cone, ConeAngle = 40f, ShapeRadius = 0.4f, MaxParticles = 16,
    };

    /// <summary>The celebration's confetti colours; one looping effect each, so the paper is of every colour at once.</summary>
    public static readonly Color[] ConfettiColours =
        [new(1f, 0.3f, 0.35f), new(1f, 0.85f, 0.2f), new(0.3f, 0.75f, 1f), new(0.4f, 0.9f, 0.45f), new(0.9f, 0.45f, 1f)];

    /// <summary>How far the blast's fire, flash and sparks start above the bomb, so the floor does not cut them in half.</summary>
    private const float ChildLift = 0.8f;

    public static ParticleEffect AddDamageSparks(SceneObject obj) => DamageSparks.AddTo(obj);

    /// <summary>
    /// The puff where an avatar fell, with a child "Debris" of bits in <paramref name="side"/> (white when not
    /// given) that plays along with it.
    /// </summary>
    public static ParticleEffect AddDeathPuff(SceneObject obj, Color? side = null)
    {
        var puff = DeathPuff.AddTo(obj);
        var colour = side ?? Color.White;
        var debris = Child(obj, "Debris", DeathDebris with { StartColor = colour, EndColor = colour with { A = 0f } }, 0f);
        puff.Companions.Add(debris);
        return puff;
    }

    public static ParticleEffect AddWeaponGainSparkle(SceneObject obj) => WeaponGainSparkle.AddTo(obj);

    public static ParticleEffect AddCollectSparkle(SceneObject obj) => CollectSparkle.AddTo(obj);

    /// <summary>
    /// The bomb's blast, about 3 units across: the smoke (the effect returned, on <paramref name="obj"/>), with child
    /// objects "Fire", "Flash", "Sparks", "Debris" and "Ring" (the dust driven out along the floor). Playing the
    /// returned effect starts the smoke; the children play each time <paramref name="obj"/> is shown, so show it
    /// (from hidden) and play it together.
    /// </summary>
    public static ParticleEffect AddExplosion(SceneObject obj)
    {
        var smoke = ExplosionSmoke.AddTo(obj);
        Child(obj, "Fire", ExplosionFire, ChildLift);
        Child(obj, "Flash", ExplosionFlash, ChildLift);
        Child(obj, "Sparks", ExplosionSparks, ChildLift);
        Child(obj, "Debris", ExplosionDebris, ChildLift * 0.5f);
        Child(obj, "Ring", ExplosionRing, 0.15f);
        return smoke;
    }

    /// <summary>
    /// The looping confetti of the celebration on <paramref name="obj"/>, falling out of a sphere round it: one
    /// child effect per colour of <see cref="ConfettiColours"/>, all playing whenever <paramref name="obj"/> is shown.
    /// </summary>
    public static void AddConfetti(SceneObject obj)
    {
        for (int i = 0; i < ConfettiColours.Length; i++)
        {
            var c = ConfettiColours[i];
            Child(obj, "Confetti " + (i + 1), Confetti with { StartColor = c, EndColor = Color.Lerp(c, Color.White, 0.3f) with { A = 0.6f } }, 0f);
        }
    }

    /// <summary>One colour of the confetti: small bits thrown out that drift down slowly.</summary>
    public static readonly EffectPreset Confetti = new()
    {
        Looping = true, RateOverTime = 14f, Lifetime = new(1.5f, 2.6f), StartSpeed = new(2f, 5f), StartSize = new(0.12f, 0.22f),
        EndSizeFactor = 0.8f, GravityModifier = 0.35f, Shape = EmitterShape.Sphere, ShapeRadius = 3f, SimulationSpace = SimulationSpace.World,
        MaxParticles = 48,
    };

    private static ParticleEffect Child(SceneObject parent, string name, EffectPreset preset, float lift)
    {
        var child = parent.Engine.CreateObject(name, parent.Transform);
        child.Transform.LocalPosition = new Vector3(0f, lift, 0f);
        return preset.AddTo(child);
    }
}
