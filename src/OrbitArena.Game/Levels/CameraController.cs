using System.Numerics;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Tweening;

namespace OrbitArena.Levels;

/// <summary>
/// The level's camera rig: follows the player with a fixed offset and a smoothed lag, always looking at it; shows
/// the confetti on a win and zooms for the celebration.
/// </summary>
public sealed class CameraController : Component
{
    /// <summary>Seconds of the celebration zoom.</summary>
    public const float CelebrationZoomDuration = 1f;

    /// <summary>The window shape the levels' cameras are framed for (16:9); narrower windows keep its width.</summary>
    public const float FramedAspect = 16f / 9f;

    /// <summary>The steepest the rig ever looks down on the player, in degrees: short of straight down, where "up" on the screen would be lost.</summary>
    public const float SteepestPitch = 85f;

    /// <summary>The level's rendering camera; set in the scene data.</summary>
    public Camera gameCamera = null!;

    /// <summary>What the rig follows; set by <see cref="Init"/>.</summary>
    public Transform? target;

    /// <summary>The rig's position relative to the target, in world units.</summary>
    public Vector3 offsetValue;

    /// <summary>The follow rate, as a fraction of the remaining distance per second.</summary>
    public float smoothSpeed = 0.125f;

    /// <summary>The field of view of the celebration zoom, in degrees.</summary>
    public float celebrationFOV = 65f;

    /// <summary>The confetti effect; set in the scene data.</summary>
    public SceneObject? ConfettiGO;

    /// <summary>The camera's field of view when <see cref="Init"/> ran.</summary>
    public float ogFOV;

    /// <summary>The camera's node under the rig, which a shake moves about the rig; set in the scene data.</summary>
    public Transform? shakeNode;

    private Vector3 _framedOffset;
    private Vector3 _framedFor;
    private Vector3 _framedAt = new(float.NaN);
    private float _shakeLeft;
    private float _shakeDuration;
    private float _shakeAmplitude;

    // The celebration's zoom, made when the level is set up and kept to run again at the next win (on the camera it
    // was made for); _zoomRan once it was handed to the tween system.
    private FloatTween? _celebrationZoom;
    private Camera? _zoomedCamera;
    private bool _zoomRan;

    /// <summary>Seconds left of the running shake.</summary>
    public float ShakeLeft => _shakeLeft;

    /// <summary>Whether the rig follows its target; false until <see cref="Init"/>.</summary>
    public bool Follow { get; set; }

    public Camera GetGameCamera => gameCamera;

    /// <summary>
    /// The offset the rig keeps in the window as it is: <see cref="offsetValue"/> in a window as wide as
    /// <see cref="FramedAspect"/> or wider. A narrower window keeps the framed width, so its view is taller than
    /// framed and its top edge would rise over the horizon into the sky; there the rig swings up over the player,
    /// at the same distance, by as much as the view's top half grew, so the top edge looks down as steeply as it
    /// does in the framed shape (up to <see cref="SteepestPitch"/>).
    /// </summary>
    public Vector3 FramedOffset
    {
        get
        {
            var window = gameCamera is null ? default : new Vector3(gameCamera.Aspect, gameCamera.FieldOfView, gameCamera.EffectiveFieldOfView);
            if (offsetValue != _framedAt || window != _framedFor)
            {
                _framedAt = offsetValue;
                _framedFor = window;
                _framedOffset = Steepened(offsetValue, (window.Z - window.Y) * 0.5f);
            }

            return _framedOffset;
        }
    }

    /// <summary>Starts following <paramref name="camTarget"/>, standing at once where the offset puts it.</summary>
    public void Init(Transform camTarget)
    {
        ogFOV = gameCamera.FieldOfView;
        target = camTarget;
        Transform.Position = camTarget.Position + FramedOffset;
        Follow = true;
        ConfettiGO?.SetActive(false);
        PrepareCelebrationZoom();
    }

    public void SetConffettiVisibility(bool flag) => ConfettiGO?.SetActive(flag);

    /// <summary>Zooms to <see cref="celebrationFOV"/> over one second; nothing zooms back.</summary>
    public void SetCelebrationFOV()
    {
        PrepareCelebrationZoom();
        var zoom = _celebrationZoom!;
        if (!_zoomRan && zoom.EndValue == celebrationFOV)
        {
            _zoomRan = true;
            TweenSystem.Of(Engine).Add(zoom);
            return;
        }

        if (_zoomRan && !zoom.IsActive)
        {
            zoom.Restart(celebrationFOV);
            return;
        }

        // A second win while the first zoom still runs, or a new zoom value: a zoom of its own.
        _celebrationZoom = Tweens.FieldOfView(gameCamera, celebrationFOV, CelebrationZoomDuration);
        _zoomRan = true;
    }

