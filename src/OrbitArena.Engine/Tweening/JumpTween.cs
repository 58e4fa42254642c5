using System.Numerics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Tweening;

/// <summary>
/// Moves a transform to a world position in hops: along the straight line from where it stood when the tween
/// started, lifted by <see cref="Power"/> × 4f(1 − f) for each of <see cref="Jumps"/> hops (f the progress through
/// the hop), so each hop rises by the power above the line and the last one lands exactly on the end point. The easing
/// curve applies to the whole path.
/// </summary>
public sealed class JumpTween : Tween
{
    private Vector3 _start;

    public JumpTween(Transform transform, Vector3 endPosition, float power, int jumps, float duration, bool snapping)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Transform = transform;
        EndPosition = endPosition;
        Power = power;
        Jumps = Math.Max(1, jumps);
        Snapping = snapping;
        SetTarget(transform);
    }

    public Transform Transform { get; }

    public Vector3 EndPosition { get; }

    public float Power { get; }

    public int Jumps { get; }

    /// <summary>Round every coordinate to whole units.</summary>
    public bool Snapping { get; }

    /// <summary>Where the transform stood when the tween started.</summary>
    public Vector3 StartPosition => _start;

    protected override void OnStart() => _start = Transform.Position;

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

        Transform.Position = p;
    }
}
