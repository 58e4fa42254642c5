using System.Numerics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.UI;

/// <summary>Moves a UI element back and forth about where it was placed, on real time (the tutorial's hand).</summary>
public class SwayMotion : Component
{
    /// <summary>Reach of the motion each side, in reference pixels.</summary>
    public Vector2 amplitude = new(120f, 0f);

    /// <summary>Seconds of one full swing.</summary>
    public float period = 1.6f;

    private RectTransform? _rect;
    private Vector2 _home;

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

        float phase = (float)(Time.RealTimeAsDouble % period / period);
        _rect.AnchoredPosition = _home + (amplitude * MathF.Sin(phase * 2f * MathF.PI));
    }
}
