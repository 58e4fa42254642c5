using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Rendering;

namespace OrbitArena.Engine.Tests.Rendering;

public class FrustumTests
{
    /// <summary>
    /// A camera at (0, 10, -10) looking at the origin with 60° vertical field at 16:9, near 0.3, far 50. Culling must
    /// drop what is surely outside and never what shows, even a sliver at the edge.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f, true)] // the middle of the view
    [InlineData(0f, 0f, 12f, 1f, true)] // far across the arena, still in view
    [InlineData(0f, 10f, -14f, 1f, false)] // behind the camera
    [InlineData(40f, 0f, 0f, 1f, false)] // far to the right
    [InlineData(-40f, 0f, 0f, 1f, false)] // far to the left
    [InlineData(0f, 0f, 80f, 1f, false)] // past the far plane
    [InlineData(0f, 30f, 0f, 1f, false)] // above the top edge
    [InlineData(16.5f, 0f, 0f, 2f, true)] // centre just outside the right edge, its side inside
    public void Culling_drops_what_is_outside_and_keeps_what_shows(float x, float y, float z, float radius, bool kept)
    {
        var engine = new EngineLoop();
        var obj = engine.CreateObject("Camera");
        obj.Transform.Position = new Vector3(0f, 10f, -10f);
        obj.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 50f;

        var frustum = Frustum.Of(camera, 16f / 9f);

        Assert.Equal(kept, frustum.Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Every_point_the_camera_puts_on_screen_is_inside_and_points_just_off_screen_are_not()
    {
        var engine = new EngineLoop();
        var obj = engine.CreateObject("Camera");
        obj.Transform.Position = new Vector3(3f, 8f, -6f);
        obj.Transform.LookAt(new Vector3(1f, 0f, 4f), Vector3.UnitY);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        engine.Rendering.ScreenSize = new Vector2(1280f, 720f);
        var frustum = Frustum.Of(camera, camera.Aspect);

        foreach (var (sx, sy, inside) in new[] { (2f, 2f, true), (1278f, 718f, true), (640f, 360f, true), (-40f, 360f, false), (640f, 770f, false) })
        {
            var ray = camera.ScreenPointToRay(new Vector2(sx, sy));
            var point = ray.Origin + (ray.Direction * 20f);
            Assert.Equal(inside, frustum.Intersects(point, 0f));
        }
    }
}
