/*
 * Runs animators in a headless host with a fixed frame time and checks the clip they choose, the
 * node poses they write and the animation events they send. A test maps clips to values of the
 * "animID" parameter in a controller, runs frames or seconds, and changes parameters, triggers or
 * the scene between runs. Clip times for poses and events are fractions of the clip's length, and
 * poses are offsets from each node's rest pose. Rig builds the usual avatar, while EventReceiver
 * and Relay hear the events. The last two classes cover events that create objects or replace the
 * controller while the loop is running.
 */
using System.Numerics;
using OrbitArena.Engine.Animation;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Hash of the parameter name given to the controllers below. SetInteger takes either this or
    /// the plain string, and both reach the same parameter.
    /// </summary>
    private static readonly int AnimId = Animator.StringToHash("animID");

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 16f)]
    [InlineData(0.1f)]
    public void Events_fire_once_per_pass_in_the_first_frame_that_reaches_their_time(float frame)
    {
        var rig = new Rig(frame);
        // The later event is added first on purpose: the calls must come in order of time, not in
        // the order they were added.
        rig.Animator.Controller = new AnimatorController("animID").Map(0,
            new AnimationClip("Walk", 1f, loop: true).AddEvent(0.75f, "Step", "right").AddEvent(0.25f, "Step", "left"));
        // The run covers three passes of the one-second clip. It goes past the event due at 2.75 s
        // and stops well before the one at 3.25 s, so exactly six calls are expected.
        rig.Host.RunSeconds(3.0 - 1e-4);

        Assert.Equal(["left", "right", "left", "right", "left", "right"], rig.Receiver.Calls.Select(c => c.Argument));
        double[] due = [0.25, 0.75, 1.25, 1.75, 2.25, 2.75];
        for (int i = 0; i < due.Length; i++)
        {
            double at = rig.Receiver.Calls[i].Time;
            // The call must come in the frame that first reaches the due time, neither early nor
            // one frame late. With a 0.1 s frame, the event due at 0.25 s must come at 0.3 s. With
            // a 1/16 s frame it falls exactly on the fourth frame, and 0.3125 s would fail. The
            // 1e-6 absorbs rounding in the summed time.
            Assert.True(at >= due[i] - 1e-6 && at < due[i] + frame - 1e-6, $"event {i} at {at}, due {due[i]}");
        }
    }

    [Fact]
    public void A_frame_longer_than_a_pass_still_fires_every_pass_once()
    {
        var rig = new Rig(0.1f);
        rig.Animator.Controller = new AnimatorController("animID").Map(0, new AnimationClip("Flap", 0.04f, loop: true).AddEvent(0.5f, "Step"));
        rig.Host.RunFrames(2);
        // Two frames make 0.2 s, which is five passes of 0.04 s. The event sits halfway through
        // each, at 0.02, 0.06, 0.10, 0.14 and 0.18 s, so a single frame has to send several calls.
        Assert.Equal(5, rig.Receiver.Calls.Count);
    }

    [Fact]
    public void A_clip_that_does_not_loop_fires_its_events_once_and_holds_its_last_pose()
    {
        var rig = new Rig();
        rig.Animator.Controller = new AnimatorController("animID").Map(4,
            new AnimationClip("Die", 0.5f, loop: false).Pose("Body", t => NodePose.Turn(90f * t, 0f, 0f)).AddEvent(1f, "Step", "down"));
        // Set before the first frame, so the animator starts directly in this clip; the controller
        // has no clip for other values.
        rig.Animator.SetInteger(AnimId, 4);
        // Two seconds are four times the clip's length, enough for a wrongly looping clip to
        // repeat its event. The event at fraction 1 also shows that the very end of the clip is
        // reached.
        rig.Host.RunSeconds(2);
        Assert.Single(rig.Receiver.Calls);
        // 90 degrees is the pose at fraction 1, so time stops at the end and does not wrap to 0.
        Assert.Equal(90f, Mathx.Angle(rig.Body.LocalRotation, Quaternion.Identity), 2);
    }

    [Fact]
    public void Changing_the_parameter_switches_clips_with_a_blend_and_puts_unposed_nodes_back_to_rest()
    {
        var rig = new Rig(1f / 20f);
        var idle = new AnimationClip("Idle", 1f, loop: true).Hold("Body", NodePose.Move(0f, 0.5f, 0f));
        var run = new AnimationClip("Run", 1f, loop: true).Hold("Arm", NodePose.Turn(0f, 0f, 60f));
        rig.Animator.Controller = new AnimatorController("animID") { BlendDuration = 0.2f }.Map(0, idle).Map(1, run);

        rig.Host.RunFrames(3);
        Assert.Same(idle, rig.Animator.CurrentClip);
        // Rest height 1 plus the offset 0.5. Only 0.15 s have passed, less than the 0.2 s blend,
        // so the first clip takes full effect without blending in.
        Assert.Equal(new Vector3(0f, 1.5f, 0f), rig.Body.LocalPosition);

        rig.Animator.SetInteger("animID", 1);
        rig.Host.RunFrames(2);
        Assert.Same(run, rig.Animator.CurrentClip);
        Assert.True(rig.Animator.IsInTransition);
        // Two frames are 0.1 s, half of the blend. The body is halfway from 1.5 back to its rest
        // height 1, since the new clip does not pose it, and the arm is halfway to its 60 degrees.
        Assert.Equal(1.25f, rig.Body.LocalPosition.Y, 3);
        Assert.Equal(30f, Mathx.Angle(rig.Arm.LocalRotation, Rig.ArmRest), 1);

        // Six frames since the switch make 0.3 s, past the end of the 0.2 s blend.
        rig.Host.RunFrames(4);
        Assert.False(rig.Animator.IsInTransition);
        Assert.Equal(new Vector3(0f, 1f, 0f), rig.Body.LocalPosition);
        Assert.Equal(60f, Mathx.Angle(rig.Arm.LocalRotation, Rig.ArmRest), 2);
        // The clip only turns the arm, so its position must still be the rest position.
        Assert.Equal(new Vector3(0.5f, 0f, 0f), rig.Arm.LocalPosition);
    }

    [Fact]
    public void A_controller_changed_in_play_picks_again_with_no_parameter_written()
    {
        // Checks that edits to a controller already in use are noticed on the next frame, although
        // the parameter keeps its value. An animator that looked for a clip only when a parameter
        // was written would go on playing the old one.
        var rig = new Rig();
        var idle = new AnimationClip("Idle", 1f, loop: true).Hold("Body", NodePose.Move(0f, 0.5f, 0f));
        var wave = new AnimationClip("Wave", 1f, loop: true).Hold("Arm", NodePose.Turn(0f, 0f, 60f));
        var rest = new AnimationClip("Rest", 1f, loop: true);
        var controller = new AnimatorController("animID").Map(0, idle);
        rig.Animator.Controller = controller;
        rig.Host.RunFrames(3);
        Assert.Same(idle, rig.Animator.CurrentClip);

        // The same parameter value, mapped anew; then a value with no clip of its own, whose default clip changes.
        controller.Map(0, wave);
        rig.Host.RunFrame();
        Assert.Same(wave, rig.Animator.CurrentClip);

        rig.Animator.SetInteger(AnimId, 7);
        rig.Host.RunFrame();
        // With neither a mapped clip nor a default there is nothing to play, and the current clip
        // becomes null instead of staying on the last one.
        Assert.Null(rig.Animator.CurrentClip);
        controller.DefaultClip = rest;
        rig.Host.RunFrame();
        Assert.Same(rest, rig.Animator.CurrentClip);

        // Back to the first value: the clip mapped there now.
        rig.Animator.SetInteger(AnimId, 0);
        rig.Host.RunFrame();
        Assert.Same(wave, rig.Animator.CurrentClip);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(13)]
    public void Every_animator_of_a_crowd_poses_its_nodes_each_frame_the_last_ones_too(int count)
    {
        // The system reads ahead of the animator it advances: the ends of the list must come out as the middle does.
        var host = new HeadlessHost();
        var clip = new AnimationClip("Bob", 1f, loop: true).Pose("Body", t => NodePose.Move(0f, t, 0f));
        // One controller serves the whole crowd, so playback time must be kept by each animator
        // and not in the controller or the clip.
        var controller = new AnimatorController("animID").Map(0, clip);
        var bodies = new List<Transform>();
        for (int i = 0; i < count; i++)
        {
            var root = host.Engine.CreateObject("Avatar " + i);
            bodies.Add(host.Engine.CreateObject("Body", root.Transform).Transform);
            root.AddComponent<Animator>().Controller = controller;
        }

        for (int frame = 1; frame <= 3; frame++)
        {
            host.RunFrame();
            // The clip lasts one second and lifts the body by its fraction, so the height equals
            // the elapsed time: 1/60, 2/60, then 3/60. A skipped animator would lag behind, and
            // one advanced twice would run ahead.
            Assert.All(bodies, b => Assert.Equal(frame / 60f, b.LocalPosition.Y, 4));
        }
    }

    [Fact]
    public void A_trigger_plays_its_one_shot_over_the_parameter_and_then_comes_back()
    {
        var rig = new Rig(1f / 20f);
        var idle = new AnimationClip("Idle", 1f, loop: true);
        var run = new AnimationClip("Run", 1f, loop: true);
        // The event is due at 0.6 of 0.5 s, which is 0.3 s or six frames into the throw.
        var thrown = new AnimationClip("Throw", 0.5f, loop: false).AddEvent(0.6f, "ThrowAnimEventFunction");
        rig.Animator.Controller = new AnimatorController("animID").Map(0, idle).Map(1, run).Map(8, idle).MapTrigger("throw", thrown);
        rig.Host.RunFrames(2);

        // The game writes 8 and fires the trigger, then the next movement step overwrites the integer.
        rig.Animator.SetInteger(AnimId, 8);
        rig.Animator.SetTrigger("throw");
        rig.Host.RunFrame();
        Assert.Same(thrown, rig.Animator.CurrentClip);
        Assert.True(rig.Animator.IsPlayingOneShot);
        // Starting the one-shot uses up the trigger; if it stayed set, the throw would start again
        // after it ended.
        Assert.False(rig.Animator.IsTriggerSet(Animator.StringToHash("throw")));
        rig.Animator.SetInteger(AnimId, 1);
        // Five frames into the throw at most 0.25 s have been played, so the release is not yet
        // due. The integer written meanwhile must not cut the throw short.
        rig.Host.RunFrames(4);
        Assert.Same(thrown, rig.Animator.CurrentClip);
        Assert.Equal(0, rig.Receiver.Releases);

        // Seven frames bring the clip to about 0.35 s, past the release at 0.3 s.
        rig.Host.RunFrames(2);
        Assert.Equal(1, rig.Receiver.Releases);
        rig.Host.RunFrames(4);
        // After eleven frames the 0.5 s throw is over, and the animator takes the clip for the
        // parameter's present value, 1, not the 8 that held when the throw began.
        Assert.Same(run, rig.Animator.CurrentClip);
        Assert.False(rig.Animator.IsPlayingOneShot);
        // A further two seconds show that neither the finished throw nor its event comes back.
        rig.Host.RunSeconds(2);
        Assert.Equal(1, rig.Receiver.Releases);
    }

    /// <summary>
    /// A trigger is used up only by a clip mapped to it. Without one it stays set over any number
    /// of frames until ResetTrigger clears it.
    /// </summary>
    [Fact]
    public void A_trigger_with_no_clip_stays_set_until_reset()
    {
        var rig = new Rig();
        rig.Animator.Controller = new AnimatorController("animID").Map(0, new AnimationClip("Idle", 1f, loop: true));
        rig.Animator.SetTrigger("jump");
        rig.Host.RunFrames(3);
        Assert.True(rig.Animator.IsTriggerSet(Animator.StringToHash("jump")));
        rig.Animator.ResetTrigger("jump");
        Assert.False(rig.Animator.IsTriggerSet(Animator.StringToHash("jump")));
    }

    [Fact]
    public void Events_reach_methods_with_a_string_registered_handlers_and_ancestors_when_the_object_has_none()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        var root = host.Engine.CreateObject("Root");
        var receiver = root.AddComponent<EventReceiver>();
        var messages = new List<string>();
        var relay = root.AddComponent<Relay>();
        relay.RegisterMessage("Shout", messages.Add);
        var body = host.Engine.CreateObject("Body", root.Transform);
        var animator = body.AddComponent<Animator>();
        // The animator sits on the child while both receivers are on its parent, so each event has
        // to climb one level. "Nobody" has no receiver anywhere and must pass without an
        // exception.
        animator.Controller = new AnimatorController("animID").Map(0,
            new AnimationClip("Idle", 1f, loop: false).AddEvent(0.1f, "Step", "a").AddEvent(0.2f, "Shout", "hey").AddEvent(0.3f, "Nobody"));
        host.RunSeconds(1);
        Assert.Equal("a", Assert.Single(receiver.Calls).Argument);
        Assert.Equal(["hey"], messages);
    }

    [Fact]
    public void A_clip_first_played_after_the_animator_bound_poses_its_node_and_reaches_handlers_registered_since()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        var root = host.Engine.CreateObject("Root");
        var relay = root.AddComponent<Relay>();
        var arm = host.Engine.CreateObject("Arm", root.Transform);
        var animator = root.AddComponent<Animator>();
        var wave = new AnimationClip("Wave", 1f, loop: false)
            .Hold("Arm", new NodePose(new Vector3(0f, 2f, 0f), Quaternion.Identity, Vector3.One))
            .AddEvent(0.1f, "Shout", "hey");
        // With a blend duration of 0 the new pose applies in full at once, so the arm's height can
        // be compared directly.
        animator.Controller = new AnimatorController("animID") { BlendDuration = 0f }.Map(0, new AnimationClip("Idle", 1f, loop: true)).Map(1, wave);
        // The idle clip plays first so that the animator is already bound. The handler registered
        // next is therefore unknown at binding, and the wave clip has not been played yet.
        host.RunSeconds(0.5);

        var messages = new List<string>();
        relay.RegisterMessage("Shout", messages.Add);
        animator.SetInteger(AnimId, 1);
        // Longer than the one-second clip, so the event must have come once and the last pose must
        // be held.
        host.RunSeconds(1.2);
        Assert.Equal(["hey"], messages);
        Assert.Equal(2f, arm.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Each case names a change made after binding and who must hear the event then. The nearest
    /// object with a receiver gets it, and its ancestors hear nothing. Receivers remembered from
    /// the bind would give the wrong answer in the changed cases.
    /// </summary>
    [Theory]
    [InlineData("nothing changed", "own")]
    [InlineData("own receiver destroyed", "parent")]
    [InlineData("own handler replaced", "replaced")]
    [InlineData("moved under another parent", "other parent")]
    [InlineData("receiver with a method added", "own,method")]
    public void A_clip_first_played_after_the_bind_reaches_the_receivers_there_are_at_that_moment(string change, string expected)
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        var heard = new List<string>();
        var parent = host.Engine.CreateObject("Parent");
        parent.AddComponent<Relay>().RegisterMessage("Step", _ => heard.Add("parent"));
        var other = host.Engine.CreateObject("Other");
        other.AddComponent<Relay>().RegisterMessage("Step", _ => heard.Add("other parent"));
        var avatar = host.Engine.CreateObject("Avatar", parent.Transform);
        var own = avatar.AddComponent<Relay>();
        own.RegisterMessage("Step", _ => heard.Add("own"));
        var animator = avatar.AddComponent<Animator>();
        animator.Controller = new AnimatorController("animID") { BlendDuration = 0f }
            .Map(0, new AnimationClip("Idle", 1f, loop: true))
            .Map(1, new AnimationClip("Stamp", 1f, loop: false).AddEvent(0.1f, "Step", "left"));
        if (change == "moved under another parent")
        {
            // Bound while the parent's handler is the nearest one.
            host.Engine.Destroy(own);
        }

        host.RunSeconds(0.3);

        // "nothing changed" matches no case here and so runs as the baseline.
        switch (change)
        {
            case "own receiver destroyed":
                host.Engine.Destroy(own);
                break;
            case "own handler replaced":
                // Registering the same name again replaces the earlier handler, so "own" must not
                // be heard as well.
                own.RegisterMessage("Step", _ => heard.Add("replaced"));
                break;
            case "moved under another parent":
                avatar.Transform.SetParent(other.Transform);
                break;
            case "receiver with a method added":
                // This adds a Step method beside the registered handler on the same object, and
                // both must be called.
                avatar.AddComponent<EventReceiver>();
                break;
        }

        host.RunFrames(2);
        animator.SetInteger(AnimId, 1);
        host.RunSeconds(0.5);
        int calls = avatar.GetComponent<EventReceiver>()?.Calls.Count ?? 0;
        // Method calls are appended after the handlers' entries, so the text shows who was called
        // and how often, but not whether the handler or the method came first.
        Assert.Equal(expected, string.Join(",", heard.Concat(Enumerable.Repeat("method", calls))));
    }

    [Fact]
    public void A_time_scale_of_zero_holds_the_clip()
    {
        var rig = new Rig(1f / 20f);
        rig.Animator.Controller = new AnimatorController("animID").Map(0,
            new AnimationClip("Bob", 1f, loop: true).Pose("Body", t => NodePose.Move(0f, t, 0f)).AddEvent(0.5f, "Step"));
        // Five frames of 0.05 s bring the clip to 0.25 s, halfway to its event at 0.5 s.
        rig.Host.RunFrames(5);
        float y = rig.Body.LocalPosition.Y;
        rig.Host.Engine.Time.TimeScale = 0f;
        rig.Host.RunSeconds(2);
        // Exact equality is meant: a stopped clock must not shift the pose even by rounding.
        Assert.Equal(y, rig.Body.LocalPosition.Y);
        Assert.Empty(rig.Receiver.Calls);
        rig.Host.Engine.Time.TimeScale = 1f;
        // Six more frames bring the clip to 0.55 s, just past the event. It fires once, so
        // playback resumes where it stopped and the pause adds no passes.
        rig.Host.RunFrames(6);
        Assert.Single(rig.Receiver.Calls);
    }

    /// <summary>
    /// Each copy must find the "Body" below itself. Both reach rest height 1 plus the offset 2,
    /// while the template's own body stays at 1, which shows that no copy writes to the template's
    /// nodes.
    /// </summary>
    [Fact]
    public void A_copy_animates_its_own_nodes()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        var template = host.Engine.CreateTemplate("Goon");
        var body = host.Engine.CreateTemplate("Body", template.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var animator = new Animator
        {
            Controller = new AnimatorController("animID").Map(0, new AnimationClip("Up", 1f, loop: true).Hold("Body", NodePose.Move(0f, 2f, 0f))),
        };
        template.AddComponent(animator);
        var a = host.Engine.Instantiate(template);
        var b = host.Engine.Instantiate(template, new Vector3(5f, 0f, 0f));
        host.RunFrames(2);
        Assert.Equal(3f, a.FindChild("Body")!.Transform.LocalPosition.Y, 4);
        Assert.Equal(3f, b.FindChild("Body")!.Transform.LocalPosition.Y, 4);
        Assert.Equal(1f, body.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Hashes_are_stable_and_tell_names_apart()
    {
        Assert.Equal(Animator.StringToHash("animID"), Animator.StringToHash("animID"));
        Assert.NotEqual(Animator.StringToHash("animID"), Animator.StringToHash("throw"));
        // The two names differ only in the case of the last letter, so hashing is case-sensitive.
        Assert.NotEqual(Animator.StringToHash("animID"), Animator.StringToHash("animId"));
    }

    [Fact]
    public void An_idle_animator_leaves_its_nodes_alone_and_resumes_when_a_parameter_or_trigger_comes()
    {
        var rig = new Rig(1f / 20f);
        var rest = new AnimationClip("Rest", 1f, loop: true).Hold("Body", NodePose.Move(0f, 0.5f, 0f));
        var walk = new AnimationClip("Walk", 1f, loop: true).Pose("Arm", t => NodePose.Turn(0f, 0f, 90f * t));
        var wave = new AnimationClip("Wave", 0.5f, loop: false).Hold("Arm", NodePose.Turn(0f, 0f, -45f));
        rig.Animator.Controller = new AnimatorController("animID") { BlendDuration = 0.2f }.Map(0, rest).Map(1, walk).MapTrigger("wave", wave);
        rig.Host.RunSeconds(0.5);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), rig.Body.LocalPosition);

        // Held still, the pose is not written again: a node moved by hand stays where it was put.
        rig.Body.LocalPosition = new Vector3(0f, 7f, 0f);
        rig.Host.RunSeconds(0.5);
        Assert.Equal(new Vector3(0f, 7f, 0f), rig.Body.LocalPosition);
        // One second has passed in all. Although no pose is written, the clip's time goes on and
        // its first pass is counted.
        Assert.Equal(1, rig.Animator.CompletedPasses);

        // A new parameter blends from the held pose to the new clip, as if the animator had posed every frame.
        rig.Animator.SetInteger(AnimId, 1);
        rig.Host.RunSeconds(0.5);
        Assert.Same(walk, rig.Animator.CurrentClip);
        // The walk clip does not pose the body, so it returns to rest height 1, and the 7 set by
        // hand has no lasting effect.
        Assert.Equal(new Vector3(0f, 1f, 0f), rig.Body.LocalPosition);
        // Half a second of a 90 degrees per second turn gives about 45 degrees; the looser bound
        // does not depend on the exact frame of the switch.
        Assert.True(Mathx.Angle(rig.Arm.LocalRotation, Rig.ArmRest) > 30f);

        // A trigger's one-shot, still and finished, then back to the clip the parameter asks for.
        rig.Animator.SetTrigger("wave");
        rig.Host.RunSeconds(0.4);
        Assert.Same(wave, rig.Animator.CurrentClip);
        // At 0.4 s the 0.2 s blend is over but the 0.5 s one-shot is still playing, so the held 45
        // degrees show in full.
        Assert.Equal(45f, Mathx.Angle(rig.Arm.LocalRotation, Rig.ArmRest), 2);
        rig.Host.RunSeconds(0.5);
        Assert.Same(walk, rig.Animator.CurrentClip);

        // Shown again after being hidden, a settled animator poses its nodes in full once more.
        rig.Animator.SetInteger(AnimId, 0);
        rig.Host.RunSeconds(0.5);
        rig.Animator.Enabled = false;
        rig.Body.LocalPosition = Vector3.Zero;
        rig.Animator.Enabled = true;
        // One frame is 0.05 s, shorter than the 0.2 s blend, so the exact height proves the pose
        // is restored at once and not blended in.
        rig.Host.RunFrames(1);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), rig.Body.LocalPosition);
    }

    [Fact]
    public void A_node_the_clip_leaves_alone_is_written_once_while_the_clip_moves_the_others()
    {
        var rig = new Rig(1f / 20f);
        var walk = new AnimationClip("Walk", 1f, loop: true).Pose("Arm", t => NodePose.Turn(0f, 0f, 90f * t));
        var lift = new AnimationClip("Lift", 1f, loop: true).Hold("Body", NodePose.Move(0f, 0.5f, 0f));
        rig.Animator.Controller = new AnimatorController("animID") { BlendDuration = 0.1f }.Map(0, walk).Map(1, lift);
        rig.Host.RunSeconds(0.5);
        Assert.Equal(new Vector3(0f, 1f, 0f), rig.Body.LocalPosition);

        rig.Body.LocalPosition = new Vector3(0f, 7f, 0f);
        var arm = rig.Arm.LocalRotation;
        rig.Host.RunSeconds(0.2);
        Assert.Equal(new Vector3(0f, 7f, 0f), rig.Body.LocalPosition);
        // The arm turns about 18 degrees in these 0.2 s. This shows that the animator was still
        // posing while it left the body alone.
        Assert.True(Mathx.Angle(arm, rig.Arm.LocalRotation) > 10f);

        // A clip that poses it takes it over again, blending from where the animator left it.
        rig.Animator.SetInteger(AnimId, 1);
        rig.Host.RunSeconds(0.5);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), rig.Body.LocalPosition);
    }

    /// <summary>An avatar root with an animator, a body below it and an arm below the body.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// A rest rotation other than identity, so that a clip's turn written as an absolute
        /// rotation instead of an offset from rest would fail the angle checks.
        /// </summary>
        public static readonly Quaternion ArmRest = Mathx.Euler(0f, 30f, 0f);

        public Rig(float frame = 1f / 60f)
        {
            Host = new HeadlessHost(frameTime: frame);
            var root = Host.Engine.CreateObject("Avatar");
            Receiver = root.AddComponent<EventReceiver>();
            Body = Host.Engine.CreateObject("Body", root.Transform).Transform;
            Body.LocalPosition = new Vector3(0f, 1f, 0f);
            // The arm hangs two levels below the animator, so clips must find their nodes by name
            // at any depth in this tree, not only among direct children.
            Arm = Host.Engine.CreateObject("Arm", Body).Transform;
            Arm.LocalPosition = new Vector3(0.5f, 0f, 0f);
            Arm.LocalRotation = ArmRest;
            Animator = root.AddComponent<Animator>();
        }

        public HeadlessHost Host { get; }

        public Animator Animator { get; }

        public EventReceiver Receiver { get; }

        public Transform Body { get; }

        public Transform Arm { get; }
    }
}