    /// <summary>The zoom of the camera as it is now, made ahead; the one kept stays while the camera is the same.</summary>
    private void PrepareCelebrationZoom()
    {
        if (_celebrationZoom is not null && ReferenceEquals(_zoomedCamera, gameCamera))
        {
            return;
        }

        _zoomedCamera = gameCamera;
        _zoomRan = false;
        _celebrationZoom = MakeZoom(gameCamera, celebrationFOV);
    }

    // In a method of its own: the closure is made only when a zoom is (a caller's captured local would be made on
    // every call).
    private static FloatTween MakeZoom(Camera camera, float endDegrees)
    {
        var zoom = new FloatTween(() => camera.FieldOfView, v => camera.FieldOfView = v, endDegrees, CelebrationZoomDuration);
        zoom.SetTarget(camera);
        return zoom;
    }

    /// <summary>A copy makes its own zoom.</summary>
    protected override void OnCopied(Component original)
    {
        _celebrationZoom = null;
        _zoomedCamera = null;
        _zoomRan = false;
    }

    /// <summary>
    /// Shakes the camera about the rig for <paramref name="duration"/> seconds by up to <paramref name="amplitude"/>
    /// world units, dying away; the rig itself, and so the follow rule, is untouched. A stronger shake replaces a
    /// weaker one still running.
    /// </summary>
    public void Shake(float amplitude, float duration)
    {
        if (!(amplitude > 0f) || !(duration > 0f) || (_shakeLeft > 0f && amplitude * duration < _shakeAmplitude * _shakeLeft))
        {
            return;
        }

        _shakeAmplitude = amplitude;
        _shakeDuration = duration;
        _shakeLeft = duration;
    }

    /// <summary>One follow step, after every frame update, in scaled time: a pause holds the rig still.</summary>
    protected override void LateUpdate()
    {
        StepShake();
        if (target is null || target.SceneObject.IsDestroyed || !Follow)
        {
            return;
        }

        var goal = target.Position;
        // A window that changes its shape re-frames at once; only the follow lag is smoothed.
        var before = _framedOffset;
        var offset = FramedOffset;
        var current = Transform.Position;
        if (offset != before)
        {
            current += offset - before;
        }

        var desired = goal + offset;
        float t = Mathx.Clamp01(smoothSpeed * Time.DeltaTime);
        Transform.Position = current + ((desired - current) * t);
        Transform.LookAt(goal, Vector3.UnitY);
    }

    /// <summary>The offset swung up over the target by <paramref name="degrees"/>, its length and its bearing kept.</summary>
    private static Vector3 Steepened(Vector3 offset, float degrees)
    {
        float across = new Vector2(offset.X, offset.Z).Length();
        if (!(degrees > 0f) || !(across > 1e-4f) || !(offset.Y > 0f))
        {
            return offset;
        }

        float pitch = MathF.Atan2(offset.Y, across);
        float steeper = MathF.Min(pitch + (degrees * Mathx.Deg2Rad), SteepestPitch * Mathx.Deg2Rad);
        if (steeper <= pitch)
        {
            return offset;
        }

        float length = offset.Length();
        float scale = length * MathF.Cos(steeper) / across;
        return new Vector3(offset.X * scale, length * MathF.Sin(steeper), offset.Z * scale);
    }

    /// <summary>The camera node's offset: a quick wobble in the view's plane that fades out, then exactly nothing.</summary>
    private void StepShake()
    {
        if (shakeNode is null)
        {
            return;
        }

        if (_shakeLeft <= 0f)
        {
            if (shakeNode.LocalPosition != Vector3.Zero)
            {
                shakeNode.LocalPosition = Vector3.Zero;
            }

            return;
        }

        _shakeLeft = MathF.Max(0f, _shakeLeft - Time.DeltaTime);
        float fade = _shakeLeft / _shakeDuration;
        float t = _shakeDuration - _shakeLeft;
        // Two incommensurate wobbles, not random numbers: the game's own random sequence is left alone.
        var wobble = new Vector3(MathF.Sin(t * 97f), MathF.Sin((t * 131f) + 1.3f), 0f);
        shakeNode.LocalPosition = _shakeLeft > 0f ? wobble * (_shakeAmplitude * fade) : Vector3.Zero;
    }
}
