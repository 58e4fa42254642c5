using System.Numerics;
using OrbitArena.Engine.Animation;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.Players;

namespace OrbitArena.Content;

/// <summary>
/// A friendly stylised figure about two units tall, built of posable part nodes ("Hips", "Torso", "Head", "ArmL",
/// "ArmR", "HandR", "LegL", "LegR") under an avatar's body node, each part a small merged model in the team colours,
/// with the animator controller for "animID" and the one-shot "throw". Every part's renderer follows the torso's,
/// so switching the torso's renderer shows or hides the whole figure.
/// </summary>
public static class CharacterBody
{
    public const string Hips = "Hips";
    public const string Torso = "Torso";
    public const string Head = "Head";
    public const string ArmL = "ArmL";
    public const string ArmR = "ArmR";
    public const string HandR = "HandR";
    public const string LegL = "LegL";
    public const string LegR = "LegR";

    /// <summary>Name of the trigger that plays the throw.</summary>
    public const string ThrowTrigger = "throw";

    /// <summary>Normalised time of the throw clip at which the item leaves the hand.</summary>
    public const float ThrowRelease = 0.55f;

    private static readonly Color Skin = new(1f, 0.84f, 0.7f);
    private static readonly Color Eye = new(0.08f, 0.08f, 0.12f);
    private static readonly Color EyeShine = new(1f, 1f, 1f);
    private static readonly Color Boot = new(0.2f, 0.2f, 0.24f);

    private static AnimatorController? _controller;

    /// <summary>What a built figure offers its avatar.</summary>
    public sealed record Parts(MeshRenderer MainRenderer, Animator Animator, Transform RightHand);

    /// <summary>The shared controller: every value of <see cref="CharacterAnimState"/> has a clip, "throw" a one-shot.</summary>
    public static AnimatorController Controller => _controller ??= BuildController();

    /// <summary>
    /// Builds the figure under <paramref name="body"/> in the colours of <paramref name="palette"/> (the models are
    /// registered once per palette name) and puts an animator with the shared controller on the body node.
    /// </summary>
    public static Parts Build(EngineLoop engine, Transform body, string palette, Color team, Color accent)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(body);
        var library = RenderWorld.Of(engine).Models;
        string Name(string part) => $"character_{palette}_{part}";
        if (!library.Contains(Name(Torso)))
        {
            RegisterModels(library, Name, team, accent);
        }

        var material = new Material(Color.White, "Character " + palette);
        var hips = Node(engine, Hips, body, new Vector3(0f, 0.95f, 0f));
        var torso = Node(engine, Torso, hips, Vector3.Zero);
        var main = Part(engine, torso, Name(Torso), material, null);
        var head = Node(engine, Head, torso, new Vector3(0f, 0.78f, 0f));
        Part(engine, head, Name(Head), material, main);
        var armL = Node(engine, ArmL, torso, new Vector3(-0.4f, 0.55f, 0f));
        Part(engine, armL, Name("Arm"), material, main);
        var armR = Node(engine, ArmR, torso, new Vector3(0.4f, 0.55f, 0f));
        Part(engine, armR, Name("Arm"), material, main);
        var hand = Node(engine, HandR, armR, new Vector3(0f, -0.58f, 0f));
        var legL = Node(engine, LegL, hips, new Vector3(-0.17f, 0f, 0f));
        Part(engine, legL, Name("Leg"), material, main);
        var legR = Node(engine, LegR, hips, new Vector3(0.17f, 0f, 0f));
        Part(engine, legR, Name("Leg"), material, main);

