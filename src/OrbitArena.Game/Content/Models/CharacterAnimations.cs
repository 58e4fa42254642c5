using System.Numerics;
using OrbitArena.Engine.Animation;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Players;
using N = OrbitArena.Content.Models.CharacterNodes;

namespace OrbitArena.Content.Models;

/// <summary>
/// The animation of the figures built by <see cref="CharacterModel"/>: the clip for each value of the integer
/// parameter "animID" (a <see cref="CharacterAnimState"/>) and the trigger "throw" with its one-shot throw clip,
/// whose release event calls "ThrowAnimEventFunction" on the avatar. Enemies use the same controller and only ever
/// ask for idle, run and die.
/// </summary>
public static class CharacterAnimations
{
    /// <summary>The integer parameter that picks the clip.</summary>
    public const string Parameter = "animID";

    /// <summary>The trigger that plays the throw.</summary>
    public const string ThrowTrigger = "throw";

    /// <summary>The operation the throw's release calls on the avatar.</summary>
    public const string ThrowEvent = "ThrowAnimEventFunction";

    /// <summary>Where in the throw clip the hand lets go (normalised time).</summary>
    public const float ThrowReleaseTime = 0.5f;

    private const float Tau = MathF.PI * 2f;

    /// <summary>The shared clip set.</summary>
    public static CharacterClips Clips { get; } = CreateClips();

    /// <summary>
    /// A controller for "animID" and "throw". <see cref="CharacterAnimState.ThrowSpear"/> maps to the idle clip: the
    /// throw itself rides on the trigger, and the player's next movement step overwrites the value anyway, so a value
    /// left at 8 never throws twice.
    /// </summary>
    public static AnimatorController CreateController()
    {
        var c = Clips;
        var controller = new AnimatorController(Parameter) { DefaultClip = c.Idle, BlendDuration = 0.15f };
        controller.Map((int)CharacterAnimState.Idle, c.Idle)
            .Map((int)CharacterAnimState.Run, c.Run)
            .Map((int)CharacterAnimState.Win, c.Win)
            .Map((int)CharacterAnimState.Sad, c.Sad)
            .Map((int)CharacterAnimState.Die, c.Die)
            .Map((int)CharacterAnimState.Dance, c.Dance)
            .Map((int)CharacterAnimState.VictoryPose1, c.VictoryPose1)
            .Map((int)CharacterAnimState.VictoryPose2, c.VictoryPose2)
            .Map((int)CharacterAnimState.ThrowSpear, c.Idle)
            .MapTrigger(ThrowTrigger, c.Throw);
        return controller;
    }

    /// <summary>Adds an animator with a new controller to the body object the figure was built under.</summary>
    public static Animator AddAnimator(SceneObject body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var animator = body.AddComponent<Animator>();
        animator.Controller = CreateController();
        return animator;
    }

    private static CharacterClips CreateClips() => new(
        Idle(), Run(), Win(), Sad(), Die(), Dance(), VictoryPose1(), VictoryPose2(), Throw());

    private static AnimationClip Idle() => new AnimationClip("Idle", 1.8f, loop: true)
        .Pose(N.Torso, t =>
        {
            float s = MathF.Sin(t * Tau);
            return NodePose.Scaled(new(1f + (0.02f * s), 1f + (0.035f * s), 1f + (0.025f * s)));
        })
        .Pose(N.Hips, t => NodePose.Move(0f, -0.012f * (1f + MathF.Sin(t * Tau)), 0f))
        .Pose(N.Head, t => NodePose.Turn(3f * MathF.Sin((t * Tau) + 0.6f), 4f * MathF.Sin(t * Tau * 0.5f), 0f))
        .Pose(N.ArmL, t => NodePose.Turn(2f * MathF.Sin(t * Tau), 0f, -3f * MathF.Sin(t * Tau)))
        .Pose(N.ArmR, t => NodePose.Turn(2f * MathF.Sin(t * Tau), 0f, 3f * MathF.Sin(t * Tau)));

