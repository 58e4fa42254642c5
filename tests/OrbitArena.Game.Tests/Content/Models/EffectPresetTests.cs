using System.Globalization;
using System.Text;
using OrbitArena.Content.Models;
using OrbitArena.DevTools;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Game.Tests.Content.Models;

[Collection("Game")]
public sealed class EffectPresetTests
{
    private readonly HeadlessHost _host = new();

    public static TheoryData<string> Presets => [.. Builds.Keys];

    private static readonly Dictionary<string, Action<EngineLoop, SceneObject>> Builds = new(StringComparer.Ordinal)
    {
        ["damage-sparks"] = (_, o) => EffectPresets.AddDamageSparks(o),
        ["death-puff"] = (_, o) => EffectPresets.AddDeathPuff(o),
        ["weapon-gain"] = (_, o) => EffectPresets.AddWeaponGainSparkle(o),
        ["collect"] = (_, o) => EffectPresets.AddCollectSparkle(o),
        ["explosion"] = (_, o) => EffectPresets.AddExplosion(o),
        ["confetti"] = (e, o) => GalleryEffects.AddConfetti(e, o.Transform),
        ["attack-range"] = (_, o) => GalleryEffects.AddAttackRangeRing(o, new Color(0.25f, 0.58f, 1f)),
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void A_preset_gives_its_effects_exactly_their_settings(string preset)
    {
        var engine = _host.Engine;
        var root = engine.CreateObject("Root");
        Builds[preset](engine, root);

        Assert.Equal(Expected(preset), Describe(root.Transform, "Root"));
    }

    /// <summary>Every effect under <paramref name="node"/> with its object's path and place and all its settings, one line each.</summary>
    private static string Describe(Transform node, string path)
    {
        var text = new StringBuilder();
        var p = node.LocalPosition;
        var effects = new List<ParticleEffect>();
        node.SceneObject.GetComponents(effects);
        foreach (var e in effects)
        {
            text.Append(CultureInfo.InvariantCulture, $"{path} @{F(p.X)},{F(p.Y)},{F(p.Z)}: awake {e.PlayOnAwake} loop {e.Looping} dur {F(e.Duration)} burst {e.BurstCount} rate {F(e.RateOverTime)}")
                .Append(CultureInfo.InvariantCulture, $" life {R(e.Lifetime)} speed {R(e.StartSpeed)} size {R(e.StartSize)} end {F(e.EndSizeFactor)}")
                .Append(CultureInfo.InvariantCulture, $" from {C(e.StartColor)} to {C(e.EndColor)} grav {F(e.GravityModifier)} {e.Shape} r {F(e.ShapeRadius)} cone {F(e.ConeAngle)}")
                .Append(CultureInfo.InvariantCulture, $" {e.SimulationSpace} max {e.MaxParticles}\n");
        }

        foreach (var child in node.Children)
        {
            text.Append(Describe(child, path + "/" + child.SceneObject.Name));
        }

        return text.ToString();
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static string R(FloatRange r) => F(r.Min) + "-" + F(r.Max);

    private static string C(Color c) => $"({F(c.R)} {F(c.G)} {F(c.B)} {F(c.A)})";

    /// <summary>The settings the presets were first tuned to.</summary>
    private static string Expected(string preset) => preset switch
    {
        "confetti" => """
            Root/Confetti/Confetti0 @-1.6,0,0: awake True loop False dur 0.6 burst 30 rate 20 life 2.2-3.4 speed 6-11 size 0.16-0.28 end 1 from (1 0.3 0.35 1) to (1 0.3 0.35 0.4) grav 0.3 Cone r 1.5 cone 30 World max 64
            Root/Confetti/Confetti1 @-0.8,0,0: awake True loop False dur 0.6 burst 30 rate 20 life 2.2-3.4 speed 6-11 size 0.16-0.28 end 1 from (1 0.8 0.2 1) to (1 0.8 0.2 0.4) grav 0.3 Cone r 1.5 cone 30 World max 64
            Root/Confetti/Confetti2 @0,0,0: awake True loop False dur 0.6 burst 30 rate 20 life 2.2-3.4 speed 6-11 size 0.16-0.28 end 1 from (0.3 0.85 0.4 1) to (0.3 0.85 0.4 0.4) grav 0.3 Cone r 1.5 cone 30 World max 64
            Root/Confetti/Confetti3 @0.8,0,0: awake True loop False dur 0.6 burst 30 rate 20 life 2.2-3.4 speed 6-11 size 0.16-0.28 end 1 from (0.3 0.6 1 1) to (0.3 0.6 1 0.4) grav 0.3 Cone r 1.5 cone 30 World max 64
            Root/Confetti/Confetti4 @1.6,0,0: awake True loop False dur 0.6 burst 30 rate 20 life 2.2-3.4 speed 6-11 size 0.16-0.28 end 1 from (0.85 0.45 1 1) to (0.85 0.45 1 0.4) grav 0.3 Cone r 1.5 cone 30 World max 64

            """,
        "damage-sparks" => """
            Root @0,0,0: awake False loop False dur 0.2 burst 22 rate 0 life 0.25-0.5 speed 3-6.5 size 0.16-0.28 end 0.3 from (1 0.92 0.45 1) to (1 0.25 0.1 0) grav 0.8 Sphere r 0.3 cone 25 World max 256

            """,
        "death-puff" => """
            Root @0,0,0: awake False loop False dur 0.3 burst 28 rate 0 life 0.6-1.1 speed 0.8-2.4 size 0.5-0.85 end 1.9 from (0.95 0.95 0.97 0.9) to (0.7 0.7 0.76 0) grav -0.06 Sphere r 0.6 cone 25 World max 256

            """,
        "weapon-gain" => """
            Root @0,0,0: awake False loop False dur 0.3 burst 36 rate 0 life 0.6-1 speed 2-4.5 size 0.18-0.32 end 0.2 from (0.55 0.88 1 1) to (1 1 1 0) grav 0.35 Cone r 0.9 cone 35 World max 256

            """,
        "collect" => """
            Root @0,0,0: awake False loop False dur 0.3 burst 30 rate 0 life 0.45-0.8 speed 1.5-3.2 size 0.16-0.28 end 0.3 from (1 0.9 0.3 1) to (1 1 0.8 0) grav -0.25 Ring r 0.5 cone 25 World max 256

            """,
        "explosion" => """
            Root @0,0,0: awake False loop False dur 0.3 burst 14 rate 20 life 0.7-1.1 speed 1.2-2.4 size 0.8-1.2 end 2.2 from (0.22 0.18 0.16 0.85) to (0.12 0.11 0.11 0) grav -0.25 Cone r 0.9 cone 55 World max 32
            Root/Fire @0,0.8,0: awake True loop False dur 0.15 burst 40 rate 0 life 0.3-0.6 speed 3-7 size 1.1-1.6 end 1.7 from (1 0.5 0.04 1) to (0.8 0.06 0.02 0) grav -0.15 Sphere r 0.5 cone 25 World max 56
            Root/Flash @0,0.8,0: awake True loop False dur 0.1 burst 6 rate 0 life 0.15-0.25 speed 0-0.6 size 2.8-3.6 end 1.4 from (1 1 0.85 1) to (1 0.85 0.3 0) grav 0 Sphere r 0.2 cone 25 World max 8
            Root/Sparks @0,0.8,0: awake True loop False dur 0.1 burst 26 rate 0 life 0.4-0.75 speed 7-12 size 0.14-0.24 end 0.3 from (1 0.95 0.6 1) to (1 0.4 0.1 0) grav 1.2 Sphere r 0.3 cone 25 World max 32

            """,
        "attack-range" => """
            Root @0,0,0: awake True loop True dur 1 burst 0 rate 90 life 0.6-0.9 speed 0-0.02 size 0.07-0.1 end 0.5 from (0.25 0.58 1 0.85) to (0.25 0.58 1 0) grav 0 Ring r 1 cone 25 Local max 128

            """,
        _ => throw new ArgumentException(preset, nameof(preset)),
    };
}
