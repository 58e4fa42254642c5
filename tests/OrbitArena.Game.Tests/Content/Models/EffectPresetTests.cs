/*
 * Pins the settings of the particle effect presets and checks that the reach ring stays below its
 * particle limit. For each name in Builds, the preset is added to an empty "Root" object, Describe
 * walks the resulting hierarchy into text, and that text is compared with the block Expected holds
 * for the same name. A changed number, a renamed child or a different child order therefore shows
 * up as a text difference. The ring test is separate: it runs real frames and watches the particle
 * count.
 */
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
    /// <summary>
    /// Used only by the settings test; the ring test makes its own host because it varies the frame
    /// time.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The test cases are the keys of Builds, so a new preset is picked up as soon as it is added
    /// there. It also needs an arm in Expected, which throws for an unknown name. Being computed on
    /// access, this property can stand above the field it reads.
    /// </summary>
    public static TheoryData<string> Presets => [.. Builds.Keys];

    /// <summary>
    /// Maps each preset name to the call that adds it. All take the engine and the target object so
    /// that they share one signature, though only "confetti" uses the engine. "confetti" and
    /// "level-confetti" are different effects: the first makes one-time bursts under a child
    /// object, the second looping emitters directly below the root.
    /// </summary>
    private static readonly Dictionary<string, Action<EngineLoop, SceneObject>> Builds = new(StringComparer.Ordinal)
    {
        ["damage-sparks"] = (_, o) => EffectPresets.AddDamageSparks(o),
        ["death-puff"] = (_, o) => EffectPresets.AddDeathPuff(o),
        ["level-confetti"] = (_, o) => EffectPresets.AddConfetti(o),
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
        // No frame is run after this, so the description shows the settings as the preset left
        // them, not a state changed by playing.
        Builds[preset](engine, root);

        // The path starts with "Root" because the object's own name is not read for the top node,
        // only for its children.
        Assert.Equal(Expected(preset), Describe(root.Transform, "Root"));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    public void The_reach_ring_never_fills_its_particle_limit(float frameTime)
    {
        // Births past the limit would be skipped and the ring would thin out: its limit is sized to what it keeps alive.
        var host = new HeadlessHost(frameTime: frameTime);
        var root = host.Engine.CreateObject("Root");
        var ring = OrbitArena.Content.Builders.PlayerBuilder.AttackRange(host.Engine, root.Transform);
        int most = 0;
        // Runs six simulated seconds whatever the frame time, about 360 frames at 1/60 and 60
        // frames at 0.1, so the ring has time to reach a steady count.
        for (int frame = 0; frame * frameTime < 6f; frame++)
        {
            host.RunFrame();
            // The count rises and falls as particles are born and die, so the peak is kept and not
            // the final value.
            most = Math.Max(most, ring.ParticleCount);
        }

        // The upper bound is one below the limit, because a count that equals the limit may
        // already have cost births. The lower bound of 20 keeps a ring that emits little or
        // nothing from passing.
        Assert.InRange(most, 20, ring.MaxParticles - 1);
    }

    /// <summary>Every effect under <paramref name="node"/> with its object's path and place and all its settings, one line each.</summary>
    private static string Describe(Transform node, string path)
    {
        // The node's own effects are written first, then its children in order, each with its
        // whole subtree, so the text follows the hierarchy depth first.
        var text = new StringBuilder();
        // The position is local to the parent, so moving a parent changes that parent's line but
        // not those of its children.
        var p = node.LocalPosition;
        var effects = new List<ParticleEffect>();
        // Collects the effects on this object alone; those on children are reached by the
        // recursion below, which keeps any effect from being listed twice.
        node.SceneObject.GetComponents(effects);
        foreach (var e in effects)
        {
            // Each line ends in an explicit \n, so the text does not depend on the platform's line
            // ending. The raw strings in Expected leave an empty last line to produce the same
            // final newline. The invariant culture covers the plain values, such as BurstCount,
            // that do not go through F.
            text.Append(CultureInfo.InvariantCulture, $"{path} @{F(p.X)},{F(p.Y)},{F(p.Z)}: awake {e.PlayOnAwake} loop {e.Looping} dur {F(e.Duration)} burst {e.BurstCount} rate {F(e.RateOverTime)}")
                .Append(CultureInfo.InvariantCulture, $" life {R(e.Lifetime)} speed {R(e.StartSpeed)} size {R(e.StartSize)} end {F(e.EndSizeFactor)}")
                .Append(CultureInfo.InvariantCulture, $" from {C(e.StartColor)} to {C(e.EndColor)} grav {F(e.GravityModifier)} {e.Shape} r {F(e.ShapeRadius)} cone {F(e.ConeAngle)}")
                .Append(CultureInfo.InvariantCulture, $" {e.SimulationSpace} max {e.MaxParticles}\n");
        }

        foreach (var child in node.Children)
        {
            // An object without effects adds no line of its own but still shows in the paths below
            // it: the emitters of "confetti" appear as Root/Confetti/Confetti0 and so on, with no
            // line for Root/Confetti.
            text.Append(Describe(child, path + "/" + child.SceneObject.Name));
        }

        return text.ToString();
    }

    /// <summary>
    /// Round-trip format, so two different floats never print alike. That is why computed colours
    /// appear with their rounding, such as 0.89500004, and why the comparison is exact and has no
    /// tolerance.
    /// </summary>
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Joins both ends of a range with a hyphen, for example 2.2-3.4.
    /// </summary>
    private static string R(FloatRange r) => F(r.Min) + "-" + F(r.Max);

    /// <summary>
    /// Alpha is the fourth number, so a fade shows as a change there: (1 1 1 1) to (1 1 1 0)
    /// vanishes completely.
    /// </summary>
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
        "level-confetti" => """
            Root/Confetti 1 @0,0,0: awake True loop True dur 1 burst 0 rate 14 life 1.5-2.6 speed 2-5 size 0.12-0.22 end 0.8 from (1 0.3 0.35 1) to (1 0.51 0.545 0.6) grav 0.35 Sphere r 3 cone 25 World max 48
            Root/Confetti 2 @0,0,0: awake True loop True dur 1 burst 0 rate 14 life 1.5-2.6 speed 2-5 size 0.12-0.22 end 0.8 from (1 0.85 0.2 1) to (1 0.89500004 0.44 0.6) grav 0.35 Sphere r 3 cone 25 World max 48
            Root/Confetti 3 @0,0,0: awake True loop True dur 1 burst 0 rate 14 life 1.5-2.6 speed 2-5 size 0.12-0.22 end 0.8 from (0.3 0.75 1 1) to (0.51 0.825 1 0.6) grav 0.35 Sphere r 3 cone 25 World max 48
            Root/Confetti 4 @0,0,0: awake True loop True dur 1 burst 0 rate 14 life 1.5-2.6 speed 2-5 size 0.12-0.22 end 0.8 from (0.4 0.9 0.45 1) to (0.58000004 0.93 0.615 0.6) grav 0.35 Sphere r 3 cone 25 World max 48
            Root/Confetti 5 @0,0,0: awake True loop True dur 1 burst 0 rate 14 life 1.5-2.6 speed 2-5 size 0.12-0.22 end 0.8 from (0.9 0.45 1 1) to (0.93 0.615 1 0.6) grav 0.35 Sphere r 3 cone 25 World max 48

            """,
        "damage-sparks" => """
            Root @0,0,0: awake False loop False dur 0.2 burst 22 rate 0 life 0.25-0.5 speed 3-6.5 size 0.16-0.28 end 0.3 from (1 0.92 0.45 1) to (1 0.25 0.1 0) grav 0.8 Sphere r 0.3 cone 25 World max 256

            """,
        "death-puff" => """
            Root @0,0,0: awake False loop False dur 0.3 burst 28 rate 0 life 0.6-1.1 speed 0.8-2.4 size 0.5-0.85 end 1.9 from (0.95 0.95 0.97 0.9) to (0.7 0.7 0.76 0) grav -0.06 Sphere r 0.6 cone 25 World max 256
            Root/Debris @0,0,0: awake False loop False dur 0.1 burst 14 rate 0 life 0.5-0.9 speed 3-6 size 0.14-0.26 end 0.6 from (1 1 1 1) to (1 1 1 0) grav 1.5 Cone r 0.3 cone 55 World max 16

            """,
        "weapon-gain" => """
            Root @0,0,0: awake False loop False dur 0.3 burst 36 rate 0 life 0.6-1 speed 2-4.5 size 0.18-0.32 end 0.2 from (0.55 0.88 1 1) to (1 1 1 0) grav 0.35 Cone r 0.9 cone 35 World max 256

            """,
        "collect" => """
            Root @0,0,0: awake False loop False dur 0.3 burst 30 rate 0 life 0.45-0.8 speed 1.5-3.2 size 0.16-0.28 end 0.3 from (1 0.9 0.3 1) to (1 1 0.8 0) grav -0.25 Ring r 0.5 cone 25 World max 256

            """,
        "explosion" => """
            Root @0,0,0: awake False loop False dur 0.4 burst 12 rate 16 life 0.9-1.4 speed 1.2-2.6 size 0.8-1.2 end 2 from (0.42 0.4 0.4 0.8) to (0.26 0.25 0.26 0) grav -0.3 Cone r 0.9 cone 55 World max 40
            Root/Fire @0,0.8,0: awake True loop False dur 0.15 burst 40 rate 0 life 0.25-0.6 speed 2.5-7.5 size 0.6-1.3 end 1.8 from (1 0.78 0.2 1) to (0.85 0.12 0.03 0) grav -0.2 Sphere r 0.6 cone 25 World max 56
            Root/Flash @0,0.8,0: awake True loop False dur 0.08 burst 5 rate 0 life 0.08-0.16 speed 0-1 size 1.6-2.4 end 1.8 from (1 0.97 0.75 0.95) to (1 0.6 0.15 0) grav 0 Sphere r 0.35 cone 25 World max 8
            Root/Sparks @0,0.8,0: awake True loop False dur 0.1 burst 36 rate 0 life 0.4-0.85 speed 7-13 size 0.12-0.22 end 0.3 from (1 0.95 0.6 1) to (1 0.4 0.1 0) grav 1.3 Sphere r 0.3 cone 25 World max 40
            Root/Debris @0,0.4,0: awake True loop False dur 0.1 burst 14 rate 0 life 0.6-1 speed 5-9 size 0.16-0.3 end 0.8 from (0.2 0.17 0.15 1) to (0.15 0.13 0.12 0.6) grav 2 Cone r 0.4 cone 40 World max 16
            Root/Ring @0,0.15,0: awake True loop False dur 0.1 burst 32 rate 0 life 0.35-0.5 speed 7-8.5 size 0.45-0.7 end 1.6 from (1 0.85 0.55 0.85) to (0.6 0.52 0.45 0) grav 0 Ring r 0.4 cone 25 World max 40

            """,
        "attack-range" => """
            Root @0,0,0: awake True loop True dur 1 burst 0 rate 90 life 0.6-0.9 speed 0-0.02 size 0.07-0.1 end 0.5 from (0.25 0.58 1 0.85) to (0.25 0.58 1 0) grav 0 Ring r 1 cone 25 Local max 128

            """,
        _ => throw new ArgumentException(preset, nameof(preset)),
    };
}