/// <summary>Records the animation events it receives with the game time of each.</summary>
internal sealed class EventReceiver : Component
{
    /// <summary>
    /// One entry for each call of Step, in the order received; tests read both the count and the
    /// times.
    /// </summary>
    public List<(string Argument, double Time)> Calls { get; } = [];

    public int Releases { get; private set; }

    /// <summary>
    /// Clips call this through the text "Step", so renaming it breaks the tests without a compile
    /// error. It also receives events that were added with no string.
    /// </summary>
    public void Step(string side) => Calls.Add((side, Engine.Time.TimeAsDouble));

    /// <summary>
    /// Private on purpose of the test that counts releases: an event must reach a method by name
    /// even when it is not public.
    /// </summary>
    private void ThrowAnimEventFunction() => Releases++;
}

/// <summary>
/// Declares no methods of its own, so events reach it only through handlers registered with
/// RegisterMessage.
/// </summary>
internal sealed class Relay : Component
{
}

public class AnimationEventSpawnTests
{
    [Fact]
    public void An_event_that_spawns_effects_renderers_and_tweens_runs_in_a_loop_that_had_none_of_them()
    {
        // Nothing in this scene has an effect, renderer or tween before the event, which comes at
        // 0.1 s, half of the 0.2 s clip. Everything Release creates therefore joins in the middle
        // of a frame.
        var host = new HeadlessHost(frameTime: 0.05f);
        var root = host.Engine.CreateObject("Thrower");
        var spawner = root.AddComponent<Spawner>();
        root.AddComponent<Animator>().Controller = new AnimatorController("animID").Map(0,
            new AnimationClip("Throw", 0.2f, loop: false).AddEvent(0.5f, nameof(Spawner.Release)));
        host.RunSeconds(0.5);
        Assert.NotNull(spawner.Effect);
        // The particles live 2 s and were released about 0.4 s earlier, so some must remain.
        Assert.True(spawner.Effect!.ParticleCount > 0);
        // The hop may already have ended by now, so either state shows that it was taken up.
        Assert.True(spawner.Hop!.IsActive || spawner.Hop.IsComplete);
        Assert.Contains(spawner.Effect.SceneObject.GetComponent<OrbitArena.Engine.Rendering.MeshRenderer>()!, host.Engine.Rendering.Renderers);
    }

