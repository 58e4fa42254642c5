using System.Numerics;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.Content.Models;

/// <summary>
/// Particle effect settings for the game's effects. Each <c>Add…</c> puts a configured <see cref="ParticleEffect"/> on
/// the given object and returns it. The one-shots (sparks, puffs, sparkles, explosion) do not play when shown: code
/// plays them. The confetti and the attack-range ring play whenever their object is shown.
/// </summary>
public static class EffectPresets
{
    /// <summary>Orange sparks flying out of a hit and falling.</summary>
    public static ParticleEffect AddDamageSparks(SceneObject obj) => OneShot(obj, e =>
    {
        e.BurstCount = 22;
        e.Duration = 0.2f;
        e.Lifetime = new FloatRange(0.25f, 0.5f);
        e.StartSpeed = new FloatRange(3f, 6.5f);
        e.StartSize = new FloatRange(0.16f, 0.28f);
        e.EndSizeFactor = 0.3f;
        e.StartColor = new Color(1f, 0.92f, 0.45f);
        e.EndColor = new Color(1f, 0.25f, 0.1f, 0f);
        e.GravityModifier = 0.8f;
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = 0.3f;
    });

    /// <summary>A soft grey puff that swells and rises where an avatar fell.</summary>
    public static ParticleEffect AddDeathPuff(SceneObject obj) => OneShot(obj, e =>
    {
        e.BurstCount = 28;
        e.Duration = 0.3f;
        e.Lifetime = new FloatRange(0.6f, 1.1f);
        e.StartSpeed = new FloatRange(0.8f, 2.4f);
        e.StartSize = new FloatRange(0.5f, 0.85f);
        e.EndSizeFactor = 1.9f;
        e.StartColor = new Color(0.95f, 0.95f, 0.97f, 0.9f);
        e.EndColor = new Color(0.7f, 0.7f, 0.76f, 0f);
        e.GravityModifier = -0.06f;
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = 0.6f;
    });

    /// <summary>Blue-white sparkles bursting up around the player when weapons join its ring.</summary>
    public static ParticleEffect AddWeaponGainSparkle(SceneObject obj) => OneShot(obj, e =>
    {
        e.BurstCount = 36;
        e.Duration = 0.3f;
        e.Lifetime = new FloatRange(0.6f, 1f);
        e.StartSpeed = new FloatRange(2f, 4.5f);
        e.StartSize = new FloatRange(0.18f, 0.32f);
        e.EndSizeFactor = 0.2f;
        e.StartColor = new Color(0.55f, 0.88f, 1f);
        e.EndColor = new Color(1f, 1f, 1f, 0f);
        e.GravityModifier = 0.35f;
        e.Shape = EmitterShape.Cone;
        e.ConeAngle = 35f;
        e.ShapeRadius = 0.9f;
    });

    /// <summary>Golden sparkles spreading out on the ground when something is picked up (and at the celebration).</summary>
    public static ParticleEffect AddCollectSparkle(SceneObject obj) => OneShot(obj, e =>
    {
        e.BurstCount = 30;
        e.Duration = 0.3f;
        e.Lifetime = new FloatRange(0.45f, 0.8f);
        e.StartSpeed = new FloatRange(1.5f, 3.2f);
        e.StartSize = new FloatRange(0.16f, 0.28f);
        e.EndSizeFactor = 0.3f;
        e.StartColor = new Color(1f, 0.9f, 0.3f);
        e.EndColor = new Color(1f, 1f, 0.8f, 0f);
        e.GravityModifier = -0.25f;
        e.Shape = EmitterShape.Ring;
        e.ShapeRadius = 0.5f;
    });

