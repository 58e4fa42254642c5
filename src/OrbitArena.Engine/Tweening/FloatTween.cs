namespace OrbitArena.Engine.Tweening;

/// <summary>Moves a float through a getter and a setter (a field of view, a slider value) to an end value.</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> _getter;
    private readonly Action<float> _setter;
    private float _start;

    public FloatTween(Func<float> getter, Action<float> setter, float endValue, float duration, bool snapping = false)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        EndValue = endValue;
        Snapping = snapping;
    }

    public float EndValue { get; private set; }

    /// <summary>Round the value to whole numbers.</summary>
    public bool Snapping { get; }

    public float StartValue => _start;

    /// <summary>Runs this finished or killed tween again towards <paramref name="endValue"/> (see <see cref="Tween.Rearm"/>).</summary>
    public FloatTween Restart(float endValue)
    {
        // Checked first: a refused restart leaves the tween as it was.
        Rearm();
        EndValue = endValue;
        return this;
    }

    protected override void OnStart() => _start = _getter();

    protected override void Apply(int pass, float eased, bool isEnd)
    {
        float change = EndValue - _start;
        float v = isEnd ? EndValue : _start + (change * (pass + eased));
        _setter(Snapping ? MathF.Round(v) : v);
    }
}