    /// <summary>
    /// Keeps what it creates in properties, because the test can look at the effect and the tween
    /// only after the run.
    /// </summary>
    private sealed class Spawner : Component
    {
        public OrbitArena.Engine.Effects.ParticleEffect? Effect { get; private set; }

        public OrbitArena.Engine.Tweening.Tween? Hop { get; private set; }

        public void Release()
        {
            var item = Engine.CreateObject("Item");
            item.AddComponent<OrbitArena.Engine.Rendering.MeshRenderer>();
            Effect = new OrbitArena.Engine.Effects.ParticleEffect { BurstCount = 5, Lifetime = 2f };
            item.AddComponent(Effect);
            Hop = OrbitArena.Engine.Tweening.Tweens.Jump(item.Transform, new Vector3(0f, 0f, 3f), 1f, 1, 0.3f);
        }
    }
}

public class AnimatorControllerSwapTests
{
    [Fact]
    public void An_event_that_swaps_the_controller_stops_the_old_clip_and_the_new_one_binds_from_rest()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        var root = host.Engine.CreateObject("Avatar");
        var body = host.Engine.CreateObject("Body", root.Transform).Transform;
        var animator = root.AddComponent<Animator>();
        var swapper = root.AddComponent<Swapper>();
        swapper.Animator = animator;
        // The new clip poses no node and has no events, so any later movement or swap could only
        // come from the old clip.
        swapper.Next = new AnimatorController("animID").Map(0, new AnimationClip("Still", 1f, loop: true));
        animator.Controller = new AnimatorController("animID").Map(0,
            new AnimationClip("Lift", 1f, loop: true).Hold("Body", NodePose.Move(0f, 2f, 0f)).AddEvent(0.2f, "Swap").AddEvent(0.2f, "Swap"));
        host.RunSeconds(1);
        // The old clip holds two "Swap" events at the same time. The first replaces the
        // controller, and the second must then be dropped although it was due in the same frame.
        Assert.Equal(1, swapper.Swaps);
        Assert.Same(swapper.Next, animator.Controller);
        // The old clip had lifted the body to 2. Ending at zero shows that the new controller
        // starts from the original rest pose and does not take the lifted position as rest.
        Assert.Equal(Vector3.Zero, body.LocalPosition);
    }

    private sealed class Swapper : Component
    {
        public Animator? Animator { get; set; }

        public AnimatorController? Next { get; set; }

        public int Swaps { get; private set; }

        /// <summary>
        /// Runs from inside the animator's own event call, so the controller changes while the old
        /// clip is still being processed. Animator must be set before the first event.
        /// </summary>
        public void Swap()
        {
            Swaps++;
            Animator!.Controller = Next;
        }
    }
}