        var animator = body.SceneObject.AddComponent<Animator>();
        animator.Controller = Controller;
        return new Parts(main, animator, hand);
    }

    private static Transform Node(EngineLoop engine, string name, Transform parent, Vector3 position)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        return obj.Transform;
    }

    private static MeshRenderer Part(EngineLoop engine, Transform node, string model, Material material, MeshRenderer? main)
    {
        var obj = engine.CreateObject("Mesh", node);
        var renderer = obj.AddComponent<MeshRenderer>().Set(MeshId.OfModel(model), material, castsShadow: main is null);
        renderer.VisibleWith = main;
        return renderer;
    }

    private static void RegisterModels(ModelLibrary library, Func<string, string> name, Color team, Color accent)
    {
        // Torso: a rounded tunic with a belt, its origin at the hips.
        library.Register(new ModelBuilder(name(Torso))
            .Add(PrimitiveMesh.Capsule, new Vector3(0f, 0.34f, 0f), new Vector3(0.72f, 0.36f, 0.5f), team)
            .Add(PrimitiveMesh.Cylinder, new Vector3(0f, 0.06f, 0f), new Vector3(0.66f, 0.1f, 0.46f), accent)
            .Add(PrimitiveMesh.Sphere, new Vector3(0f, 0.06f, 0.22f), new Vector3(0.12f, 0.1f, 0.06f), new Color(0.95f, 0.8f, 0.3f))
            .Build());

        // Head: a big round face with two eyes looking forward (+z) and a little tuft of hair.
        library.Register(new ModelBuilder(name(Head))
            .Add(PrimitiveMesh.Sphere, new Vector3(0f, 0.26f, 0f), new Vector3(0.62f, 0.6f, 0.58f), Skin)
            .Add(PrimitiveMesh.Sphere, new Vector3(-0.12f, 0.3f, 0.25f), new Vector3(0.12f, 0.15f, 0.08f), Eye)
            .Add(PrimitiveMesh.Sphere, new Vector3(0.12f, 0.3f, 0.25f), new Vector3(0.12f, 0.15f, 0.08f), Eye)
            .Add(PrimitiveMesh.Sphere, new Vector3(-0.1f, 0.33f, 0.285f), new Vector3(0.04f), EyeShine)
            .Add(PrimitiveMesh.Sphere, new Vector3(0.14f, 0.33f, 0.285f), new Vector3(0.04f), EyeShine)
            .Add(PrimitiveMesh.Sphere, new Vector3(0f, 0.5f, -0.04f), new Vector3(0.6f, 0.24f, 0.55f), accent)
            .Add(PrimitiveMesh.Cone, new Vector3(0.05f, 0.64f, 0f), new Vector3(0f, 0f, -20f), new Vector3(0.14f, 0.16f, 0.14f), accent)
            .Build());

        // Arm: hangs down from the shoulder pivot, sleeve in the team colour, a round hand at the end.
        library.Register(new ModelBuilder(name("Arm"))
            .Add(PrimitiveMesh.Capsule, new Vector3(0f, -0.24f, 0f), new Vector3(0.2f, 0.18f, 0.2f), team)
            .Add(PrimitiveMesh.Sphere, new Vector3(0f, -0.55f, 0f), new Vector3(0.17f), Skin)
            .Build());

        // Leg: from the hip pivot down to a boot pointing forward.
        library.Register(new ModelBuilder(name("Leg"))
            .Add(PrimitiveMesh.Capsule, new Vector3(0f, -0.38f, 0f), new Vector3(0.24f, 0.26f, 0.24f), accent)
            .Add(PrimitiveMesh.Cube, new Vector3(0f, -0.86f, 0.06f), new Vector3(0.24f, 0.16f, 0.34f), Boot)
            .Build());
    }

    private static AnimatorController BuildController()
    {
        var idle = new AnimationClip("Idle", 2.4f, loop: true)
            .Pose(Torso, t => NodePose.Scaled(new Vector3(1f, 1f + (0.03f * Wave(t)), 1f)))
            .Pose(Head, t => NodePose.Move(0f, 0.02f * Wave(t), 0f))
            .Pose(ArmL, t => NodePose.Turn(0f, 0f, -6f - (2f * Wave(t))))
            .Pose(ArmR, t => NodePose.Turn(0f, 0f, 6f + (2f * Wave(t))));

        var run = new AnimationClip("Run", 0.5f, loop: true)
            .Pose(Hips, t => NodePose.Move(0f, 0.06f * MathF.Abs(Wave(t)), 0f))
            .Pose(Torso, _ => NodePose.Turn(10f, 0f, 0f))
            .Pose(LegL, t => NodePose.Turn(38f * Wave(t), 0f, 0f))
            .Pose(LegR, t => NodePose.Turn(-38f * Wave(t), 0f, 0f))
            .Pose(ArmL, t => NodePose.Turn(-34f * Wave(t), 0f, -8f))
            .Pose(ArmR, t => NodePose.Turn(34f * Wave(t), 0f, 8f));

        var die = new AnimationClip("Die", 0.9f, loop: false)
            .Pose(Hips, t => new NodePose(new Vector3(0f, -0.72f * Ease(t), -0.3f * Ease(t)), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.45f * Ease(t)), Vector3.One))
            .Pose(ArmL, t => NodePose.Turn(0f, 0f, -70f * Ease(t)))
            .Pose(ArmR, t => NodePose.Turn(0f, 0f, 70f * Ease(t)))
            .Pose(Head, t => NodePose.Turn(-15f * Ease(t), 0f, 0f));

        var win = new AnimationClip("Win", 0.7f, loop: true)
            .Pose(Hips, t => NodePose.Move(0f, 0.12f * MathF.Abs(Wave(t)), 0f))
            .Pose(ArmL, t => NodePose.Turn(0f, 0f, -150f - (15f * Wave(t))))
            .Pose(ArmR, t => NodePose.Turn(0f, 0f, 150f + (15f * Wave(t))));

        var sad = new AnimationClip("Sad", 2.4f, loop: true)
            .Pose(Torso, _ => NodePose.Turn(14f, 0f, 0f))
            .Pose(Head, t => NodePose.Turn(28f + (3f * Wave(t)), 0f, 0f))
            .Pose(ArmL, _ => NodePose.Turn(8f, 0f, -2f))
            .Pose(ArmR, _ => NodePose.Turn(8f, 0f, 2f));

        var dance = new AnimationClip("Dance", 0.8f, loop: true)
            .Pose(Hips, t => new NodePose(new Vector3(0f, 0.08f * MathF.Abs(Wave(t)), 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f * Wave(t)), Vector3.One))
            .Pose(ArmL, t => NodePose.Turn(0f, 0f, -100f - (50f * Wave(t))))
            .Pose(ArmR, t => NodePose.Turn(0f, 0f, 100f - (50f * Wave(t))))
            .Pose(LegL, t => NodePose.Turn(0f, 0f, -10f * Wave(t)))
            .Pose(LegR, t => NodePose.Turn(0f, 0f, -10f * Wave(t)));

        // The sword hand raised high, the other on the hip.
        var victory1 = new AnimationClip("VictoryPose1", 0.5f, loop: false)
            .Pose(ArmR, t => NodePose.Turn(-165f * Ease(t), 0f, 10f * Ease(t)))
            .Pose(ArmL, t => NodePose.Turn(0f, 0f, -35f * Ease(t)))
            .Pose(Head, t => NodePose.Turn(-12f * Ease(t), 0f, 0f))
            .Pose(Torso, t => NodePose.Turn(-6f * Ease(t), 0f, 0f));

        // Both arms up in a V, a little jump on the spot.
        var victory2 = new AnimationClip("VictoryPose2", 0.5f, loop: false)
            .Pose(ArmL, t => NodePose.Turn(0f, 0f, -140f * Ease(t)))
            .Pose(ArmR, t => NodePose.Turn(0f, 0f, 140f * Ease(t)))
            .Pose(Hips, t => NodePose.Move(0f, 0.25f * MathF.Sin(MathF.PI * t), 0f))
            .Pose(LegL, t => NodePose.Turn(0f, 0f, -12f * Ease(t)))
            .Pose(LegR, t => NodePose.Turn(0f, 0f, 12f * Ease(t)));

        // Wind back, then swing the throwing arm forward over the shoulder; the item leaves the hand on the way up.
        var throwClip = new AnimationClip("Throw", 0.6f, loop: false)
            .Pose(ArmR, t => NodePose.Turn(t < 0.35f ? 60f * (t / 0.35f) : 60f - (200f * Ease((t - 0.35f) / 0.65f)), 0f, 6f))
            .Pose(Torso, t => NodePose.Turn(0f, t < 0.35f ? 20f * (t / 0.35f) : 20f - (40f * Ease((t - 0.35f) / 0.65f)), 0f))
            .AddEvent(ThrowRelease, nameof(Avatar.ThrowAnimEventFunction));

        var controller = new AnimatorController("animID") { DefaultClip = idle, BlendDuration = 0.12f };
        controller.Map((int)CharacterAnimState.Idle, idle)
            .Map((int)CharacterAnimState.Run, run)
            .Map((int)CharacterAnimState.Win, win)
            .Map((int)CharacterAnimState.Sad, sad)
            .Map((int)CharacterAnimState.Die, die)
            .Map((int)CharacterAnimState.Dance, dance)
            .Map((int)CharacterAnimState.VictoryPose1, victory1)
            .Map((int)CharacterAnimState.VictoryPose2, victory2)
            .Map((int)CharacterAnimState.ThrowSpear, idle)
            .MapTrigger(ThrowTrigger, throwClip);
        return controller;
    }

    private static float Wave(float t) => MathF.Sin(t * MathF.Tau);

    private static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return 1f - ((1f - t) * (1f - t));
    }
}
