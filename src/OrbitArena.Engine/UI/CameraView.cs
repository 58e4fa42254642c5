using OrbitArena.Engine.Rendering;

namespace OrbitArena.Engine.UI;

/// <summary>
/// Shows what a camera sees inside this element's rectangle, in the UI's drawing order, so panels can hold a live
/// 3D preview. The camera is drawn here instead of with the scene: while bound, its <see cref="Camera.Viewport"/>
/// follows the element's rectangle (so its aspect and <see cref="Camera.WorldToScreenPoint"/> match what shows) and
/// its <see cref="Camera.DrawnByView"/> is set. The view is clear where the camera draws nothing, so the element's
/// own background (a graphic drawn before it) shows through; a disabled camera shows nothing.
/// </summary>
public sealed class CameraView : UiGraphic
{
    private Camera? _camera;

    /// <summary>The camera drawn into this element.</summary>
    public Camera? Camera
    {
        get => _camera;
        set
        {
            if (ReferenceEquals(_camera, value))
            {
                return;
            }

            if (_camera is not null && ReferenceEquals(_camera.DrawnByView, this))
            {
                _camera.DrawnByView = null;
            }

            _camera = value;
            if (value is not null)
            {
                value.DrawnByView = this;
                FitViewport();
            }
        }
    }

    /// <summary>Puts the camera's viewport on this element's rectangle on the screen.</summary>
    public void FitViewport()
    {
        var camera = _camera;
        var rect = RectTransform;
        if (camera is null || camera.IsDestroyed || rect is null)
        {
            return;
        }

        var screen = UiSystem.Of(Engine).ScreenSize;
        var r = rect.ScreenRect;
        camera.Viewport = new ViewportRect(r.X / screen.X, r.Y / screen.Y, Math.Max(0f, r.Width) / screen.X, Math.Max(0f, r.Height) / screen.Y);
    }

    protected override void LateUpdate() => FitViewport();

    protected override void OnDestroy() => Camera = null;
}
