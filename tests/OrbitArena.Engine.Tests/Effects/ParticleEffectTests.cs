/*
 * Drives ParticleEffect through a HeadlessHost with a fixed frame time, so particle counts, ages
 * and positions can be worked out by hand. A test sets up effects, often through Make, then calls
 * Play or lets them start on awake, runs frames and reads the live particles. Calls such as Play
 * only show their particles once the next frame has simulated them. The later tests also watch
 * EffectsSystem, which lends particle arrays to effects and takes them back, through its count of
 * free ones.
 */
using System.Numerics;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.Engine.Tests.Effects;

public class ParticleEffectTests
{
    /// <summary>
    /// A frame lasts 0.05 s, so 20 frames make one second. The expected counts and ages below are
    /// derived from this step, and changing it means working them out again.
    /// </summary>
    private const float Frame = 1f / 20f;

    [Fact]
    public void Stop_ends_the_emission_and_IsPlaying_turns_false_when_the_last_particle_dies()
    {
        var (host, effect) = Make(e =>
        {
            e.Looping = true;
            e.RateOverTime = 40f;
            e.Lifetime = new FloatRange(0.5f, 1f);
        });
        // Two seconds is longer than the longest lifetime of 1 s, so births and deaths have
        // balanced by now. At 40 births a second the live count then lies between 40 × 0.5 = 20
        // and 40 × 1 = 40.
        host.RunSeconds(2);
        Assert.True(effect.IsPlaying);
        Assert.InRange(effect.ParticleCount, 20, 40);

        effect.Stop();
        Assert.False(effect.IsEmitting);
        int last = effect.ParticleCount;
        var wentOut = new List<double>();
        // Thirty frames are 1.5 s, enough for a particle born just before Stop to use up its
        // longest lifetime of 1 s.
        for (int i = 0; i < 30; i++)
        {
            host.RunFrame();
            Assert.True(effect.ParticleCount <= last, "no particle is born after Stop");
            last = effect.ParticleCount;
            if (!effect.IsPlaying)
            {
                // Added to in each frame that finds the effect finished, so the first entry is the
                // moment it went out.
                wentOut.Add(host.Engine.Time.TimeAsDouble);
            }
            else
            {
                Assert.True(effect.ParticleCount > 0);
            }
        }

        Assert.NotEmpty(wentOut);
        // Stop came at 2 s. The youngest particles live at least 0.5 s and at most 1 s more, which
        // puts the end between 2.5 and 3.0 s; the small margin absorbs rounding in the summed
        // time.
        Assert.InRange(wentOut[0], 2.5, 3.0 + 1e-6);
        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void A_one_shot_bursts_once_emits_for_its_duration_and_finishes_after_its_particles()
    {
        var (host, effect) = Make(e =>
        {
            e.PlayOnAwake = false;
            e.Duration = 0.5f;
            e.BurstCount = 12;
            e.RateOverTime = 20f;
            e.Lifetime = 0.3f;
        });
        // Wakes the effect without playing it, which shows that PlayOnAwake = false holds until
        // Play is called.
        host.RunFrame();
        Assert.False(effect.IsPlaying);
        effect.Play();
        host.RunFrame();
        // The burst gives 12, and the rate adds 20 × 0.05 = 1 in the same frame.
        Assert.Equal(13, effect.ParticleCount);
        // Emission has now run past its 0.5 s duration, but the last particles born still have
        // part of their 0.3 s left, so the effect counts as playing without emitting.
        host.RunSeconds(0.5);
        Assert.False(effect.IsEmitting);
        Assert.True(effect.IsPlaying);
        // 0.35 s outlasts the 0.3 s lifetime, so even the youngest particle is gone.
        host.RunSeconds(0.35);
        Assert.False(effect.IsPlaying);

        // Played again, a one-shot bursts again.
        effect.Play();
        host.RunFrame();
        Assert.Equal(13, effect.ParticleCount);
    }

    [Fact]
    public void A_looping_effect_bursts_at_the_start_of_every_cycle()
    {
        var (host, effect) = Make(e =>
        {
            e.Looping = true;
            e.Duration = 0.25f;
            e.BurstCount = 5;
            e.RateOverTime = 0f;
            // Far longer than the run, so no particle dies and the count is simply the number of
            // bursts times 5.
            e.Lifetime = 10f;
        });
        // Cycles start at 0, 0.25, 0.5 and 0.75 s, which makes four bursts, or 20 particles. The
        // next frame reaches 1.0 s, where the fifth cycle begins and brings the count to 25.
        host.RunSeconds(0.95);
        Assert.Equal(20, effect.ParticleCount);
        host.RunFrame();
        Assert.Equal(25, effect.ParticleCount);
    }

    [Fact]
    public void Clear_removes_the_particles_and_hiding_the_object_stops_and_clears_it()
    {
        var (host, effect) = Make(e =>
        {
            e.Looping = true;
            e.RateOverTime = 50f;
        });
        host.RunSeconds(0.5);
        // Clear takes effect at once, with no frame in between, and leaves the emission running.
        effect.Clear();
        Assert.Equal(0, effect.ParticleCount);
        Assert.True(effect.IsEmitting);

        // Hiding also acts at once: IsPlaying is read before another frame runs. The half second
        // that follows shows that a hidden effect emits nothing.
        effect.SceneObject.SetActive(false);
        Assert.False(effect.IsPlaying);
        host.RunSeconds(0.5);
        Assert.Equal(0, effect.ParticleCount);

        // Shown again, an effect that plays on awake starts over.
        effect.SceneObject.SetActive(true);
        host.RunSeconds(0.5);
        Assert.True(effect.IsEmitting);
        Assert.True(effect.ParticleCount > 0);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Builds a new host for each call, so two runs share nothing but the seed. The sphere
        // shape and the speed range make the positions depend on random draws.
        Vector3[] Run(int seed)
        {
            var (host, effect) = Make(e =>
            {
                e.Looping = true;
                e.Shape = EmitterShape.Sphere;
                e.ShapeRadius = 2f;
                e.StartSpeed = new FloatRange(1f, 4f);
                e.GravityModifier = 0.5f;
            });
            // Set before the first frame, because the effect starts on awake and draws its first
            // random numbers there.
            host.Engine.Effects.Seed = seed;
            host.RunSeconds(1);
            return effect.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        Assert.Equal(Run(7), Run(7));
        // Without this check, an engine that ignored the seed would pass the line above.
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void Effects_draw_from_the_source_in_the_order_they_were_made_whatever_order_they_are_played_in()
    {
        // Three one-shots played at different frames, two of them again at once, then one more after all finished.
        Vector3[][] Run(int[] order)
        {
            var host = new HeadlessHost(frameTime: Frame);
            var effects = new ParticleEffect[3];
            for (int i = 0; i < effects.Length; i++)
            {
                effects[i] = new ParticleEffect { PlayOnAwake = false, BurstCount = 3, RateOverTime = 0f, Duration = 0.1f, Lifetime = new FloatRange(0.2f, 0.3f), Shape = EmitterShape.Sphere };
                host.Engine.CreateObject("Effect " + i).AddComponent(effects[i]);
            }

            var seen = new List<Vector3[]>();
            foreach (int i in order)
            {
                effects[i].Play();
                host.RunFrames(2);
                seen.Add([.. effects.SelectMany(e => e.Particles.ToArray()).Select(p => p.Position)]);
            }

            // Replays the first and the last effect of the given order in one frame; for [2, 0, 1]
            // these are effects 2 and 1.
            effects[order[0]].Play();
            effects[order[^1]].Play();
            host.RunFrames(1);
            seen.Add([.. effects.SelectMany(e => e.Particles.ToArray()).Select(p => p.Position)]);
            // Twenty frames are 1 s, well beyond the 0.1 + 0.3 s an effect can last, so all three
            // have finished before one is asked to play again.
            host.RunFrames(20);
            Assert.All(effects, e => Assert.False(e.IsPlaying));
            effects[1].Play();
            host.RunFrames(1);
            seen.Add([.. effects[1].Particles.ToArray().Select(p => p.Position)]);
            return [.. seen];
        }

        // One that finished plays again when asked.
        Assert.Equal(3, Run([2, 0, 1])[^1].Length);

        // Played together in one frame, the effects simulate in the order they were made, not the order of the calls.
        Vector3[] Together(params int[] order)
        {
            var host = new HeadlessHost(frameTime: Frame);
            var effects = new ParticleEffect[3];
            for (int i = 0; i < effects.Length; i++)
            {
                effects[i] = new ParticleEffect { PlayOnAwake = false, BurstCount = 3, RateOverTime = 0f, Shape = EmitterShape.Sphere };
                host.Engine.CreateObject("Effect " + i).AddComponent(effects[i]);
            }

            // Lets the effects wake before the Play calls, so these calls all fall between the
            // same two frames.
            host.RunFrames(1);
            foreach (int i in order)
            {
                effects[i].Play();
            }

            host.RunFrames(1);
            // Gathers positions by creation order, not by play order, so two results can be
            // compared item by item.
            return [.. effects.SelectMany(e => e.Particles.ToArray()).Select(p => p.Position)];
        }

        // If random numbers were handed out in call order, effect 2 would get the first draws in
        // the second run and the positions would differ.
        Assert.Equal(Together(0, 1, 2), Together(2, 0, 1));
        // The same must hold when an effect in between is not played and draws nothing.
        Assert.Equal(Together(0, 2), Together(2, 0));
    }

    [Theory]
    [InlineData(EmitterShape.Point, 0f, 0f)]
    [InlineData(EmitterShape.Sphere, 0f, 1.5f)]
    [InlineData(EmitterShape.Ring, 1.5f, 1.5f)]
    [InlineData(EmitterShape.Cone, 0f, 1.5f)]
    public void Particles_are_born_on_their_shape_scaled_with_the_effect(EmitterShape shape, float minRadius, float maxRadius)
    {
        // With no start speed the particles stay where they were born, so the positions show the
        // shape itself. The limit of 500 leaves room for the full burst of 200.
        var (host, effect) = Make(e =>
        {
            e.PlayOnAwake = false;
            e.Shape = shape;
            e.ShapeRadius = 0.75f;
            e.BurstCount = 200;
            e.RateOverTime = 0f;
            e.StartSpeed = 0f;
            e.MaxParticles = 500;
        });
        effect.Transform.Position = new Vector3(10f, 2f, -3f);
        // The radius of 0.75 doubles to 1.5, the upper bound in the test data. Position and scale
        // are set before Play so that the births use them.
        effect.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        effect.Play();
        host.RunFrame();
        Assert.Equal(200, effect.ParticleCount);
        foreach (var p in effect.Particles)
        {
            var offset = p.Position - effect.Transform.Position;
            // A point allows only distance 0 and a ring only 1.5, while a sphere and a cone may
            // fill the whole range from 0 to 1.5.
            Assert.InRange(offset.Length(), minRadius - 1e-3f, maxRadius + 1e-3f);
            if (shape is EmitterShape.Ring or EmitterShape.Cone)
            {
                // Rings and cones give birth in the horizontal plane through the effect, so only X
                // and Z may differ from its position.
                Assert.Equal(0f, offset.Y, 4);
            }
        }
    }

    [Fact]
    public void Gravity_colour_and_size_follow_the_particle_over_its_life()
    {
        var (host, effect) = Make(e =>
        {
            e.PlayOnAwake = false;
            e.BurstCount = 1;
            e.RateOverTime = 0f;
            e.StartSpeed = 0f;
            e.Lifetime = 1f;
            e.GravityModifier = 1f;
            e.StartSize = 0.4f;
            e.EndSizeFactor = 0f;
            e.StartColor = new Color(1f, 0f, 0f, 1f);
            e.EndColor = new Color(0f, 0f, 1f, 0f);
        });
        effect.Play();
        // The birth frame leaves the particle at age 0, so the following 0.5 s bring it to exactly
        // half of its 1 s lifetime.
        host.RunFrame();
        host.RunSeconds(0.5);
        var p = effect.Particles[0];
        Assert.Equal(0.5f, p.NormalizedAge, 3);
        // Size runs from 0.4 to 0.4 × 0 = 0, so half way it is 0.2. The colour moves the same way
        // from opaque red to transparent blue, which leaves R, B and A at 0.5.
        Assert.Equal(0.2f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.R, 3);
        Assert.Equal(0.5f, p.Color.B, 3);
        Assert.Equal(0.5f, p.Color.A, 3);
        // Fallen about g t² / 2 (stepped, so a little more).
        Assert.InRange(-p.Position.Y, 0.5f * 9.81f * 0.25f, 0.5f * 9.81f * 0.25f * 1.15f);
    }

    [Theory]
    [InlineData(SimulationSpace.Local, 5f)]
    [InlineData(SimulationSpace.World, 0f)]
    public void Local_particles_move_with_the_effect_and_world_ones_stay_behind(SimulationSpace space, float expectedX)
    {
        var (host, effect) = Make(e =>
        {
            e.PlayOnAwake = false;
            e.BurstCount = 3;
            e.RateOverTime = 0f;
            e.StartSpeed = 0f;
            e.Lifetime = 5f;
            e.SimulationSpace = space;
        });
        effect.Play();
        host.RunFrame();
        // Moved after the birth at the origin. Position is read in world coordinates, so local
        // particles must show the shift of 5 after the next step and world ones must stay at 0.
        effect.Transform.Position = new Vector3(5f, 0f, 0f);
        host.RunFrame();
        foreach (var p in effect.Particles)
        {
            Assert.Equal(expectedX, p.Position.X, 4);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(13)]
    public void Every_effect_of_a_crowd_steps_each_frame_the_last_ones_too(int count)
    {
        // The system reads ahead of the effect it simulates: the ends of the list must come out as the middle does.
        var host = new HeadlessHost(frameTime: Frame);
        var effects = new List<ParticleEffect>();
        for (int i = 0; i < count; i++)
        {
            var e = new ParticleEffect { PlayOnAwake = false, BurstCount = 2, RateOverTime = 0f, Lifetime = 5f };
            host.Engine.CreateObject("Effect " + i).AddComponent(e);
            effects.Add(e);
        }

        // Wakes the effects first, so the loop below starts with the frame in which they are born.
        host.RunFrame();
        effects.ForEach(e => e.Play());
        for (int frame = 1; frame <= 3; frame++)
        {
            host.RunFrame();
            // A particle has age 0 in its birth frame, so the three frames give 0, 0.05 and 0.10
            // s. An effect that was skipped or stepped twice would be off by a whole frame.
            Assert.All(effects, e => Assert.Equal((frame - 1) * Frame, e.Particles[0].Age, 5));
        }
    }

    [Fact]
    public void Particles_are_drawn_as_the_last_step_left_them_until_the_next()
    {
        var (host, effect) = Make(e =>
        {
            e.PlayOnAwake = false;
            e.BurstCount = 4;
            e.RateOverTime = 0f;
            e.StartSpeed = 1f;
            e.Lifetime = 5f;
            e.StartSize = 0.3f;
            e.EndSizeFactor = 3f;
            e.StartColor = new Color(1f, 0f, 0f, 1f);
            e.EndColor = new Color(0f, 1f, 0f, 0f);
            e.SimulationSpace = SimulationSpace.Local;
        });
        effect.Play();
        host.RunFrames(10);
        var stepped = effect.Particles.ToArray();
        Assert.Equal(4, stepped.Length);
        // Reading by index and copying with ToArray must give equal particles.
        Assert.Equal(stepped, [effect.Particles[0], effect.Particles[1], effect.Particles[2], effect.Particles[3]]);

        // Moved, scaled and recoloured between steps: the drawn particles stay as they were until the next step.
        effect.Transform.Position = new Vector3(5f, 0f, 0f);
        effect.Transform.LocalScale = new Vector3(2f);
        // Both ends of the colour range become blue, so the expected colour after the next step
        // does not depend on age.
        effect.StartColor = effect.EndColor = new Color(0f, 0f, 1f, 1f);
        effect.EndSizeFactor = 1f;
        // No frame has run since the changes, so even local particles must not follow the moved
        // transform yet.
        Assert.Equal(stepped, effect.Particles.ToArray());

        host.RunFrame();
        foreach (var p in effect.Particles)
        {
            // At age 0.5 s and speed 1 a particle has travelled 0.5, doubled to 1 by the scale.
            // The range of 2.5 around the new position leaves room for that and still excludes the
            // old place.
            Assert.InRange(p.Position.X, 5f - 2.5f, 5f + 2.5f);
            Assert.Equal(new Color(0f, 0f, 1f, 1f), p.Color);
            // Start size 0.3 × scale 2, with an end factor of 1 that keeps it constant over life,
            // gives 0.6.
            Assert.Equal(0.6f, p.Size, 1);
        }
    }

    [Fact]
    public void Reading_a_particle_past_the_live_ones_throws()
    {
        var (host, effect) = Make(e =>
        {
            e.PlayOnAwake = false;
            e.BurstCount = 2;
            e.RateOverTime = 0f;
        });
        effect.Play();
        host.RunFrame();
        Assert.Equal(2, effect.Particles.Length);
        // Two particles are live, so index 1 is the last valid one and the index is checked
        // against that count.
        Assert.Throws<ArgumentOutOfRangeException>(() => effect.Particles[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => effect.Particles[-1]);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_the_particles()
    {
        var (host, effect) = Make(e =>
        {
            e.Looping = true;
            e.RateOverTime = 30f;
            e.StartSpeed = 3f;
        });
        host.RunSeconds(0.5);
        var before = effect.Particles.ToArray();
        host.Engine.Time.TimeScale = 0f;
        host.RunSeconds(1);
        // Comparing whole sequences covers births and deaths as well as movement: at 30 a second,
        // one second of running time would have added particles.
        Assert.Equal(before.Select(p => p.Position), effect.Particles.ToArray().Select(p => p.Position));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(40)]
    public void Births_beyond_the_limit_are_skipped(int limit)
    {
        var (host, effect) = Make(e =>
        {
            e.PlayOnAwake = false;
            e.BurstCount = 100;
            e.MaxParticles = limit;
            e.Lifetime = 5f;
        });
        // The limit is reached by the burst alone. Since particles live 5 s, none dies during the
        // 0.5 s run to make room, and the count must stay exactly at the limit.
        effect.Play();
        host.RunSeconds(0.5);
        Assert.Equal(limit, effect.ParticleCount);
    }

    [Fact]
    public void A_hidden_effect_hands_its_particles_to_the_next_one_shown_which_starts_empty()
    {
        var (host, first) = Make(e =>
        {
            e.Looping = true;
            e.RateOverTime = 40f;
            e.Lifetime = 5f;
        });
        var effects = EffectsSystem.Of(host.Engine);
        host.RunSeconds(0.5);
        Assert.True(first.ParticleCount > 0);
        // The only effect holds its array while it plays, so nothing waits to be reused.
        Assert.Equal(0, effects.FreeParticleBuffers);

        // Hiding gives the array back at once, before another frame runs.
        first.SceneObject.SetActive(false);
        Assert.Equal(1, effects.FreeParticleBuffers);

        var second = new ParticleEffect { PlayOnAwake = false, BurstCount = 3, RateOverTime = 0f, Lifetime = 5f };
        host.Engine.CreateObject("Second").AddComponent(second);
        // The second effect takes the waiting array when it wakes, although it is not playing yet.
        // Its count of 0 shows that the live particles of the former owner do not come along with
        // it.
        host.RunFrame();
        Assert.Equal(0, effects.FreeParticleBuffers);
        Assert.Equal(0, second.ParticleCount);

        second.Play();
        host.RunFrame();
        Assert.Equal(3, second.ParticleCount);
        Assert.All(second.Particles.ToArray(), p => Assert.True(p.Age < 0.1f, "only the new burst, nothing of the hidden effect"));

        // Shown again, the first one takes a fresh array and plays from nothing; destroyed, the second gives its own back.
        first.SceneObject.SetActive(true);
        host.RunFrame();
        // One frame at 40 a second gives at most 40 × 0.05 = 2 births; a larger count would mean
        // old particles came back.
        Assert.InRange(first.ParticleCount, 0, 2);
        host.Engine.Destroy(second.SceneObject);
        // The destroyed effect's array is counted as free after this frame has run.
        host.RunFrame();
        Assert.Equal(1, effects.FreeParticleBuffers);
    }

    [Fact]
    public void Arrays_kept_at_set_up_for_hidden_effects_under_a_root_are_the_ones_they_take_when_first_shown()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var effects = EffectsSystem.Of(host.Engine);
        var level = host.Engine.CreateObject("Level");
        // Hides the object before adding the effect, so the effect does not wake and takes no
        // array. That is what leaves something for ReserveFor to prepare.
        ParticleEffect Hidden(string name, int limit, SceneObject parent)
        {
            var obj = host.Engine.CreateObject(name, parent.Transform);
            var e = new ParticleEffect { PlayOnAwake = false, BurstCount = 4, RateOverTime = 0f, Lifetime = 5f, MaxParticles = limit };
            obj.SetActive(false);
            obj.AddComponent(e);
            return e;
        }

        var blast = Hidden("Blast", 64, level);
        var confetti = Hidden("Confetti", 200, host.Engine.CreateObject("Hud"));
        // Active under the same root, so it gets its own array in the first frame and must not be
        // counted by ReserveFor.
        var shown = new ParticleEffect { PlayOnAwake = false, MaxParticles = 64 };
        host.Engine.CreateObject("Shown", level.Transform).AddComponent(shown);
        var spare = Hidden("Spare", 40, level);
        host.RunFrame();
        Assert.Equal(0, effects.FreeParticleBuffers);

        // Only the hidden ones under the root, and arrays already waiting count: a second call makes nothing.
        effects.ReserveFor(level);
        // One array each for blast and spare. Confetti lies under another root and shown already
        // has its own.
        Assert.Equal(2, effects.FreeParticleBuffers);
        effects.ReserveFor(level);
        Assert.Equal(2, effects.FreeParticleBuffers);

        blast.SceneObject.SetActive(true);
        spare.SceneObject.SetActive(true);
        host.RunFrame();
        // Both kept arrays were taken on waking, which means the reserved sizes suit the limits of
        // 64 and 40.
        Assert.Equal(0, effects.FreeParticleBuffers);
        blast.Play();
        host.RunFrame();
        Assert.Equal(4, blast.ParticleCount);

        // Outside the root nothing was kept: the confetti makes its own array when shown.
        confetti.SceneObject.SetActive(true);
        host.RunFrame();
        Assert.Equal(0, effects.FreeParticleBuffers);
        Assert.Throws<ArgumentNullException>(() => effects.ReserveFor(null!));
    }

    [Fact]
    public void Arrays_kept_for_several_roots_and_copies_in_flight_add_up_and_are_the_ones_taken()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var effects = EffectsSystem.Of(host.Engine);
        // The same limit of 64 is used throughout this test, so any free array fits any of the
        // effects and only the total matters.
        ParticleEffect Effect(SceneObject obj, int limit) =>
            obj.AddComponent(new ParticleEffect { PlayOnAwake = false, BurstCount = 4, RateOverTime = 0f, Lifetime = 5f, MaxParticles = limit });
        SceneObject Hidden(string name)
        {
            var obj = host.Engine.CreateObject(name);
            obj.SetActive(false);
            return obj;
        }

        var level = Hidden("Level");
        Effect(level, 64);
        var hud = Hidden("Hud");
        Effect(hud, 64);
        // The effect sits on a child of the template, so ReserveFor has to look below the
        // template's root to find it.
        var bomb = host.Engine.CreateTemplate("Bomb");
        Effect(host.Engine.CreateTemplate("Blast", bomb.Transform), 64);
        host.RunFrame();

        // One array for each root's effect and two for the copies, all of one size: four in all, not the largest part.
        effects.ReserveFor([level, hud], [bomb], 2);
        Assert.Equal(4, effects.FreeParticleBuffers);
        effects.ReserveFor([level, hud], [bomb], 2);
        Assert.Equal(4, effects.FreeParticleBuffers);

        level.SetActive(true);
        hud.SetActive(true);
        var a = host.Engine.Instantiate(bomb);
        var b = host.Engine.Instantiate(bomb);
        host.RunFrame();
        // The two shown roots and the two copies took exactly the four arrays kept for them.
        Assert.Equal(0, effects.FreeParticleBuffers);
        var blast = b.GetComponentInChildren<ParticleEffect>()!;
        blast.Play();
        host.RunFrame();
        Assert.Equal(4, blast.ParticleCount);

        // Given back when the copies go, ready for the next ones.
        host.Engine.Destroy(a);
        host.Engine.Destroy(b);
        host.RunFrame();
        // Only the copies' arrays return, because level and hud are still shown and hold theirs.
        Assert.Equal(2, effects.FreeParticleBuffers);
        Assert.Throws<ArgumentOutOfRangeException>(() => effects.ReserveFor([level], [], -1));
    }

    [Fact]
    public void Companions_play_stop_and_clear_with_their_effect_but_pass_nothing_further()
    {
        var (host, puff) = Make(OneShot);
        var debris = new ParticleEffect();
        OneShot(debris);
        host.Engine.CreateObject("Debris").AddComponent(debris);
        var further = new ParticleEffect();
        OneShot(further);
        host.Engine.CreateObject("Further").AddComponent(further);
        puff.Companions.Add(debris);
        // An effect listed as its own companion must neither recurse nor burst twice: its count
        // below is 8, not 16.
        puff.Companions.Add(puff);
        // Puff reaches further only through debris, so the count of 0 below shows that Play is
        // passed on one level deep.
        debris.Companions.Add(further);

        puff.Play();
        host.RunFrame();
        Assert.Equal(8, puff.ParticleCount);
        Assert.Equal(8, debris.ParticleCount);
        Assert.Equal(0, further.ParticleCount);

        puff.Stop();
        Assert.False(debris.IsEmitting);
        puff.Clear();
        Assert.Equal(0, debris.ParticleCount);

        // A hidden effect plays nothing, its companions neither.
        puff.SceneObject.SetActive(false);
        puff.Play();
        host.RunFrame();
        Assert.Equal(0, debris.ParticleCount);

        static void OneShot(ParticleEffect e)
        {
            e.PlayOnAwake = false;
            e.BurstCount = 8;
            e.RateOverTime = 0f;
            e.Lifetime = new FloatRange(1f, 1f);
        }
    }

    /// <summary>
    /// Builds a new host with one effect and runs no frame, so the caller can still set a seed or
    /// move the effect before anything is simulated. The settings are applied before the effect
    /// joins the engine, since values such as PlayOnAwake have to be in place when it wakes.
    /// </summary>
    private static (HeadlessHost Host, ParticleEffect Effect) Make(Action<ParticleEffect> settings)
    {
        var host = new HeadlessHost(frameTime: Frame);
        var effect = new ParticleEffect();
        settings(effect);
        host.Engine.CreateObject("Effect").AddComponent(effect);
        return (host, effect);
    }
}