    private static AnimationClip Run()
    {
        const float Stride = 38f;
        return new AnimationClip("Run", 0.5f, loop: true)
            .Pose(N.LegL, t => NodePose.Turn(Stride * MathF.Sin(t * Tau), 0f, 0f))
            .Pose(N.LegR, t => NodePose.Turn(-Stride * MathF.Sin(t * Tau), 0f, 0f))
            .Pose(N.ArmL, t => NodePose.Turn(-45f * MathF.Sin(t * Tau), 0f, -4f))
            .Pose(N.ArmR, t => NodePose.Turn(45f * MathF.Sin(t * Tau), 0f, 4f))
            .Pose(N.Hips, t => new NodePose(new(0f, 0.07f * MathF.Abs(MathF.Cos(t * Tau)), 0f), Mathx.Euler(0f, -8f * MathF.Sin(t * Tau), 0f), Vector3.One))
            .Pose(N.Torso, t => NodePose.Turn(12f, 12f * MathF.Sin(t * Tau), 0f))
            .Pose(N.Head, t => NodePose.Turn(-8f, -4f * MathF.Sin(t * Tau), 0f));
    }

    private static AnimationClip Win() => new AnimationClip("Win", 0.8f, loop: true)
        .Pose(N.ArmR, t => NodePose.Turn(0f, 0f, 150f + (25f * MathF.Cos(t * Tau))))
        .Pose(N.ArmL, t => NodePose.Turn(0f, 0f, -150f - (25f * MathF.Cos(t * Tau))))
        .Pose(N.Hips, t => NodePose.Move(0f, 0.1f * MathF.Abs(MathF.Sin(t * Tau)), 0f))
        .Pose(N.Torso, t => NodePose.Turn(-6f, 10f * MathF.Sin(t * Tau), 0f))
        .Pose(N.Head, t => NodePose.Turn(-14f, 0f, 6f * MathF.Sin(t * Tau)));

    private static AnimationClip Sad() => new AnimationClip("Sad", 2.6f, loop: true)
        .Pose(N.Head, t => NodePose.Turn(18f, 12f * MathF.Sin(t * Tau), 6f))
        .Pose(N.Torso, t => new NodePose(Vector3.Zero, Mathx.Euler(10f, 0f, 0f), new(1f, 1f - (0.03f * MathF.Sin(t * Tau)), 1f)))
        .Pose(N.Hips, _ => NodePose.Move(0f, -0.05f, 0f))
        .Pose(N.ArmL, _ => NodePose.Turn(-14f, 0f, 5f))
        .Pose(N.ArmR, _ => NodePose.Turn(-14f, 0f, -5f));

    private static AnimationClip Die()
    {
        // Accelerating fall for the first 55 %, a small bounce, then still.
        static float Fall(float t)
        {
            if (t < 0.55f)
            {
                float u = t / 0.55f;
                return u * u;
            }

            return t < 0.8f ? 1f - (0.07f * MathF.Sin(MathF.PI * (t - 0.55f) / 0.25f)) : 1f;
        }

        return new AnimationClip("Die", 1f, loop: false)
            .Pose(N.Hips, t =>
            {
                float e = Fall(t);
                return new NodePose(new(0f, -0.5f * e, -0.3f * e), Mathx.Euler(-85f * e, 0f, 0f), Vector3.One);
            })
            .Pose(N.Head, t => NodePose.Turn(30f * Fall(t), 15f * Fall(t), 0f))
            .Pose(N.ArmL, t => NodePose.Turn(-10f * Fall(t), 0f, -70f * Fall(t)))
            .Pose(N.ArmR, t => NodePose.Turn(-10f * Fall(t), 0f, 70f * Fall(t)))
            .Pose(N.LegL, t => NodePose.Turn(-12f * Fall(t), 0f, -12f * Fall(t)))
            .Pose(N.LegR, t => NodePose.Turn(-4f * Fall(t), 0f, 12f * Fall(t)));
    }

