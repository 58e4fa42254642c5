using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Tweening;
using OrbitArena.Engine.UI;

namespace OrbitArena.UI;

/// <summary>
/// One health bar widget over its avatar's anchor. The front slider jumps to a new value at once; the red one
/// behind it follows after a moment, so the lost chunk shows and then drains away.
/// </summary>
public class Healthbar : Component
{
    /// <summary>Seconds the red slider waits before it follows.</summary>
    public const float TrailDelay = 0.5f;

    /// <summary>Seconds the red slider takes to follow.</summary>
    public const float TrailDuration = 0.5f;

    /// <summary>The front slider showing the health fraction; level data.</summary>
    public Slider? slider;

    /// <summary>The trailing slider; level data.</summary>
    public Slider? redSlider;

    public Camera? gameCamera;

    /// <summary>Vertical screen offset in pixels above the anchor.</summary>
    public float offset_Y;

    /// <summary>The anchor the bar follows.</summary>
    public Transform? target;

    /// <summary>Half the bar's width and its height, in reference pixels, kept inside the <see cref="SafeArea"/>.</summary>
    public Vector2 safeBox = new(49f, 20f);

    private RectTransform? _rect;
    private UiSystem? _ui;

    // Where the bar was put last, and on which screen: the bars' layer is laid out by the screen alone, so the same
    // point on the same screen puts the bar where it is (most bars stand still from step to step).
    private Vector2 _placedAt;
    private Vector2 _placedOn;
    private float _placedScale;
    private bool _placed;

    // The trail's reads and writes, made once per bar (its red slider never changes after the build).
    private Func<float>? _trailGet;
    private Action<float>? _trailSet;

    // The trail tweens made so far; a finished one is run again for the next hit.
    private List<FloatTween> _trails = [];

    public void Init(Camera? camera, SceneObject? anchor, float yOffset)
    {
        gameCamera = camera;
        offset_Y = yOffset;
        target = anchor?.Transform;
        _placed = false;
        Place();
        SetVisibility(true);
    }

    /// <summary>Shows a health fraction from 0 to 1.</summary>
    public void UpdateHealth(float value)
    {
        if (slider is not null)
        {
            slider.Value = value;
        }

        if (redSlider is not null)
        {
            // Earlier trails keep running: the last one started ends last, on the newest value.
            if (_trailGet is null || _trailSet is null)
            {
                MakeTrailAccessors(redSlider);
            }

            foreach (var tween in _trails)
            {
                if (!tween.IsActive)
                {
                    tween.Restart(value);
                    return;
                }
            }

            var made = Tweens.To(redSlider, _trailGet, _trailSet, value, TrailDuration);
            made.SetDelay(TrailDelay);
            _trails.Add(made);
        }
    }

    public void SetVisibility(bool flag) => SceneObject.SetActive(flag);

    /// <summary>
    /// Trails made when the bar is built, stopped until a hit runs them: more hits may come while one runs (a trail
    /// lasts a second, and a herd's bar takes a hit from every weapon that reaches any of its members).
    /// </summary>
    public const int TrailsMadeAhead = 6;

    /// <summary>The trail's accessors and first trails are made when the bar is built, not at its first hits.</summary>
    protected override void Awake()
    {
        if (redSlider is not null)
        {
            MakeTrailAccessors(redSlider);
            for (int i = 0; i < TrailsMadeAhead; i++)
            {
                var trail = Tweens.To(redSlider, _trailGet, _trailSet, redSlider.Value, TrailDuration);
                trail.SetDelay(TrailDelay);
                trail.Kill();
                _trails.Add(trail);
            }
        }
    }

    // Made once, in a method of their own, so that a hit does not pay for the closure.
    [MemberNotNull(nameof(_trailGet), nameof(_trailSet))]
    private void MakeTrailAccessors(Slider trail)
    {
        _trailGet = () => trail.Value;
        _trailSet = v => trail.Value = v;
    }

    /// <summary>The bar follows its anchor at physics-step rate.</summary>
    protected override void FixedUpdate() => Place();

    protected override void OnCopied(Component original)
    {
        _trailGet = null;
        _trailSet = null;
        _trails = [];
        _ui = null;
        _placed = false;
    }

    /// <summary>Puts the bar over its anchor's screen position; the depth is dropped.</summary>
    private void Place()
    {
        if (gameCamera is null || gameCamera.IsDestroyed || target is null || target.SceneObject.IsDestroyed)
        {
            return;
        }

        _rect ??= GetComponent<RectTransform>();
        if (_rect is null)
        {
            return;
        }

        var screen = gameCamera.WorldToScreenPoint(target.Position);
        var ui = _ui ??= UiSystem.Of(Engine);
        float scale = ui.Scale;
        var size = ui.ScreenSize;
        var area = SafeArea.Of(size, scale);
        // Never under the counter or the gear, nor off the window's edge.
        var at = area.ClampBox(new Vector2(screen.X, screen.Y + offset_Y), safeBox.X * scale, safeBox.Y * scale);
        if (_placed && SameBits(at, _placedAt) && SameBits(size, _placedOn) &&
            BitConverter.SingleToInt32Bits(scale) == BitConverter.SingleToInt32Bits(_placedScale))
        {
            return;
        }

        _rect.ScreenPosition = at;
        _placedAt = at;
        _placedOn = size;
        _placedScale = scale;
        _placed = true;
    }

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);
}
