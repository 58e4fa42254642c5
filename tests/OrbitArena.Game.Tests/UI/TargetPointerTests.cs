using System.Numerics;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Game.Tests.Levels;
using OrbitArena.UI;

namespace OrbitArena.Game.Tests.UI;

[Collection("Game")]
public sealed class TargetPointerTests
{
    [Theory]
    // Ahead of the player: the graphic points up the screen.
    [InlineData(0f, 5f, 0f, 180f, 0f, 1f)]
    // To the player's +x side: it points right.
    [InlineData(5f, 0f, 90f, 270f, 1f, 0f)]
    // Behind: it points down; a bearing of 180 and of −180 are the same turn.
    [InlineData(0f, -5f, 180f, 360f, 0f, -1f)]
    [InlineData(-5f, 0f, -90f, 90f, -1f, 0f)]
    // At the player's exact position: atan2(0, 0) = 0.
    [InlineData(0f, 0f, 0f, 180f, 0f, 1f)]
    public void A_long_frame_snaps_the_pointer_to_the_bearing_of_the_target(float x, float z, float bearing, float roll, float screenX, float screenY)
    {
        // A frame of 0.2 s at speed 10 clamps the smoothing factor to 1.
        using var flow = new LevelFlow(LevelFlow.Fixture(), frameTime: 0.2f).Started();
        LevelFlow.Level.StopAllRoutines();
        var player = LevelFlow.Level.player;
        var pointer = flow.Hud.targetPointer;
        var target = flow.Engine.CreateObject("Target");
        target.Transform.Position = player.Transform.Position + new Vector3(x, 0f, z);

        Assert.Equal(bearing, TargetPointer.BearingOf(player.Transform, target.Transform.Position), 3);
        flow.Host.RunFrame();
        pointer.SetTarget(target.Transform);
        flow.Host.RunFrame();

        var desired = Mathx.Euler(0f, 180f, roll);
        Assert.True(Mathx.Angle(desired, pointer.pointerRectTransform.LocalRotation) < 0.01f);
        Assert.Equal(1f, pointer.pointerRectTransform.LocalRotation.Length(), 4);

        // The graphic is drawn pointing down; the turn from behind sends it towards the target on the screen.
        var m = pointer.pointerRectTransform.ScreenMatrix;
        var direction = Vector2.Normalize(Vector2.TransformNormal(new Vector2(0f, -1f), m));
        Assert.Equal(screenX, direction.X, 3);
        Assert.Equal(screenY, direction.Y, 3);
    }

    [Fact]
    public void Bearings_of_180_and_minus_180_give_the_same_rotation()
    {
        float angle = Mathx.Angle(TargetPointer.RotationFor(180f), TargetPointer.RotationFor(-180f));
        Assert.True(angle < 0.01f, angle.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.02f, 0.2f)]
    public void A_short_frame_turns_part_of_the_way(float frameTime, float share)
    {
        using var flow = new LevelFlow(LevelFlow.Fixture(), frameTime: frameTime).Started();
        LevelFlow.Level.StopAllRoutines();
        var player = LevelFlow.Level.player;
        var pointer = flow.Hud.targetPointer;
        var target = flow.Engine.CreateObject("Target");
        target.Transform.Position = player.Transform.Position + new Vector3(5f, 0f, 0f);
        var rect = pointer.pointerRectTransform;
        pointer.SetTarget(null);
        rect.LocalRotation = TargetPointer.RotationFor(0f);

        pointer.SetTarget(target.Transform);
        flow.Host.RunFrame();

        var expected = Quaternion.Normalize(Quaternion.Lerp(TargetPointer.RotationFor(0f), TargetPointer.RotationFor(90f), share));
        Assert.True(Mathx.Angle(expected, rect.LocalRotation) < 0.05f);
    }

    [Fact]
    public void Set_target_shows_and_hides_the_graphic_and_a_paused_game_does_not_turn_it()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        // No scan: the test hands the targets.
        LevelFlow.Level.StopAllRoutines();
        var pointer = flow.Hud.targetPointer;
        var graphic = pointer.pointerRectTransform.SceneObject;
        var target = flow.Engine.CreateObject("Target");
        target.Transform.Position = LevelFlow.Level.player.Transform.Position + new Vector3(0f, 0f, -5f);

        pointer.SetTarget(null);
        Assert.False(graphic.ActiveSelf);
        pointer.SetTarget(target.Transform);
        Assert.True(graphic.ActiveSelf);
        // Hidden at a level's end, a new target (the scan of a restart) shows it again.
        pointer.SetPointerVisibility(false);
        Assert.False(graphic.ActiveSelf);
        pointer.SetTarget(target.Transform);
        Assert.True(graphic.ActiveSelf);

        var before = pointer.pointerRectTransform.LocalRotation;
        flow.Engine.Time.TimeScale = 0f;
        flow.Host.RunFrames(10);
        Assert.Equal(before, pointer.pointerRectTransform.LocalRotation);

        // A destroyed target leaves the pointer where it was.
        flow.Engine.Time.TimeScale = 1f;
        flow.Engine.Destroy(target);
        flow.Host.RunFrames(2);
        var still = pointer.pointerRectTransform.LocalRotation;
        flow.Host.RunFrames(5);
        Assert.Equal(still, pointer.pointerRectTransform.LocalRotation);
    }
}
