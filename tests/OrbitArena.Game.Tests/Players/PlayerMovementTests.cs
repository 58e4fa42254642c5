/*
 * Plays scripted input through the running game and checks how the player's position, body yaw,
 * ring rotation and animation state answer. A test queues pointer, key or gamepad steps on
 * flow.Input; they take effect only as frames run, through flow.Play() or flow.Host.RunFrame().
 * The expected numbers therefore come from counting frames: distance is speed times frames times
 * Frame, while the ring turns four degrees in each frame with movement input. Movement, body and
 * ring are separate: the root moves without turning, bodyTransform faces the way of travel, and
 * the arsenal spins on its own.
 */
using System.Numerics;
using OrbitArena.Engine.Animation;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Players;

namespace OrbitArena.Game.Tests.Players;

/// <summary>
/// Test classes of one xUnit collection do not run in parallel with each other, which matters here
/// because the player and joystick are reached through static members of PlayerFlow.
/// </summary>
[Collection("Game")]
public sealed class PlayerMovementTests
{
    /// <summary>
    /// Seconds in one simulated frame. At 7 units a second, 30 frames give 7 × 30 / 60 = 3.5 units;
    /// a host stepping by another length would break these sums.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_mouse_drag_moves_at_move_speed_turns_the_body_and_spins_the_ring_only_while_moving()
    {
        using var flow = new PlayerFlow();
        var player = PlayerFlow.Player;
        var start = player.Transform.Position;
        var ringStart = player.arsenal.Transform.Rotation;

        // The press frame deflects nothing; the drag to the right edge of the ring deflects fully for 30 frames.
        flow.Input.Press(PlayerFlow.Centre);
        flow.Play();
        Assert.Equal(start, player.Transform.Position);
        Assert.Equal(CharacterAnimState.Idle, player.currentAnimState);

        // The drag takes one frame and the wait 29 more, which makes the 30 fully deflected frames
        // that the distance and the ring angle are worked out from.
        flow.Input.DragTo(PlayerFlow.Centre + new Vector2(80f, 0f), 1).Wait(29);
        flow.Play();
        var moved = player.Transform.Position - start;
        Assert.Equal(7f * 30 * Frame, moved.X, 3);
        Assert.Equal(0f, moved.Z, 5);
        Assert.Equal(CharacterAnimState.Run, player.currentAnimState);
        Assert.Equal((int)CharacterAnimState.Run, player.animator!.GetInteger("animID"));
        // The body eases towards 90 degrees, so it need not have arrived after 30 frames; the
        // small excess above 90 only allows for rounding.
        Assert.InRange(PlayerFlow.BodyYaw, 80f, 90.001f);
        // Four degrees a frame, thirty frames, about the root.
        Assert.Equal(120f, Mathx.Angle(ringStart, player.arsenal.Transform.Rotation), 2);
        Assert.Equal(0f, Vector3.Distance(player.Transform.Position, player.arsenal.Transform.Position), 4);

        var ringAfter = player.arsenal.Transform.Rotation;
        var stopAt = player.Transform.Position;
        // The position was stored before the release, so the exact comparison below also proves
        // that the player does not coast.
        flow.Input.Release().Wait(10);
        flow.Play();
        Assert.Equal(stopAt, player.Transform.Position);
        Assert.Equal(0f, Mathx.Angle(ringAfter, player.arsenal.Transform.Rotation), 3);
        Assert.Equal(CharacterAnimState.Idle, player.currentAnimState);
    }

    /// <summary>
    /// Scales 0.5 and 1 expect the same 80 degrees because the spin is counted in frames and not in
    /// scaled time; only a stopped clock holds it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 80f)]
    [InlineData(1f, 80f)]
    public void A_held_key_spins_the_ring_by_the_swing_speed_each_frame_while_the_clock_runs_and_not_at_all_while_it_is_stopped(
        float timeScale, float degrees)
    {
        using var flow = new PlayerFlow();
        var player = PlayerFlow.Player;
        var audio = flow.Flow.Shell.Audio;
        var hud = flow.Flow.Hud;
        var ring = player.arsenal.Transform.Rotation;
        var start = player.Transform.Position;
        if (timeScale == 0f)
        {
            // The stopped case goes through the settings panel instead of writing TimeScale, and
            // the end of the test checks that the held key left the panel open.
            hud.ShowSettingsPanel();
        }
        else
        {
            flow.Engine.Time.TimeScale = timeScale;
        }

        // Clearing the log here limits the play count to sounds made while the key is held.
        audio.ClearLog();
        // The press frame and 19 waiting frames make 20 frames of input, and 20 × 4 = 80 degrees.
        flow.Input.Frame(s => s.PressKey(Key.D)).Wait(19).Frame(s => s.ReleaseKey(Key.D));
        flow.Play();

        // Four degrees a frame for twenty frames, whatever the scale, as long as the clock runs.
        Assert.Equal(degrees, Mathx.Angle(ring, player.arsenal.Transform.Rotation), 2);
        Assert.Equal(degrees > 0f, audio.PlayCount("WeaponSpin") > 0);
        Assert.Equal(timeScale == 0f, start == player.Transform.Position);
        if (timeScale == 0f)
        {
            Assert.True(hud.settingsPanel.ActiveSelf);
        }
    }

