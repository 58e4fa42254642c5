using System.Numerics;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Tweening;

/// <summary>
/// Turns a transform from its rotation at the start to the rotation of the given Euler angles, the shortest way
/// (at most 180°). With incremental loops every pass turns by the same amount again about the same axis, so a 90°
/// spin keeps turning: 90, 180, 270, 360, ...
/// </summary>
public sealed class RotateTween : Tween
{
    private Quaternion _start;
    private Quaternion _end;
    private Vector3 _axis = Vector3.UnitY;
    private float _angle;

    public RotateTween(Transform transform, Vector3 endEulerDegrees, float duration, bool local)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Transform = transform;
        EndEulerAngles = endEulerDegrees;
        Local = local;
        SetTarget(transform);
    }

    public Transform Transform { get; }

    public Vector3 EndEulerAngles { get; }

    /// <summary>Tween the local rotation instead of the world rotation.</summary>
    public bool Local { get; }

    /// <summary>Degrees turned by one pass.</summary>
    public float PassAngle => _angle * Mathx.Rad2Deg;

    protected override void OnStart()
    {
        _start = Local ? Transform.LocalRotation : Transform.Rotation;
        _end = Mathx.Euler(EndEulerAngles);
        var delta = Quaternion.Normalize(_end * Quaternion.Inverse(_start));
        if (delta.W < 0f)
        {
            // Same rotation, shorter way round.
            delta = -delta;
        }

        float w = Math.Clamp(delta.W, -1f, 1f);
        _angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - (w * w)));
        _axis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.UnitY;
    }

    protected override void Apply(int pass, float eased, bool isEnd)
    {
        // Wrapped to one turn in double, so endless spins keep their precision.
        float angle = (float)Math.IEEERemainder(_angle * (pass + (double)eased), 2 * Math.PI);
        var q = isEnd ? _end : Quaternion.CreateFromAxisAngle(_axis, angle) * _start;
        if (Local)
        {
            Transform.LocalRotation = q;
        }
        else
        {
            Transform.Rotation = q;
        }
    }
}
