/*
 * Checks how the level camera is placed, follows the player and changes its field of view.
 * LevelFlow starts a level, and the tests read the rig and the player from LevelFlow.Level, move
 * or destroy the player, run frames and compare positions. Since LevelFlow.Level follows the
 * current level, the rig has to be read again after a level change.
 */
using System.Numerics;
using OrbitArena.Levels;

namespace OrbitArena.Game.Tests.Levels;

[Collection("Game")]
public sealed class CameraControllerTests
{
    [Fact]
    public void Init_places_the_rig_at_the_offset_and_the_first_step_looks_at_the_player()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        var rig = LevelFlow.Level.cameraController;
        var player = LevelFlow.Level.player.Transform;

        Assert.True(rig.Follow);
        Assert.Equal(player.Position + rig.offsetValue, rig.Transform.Position);
        // The dot product of two unit vectors is 1 when they point the same way, so a value above
        // 0.9999 means the rig faces the player within about one degree.
        var toPlayer = Vector3.Normalize(player.Position - rig.Transform.Position);
        Assert.True(Vector3.Dot(rig.Transform.Forward, toPlayer) > 0.9999f);
        Assert.False(rig.ConfettiGO!.ActiveSelf);
    }

    /// <summary>
    /// The fraction is smoothSpeed times the 0.02 s frame, capped at 1: 0.125 gives 0.0025, 5 gives
    /// 0.1, and 80 would give 1.6 but lands exactly on the desired position.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.0025f)]
    [InlineData(5f, 0.1f)]
    [InlineData(80f, 1f)]
    public void One_follow_step_covers_smoothSpeed_times_the_frame_of_the_remaining_distance(float smoothSpeed, float fraction)
    {
        using var flow = new LevelFlow(LevelFlow.Fixture(), frameTime: 0.02f).Started();
        var rig = LevelFlow.Level.cameraController;
        var player = LevelFlow.Level.player.Transform;
        rig.smoothSpeed = smoothSpeed;
        player.Position += new Vector3(10f, 0f, 4f);
        // Read before the frame runs, because the expected point is interpolated from where the
        // rig stood, not from where it ends.
        var before = rig.Transform.Position;
        var desired = player.Position + rig.offsetValue;

        flow.Host.RunFrame();

        var expected = before + ((desired - before) * fraction);
        Assert.True(Vector3.Distance(expected, rig.Transform.Position) < 1e-4f, $"{rig.Transform.Position} vs {expected}");
        var toPlayer = Vector3.Normalize(player.Position - rig.Transform.Position);
        Assert.True(Vector3.Dot(rig.Transform.Forward, toPlayer) > 0.9999f);
    }

    [Fact]
    public void The_rig_holds_still_while_paused_and_stops_when_its_target_is_gone()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        var rig = LevelFlow.Level.cameraController;
        var player = LevelFlow.Level.player;
        player.Transform.Position += new Vector3(5f, 0f, 0f);
        flow.Engine.Time.TimeScale = 0f;
        var before = rig.Transform.Position;
        flow.Host.RunFrames(10);
        Assert.Equal(before, rig.Transform.Position);

        flow.Engine.Time.TimeScale = 1f;
        flow.Engine.Destroy(player.SceneObject);
        // One frame passes before the new baseline is taken, so movement in the frame right after
        // Destroy does not count against the rig.
        flow.Host.RunFrame();
        before = rig.Transform.Position;
        flow.Host.RunFrames(10);
        Assert.Equal(before, rig.Transform.Position);
    }

    /// <summary>
    /// The zoom changes gameCamera's field of view while ogFOV keeps the level's own value. The
    /// next level has a different rig, whose field of view comes from its own data entry and not
    /// from the zoomed one.
    /// </summary>
    [Fact]
    public void The_celebration_zooms_the_won_level_and_the_next_level_starts_at_its_own_field_of_view()
    {
        using var flow = new LevelFlow(LevelFlow.Shipped()).Started();
        var first = LevelFlow.Level.cameraController;
        float ownFov = first.gameCamera.FieldOfView;
        Assert.Equal(flow.Data.Levels[0].Camera.FieldOfView, ownFov);

        flow.KillAllEnemies();
        flow.RunGameSeconds(3.2);
        Assert.Equal(flow.Data.Levels[0].Camera.CelebrationFOV, first.gameCamera.FieldOfView, 3);
        Assert.Equal(ownFov, first.ogFOV);

        LevelController.LoadNextLevel();
        var second = LevelFlow.Level.cameraController;
        Assert.NotSame(first, second);
        Assert.Equal(flow.Data.Levels[1].Camera.FieldOfView, second.gameCamera.FieldOfView);
        Assert.Equal(second.gameCamera.FieldOfView, second.ogFOV);
    }
}