    /// <summary>
    /// The bomb's blast, about 3 units across: dark smoke rising slowly (the effect returned, on
    /// <paramref name="obj"/>), with child objects "Fire" (orange-to-red puffs swelling fast), "Flash" (a bright
    /// yellow-white core) and "Sparks" (flying out and falling). Playing the returned effect starts the smoke; the
    /// children play each time <paramref name="obj"/> is shown, so show it (from hidden) and play it together.
    /// </summary>
    public static ParticleEffect AddExplosion(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var smoke = OneShot(obj, e =>
        {
            e.BurstCount = 14;
            e.Duration = 0.3f;
            e.RateOverTime = 20f;
            e.Lifetime = new FloatRange(0.7f, 1.1f);
            e.StartSpeed = new FloatRange(1.2f, 2.4f);
            e.StartSize = new FloatRange(0.8f, 1.2f);
            e.EndSizeFactor = 2.2f;
            e.StartColor = new Color(0.22f, 0.18f, 0.16f, 0.85f);
            e.EndColor = new Color(0.12f, 0.11f, 0.11f, 0f);
            e.GravityModifier = -0.25f;
            e.Shape = EmitterShape.Cone;
            e.ConeAngle = 55f;
            e.ShapeRadius = 0.9f;
            e.MaxParticles = 32;
        });
        Child(obj, "Fire", e =>
        {
            e.BurstCount = 40;
            e.Duration = 0.15f;
            e.Lifetime = new FloatRange(0.3f, 0.6f);
            e.StartSpeed = new FloatRange(3f, 7f);
            e.StartSize = new FloatRange(1.1f, 1.6f);
            e.EndSizeFactor = 1.7f;
            e.StartColor = new Color(1f, 0.5f, 0.04f);
            e.EndColor = new Color(0.8f, 0.06f, 0.02f, 0f);
            e.GravityModifier = -0.15f;
            e.Shape = EmitterShape.Sphere;
            e.ShapeRadius = 0.5f;
            e.MaxParticles = 56;
        });
        Child(obj, "Flash", e =>
        {
            e.BurstCount = 6;
            e.Duration = 0.1f;
            e.Lifetime = new FloatRange(0.15f, 0.25f);
            e.StartSpeed = new FloatRange(0f, 0.6f);
            e.StartSize = new FloatRange(2.8f, 3.6f);
            e.EndSizeFactor = 1.4f;
            e.StartColor = new Color(1f, 1f, 0.85f);
            e.EndColor = new Color(1f, 0.85f, 0.3f, 0f);
            e.Shape = EmitterShape.Sphere;
            e.ShapeRadius = 0.2f;
            e.MaxParticles = 8;
        });
        Child(obj, "Sparks", e =>
        {
            e.BurstCount = 26;
            e.Duration = 0.1f;
            e.Lifetime = new FloatRange(0.4f, 0.75f);
            e.StartSpeed = new FloatRange(7f, 12f);
            e.StartSize = new FloatRange(0.14f, 0.24f);
            e.EndSizeFactor = 0.3f;
            e.StartColor = new Color(1f, 0.95f, 0.6f);
            e.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
            e.GravityModifier = 1.2f;
            e.Shape = EmitterShape.Sphere;
            e.ShapeRadius = 0.3f;
            e.MaxParticles = 32;
        });
        return smoke;
    }

    /// <summary>How far the blast's fire, flash and sparks start above the bomb, so the floor does not cut them in half.</summary>
    private const float ChildLift = 0.8f;

    private static void Child(SceneObject parent, string name, Action<ParticleEffect> configure)
    {
        var child = parent.Engine.CreateObject(name, parent.Transform);
        child.Transform.LocalPosition = new Vector3(0f, ChildLift, 0f);
        var e = OneShot(child, configure);
        e.PlayOnAwake = true;
    }

    /// <summary>
    /// Confetti for a won level: a child object of <paramref name="parent"/> named "Confetti" with one burst emitter
    /// per colour, shot up and drifting down over about three seconds. It plays each time the object is shown.
    /// </summary>
    public static SceneObject AddConfetti(EngineLoop engine, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(parent);
        var confetti = engine.CreateObject("Confetti", parent);
        Color[] colours =
        [
            new(1f, 0.3f, 0.35f), new(1f, 0.8f, 0.2f), new(0.3f, 0.85f, 0.4f), new(0.3f, 0.6f, 1f), new(0.85f, 0.45f, 1f),
        ];
        for (int i = 0; i < colours.Length; i++)
        {
            var piece = engine.CreateObject("Confetti" + i, confetti.Transform);
            piece.Transform.LocalPosition = new Vector3((i - 2) * 0.8f, 0f, 0f);
            var e = piece.AddComponent<ParticleEffect>();
            e.PlayOnAwake = true;
            e.Looping = false;
            e.Duration = 0.6f;
            e.BurstCount = 30;
            e.RateOverTime = 20f;
            e.Lifetime = new FloatRange(2.2f, 3.4f);
            e.StartSpeed = new FloatRange(6f, 11f);
            e.StartSize = new FloatRange(0.16f, 0.28f);
            e.StartColor = colours[i];
            e.EndColor = colours[i].WithAlpha(0.4f);
            e.GravityModifier = 0.3f;
            e.Shape = EmitterShape.Cone;
            e.ConeAngle = 30f;
            e.ShapeRadius = 1.5f;
            e.SimulationSpace = SimulationSpace.World;
            e.MaxParticles = 64;
        }

        return confetti;
    }

    /// <summary>
    /// The attack-range ring: dots of the side's colour running round a circle of radius 1 on the ground, looping
    /// while shown. Put it on its own child node and scale that node's parent to the orbit radius.
    /// </summary>
    public static ParticleEffect AddAttackRangeRing(SceneObject obj, Color colour)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var e = obj.AddComponent<ParticleEffect>();
        e.PlayOnAwake = true;
        e.Looping = true;
        e.Duration = 1f;
        e.RateOverTime = 90f;
        e.Lifetime = new FloatRange(0.6f, 0.9f);
        e.StartSpeed = new FloatRange(0f, 0.02f);
        e.StartSize = new FloatRange(0.07f, 0.1f);
        e.EndSizeFactor = 0.5f;
        e.StartColor = colour.WithAlpha(0.85f);
        e.EndColor = colour.WithAlpha(0f);
        e.Shape = EmitterShape.Ring;
        e.ShapeRadius = 1f;
        e.SimulationSpace = SimulationSpace.Local;
        e.MaxParticles = 128;
        return e;
    }

    private static ParticleEffect OneShot(SceneObject obj, Action<ParticleEffect> configure)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var e = obj.AddComponent<ParticleEffect>();
        e.PlayOnAwake = false;
        e.Looping = false;
        e.RateOverTime = 0f;
        e.SimulationSpace = SimulationSpace.World;
        configure(e);
        return e;
    }
}