    [Fact]
    public void A_held_key_moves_up_the_screen_at_move_speed_and_the_body_turns_to_face_plus_z()
    {
        using var flow = new PlayerFlow();
        var player = PlayerFlow.Player;
        // Starting at 120 degrees gives the body a real turn to make, since facing plus Z is yaw
        // 0.
        player.bodyTransform.Rotation = Mathx.Yaw(120f);
        var start = player.Transform.Position;

        flow.Input.Frame(s => s.PressKey(Key.W)).Wait(59).Frame(s => s.ReleaseKey(Key.W));
        flow.Play();

        Assert.Equal(7f * 60 * Frame, player.Transform.Position.Z - start.Z, 3);
        Assert.Equal(0f, player.Transform.Position.X - start.X, 5);
        float yaw = PlayerFlow.BodyYaw;
        // A yaw just below zero reads as nearly 360, so both ends of the circle count as facing
        // plus Z.
        Assert.True(yaw < 0.5f || yaw > 359.5f, $"yaw {yaw}");
        // Only bodyTransform turns; the root must keep its identity rotation.
        Assert.Equal(Quaternion.Identity, player.Transform.Rotation);
    }

    [Fact]
    public void A_deflection_too_small_to_walk_spins_the_ring_but_moves_and_turns_nothing()
    {
        using var flow = new PlayerFlow();
        var player = PlayerFlow.Player;
        // With the usual dead zone a one-pixel drag could be swallowed before it reached the
        // player.
        PlayerFlow.Joystick.deadZone = 0f;
        var start = player.Transform.Position;
        float yaw = PlayerFlow.BodyYaw;
        var ring = player.arsenal.Transform.Rotation;

        // One pixel of 80: 7 × 0.0125 = 0.0875 units a second, under the 0.1 that counts as walking.
        flow.Input.Press(PlayerFlow.Centre).DragTo(PlayerFlow.Centre + new Vector2(1f, 0f), 1).Wait(9);
        flow.Play();

        // IsPlayerMoving follows the input and not the walking: it is true here although the state
        // stays Idle, and the ring turns for 10 frames × 4 = 40 degrees.
        Assert.True(player.IsPlayerMoving);
        Assert.Equal(start, player.Transform.Position);
        Assert.Equal(yaw, PlayerFlow.BodyYaw, 4);
        Assert.Equal(CharacterAnimState.Idle, player.currentAnimState);
        Assert.Equal(40f, Mathx.Angle(ring, player.arsenal.Transform.Rotation), 2);
        Assert.True(flow.Flow.Hud.IsTutorialVisible);
    }

    [Fact]
    public void The_body_turns_the_short_way_from_350_towards_minus_170()
    {
        using var flow = new PlayerFlow();
        var player = PlayerFlow.Player;
        player.bodyTransform.Rotation = Mathx.Yaw(350f);
        // Yaw runs from plus Z towards plus X, so the stick direction is (sin, cos). The target of
        // -170 is the same heading as 190: 160 degrees down from 350, against 200 up through zero.
        float h = -170f * Mathx.Deg2Rad;
        var yaws = new List<float>();
        flow.Input.Frame(s =>
        {
            s.SetGamepadConnected(true);
            s.SetGamepadLeftStick(new Vector2(MathF.Sin(h), MathF.Cos(h)));
        });
        for (int i = 0; i < 90; i++)
        {
            flow.Host.RunFrame();
            yaws.Add(PlayerFlow.BodyYaw);
        }

        // The long way round would pass through 0 to 189 and leave this range.
        Assert.All(yaws, y => Assert.InRange(y, 189.99f, 350f));
        for (int i = 1; i < yaws.Count; i++)
        {
            Assert.True(yaws[i] <= yaws[i - 1] + 1e-3f, $"frame {i}: {yaws[i - 1]} -> {yaws[i]}");
        }

        // A yaw near the middle proves that the body turned gradually and did not jump to the
        // target.
        Assert.Contains(yaws, y => y is > 260f and < 280f);
        Assert.Equal(190f, yaws[^1], 1);
    }

