using System.Numerics;
using OrbitArena.Content.Models;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.DevTools;

/// <summary>
/// Effects only the model gallery shows: a confetti burst and a ring of dots for an attack range. They play whenever
/// their object is shown.
/// </summary>
internal static class GalleryEffects
{
    private static readonly Color[] ConfettiColours =
    [
        new(1f, 0.3f, 0.35f), new(1f, 0.8f, 0.2f), new(0.3f, 0.85f, 0.4f), new(0.3f, 0.6f, 1f), new(0.85f, 0.45f, 1f),
    ];

    /// <summary>One colour of the confetti, shot up and drifting down over about three seconds.</summary>
    public static readonly EffectPreset ConfettiPiece = new()
    {
        PlayOnAwake = true, Looping = false, Duration = 0.6f, BurstCount = 30, RateOverTime = 20f, Lifetime = new(2.2f, 3.4f),
        StartSpeed = new(6f, 11f), StartSize = new(0.16f, 0.28f), GravityModifier = 0.3f, Shape = EmitterShape.Cone,
        ConeAngle = 30f, ShapeRadius = 1.5f, SimulationSpace = SimulationSpace.World, MaxParticles = 64,
    };

    /// <summary>Dots running round a circle of radius 1 on the ground, looping while shown; coloured by the side.</summary>
    public static readonly EffectPreset AttackRangeRing = new()
    {
        PlayOnAwake = true, Looping = true, Duration = 1f, RateOverTime = 90f, Lifetime = new(0.6f, 0.9f), StartSpeed = new(0f, 0.02f),
        StartSize = new(0.07f, 0.1f), EndSizeFactor = 0.5f, Shape = EmitterShape.Ring, ShapeRadius = 1f,
        SimulationSpace = SimulationSpace.Local, MaxParticles = 128,
    };

    /// <summary>A child object of <paramref name="parent"/> named "Confetti" with one burst emitter per colour.</summary>
    public static SceneObject AddConfetti(EngineLoop engine, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(parent);
        var confetti = engine.CreateObject("Confetti", parent);
        for (int i = 0; i < ConfettiColours.Length; i++)
        {
            var piece = engine.CreateObject("Confetti" + i, confetti.Transform);
            piece.Transform.LocalPosition = new Vector3((i - 2) * 0.8f, 0f, 0f);
            var colour = ConfettiColours[i];
            (ConfettiPiece with { StartColor = colour, EndColor = colour.WithAlpha(0.4f) }).AddTo(piece);
        }

        return confetti;
    }

    /// <summary>The attack-range ring on <paramref name="obj"/>: put it on its own node and scale that node's parent to the orbit radius.</summary>
    public static ParticleEffect AddAttackRangeRing(SceneObject obj, Color colour) =>
        (AttackRangeRing with { StartColor = colour.WithAlpha(0.85f), EndColor = colour.WithAlpha(0f) }).AddTo(obj);
}
