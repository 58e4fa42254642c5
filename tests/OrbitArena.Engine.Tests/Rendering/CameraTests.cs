/*
 * Checks how a camera maps world points to screen pixels and back, and how the render world keeps
 * its cameras. The projection tests take a camera from Make, which starts a fresh headless host on
 * each call, and compare WorldToScreenPoint with pixels worked out by hand; its third component is
 * the depth along the view axis. ScreenPointToRay is checked by projecting points of its ray back
 * to the pixel. The tests of the render world build their own host, because they need several
 * cameras in one world.
 */
using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;

namespace OrbitArena.Engine.Tests.Rendering;

public class CameraTests
{
    // Screen 800 × 600 and a 90° vertical field of view: 300 pixels per unit of x/depth or y/depth.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 10f, 400f, 300f, 10f)]
    [InlineData(0f, 0f, 0f, 10f, 0f, 10f, 700f, 300f, 10f)]
    [InlineData(0f, 0f, 0f, -5f, 5f, 10f, 250f, 450f, 10f)]
    [InlineData(0f, 0f, 0f, 2f, -1f, 4f, 550f, 225f, 4f)]
    [InlineData(0f, 90f, 0f, 10f, 0f, 0f, 400f, 300f, 10f)]
    [InlineData(0f, 90f, 0f, 10f, 0f, -10f, 700f, 300f, 10f)]
    [InlineData(0f, 180f, 0f, 3f, 0f, -3f, 100f, 300f, 3f)]
    [InlineData(90f, 0f, 0f, 0f, -8f, 0f, 400f, 300f, 8f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, -5f, 400f, 300f, -5f)]
    public void World_to_screen_matches_hand_computed_pixels_from_the_bottom_left(
        float pitch, float yaw, float roll, float x, float y, float z, float sx, float sy, float depth)
    {
        // With (2, -1, 4) the pixel is 400 + 300 × 2/4 = 550 across and 300 - 300 × 1/4 = 225 up.
        // A yaw of 90° turns the view from +Z to +X, so (10, 0, -10) appears to the right at depth
        // 10. A point behind the camera comes back with a negative depth, and only that tells it
        // from one in front.
        var camera = Make(Vector3.Zero, Mathx.Euler(pitch, yaw, roll));
        var p = camera.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, p.X, 2);
        Assert.Equal(sy, p.Y, 2);
        Assert.Equal(depth, p.Z, 3);
    }

    [Fact]
    public void A_camera_above_and_behind_looking_down_at_the_target_sees_it_in_the_middle()
    {
        var camera = Make(new Vector3(0f, 10f, -10f), Quaternion.Identity);
        camera.Transform.LookAt(Vector3.Zero);
        var p = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(400f, p.X, 2);
        Assert.Equal(300f, p.Y, 2);
        // The target lies on the view axis, so its depth is the whole distance: √(10² + 10²) =
        // √200.
        Assert.Equal(MathF.Sqrt(200f), p.Z, 3);
        // A point further away along the ground shows higher on the screen.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f)).Y > 300f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(3f, 0f, 0f)).X > 400f);
    }

    // 90° vertical at 16:9 is a horizontal half-width of 16/9 per unit of depth; a narrower screen keeps that width.
    [Theory]
    [InlineData(1280f, 720f, 90f)]
    [InlineData(2560f, 1080f, 90f)]
    [InlineData(1024f, 768f, 106.26f)]
    [InlineData(1080f, 1350f, 131.54f)]
    public void A_camera_that_keeps_its_width_widens_its_view_only_below_that_aspect(float width, float height, float effective)
    {
        var camera = Make(Vector3.Zero, Quaternion.Identity);
        camera.FieldOfView = 90f;
        camera.ScreenSize = new Vector2(width, height);
        camera.KeepWidthBelowAspect = 16f / 9f;
        // The angle is 2·atan(tan 45° × (16/9) / aspect). At 1024 × 768 the aspect is 4/3, the
        // ratio 4/3 and the angle 106.26°.
        Assert.Equal(effective, camera.EffectiveFieldOfView, 1);
        Assert.Equal(90f, camera.FieldOfView);
        // A point at the 16:9 edge of the view stays on the screen's edge whenever the window is narrower than 16:9.
        var edge = camera.WorldToScreenPoint(new Vector3(16f / 9f * 10f, 0f, 10f));
        // 1280/720 and 16/9 are the same fraction and round to the same float, so the 16:9 row
        // takes this branch. At 2560 × 1080 the point lands at 1280 + 540 × 16/9 = 2240, inside
        // the edge.
        if (width / height <= 16f / 9f)
        {
            Assert.Equal(width, edge.X, 0);
        }
        else
        {
            Assert.True(edge.X < width);
        }

        // Zero switches the width rule off, so even the narrow screens return to the plain 90°.
        camera.KeepWidthBelowAspect = 0f;
        Assert.Equal(90f, camera.EffectiveFieldOfView);
    }

    [Fact]
    public void A_partial_viewport_maps_into_its_own_part_of_the_screen()
    {
        var camera = Make(Vector3.Zero, Quaternion.Identity);
        camera.Viewport = new ViewportRect(0.5f, 0.5f, 0.5f, 0.5f);
        // Viewport 400 × 300 at (400, 300): 150 pixels per unit of x/depth.
        var centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(600f, centre.X, 2);
        Assert.Equal(450f, centre.Y, 2);
        var right = camera.WorldToScreenPoint(new Vector3(10f, 0f, 10f));
        Assert.Equal(750f, right.X, 2);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(123f, 456f)]
    [InlineData(799f, 1f)]
    public void The_ray_through_a_pixel_passes_through_the_points_shown_there(float sx, float sy)
    {
        // The camera is moved and turned about two axes, so a mistake in the order of rotation and
        // translation would show in the round trip.
        var camera = Make(new Vector3(1f, 6f, -4f), Mathx.Euler(35f, 20f, 0f));
        var ray = camera.ScreenPointToRay(new Vector2(sx, sy));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        var far = camera.WorldToScreenPoint(ray.GetPoint(25f));
        Assert.Equal(sx, far.X, 1);
        Assert.Equal(sy, far.Y, 1);
        // The ray starts on the near plane, not at the camera's position, so its origin projects
        // to a depth of NearClip.
        var near = camera.WorldToScreenPoint(ray.Origin);
        Assert.Equal(camera.NearClip, near.Z, 3);
    }

    [Fact]
    public void The_screen_size_set_on_the_render_world_reaches_every_camera()
    {
        var host = new HeadlessHost();
        // One camera exists before the size is set and one is made after it; both must end up with
        // the same size.
        var a = host.Engine.CreateObject("A").AddComponent<Camera>();
        host.Engine.Rendering.ScreenSize = new Vector2(1920f, 1080f);
        var b = host.Engine.CreateObject("B").AddComponent<Camera>();
        Assert.Equal(new Vector2(1920f, 1080f), a.ScreenSize);
        Assert.Equal(new Vector2(1920f, 1080f), b.ScreenSize);
        Assert.Equal(960f, a.WorldToScreenPoint(new Vector3(0f, 0f, 5f)).X, 2);
    }

    [Fact]
    public void Active_cameras_come_in_depth_order_and_leave_when_disabled()
    {
        var host = new HeadlessHost();
        var world = host.Engine.Rendering;
        var preview = host.Engine.CreateObject("Preview").AddComponent<Camera>();
        // The preview is made first but has the greater depth, so creation order alone would give
        // the wrong list.
        preview.Depth = 5;
        var main = host.Engine.CreateObject("Main").AddComponent<Camera>();
        var off = host.Engine.CreateObject("Off").AddComponent<Camera>();
        off.Enabled = false;
        var list = new List<Camera>();
        world.GetActiveCameras(list);
        Assert.Equal([main, preview], list);
        // Switching off the object must remove its camera just as disabling the component does.
        preview.SceneObject.SetActive(false);
        list.Clear();
        world.GetActiveCameras(list);
        Assert.Equal([main], list);
    }

    /// <summary>
    /// At 90° the tangent of the half angle is 1, so half the height, 300 pixels, is the scale the
    /// expected values rest on.
    /// </summary>
    private static Camera Make(Vector3 position, Quaternion rotation)
    {
        var host = new HeadlessHost();
        var camera = host.Engine.CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 90f;
        camera.ScreenSize = new Vector2(800f, 600f);
        camera.Transform.Position = position;
        camera.Transform.Rotation = rotation;
        return camera;
    }
}
