using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Tweening;

/// <summary>
/// A value moved over time by the loop's <see cref="TweenSystem"/>, on scaled game time: it waits its delay, takes
/// its start value, then runs its passes (<see cref="SetLoops(int, LoopType)"/>) along its easing curve and calls
/// <see cref="OnComplete"/> after the last one. A tween whose target was destroyed stops without completing.
/// Settings are read when the tween starts moving, so set them right after creating it.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private double _delayLeft;
    private double _elapsed;
    private double _lastTime;
    private bool _killed;
    private bool _completed;
    private bool _started;
    private bool _easeSet;

    protected Tween(float duration)
    {
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
    }

    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; }

    public float Delay { get; private set; }

    /// <summary>The easing curve; the system's default until <see cref="SetEase"/>.</summary>
    public Ease Ease { get; private set; }

    /// <summary>Number of passes; -1 for endless.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>What the tween belongs to; killing by target and the destroyed-target check use it.</summary>
    private int _targetLife;

    public object? Target { get; private set; }

    public string? Id { get; private set; }

    /// <summary>Neither finished nor killed.</summary>
    public bool IsActive => !_killed && !_completed;

    /// <summary>Finished all its passes (and its completion ran).</summary>
    public bool IsComplete => _completed;

    /// <summary>Past its delay: its start value was taken.</summary>
    public bool HasStarted => _started;

    /// <summary>Passes finished so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>Seconds moved since the delay ended, over all passes.</summary>
    public float Elapsed => (float)_elapsed;

    internal TweenSystem? System { get; private set; }

    /// <summary>In its system's list (a tween that stopped stays there until the end of the frame's tween pass).</summary>
    internal bool Listed { get; set; }

    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        if (!_started)
        {
            _delayLeft = Delay;
        }

        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        _easeSet = true;
        return this;
    }

    /// <summary>Runs <paramref name="count"/> passes (-1: without end).</summary>
    public Tween SetLoops(int count, LoopType loopType = LoopType.Restart)
    {
        Loops = count < 0 ? -1 : Math.Max(1, count);
        LoopType = loopType;
        return this;
    }

    /// <summary>Runs <paramref name="count"/> passes (-1: without end), each adding the change again when <paramref name="incremental"/>.</summary>
    public Tween SetLoops(int count, bool incremental) => SetLoops(count, incremental ? LoopType.Incremental : LoopType.Restart);

    /// <summary>Called once after the last pass; never for a killed tween.</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete = action;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        _targetLife = LifeOf(target);
        return this;
    }

    public Tween SetId(string? id)
    {
        Id = id;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end and completes first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Complete();
        }

        _killed = true;
    }

    /// <summary>Jumps to the end of the last pass (the end of the current one for endless tweens) and completes.</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }

        if (!TargetAlive())
        {
            _killed = true;
            return;
        }

        EnsureStarted();
        int last = Loops < 0 ? CompletedLoops : Loops - 1;
        ApplyAt(last, 1f, true);
        CompletedLoops = last + 1;
        Finish();
    }

    /// <summary>
    /// Runs a finished or killed tween again in the same loop, as if just made with the same settings (delay, easing,
    /// passes, target, id): it waits its delay and takes a fresh start value. A completion that did not run is
    /// dropped; set one again if wanted. For callers that keep a tween to save making a new one each time.
    /// </summary>
    protected void Rearm()
    {
        if (System is null)
        {
            throw new InvalidOperationException("The tween never ran; add it to a tween system first.");
        }

        if (IsActive)
        {
            throw new InvalidOperationException("The tween is still running.");
        }

        _killed = false;
        _completed = false;
        _started = false;
        _elapsed = 0;
        _onComplete = null;
        CompletedLoops = 0;
        _delayLeft = Delay;
        System.Readd(this);
    }

    internal void Attach(TweenSystem system, double now)
    {
        System = system;
        _targetLife = LifeOf(Target);
        if (!_easeSet)
        {
            Ease = system.DefaultEase;
        }

        _lastTime = now;
    }

    /// <summary>Moves by the game time since the last call; false once the tween is done and can be dropped.</summary>
    internal bool Advance(double now)
    {
        double dt = now - _lastTime;
        _lastTime = now;
        if (!IsActive)
        {
            return false;
        }

        if (!TargetAlive())
        {
            _killed = true;
            return false;
        }

        if (dt <= 0)
        {
            return true;
        }

        if (_delayLeft > 0)
        {
            if (dt < _delayLeft)
            {
                _delayLeft -= dt;
                return true;
            }

            dt -= _delayLeft;
            _delayLeft = 0;
        }

        EnsureStarted();
        _elapsed += dt;
        if (Duration <= 0f)
        {
            // Nothing to interpolate: one pass per frame, so an endless empty tween cannot spin.
            ApplyAt(CompletedLoops, 1f, Loops > 0 && CompletedLoops + 1 >= Loops);
            CompletedLoops++;
            if (Loops > 0 && CompletedLoops >= Loops)
            {
                Finish();
                return false;
            }

            return true;
        }

        double passes = _elapsed / Duration;
        if (Loops > 0 && passes >= Loops)
        {
            ApplyAt(Loops - 1, 1f, true);
            CompletedLoops = Loops;
            Finish();
            return IsActive;
        }

        int pass = (int)Math.Floor(passes);
        CompletedLoops = pass;
        ApplyAt(pass, (float)(passes - pass), false);
        return IsActive;
    }

    /// <summary>Takes the start value when the delay ends.</summary>
    protected abstract void OnStart();

    /// <summary>
    /// Sets the value for <paramref name="eased"/> progress through pass <paramref name="pass"/> (0-based); for
    /// <see cref="LoopType.Incremental"/> the pass's own start is the start plus <paramref name="pass"/> changes.
    /// <paramref name="isEnd"/> is true for the very end of the tween, where the value should land exactly.
    /// </summary>
    protected abstract void Apply(int pass, float eased, bool isEnd);

    /// <summary>False once the target is gone; the tween then stops without completing.</summary>
    protected virtual bool TargetAlive() => Target switch
    {
        null => true,
        Component c => !c.IsDestroyed,
        SceneObject o => !o.IsDestroyed,
        Transform t => !t.SceneObject.IsDestroyed,
        _ => true,
    } && LifeOf(Target) == _targetLife;

    // A target's object recycled as a new copy is not the target this tween was started on.
    private static int LifeOf(object? target) => target switch
    {
        Component { SceneObject: { } o } => o.Life,
        SceneObject o => o.Life,
        Transform t => t.SceneObject.Life,
        _ => 0,
    };

    private void ApplyAt(int pass, float t, bool isEnd)
    {
        bool backwards = LoopType == LoopType.Yoyo && (pass & 1) == 1;
        float progress = backwards ? 1f - t : t;
        int incrementalPass = LoopType == LoopType.Incremental ? pass : 0;
        Apply(incrementalPass, Easing.Evaluate(Ease, progress), isEnd && !backwards && LoopType != LoopType.Incremental);
    }

    private void EnsureStarted()
    {
        if (!_started)
        {
            _started = true;
            _delayLeft = 0;
            OnStart();
        }
    }

    private void Finish()
    {
        _completed = true;
        var action = _onComplete;
        _onComplete = null;
        if (action is null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception ex) when (ex is not EngineHookException && System is not null)
        {
            System.Engine.ReportException(null, "Tween.OnComplete", ex);
        }
    }
}
