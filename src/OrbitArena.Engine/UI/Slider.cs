using System.Numerics;
using OrbitArena.Engine.Mathematics;

namespace OrbitArena.Engine.UI;

/// <summary>
/// A bar that shows a value between <see cref="Min"/> and <see cref="Max"/>: the background fills the rectangle and
/// the fill covers the value's fraction of it from the side <see cref="Direction"/> names. It shows; it does not
/// take the pointer unless <see cref="UiGraphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Slider : UiGraphic
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public float Min
    {
        get => _min;
        set
        {
            _min = float.IsFinite(value) ? value : _min;
            _value = Clamp(_value);
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            _max = float.IsFinite(value) ? value : _max;
            _value = Clamp(_value);
        }
    }

    /// <summary>The value, always kept within the range (and whole when <see cref="WholeNumbers"/> is set).</summary>
    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? _value : Clamp(value);
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            _value = Clamp(_value);
        }
    }

    /// <summary>The value's position in the range, 0..1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + ((_max - _min) * Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f));
    }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public Color BackgroundColor { get; set; } = new(0.15f, 0.15f, 0.15f, 0.8f);

    public Color FillColor { get; set; } = new(0.2f, 0.8f, 0.3f);

    /// <summary>Corner radius of the background and the fill, in reference pixels (0 for square ends).</summary>
    public float CornerRadius { get; set; }

    public float ScreenCornerRadius => CornerRadius * Scale;

    public Color DrawBackgroundColor => BackgroundColor * DrawColor;

    public Color DrawFillColor => FillColor * DrawColor;

    /// <summary>The filled part of <see cref="RectTransform.ScreenRect"/> (before rotations); empty at the start value.</summary>
    public UiRect FillRect
    {
        get
        {
            var r = RectTransform?.ScreenRect ?? default;
            float f = NormalizedValue;
            return Direction switch
            {
                SliderDirection.RightToLeft => new UiRect(r.X + (r.Width * (1f - f)), r.Y, r.Width * f, r.Height),
                SliderDirection.BottomToTop => new UiRect(r.X, r.Y, r.Width, r.Height * f),
                SliderDirection.TopToBottom => new UiRect(r.X, r.Y + (r.Height * (1f - f)), r.Width, r.Height * f),
                _ => new UiRect(r.X, r.Y, r.Width * f, r.Height),
            };
        }
    }

    /// <summary>The fill's corners on the screen, rotations included: bottom left, top left, top right, bottom right.</summary>
    public void GetFillScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Room for four corners is needed.", nameof(corners));
        }

        var fill = FillRect;
        var m = RectTransform?.ScreenMatrix ?? Matrix3x2.Identity;
        corners[0] = Vector2.Transform(fill.Min, m);
        corners[1] = Vector2.Transform(new Vector2(fill.X, fill.Y + fill.Height), m);
        corners[2] = Vector2.Transform(fill.Max, m);
        corners[3] = Vector2.Transform(new Vector2(fill.X + fill.Width, fill.Y), m);
    }

    private float Clamp(float v)
    {
        float lo = Math.Min(_min, _max);
        float hi = Math.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? Math.Clamp(MathF.Round(v), lo, hi) : v;
    }
}
