/*
 * Tests the character figures and their animation clips on a headless engine. Figure() builds a
 * root with a "Body" child and lets CharacterModel fill the body, returning the rig whose nodes
 * the tests measure. The animation tests then add an animator to that body, set the "animID"
 * parameter or the "throw" trigger, and run simulated time before reading the pose or the number
 * of releases. Thrower sits on the root, above the animator, and counts the calls that the throw
 * clip's event makes.
 */
using System.Numerics;
using OrbitArena.Content.Models;
using OrbitArena.Engine.Animation;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Players;

namespace OrbitArena.Game.Tests.Content.Models;

[Collection("Game")]
public sealed class CharacterTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has its own
    /// engine and no figures are left over from another.
    /// </summary>
    private readonly HeadlessHost _host = new();

    [Theory]
    [InlineData(CharacterStyle.Player)]
    [InlineData(CharacterStyle.Grunt)]
    [InlineData(CharacterStyle.Brute)]
    [InlineData(CharacterStyle.Boss)]
    [InlineData(CharacterStyle.Pocket)]
    public void A_figure_has_every_posable_node_below_its_body_each_drawing_one_model_and_blinking_with_the_body_renderer(CharacterStyle style)
    {
        var (_, body, rig) = Figure(style);

        foreach (var name in CharacterNodes.Posable)
        {
            var node = body.Transform.Find(name);
            Assert.NotNull(node);
            // The rig's lookup must point at the node found by path below the body, since the
            // animator moves nodes by their place in the hierarchy while other code reads them
            // through the rig.
            Assert.Same(node, rig.Nodes[name]);
            var renderers = node.SceneObject.Components.OfType<MeshRenderer>().ToList();
            Assert.Single(renderers);
            Assert.True(renderers[0].Mesh.IsModel);
        }

        Assert.Equal(CharacterNodes.Posable.Count, rig.Renderers.Count);
        Assert.True(rig.Renderers.All(r => r.IsVisible));
        // Only the body renderer is switched, yet every part must follow it in both directions.
        // Code that blinks a figure can therefore toggle one renderer.
        rig.BodyRenderer.Enabled = false;
        Assert.True(rig.Renderers.All(r => !r.IsVisible));
        rig.BodyRenderer.Enabled = true;
        Assert.True(rig.Renderers.All(r => r.IsVisible));

        // Feet on the ground, head on top, the hands hanging below the shoulders.
        Assert.InRange(rig.HandR.Position.Y, 0.3f * rig.Figure.LossyScale.Y, rig.Torso.Position.Y + 0.6f);
        Assert.True(rig.HandR.Position.X > 0f && rig.HandL.Position.X < 0f);
        Assert.True(rig.Height > rig.Head.Position.Y);
    }

    [Fact]
    public void Bigger_styles_stand_taller_and_the_pocket_goon_smaller()
    {
        float Height(CharacterStyle s) => Figure(s).Rig.Height;
        // Together with the next line this orders Boss above Brute above Player. Each call to
        // Height builds a fresh figure.
        Assert.True(Height(CharacterStyle.Boss) > Height(CharacterStyle.Brute));
        Assert.True(Height(CharacterStyle.Brute) > Height(CharacterStyle.Player));
        Assert.True(Height(CharacterStyle.Pocket) < Height(CharacterStyle.Grunt) * 0.7f);
    }

    [Fact]
    public void The_controller_has_a_clip_for_every_animation_state_and_the_throw_trigger_carries_one_release_event()
    {
        var controller = CharacterAnimations.CreateController();
        var clips = CharacterAnimations.Clips;
        Assert.Equal("animID", controller.Parameter);
        foreach (var state in Enum.GetValues<CharacterAnimState>())
        {
            // The enum value itself is the parameter value, so adding a state without mapping a
            // clip to it fails here.
            Assert.NotNull(controller.ClipFor((int)state));
        }

        Assert.Same(clips.Idle, controller.ClipFor((int)CharacterAnimState.Idle));
        Assert.Same(clips.Run, controller.ClipFor((int)CharacterAnimState.Run));
        Assert.Same(clips.Die, controller.ClipFor((int)CharacterAnimState.Die));
        Assert.NotSame(controller.ClipFor((int)CharacterAnimState.VictoryPose1), controller.ClipFor((int)CharacterAnimState.VictoryPose2));
        // Distinct() guards against the same clip being listed twice; the set comparison that
        // follows then proves that the controller uses exactly these clips, no more and no fewer.
        Assert.Equal(9, clips.All.Distinct().Count());
        Assert.Equal(clips.All.ToHashSet(), controller.AllClips().ToHashSet());
        // A looping death would stand the figure up again after it had fallen.
        Assert.False(clips.Die.Loop);

        var shot = controller.ClipForTrigger(Animator.StringToHash("throw"));
        Assert.Same(clips.Throw, shot);
        var release = Assert.Single(shot!.Events);
        Assert.Equal("ThrowAnimEventFunction", release.Operation);
        Assert.Equal(CharacterAnimations.ThrowReleaseTime, release.NormalizedTime);
    }

    [Fact]
    public void Each_throw_calls_the_avatar_release_once_even_while_the_parameter_stays_at_the_throw_value()
    {
        var (root, body, _) = Figure(CharacterStyle.Player);
        var avatar = root.AddComponent<Thrower>();
        var animator = CharacterAnimations.AddAnimator(body);
        _host.RunFrames(10);

        animator.SetInteger("animID", (int)CharacterAnimState.ThrowSpear);
        animator.SetTrigger("throw");
        // The throw is under way but 0.2 seconds is before the release point, so the count must
        // still be zero. The long run after it leaves time for a wrongly repeated release to show,
        // as animID stays at ThrowSpear throughout.
        _host.RunSeconds(0.2);
        Assert.Equal(0, avatar.Releases);
        _host.RunSeconds(2);
        Assert.Equal(1, avatar.Releases);

        // A second throw while running.
        animator.SetInteger("animID", (int)CharacterAnimState.Run);
        _host.RunSeconds(0.5);
        animator.SetTrigger("throw");
        _host.RunSeconds(1.5);
        Assert.Equal(2, avatar.Releases);
        // With the shot over, the animator must be back on the clip that animID selects.
        Assert.Same(CharacterAnimations.Clips.Run, animator.CurrentClip);
    }

    [Fact]
    public void The_clips_move_the_nodes_run_swings_the_legs_and_die_lays_the_figure_on_its_back()
    {
        var (_, body, rig) = Figure(CharacterStyle.Grunt);
        var animator = CharacterAnimations.AddAnimator(body);
        // The rest pose has to be read before any frame runs, because the animator overwrites
        // local rotations from then on.
        var legRest = rig.Nodes[CharacterNodes.LegL].LocalRotation;
        float standingHips = rig.Hips.Position.Y;

        animator.SetInteger("animID", (int)CharacterAnimState.Run);
        // The run clip gets time to take over before sampling starts. The leg passes near its rest
        // angle twice in a swing, so the largest of 30 samples is judged and not a single one.
        _host.RunSeconds(0.6);
        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            _host.RunFrames(1);
            seen.Add(Mathx.Angle(legRest, rig.Nodes[CharacterNodes.LegL].LocalRotation));
        }

        Assert.True(seen.Max() > 25f);

        animator.SetInteger("animID", (int)CharacterAnimState.Die);
        _host.RunSeconds(2);
        // Rig positions are in world space, so hips at less than half their standing height mean
        // that the figure has really come down.
        Assert.True(rig.Hips.Position.Y < standingHips * 0.5f);
        // Lying: the torso's up axis is nearly level and points backwards (−z of the body).
        var up = rig.Torso.Up;
        Assert.True(MathF.Abs(up.Y) < 0.3f, $"torso up {up}");
        Assert.True(up.Z < -0.8f, $"torso up {up}");
        Assert.True(rig.Head.Position.Y > 0.1f);
    }

    /// <summary>
    /// Creates the objects inside engine.Build, whose callback assigns the three locals; they are
    /// read only after it has returned, which is why they can start as null!.
    /// </summary>
    private (SceneObject Root, SceneObject Body, CharacterRig Rig) Figure(CharacterStyle style)
    {
        var engine = _host.Engine;
        SceneObject root = null!;
        SceneObject body = null!;
        CharacterRig rig = null!;
        engine.Build(() =>
        {
            root = engine.CreateObject("Avatar " + style);
            body = engine.CreateObject("Body", root.Transform);
            rig = CharacterModel.Build(engine, body.Transform, style);
        });
        return (root, body, rig);
    }

    /// <summary>
    /// A minimal avatar for counting releases: damage does nothing, and each call of the animation
    /// event adds one.
    /// </summary>
    private sealed class Thrower : Avatar
    {
        public int Releases { get; private set; }

        public override void TakeDamage(int damageAmt)
        {
        }

        public override void ThrowAnimEventFunction() => Releases++;
    }
}
