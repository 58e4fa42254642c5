using System.Numerics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.Engine.Tweening;

/// <summary>
/// Moves a position to an end point in hops: along the straight line from where it was when the tween started,
/// lifted by <see cref="Power"/> × 4f(1 − f) for each of <see cref="Jumps"/> hops (f the progress through the hop),
/// so each hop rises by the power above the line and the last one lands exactly on the end point. The easing curve
/// applies to the whole path. A transform hops in world space along +y; a UI element hops on the screen, in
/// screen pixels, upwards.
/// </summary>
public sealed class JumpTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private Vector3 _start;

    public JumpTween(Transform transform, Vector3 endPosition, float power, int jumps, float duration, bool snapping)
        : this(() => transform.Position, p => transform.Position = p, endPosition, power, jumps, duration, snapping)
    {
        ArgumentNullException.ThrowIfNull(transform);
        SetTarget(transform);
    }

    public JumpTween(RectTransform element, Vector2 endScreenPosition, float power, int jumps, float duration, bool snapping)
        : this(
            () => new Vector3(element.ScreenPosition, 0f),
            p => element.ScreenPosition = new Vector2(p.X, p.Y),
            new Vector3(endScreenPosition, 0f),
            power,
            jumps,
            duration,
            snapping)
    {
        ArgumentNullException.ThrowIfNull(element);
        SetTarget(element);
    }

    private JumpTween(Func<Vector3> get, Action<Vector3> set, Vector3 endPosition, float power, int jumps, float duration, bool snapping)
        : base(duration)
    {
        _get = get;
        _set = set;
        EndPosition = endPosition;
        Power = power;
        Jumps = Math.Max(1, jumps);
        Snapping = snapping;
    }

    public Vector3 EndPosition { get; private set; }

    public float Power { get; }

    public int Jumps { get; }

    /// <summary>Round every coordinate to whole units.</summary>
    public bool Snapping { get; }

    /// <summary>Runs this finished or killed tween again towards <paramref name="endPosition"/> (see <see cref="Tween.Rearm"/>).</summary>
    public JumpTween Restart(Vector3 endPosition)
    {
        // Checked first: a refused restart leaves the tween as it was.
        Rearm();
        EndPosition = endPosition;
        return this;
    }

    /// <summary>Runs this finished or killed tween of a UI element again towards a point on the screen.</summary>
    public JumpTween Restart(Vector2 endScreenPosition) => Restart(new Vector3(endScreenPosition, 0f));

    /// <summary>Where the position was when the tween started.</summary>
    public Vector3 StartPosition => _start;

    protected override void OnStart() => _start = _get();

    protected override void Apply(int pass, float eased, bool isEnd)
    {
        var change = EndPosition - _start;
        var from = _start + (change * pass);
        Vector3 p;
        if (isEnd)
        {
            p = EndPosition;
        }
        else
        {
            float hops = eased * Jumps;
            float f = hops - MathF.Floor(hops);
            p = from + (change * eased) + new Vector3(0f, Power * 4f * f * (1f - f), 0f);
        }

        if (Snapping)
        {
            p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        }

        _set(p);
    }
}
