using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.Engine.Tweening;

/// <summary>
/// Starting and killing tweens from game code. Each call finds the loop through its target's object and returns the
/// running tween for further settings: <c>Tweens.Jump(t, end, 5f, 1, 0.5f).SetEase(Ease.OutBounce).OnComplete(...)</c>.
/// </summary>
public static class Tweens
{
    /// <summary>Hops <paramref name="transform"/> to the world point <paramref name="endPosition"/> (see <see cref="JumpTween"/>).</summary>
    public static JumpTween Jump(Transform transform, Vector3 endPosition, float power, int jumps, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Of(transform.SceneObject.Engine).Add(new JumpTween(transform, endPosition, power, jumps, duration, snapping));
    }

    /// <summary>Hops a UI element to a point on the screen (pixels, origin bottom left); the power is in pixels too.</summary>
    public static JumpTween Jump(RectTransform element, Vector2 endScreenPosition, float power, int jumps, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(element);
        return Of(element.Engine).Add(new JumpTween(element, endScreenPosition, power, jumps, duration, snapping));
    }

    /// <summary>Turns the world rotation of <paramref name="transform"/> to the Euler angles, the shortest way.</summary>
    public static RotateTween Rotate(Transform transform, Vector3 endEulerDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Of(transform.SceneObject.Engine).Add(new RotateTween(transform, endEulerDegrees, duration, local: false));
    }

    /// <summary>Turns the local rotation of <paramref name="transform"/> to the Euler angles, the shortest way.</summary>
    public static RotateTween LocalRotate(Transform transform, Vector3 endEulerDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Of(transform.SceneObject.Engine).Add(new RotateTween(transform, endEulerDegrees, duration, local: true));
    }

    /// <summary>Moves a float owned by <paramref name="target"/> (the tween stops when the target is destroyed).</summary>
    public static FloatTween To(Component target, Func<float> getter, Action<float> setter, float endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = new FloatTween(getter, setter, endValue, duration, snapping);
        tween.SetTarget(target);
        return Of(target.Engine).Add(tween);
    }

    /// <summary>Moves a float that belongs to no scene object.</summary>
    public static FloatTween To(EngineLoop engine, Func<float> getter, Action<float> setter, float endValue, float duration, bool snapping = false) =>
        Of(engine).Add(new FloatTween(getter, setter, endValue, duration, snapping));

    /// <summary>Zooms a camera's vertical field of view.</summary>
    public static FloatTween FieldOfView(Camera camera, float endDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return To(camera, () => camera.FieldOfView, v => camera.FieldOfView = v, endDegrees, duration);
    }

    /// <summary>Moves a slider's value (clamped to its range by the slider).</summary>
    public static FloatTween SliderValue(Slider slider, float endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(slider);
        return To(slider, () => slider.Value, v => slider.Value = v, endValue, duration, snapping);
    }

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/>, writing the number as text (see <see cref="CounterTween"/>).</summary>
    public static CounterTween Counter(Component target, int from, int to, float duration, Action<string> setter, string format = "#,0")
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = new CounterTween(from, to, duration, setter, format);
        tween.SetTarget(target);
        return Of(target.Engine).Add(tween);
    }

    /// <summary>Counts on a label's text.</summary>
    public static CounterTween Counter(Label label, int from, int to, float duration, string format = "#,0")
    {
        ArgumentNullException.ThrowIfNull(label);
        var tween = new CounterTween(from, to, duration, label, format);
        tween.SetTarget(label);
        return Of(label.Engine).Add(tween);
    }

    /// <summary>Kills the tweens of a transform, scene object or component (their own loop's).</summary>
    public static int Kill(object target, bool complete = false)
    {
        var engine = target switch
        {
            Transform t => t.SceneObject.Engine,
            SceneObject o => o.Engine,
            Component c => c.Engine,
            _ => throw new ArgumentException("Kill by target needs a transform, scene object or component; use the loop's tween system for others.", nameof(target)),
        };
        return Of(engine).Kill(target, complete);
    }

    /// <summary>Kills every tween of the loop, without completing them unless asked.</summary>
    public static int KillAll(EngineLoop engine, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Of(engine).KillAll(complete);
    }

    private static TweenSystem Of(EngineLoop engine) => TweenSystem.Of(engine);
}
