using System.Numerics;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Rendering;

/// <summary>
/// A perspective view from its object's transform, looking along +z with +y up. Screen coordinates are pixels with
/// the origin at the bottom left of the screen and y up; the host sets the screen size (<see cref="RenderWorld.ScreenSize"/>).
/// Cameras draw in ascending <see cref="Depth"/>; a camera with a partial <see cref="Viewport"/> draws into that part
/// of the screen only (a preview on top of the game view).
/// </summary>
/// <remarks>
/// Through a camera with no rotation, +x is to the right, +y up and +z into the screen: the world reads
/// left-handed, as the yaw convention (+z turning towards +x clockwise seen from above) implies. A host that draws
/// with a right-handed API mirrors one axis for everything it draws (say, negates z of positions, directions and
/// normals) and, because a mirror turns the winding of triangles around, draws the triangles of
/// <see cref="MeshGeometry"/> as (a, c, b). <see cref="ViewMatrix"/> and <see cref="WorldToScreenPoint"/> are in the
/// unmirrored world.
/// </remarks>
public sealed class Camera : Component
{
    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private Vector2 _screenSize = new(1280f, 720f);
    private float _keepWidthBelowAspect;

    /// <summary>Vertical field of view in degrees, kept within [1, 179].</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : _fieldOfView;
    }

    /// <summary>
    /// Width over height below which the view keeps its width instead of its height: in a viewport narrower than
    /// this (a tall window) the vertical field of view widens so that the horizontal view stays what it is at this
    /// aspect. 0, the default, always keeps <see cref="FieldOfView"/> as the vertical field of view.
    /// </summary>
    public float KeepWidthBelowAspect
    {
        get => _keepWidthBelowAspect;
        set => _keepWidthBelowAspect = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>The vertical field of view drawn and projected with: <see cref="FieldOfView"/>, widened in a viewport narrower than <see cref="KeepWidthBelowAspect"/>.</summary>
    public float EffectiveFieldOfView
    {
        get
        {
            float aspect = Aspect;
            if (_keepWidthBelowAspect <= 0f || aspect >= _keepWidthBelowAspect)
            {
                return _fieldOfView;
            }

            float half = MathF.Tan(_fieldOfView * 0.5f * Mathx.Deg2Rad) * (_keepWidthBelowAspect / aspect);
            return Math.Clamp(2f * MathF.Atan(half) * Mathx.Rad2Deg, 1f, 179f);
        }
    }

    public float NearClip
    {
        get => _near;
        set => _near = float.IsFinite(value) && value > 0f ? value : _near;
    }

    public float FarClip
    {
        get => _far;
        set => _far = float.IsFinite(value) && value > 0f ? value : _far;
    }

    /// <summary>Drawing order among cameras: lower first, higher on top.</summary>
    public int Depth { get; set; }

    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    /// <summary>Whether the host clears this camera's viewport to the scene background before drawing.</summary>
    public bool ClearsBackground { get; set; } = true;

    /// <summary>Bit mask over <see cref="SceneObject.Layer"/>: only renderers on these layers are drawn. All by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>
    /// The UI element this camera draws into, if any (see <see cref="UI.CameraView"/>); the host then draws it there, in
    /// the UI's order, and not with the scene's cameras.
    /// </summary>
    public UI.CameraView? DrawnByView { get; internal set; }

    /// <summary>The whole screen's size in pixels; set for every camera through <see cref="RenderWorld.ScreenSize"/>.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set => _screenSize = value.X >= 1f && value.Y >= 1f && float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : _screenSize;
    }

    /// <summary>The viewport in screen pixels: x, y of its bottom-left corner, width, height.</summary>
    public Vector4 PixelRect =>
        new(Viewport.X * _screenSize.X, Viewport.Y * _screenSize.Y, Viewport.Width * _screenSize.X, Viewport.Height * _screenSize.Y);

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.W > 0f ? r.Z / r.W : 1f;
        }
    }

    /// <summary>
    /// Screen pixels (origin bottom left, y up) of a world point, with its depth along the view direction in z.
    /// A depth of 0 or below means the point is behind the camera and x, y mean nothing.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var r = PixelRect;
        var p = Mathx.WorldToScreen(world, Transform.Position, Transform.Rotation, EffectiveFieldOfView, r.Z, r.W);
        return new Vector3(p.X + r.X, p.Y + r.Y, p.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (origin bottom left, y up), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        var local = new Vector2(screen.X - r.X, screen.Y - r.Y);
        var rotation = Transform.Rotation;
        var dir = Mathx.ScreenToRayDirection(local, rotation, EffectiveFieldOfView, r.Z, r.W);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float along = Vector3.Dot(dir, forward);
        var origin = Transform.Position + (dir * (along > 1e-6f ? _near / along : 0f));
        return new Ray(origin, dir);
    }

    /// <summary>World to view matrix (row vectors), view space looking along +z.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }
}
