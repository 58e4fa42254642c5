/*
 * Checks the link between a CameraView element and the camera bound to it: while bound, the
 * camera's pixel rectangle and projection follow the element, and DrawnByView names the view.
 * Layout and viewport are brought up to date by running a frame, so each test changes its setup,
 * runs the host where needed, and only then compares.
 */
using System.Numerics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.UI;

namespace OrbitArena.Engine.Tests.UI;

public class CameraViewTests
{
    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1600f, 900f)]
    [InlineData(2560f, 1080f)]
    public void A_bound_camera_draws_into_the_element_and_its_projection_matches_the_rectangle(float width, float height)
    {
        var ui = new UiFixture(width, height);
        ui.Engine.Rendering.ScreenSize = new Vector2(width, height);
        var rect = ui.Element("Preview", Anchors.BottomLeft, new Vector2(100f, 50f), new Vector2(320f, 180f));
        var view = rect.SceneObject.AddComponent<CameraView>();
        var camera = ui.Engine.CreateObject("PreviewCamera").AddComponent<Camera>();

        view.Camera = camera;
        ui.Host.RunFrame();

        Assert.Same(view, camera.DrawnByView);
        var r = rect.ScreenRect;
        var pixels = camera.PixelRect;
        Assert.Equal(new Vector4(r.X, r.Y, r.Width, r.Height), pixels, new VectorTolerance(0.01f));
        // The aspect must be the element's 320 / 180, about 1.78, and not the window's. Only the
        // 2560 by 1080 row, at about 2.37, can tell them apart; the other two windows have the
        // element's own ratio.
        Assert.Equal(320f / 180f, camera.Aspect, 3);

        // A point straight ahead of the camera lands in the middle of the element.
        var centre = camera.WorldToScreenPoint(camera.Transform.Position + new Vector3(0f, 0f, 5f));
        Assert.Equal(r.Center.X, centre.X, 2);
        Assert.Equal(r.Center.Y, centre.Y, 2);

        // The viewport follows the element when the window changes shape.
        ui.Ui.ScreenSize = new Vector2(width / 2f, height / 2f);
        ui.Engine.Rendering.ScreenSize = new Vector2(width / 2f, height / 2f);
        ui.Host.RunFrame();
        var moved = rect.ScreenRect;
        Assert.Equal(new Vector4(moved.X, moved.Y, moved.Width, moved.Height), camera.PixelRect, new VectorTolerance(0.01f));
    }

    [Fact]
    public void Unbinding_or_destroying_the_view_gives_the_camera_back_to_the_scene()
    {
        var ui = new UiFixture();
        var view = ui.Element("Preview", Anchors.Center, Vector2.Zero, new Vector2(200f, 200f)).SceneObject.AddComponent<CameraView>();
        var camera = ui.Engine.CreateObject("PreviewCamera").AddComponent<Camera>();
        var other = ui.Engine.CreateObject("Other").AddComponent<Camera>();

        view.Camera = camera;
        // A view drives one camera at a time, so binding the second has to release the first, with
        // no frame in between.
        view.Camera = other;
        Assert.Null(camera.DrawnByView);
        Assert.Same(view, other.DrawnByView);

        ui.Engine.Destroy(view.SceneObject);
        // Release after Destroy is checked only once a frame has run, so it need not be immediate.
        ui.Host.RunFrame();
        Assert.Null(other.DrawnByView);
    }

    private sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}