    [Fact]
    public void The_tutorial_hides_and_the_level_start_is_reported_on_the_first_real_move_only()
    {
        using var flow = new PlayerFlow();
        Assert.True(flow.Flow.Hud.IsTutorialVisible);
        // Counts afresh at each call, so it can be compared before and after a stretch of play.
        int Starts() => flow.Recorder.Events.Count(e => e.Name == "level_start_0");

        // A press without a drag has no deflection, so it must neither hide the tutorial nor
        // report the start.
        flow.Input.Press(PlayerFlow.Centre).Wait(5);
        flow.Play();
        Assert.True(flow.Flow.Hud.IsTutorialVisible);
        Assert.Equal(0, Starts());

        flow.Input.DragTo(PlayerFlow.Centre + new Vector2(0f, 60f), 1);
        flow.Play();
        Assert.False(flow.Flow.Hud.IsTutorialVisible);
        Assert.Contains(flow.Recorder.Events, e => e.Name == "level_start_0" && e.Kind == "progression");
        int reported = Starts();

        flow.Input.Wait(20).Release().Press(PlayerFlow.Centre).DragTo(PlayerFlow.Centre + new Vector2(-60f, 0f), 1).Wait(10);
        flow.Play();
        Assert.Equal(reported, Starts());
    }

    [Fact]
    public void Taking_control_away_while_held_stops_at_once_and_only_a_new_press_moves_again()
    {
        using var flow = new PlayerFlow();
        var player = PlayerFlow.Player;
        flow.Input.Press(PlayerFlow.Centre).DragTo(PlayerFlow.Centre + new Vector2(80f, 0f), 1).Wait(5);
        flow.Play();
        Assert.Equal(CharacterAnimState.Run, player.currentAnimState);

        // Acts within the call: the state and the animator parameter are checked before another
        // frame runs.
        player.SetControlActive(false);
        Assert.False(player.IsControlEnabled);
        Assert.Equal(CharacterAnimState.Idle, player.currentAnimState);
        Assert.Equal((int)CharacterAnimState.Idle, player.animator!.GetInteger("animID"));
        var stoppedAt = player.Transform.Position;
        flow.Input.DragTo(PlayerFlow.Centre + new Vector2(0f, 80f), 5);
        flow.Play();
        Assert.Equal(stoppedAt, player.Transform.Position);

        // Control back while the same press is still held: still standing.
        player.SetControlActive(true);
        flow.Input.DragTo(PlayerFlow.Centre + new Vector2(80f, 0f), 5);
        flow.Play();
        Assert.Equal(stoppedAt, player.Transform.Position);

        // Only the drag frame and the four waiting frames move the player: 7 × 5 / 60, about 0.583
        // units.
        flow.Input.Release().Press(PlayerFlow.Centre).DragTo(PlayerFlow.Centre + new Vector2(80f, 0f), 1).Wait(4);
        flow.Play();
        Assert.Equal(7f * 5 * Frame, player.Transform.Position.X - stoppedAt.X, 3);
    }

    [Fact]
    public void Run_is_written_once_while_running_and_a_reset_writes_idle_even_when_idle()
    {
        using var flow = new PlayerFlow();
        var player = PlayerFlow.Player;
        var writes = new List<int>();
        int last = player.animator!.GetInteger("animID");
        // Samples before each frame and notes only changes of value. A change made during one
        // frame is seen at the start of the next, hence the extra waiting frames after the key
        // release.
        flow.Host.BeforeFrame += _ =>
        {
            int now = player.animator.GetInteger("animID");
            if (now != last)
            {
                writes.Add(now);
                last = now;
            }
        };

        flow.Input.Frame(s => s.PressKey(Key.D)).Wait(20).Frame(s => s.ReleaseKey(Key.D)).Wait(2);
        flow.Play();
        Assert.Equal([(int)CharacterAnimState.Run, (int)CharacterAnimState.Idle], writes);

        // A forced request writes the parameter even though the state is already Idle.
        player.animator.SetInteger("animID", 99);
        player.ResetPlayer();
        Assert.Equal((int)CharacterAnimState.Idle, player.animator.GetInteger(Animator.StringToHash("animID")));
    }
}
