using System.Numerics;
using OrbitArena.Desktop.Rendering;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Rendering;

namespace OrbitArena.Desktop.Tests;

public class ProjectionTests
{
    /// <summary>
    /// What the renderer draws must sit where the engine says a point is on screen (health bars, the pointer and
    /// clicks on the world rely on it); a mirrored or stretched projection would put them apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(3f, 1f, 8f)]
    [InlineData(-4f, -2f, 12f)]
    [InlineData(1f, 5f, 30f)]
    public void Drawn_points_land_where_the_camera_projects_them(float x, float y, float z)
    {
        var engine = new EngineLoop();
        var obj = engine.CreateObject("Camera");
        obj.Transform.Position = new Vector3(1f, 6f, -9f);
        obj.Transform.LookAt(new Vector3(0f, 0f, 2f));
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        engine.Rendering.ScreenSize = new Vector2(1280f, 720f);
        var world = new Vector3(x, y, z);

        var clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewMatrix * SceneRenderer.Projection(55f, 1280f / 720f, camera.NearClip, camera.FarClip));
        var pixel = new Vector2(((clip.X / clip.W) + 1f) * 0.5f * 1280f, ((clip.Y / clip.W) + 1f) * 0.5f * 720f);
        var expected = camera.WorldToScreenPoint(world);

        Assert.Equal(expected.X, pixel.X, 0.05f);
        Assert.Equal(expected.Y, pixel.Y, 0.05f);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }
}
