using System.Numerics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.UI;

/// <summary>
/// Moves a UI element round a circle about where it was placed, on real time: the tutorial's hand dragging the
/// joystick's knob in every direction.
/// </summary>
public sealed class CircleMotion : Component
{
    /// <summary>Radius of the circle, in reference pixels.</summary>
    public float radius = 50f;

    /// <summary>Seconds of one round.</summary>
    public float period = 2.4f;

    private RectTransform? _rect;
    private Vector2 _home;

    /// <summary>Where the element stands now, relative to the circle's centre.</summary>
    public Vector2 Offset { get; private set; }

    protected override void Start()
    {
        _rect = GetComponent<RectTransform>();
        _home = _rect?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (_rect is null || !(period > 0f))
        {
            return;
        }

        float angle = (float)(Time.RealTimeAsDouble % period / period) * 2f * MathF.PI;
        Offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        _rect.AnchoredPosition = _home + Offset;
    }
}