    private static AnimationClip Dance() => new AnimationClip("Dance", 0.9f, loop: true)
        .Pose(N.Hips, t =>
        {
            float s = MathF.Sin(t * Tau);
            return new NodePose(new(0.1f * s, 0.05f * MathF.Abs(MathF.Cos(t * Tau)), 0f), Mathx.Euler(0f, 18f * s, 0f), Vector3.One);
        })
        .Pose(N.Torso, t => NodePose.Turn(0f, 0f, -10f * MathF.Sin(t * Tau)))
        .Pose(N.Head, t => NodePose.Turn(0f, 0f, 10f * MathF.Sin(t * Tau)))
        .Pose(N.ArmL, t => NodePose.Turn(0f, 0f, -(30f + (120f * (0.5f + (0.5f * MathF.Sin(t * Tau)))))))
        .Pose(N.ArmR, t => NodePose.Turn(0f, 0f, 30f + (120f * (0.5f - (0.5f * MathF.Sin(t * Tau))))))
        .Pose(N.LegL, t => NodePose.Turn(-30f * MathF.Max(0f, MathF.Sin(t * Tau)), 0f, 0f))
        .Pose(N.LegR, t => NodePose.Turn(-30f * MathF.Max(0f, -MathF.Sin(t * Tau)), 0f, 0f));

    private static AnimationClip VictoryPose1() => new AnimationClip("VictoryPose1", 1.4f, loop: true)
        .Pose(N.ArmR, t => NodePose.Turn(-160f + (4f * MathF.Sin(t * Tau)), 0f, -6f))
        .Pose(N.ArmL, _ => NodePose.Turn(-8f, 0f, -38f))
        .Pose(N.Torso, t => NodePose.Turn(-9f, -8f, 0f))
        .Pose(N.Head, _ => NodePose.Turn(-14f, -10f, 0f))
        .Pose(N.Hips, t => NodePose.Move(0f, 0.02f * MathF.Sin(t * Tau), 0f))
        .Pose(N.LegL, _ => NodePose.Turn(0f, 0f, -10f))
        .Pose(N.LegR, _ => NodePose.Turn(0f, 0f, 8f));

    private static AnimationClip VictoryPose2() => new AnimationClip("VictoryPose2", 0.7f, loop: true)
        .Pose(N.Hips, t => NodePose.Move(0f, 0.38f * MathF.Sin(MathF.PI * t), 0f))
        .Pose(N.ArmL, t => NodePose.Turn(0f, 0f, -145f + (12f * MathF.Sin(t * Tau))))
        .Pose(N.ArmR, t => NodePose.Turn(0f, 0f, 145f - (12f * MathF.Sin(t * Tau))))
        .Pose(N.LegL, t => NodePose.Turn(-25f * MathF.Sin(MathF.PI * t), 0f, -6f))
        .Pose(N.LegR, t => NodePose.Turn(-25f * MathF.Sin(MathF.PI * t), 0f, 6f))
        .Pose(N.Torso, _ => NodePose.Turn(-6f, 0f, 0f))
        .Pose(N.Head, _ => NodePose.Turn(-16f, 0f, 0f));

    private static AnimationClip Throw()
    {
        // Right arm pitch: down (0) → behind the head (150) → out in front (290) → down again (360).
        static float Arm(float t)
        {
            if (t < 0.35f)
            {
                return 150f * Smooth(t / 0.35f);
            }

            if (t < 0.55f)
            {
                return 150f + (140f * ((t - 0.35f) / 0.2f));
            }

            return 290f + (70f * Smooth((t - 0.55f) / 0.45f));
        }

        // +1 wound up, −1 at the release, 0 at rest.
        static float Twist(float t) => t < 0.35f ? Smooth(t / 0.35f) : t < 0.55f ? 1f - (2f * Smooth((t - 0.35f) / 0.2f)) : -1f + Smooth((t - 0.55f) / 0.45f);

        return new AnimationClip("Throw", 0.6f, loop: false)
            .Pose(N.ArmR, t => NodePose.Turn(Arm(t), 0f, 6f))
            .Pose(N.ArmL, t => NodePose.Turn(-55f * MathF.Abs(Twist(t)), 0f, -12f))
            .Pose(N.Torso, t => NodePose.Turn(8f * MathF.Max(0f, -Twist(t)), 22f * Twist(t), 0f))
            .Pose(N.Head, t => NodePose.Turn(0f, -15f * Twist(t), 0f))
            .AddEvent(ThrowReleaseTime, ThrowEvent);
    }

    private static float Smooth(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return u * u * (3f - (2f * u));
    }
}
