/*
 * Checks angle, rotation and projection maths against hand-worked values and known identities. The
 * conventions it holds fast are degrees for angles, yaw turning +z towards +x, positive pitch
 * looking down, and screen y growing upward. Points are compared by distance through Close, and
 * rotations by the angle between them through SameRotation, because different quaternions or Euler
 * triples can stand for one rotation.
 */
using System.Numerics;
using OrbitArena.Engine.Mathematics;

namespace OrbitArena.Engine.Tests.Mathematics;

public sealed class MathxTests
{
    private const float Eps = 1e-4f;

    private static void Close(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    private static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.05f) =>
        Assert.True(Mathx.Angle(expected, actual) < degrees, $"expected {expected}, got {actual} ({Mathx.Angle(expected, actual)}°)");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // yaw 90 turns +z to +x
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]   // positive pitch looks down
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]    // roll leaves forward alone
    public void Yaw_turns_plus_z_towards_plus_x_and_positive_pitch_looks_down(float x, float y, float z, float fx, float fy, float fz)
    {
        Close(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Mathx.Euler(x, y, z)));
        // YawOf reports the angle on the 0 to 360 circle, so a yaw of -90 comes back as 270.
        Assert.Equal(Mathx.Repeat(y, 360f), Mathx.YawOf(Mathx.Yaw(y)), 3);
    }

    [Fact]
    public void Euler_applies_roll_then_pitch_then_yaw()
    {
        var q = Mathx.Euler(30, 40, 50);
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        // The innermost Transform acts first: z by 50, then x by 30, then y by 40, although Euler
        // takes its arguments as x, y, z.
        var stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, Mathx.AngleAxis(50, Vector3.UnitZ)), Mathx.AngleAxis(30, Vector3.UnitX)), Mathx.AngleAxis(40, Vector3.UnitY));
        Close(stepwise, Vector3.Transform(v, q));
        Close(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Mathx.Euler(0, 0, 90)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(45f, 180f, 90f)]
    [InlineData(300f, 359f, 1f)]
    [InlineData(80f, 120f, 200f)]
    [InlineData(0f, 180f, 270f)]
    public void Euler_angles_round_trip_through_a_rotation(float x, float y, float z)
    {
        var angles = Mathx.ToEuler(Mathx.Euler(x, y, z));

        Assert.InRange(angles.X, 0f, 360f);
        Assert.InRange(angles.Y, 0f, 360f);
        Assert.InRange(angles.Z, 0f, 360f);
        // DeltaAngle treats 0 and 360 as equal, so rounding across that seam does not fail the
        // test. The pitches in the rows stay inside ±90 (300 is -60), where the three angles are
        // unique.
        Assert.Equal(0f, Mathx.DeltaAngle(x, angles.X), 2);
        Assert.Equal(0f, Mathx.DeltaAngle(y, angles.Y), 2);
        Assert.Equal(0f, Mathx.DeltaAngle(z, angles.Z), 2);
    }

    [Theory]
    [InlineData(90f, 30f, 10f)]
    [InlineData(-90f, 200f, 45f)]
    [InlineData(190f, 10f, 20f)]
    public void Angles_outside_the_plain_range_or_at_gimbal_lock_still_give_the_same_rotation_back(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        // The angles themselves cannot be compared here. At a pitch of ±90 yaw and roll turn about
        // the same axis, and a pitch of 190 equals -10 with yaw and roll each moved by 180: (190,
        // 10, 20) and (350, 190, 200) are one rotation.
        SameRotation(q, Mathx.Euler(Mathx.ToEuler(q)), 0.5f);
    }

    public static TheoryData<int, int> RingSlots => new()
    {
        { 1, 0 }, { 2, 1 }, { 3, 2 }, { 4, 3 }, { 5, 4 }, { 7, 5 }, { 8, 7 },
    };

    [Theory]
    [MemberData(nameof(RingSlots))]
    public void Weapon_ring_yaw_of_360_minus_theta_turns_local_x_outward_and_local_z_along_the_circle(int n, int i)
    {
        // Integer division: seven slots give a step of 51°, so slot 5 sits at 255°.
        int step = 360 / n;
        float theta = step * i;
        // Positive yaw turns +x towards -z, while the slots run from +x towards +z, hence the
        // reversed angle. For n = 4 and i = 3, theta is 270 and the yaw 90, which turns local x to
        // -z, where the slot is.
        var rotation = Mathx.Euler(0, 360 - theta, 0);
        float r = theta * Mathx.Deg2Rad;
        var slot = new Vector3(MathF.Cos(r), 0, MathF.Sin(r));

        Close(slot, Vector3.Transform(Vector3.UnitX, rotation));
        Close(new Vector3(-MathF.Sin(r), 0, MathF.Cos(r)), Vector3.Transform(Vector3.UnitZ, rotation));
        Close(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, rotation));
    }

    [Theory]
    [InlineData(0f, 180f)]
    [InlineData(90f, 270f)]
    [InlineData(180f, 360f)]
    [InlineData(-180f, 0f)]
    [InlineData(-45f, 135f)]
    public void Target_pointer_euler_0_180_180_plus_a_is_a_roll_then_a_half_turn_and_turns_clockwise_on_screen(float a, float roll)
    {
        var q = Mathx.Euler(0, 180, 180 + a);
        Assert.Equal(roll, 180 + a);

        // In a System.Numerics quaternion product the right factor acts first, so this is the roll
        // followed by the half turn.
        SameRotation(Mathx.AngleAxis(180, Vector3.UnitY) * Mathx.AngleAxis(180 + a, Vector3.UnitZ), q);
        // The graphic's up, seen by a camera looking along +z: straight down at a = 0, then clockwise.
        float r = a * Mathx.Deg2Rad;
        // At a = 90 this is (-1, 0, 0), the left of the screen, a quarter turn clockwise from
        // straight down.
        Close(new Vector3(-MathF.Sin(r), -MathF.Cos(r), 0), Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void Target_pointer_bearings_180_and_minus_180_are_the_same_rotation()
    {
        // A roll of 360 gives the negated quaternion of a roll of 0, so the components differ
        // though the rotation does not.
        SameRotation(Mathx.Euler(0, 180, 360), Mathx.Euler(0, 180, 0));
    }

    [Theory]
    [InlineData(350f, -170f, -160f)]
    [InlineData(350f, 190f, -160f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(170f, -170f, 20f)]
    [InlineData(720f, 0f, 0f)]
    public void DeltaAngle_is_the_shortest_signed_turn(float from, float to, float delta)
    {
        // A half turn is +180 from either side, so -180 is not a result. From 350 to -170 the
        // plain difference is -520, and adding 360 gives -160.
        Assert.Equal(delta, Mathx.DeltaAngle(from, to), 3);
    }

    [Fact]
    public void Smooth_damp_from_350_towards_minus_170_turns_down_through_270_never_through_0()
    {
        float yaw = 350f;
        float velocity = 0f;
        bool passed270 = false;
        float previous = yaw;
        for (int frame = 0; frame < 240; frame++)
        {
            // -170 is 190 on the circle, and the short way there from 350 is 160° down. The result
            // stays continuous and settles at 190, not at -170.
            yaw = Mathx.SmoothDampAngle(yaw, -170f, ref velocity, 0.1f, 1f / 60f);
            Assert.True(yaw <= previous + 1e-4f, $"frame {frame}: {yaw} rose above {previous}");
            Assert.InRange(yaw, 190f - 1e-3f, 350f);
            // The fastest frame moves about 20°, so a window 30° wide cannot be stepped over.
            passed270 |= MathF.Abs(yaw - 270f) < 15f;
            previous = yaw;
        }

        Assert.True(passed270);
        Assert.Equal(190f, yaw, 2);
    }

    [Fact]
    public void Smooth_damp_follows_the_written_steps_for_one_frame()
    {
        // c = 0, h = 90, w = 0, T = 0.5, d = 0.1: omega 4, x 0.4, k = 1 / (1 + 0.4 + 0.0768 + 0.01504).
        float velocity = 0f;
        float k = 1f / (1f + 0.4f + (0.48f * 0.16f) + (0.235f * 0.064f));
        // temp is -36 and k about 0.6703, so the result is 90 - 126 × 0.6703 ≈ 5.54 and the
        // velocity 144 × 0.6703 ≈ 96.5.
        float temp = (0f + (4f * -90f)) * 0.1f;
        float result = Mathx.SmoothDampAngle(0f, 90f, ref velocity, 0.5f, 0.1f);

        Assert.Equal(90f + ((-90f + temp) * k), result, 3);
        Assert.Equal((0f - (4f * temp)) * k, velocity, 3);
    }

    [Fact]
    public void Smooth_damp_that_would_overshoot_lands_on_the_target_and_stops()
    {
        float velocity = 500f;
        // Here omega is 20, x is 2, k = 1 / 6.8 and temp = 30, so the plain formula gives 90 + 20
        // / 6.8 ≈ 92.9, past the target. The velocity must be zeroed too, or the next frame would
        // move off again.
        float result = Mathx.SmoothDampAngle(80f, 90f, ref velocity, 0.1f, 0.1f);
        Assert.Equal(90f, result);
        Assert.Equal(0f, velocity);
    }

    public static TheoryData<Vector3> Forwards => new()
    {
        new Vector3(0, 0, 1),
        new Vector3(1, 0, 0),
        new Vector3(0, 0, -1),
        new Vector3(3, -4, 5),
        new Vector3(-1, 2, 0.5f),
    };

    [Theory]
    [MemberData(nameof(Forwards))]
    public void LookRotation_points_plus_z_along_forward_and_keeps_right_level(Vector3 forward)
    {
        var q = Mathx.LookRotation(forward);

        Close(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
        // A level right axis means no roll; the check of the up axis below rules out the
        // upside-down answer, which is level too.
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitX, q).Y, 4);
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0f);
        Assert.Equal(Mathx.YawOf(q), Mathx.Repeat(MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg, 360f), 2);
    }

    [Fact]
    public void LookRotation_straight_up_or_of_nothing_stays_well_defined()
    {
        var up = Mathx.LookRotation(Vector3.UnitY);
        // Looking straight up leaves the heading open, so the test checks the direction and the
        // absence of NaN and asks for no particular yaw.
        Close(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, up));
        Assert.False(float.IsNaN(up.X));
        Assert.Equal(Quaternion.Identity, Mathx.LookRotation(Vector3.Zero));
    }

    [Fact]
    public void RotateTowards_turns_by_at_most_the_given_angle()
    {
        var target = Mathx.Yaw(90);
        SameRotation(Mathx.Yaw(30), Mathx.RotateTowards(Quaternion.Identity, target, 30));
        SameRotation(target, Mathx.RotateTowards(Quaternion.Identity, target, 120));
        // -170 is nearer by the negative way, so a turn of 20° gives -20 and not 20.
        SameRotation(Mathx.Yaw(-20), Mathx.RotateTowards(Quaternion.Identity, Mathx.Yaw(-170), 20));
    }

    [Theory]
    // Camera at the origin looking along +z, 60° vertical field, 1280 × 720: focal length 360 / tan 30° = 623.5383 px.
    [InlineData(0f, 0f, 10f, 0f, 640f, 360f, 10f)]
    [InlineData(1f, 2f, 10f, 0f, 702.35383f, 484.70766f, 10f)]
    [InlineData(-2f, -1f, 5f, 0f, 390.58468f, 235.29234f, 5f)]
    // The same camera turned to face +x: its right is -z.
    [InlineData(10f, 0f, -1f, 90f, 702.35383f, 360f, 10f)]
    [InlineData(10f, 1f, 0f, 90f, 640f, 422.35383f, 10f)]
    public void WorldToScreen_matches_hand_computed_pixels(float x, float y, float z, float cameraYaw, float sx, float sy, float depth)
    {
        // A pixel offset is the sideways distance times the focal length over the depth: (1, 2,
        // 10) gives 640 + 62.35 and 360 + 124.71. Z carries the depth.
        var screen = Mathx.WorldToScreen(new Vector3(x, y, z), Vector3.Zero, Mathx.Yaw(cameraYaw), 60f, 1280f, 720f);
        Close(new Vector3(sx, sy, depth), screen, 1e-2f);
    }

    [Fact]
    public void WorldToScreen_accounts_for_the_camera_position_and_marks_points_behind_it()
    {
        var camera = new Vector3(5, 10, -20);
        var ahead = Mathx.WorldToScreen(camera + new Vector3(1, 2, 10), camera, Quaternion.Identity, 60f, 1280f, 720f);
        Close(new Vector3(702.35383f, 484.70766f, 10f), ahead, 1e-2f);

        var behind = Mathx.WorldToScreen(camera - Vector3.UnitZ, camera, Quaternion.Identity, 60f, 1280f, 720f);
        Assert.True(behind.Z < 0f);
    }

    [Fact]
    public void ScreenToRayDirection_is_the_inverse_of_the_projection()
    {
        var rotation = Mathx.Euler(20, 130, 0);
        // Built in camera space, 12 units ahead, and then turned with the camera, so the point is
        // in view for this rotation.
        var point = Vector3.Transform(new Vector3(3, -2, 12), rotation);
        var screen = Mathx.WorldToScreen(point, Vector3.Zero, rotation, 50f, 1920f, 1080f);
        var ray = Mathx.ScreenToRayDirection(new Vector2(screen.X, screen.Y), rotation, 50f, 1920f, 1080f);
        // With the camera at the origin the normalised point is its own direction; the ray does
        // not bring back the distance.
        Close(Vector3.Normalize(point), ray);
    }
}
