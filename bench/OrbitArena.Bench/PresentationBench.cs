/*
 * Measures a frame in which animation, particles and tweens all run without end. Setup builds the
 * avatars, which share one clip and one controller, and runs the scene in before measuring; Frame
 * then only steps the engine, so each call continues from the state the last one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using OrbitArena.Engine.Animation;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Tweening;

namespace OrbitArena.Bench;

/// <summary>
/// One frame of the presentation systems at their steady state: animators posing four nodes with footstep events,
/// looping particle effects, and endless spin and float tweens. The frame must not allocate.
/// </summary>
[MemoryDiagnoser]
public class PresentationBench
{
    private HeadlessHost _host = null!;

    [Params(100, 1000)]
    public int Avatars { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrowExceptions: false);
        var engine = _host.Engine;
        // Over one cycle Body bobs twice while the arms swing in opposition: at t = 0.25 ArmL is
        // at 40 and ArmR at -40. The pose names match the objects created below, so rename them
        // together.
        var run = new AnimationClip("Run", 0.5f, loop: true)
            .Pose("Body", t => NodePose.Move(0f, 0.1f * MathF.Sin(t * MathF.Tau * 2f), 0f))
            .Pose("ArmL", t => NodePose.Turn(40f * MathF.Sin(t * MathF.Tau), 0f, 0f))
            .Pose("ArmR", t => NodePose.Turn(-40f * MathF.Sin(t * MathF.Tau), 0f, 0f))
            .Pose("Head", t => NodePose.Turn(0f, 10f * MathF.Sin(t * MathF.Tau), 0f))
            .AddEvent(0.25f, "Step")
            .AddEvent(0.75f, "Step");
        var controller = new AnimatorController("animID").Map(0, run);
        // One variable serves as the target of all the float tweens, which therefore need no scene
        // object to write to.
        float sink = 0f;
        for (int i = 0; i < Avatars; i++)
        {
            var root = engine.CreateObject("Avatar" + i);
            root.Transform.Position = new Vector3(i % 40, 0f, i / 40);
            root.AddComponent<Footsteps>();
            var body = engine.CreateObject("Body", root.Transform);
            engine.CreateObject("ArmL", body.Transform);
            engine.CreateObject("ArmR", body.Transform);
            engine.CreateObject("Head", body.Transform);
            root.AddComponent<Animator>().Controller = controller;
            // At 20 particles a second living 1 s, about 20 are alive at once, below the cap of
            // 32.
            var effect = new ParticleEffect { Looping = true, RateOverTime = 20f, Lifetime = 1f, Shape = EmitterShape.Ring, GravityModifier = 0.2f, MaxParticles = 32 };
            root.AddComponent(effect);
            Tweens.LocalRotate(body.Transform, new Vector3(0f, 90f, 0f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
            Tweens.To(engine, () => sink, v => sink = v, 1f, 0.7f).SetLoops(-1, LoopType.Yoyo);
        }

        // Lets the effects fill up and start-up work finish, so that neither counts in the
        // measured frames.
        _host.RunFrames(120);
    }

    [Benchmark]
    public void Frame() => _host.Engine.Step(1f / 60f);

    private sealed class Footsteps : Component
    {
        public int Steps { get; private set; }

        /// <summary>
        /// Bears the name of the clip's "Step" events; nothing here calls it directly.
        /// </summary>
        public void Step() => Steps++;
    }
}
