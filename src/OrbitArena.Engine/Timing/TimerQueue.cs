using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Timing;

/// <summary>Runs the delayed calls and timed routines of one loop, in the order they were started.</summary>
internal sealed class TimerQueue
{
    private const double Epsilon = 1e-7;
    private readonly List<TimerEntry> _calls = [];
    private readonly Stack<TimerEntry> _spareCalls = new();
    private readonly List<Routine> _routines = [];
    private readonly EngineLoop _loop;
    private readonly Routine _vacated = new(null!, Enumerable.Empty<Wait>().GetEnumerator()) { IsRunning = false };

    public TimerQueue(EngineLoop loop) => _loop = loop;

    public int RoutineCount => _routines.Count;

    public ScheduledCall Schedule(Component owner, string name, Action action, double seconds)
    {
        var entry = _spareCalls.Count > 0 ? _spareCalls.Pop() : new TimerEntry();
        entry.Arm(owner, name, action, _loop.Time.TimeAsDouble + Math.Max(0, seconds));
        var call = new ScheduledCall(entry);
        if (owner.SceneObject.IsTemplate || owner.IsDestroyed)
        {
            // Templates never run, and a destroyed component's calls are dropped.
            entry.Release();
            _spareCalls.Push(entry);
            Diagnostics.Log.Warning($"Delayed call '{name}' not scheduled on {owner.SceneObject.Name}/{owner.GetType().Name}: a template or destroyed component.");
            return call;
        }

        _calls.Add(entry);
        owner.HasTimers = true;
        return call;
    }

    /// <summary>
    /// Makes ready the entries and list room for <paramref name="count"/> delayed calls pending at once besides those
    /// pending now, so that scheduling them makes nothing (call it while a level is set up).
    /// </summary>
    /// <summary>Entries waiting for the next delayed calls.</summary>
    internal int SpareCalls => _spareCalls.Count;

    public void Reserve(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _calls.EnsureCapacity(_calls.Count + count);
        _spareCalls.EnsureCapacity(_calls.Count + count);
        while (_spareCalls.Count < count)
        {
            _spareCalls.Push(new TimerEntry());
        }
    }

    /// <summary>Room for <paramref name="count"/> routines running at once besides those listed now.</summary>
    public void ReserveRoutines(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _routines.EnsureCapacity(_routines.Count + count);
    }

    /// <summary>Routines the list holds without growing.</summary>
    internal int RoutineRoom => _routines.Capacity;

    public void CancelScheduled(Component owner, string? name)
    {
        if (!owner.HasTimers)
        {
            return;
        }

        foreach (var call in _calls)
        {
            if (call.Owner == owner && (name is null || call.Name == name))
            {
                call.IsPending = false;
            }
        }
    }

    public bool IsScheduled(Component owner, string? name)
    {
        if (!owner.HasTimers)
        {
            return false;
        }

        foreach (var call in _calls)
        {
            if (call.IsPending && call.Owner == owner && (name is null || call.Name == name))
            {
                return true;
            }
        }

        return false;
    }

    public Routine Start(Component owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Run(owner, new Routine(owner, body));
    }

    /// <summary>An ended routine of <paramref name="owner"/> run again from its start, in the place a new one would take.</summary>
    public Routine Restart(Component owner, Routine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (routine.Owner != owner)
        {
            throw new InvalidOperationException($"The routine belongs to {routine.Owner.SceneObject.Name}/{routine.Owner.GetType().Name}.");
        }

        if (routine.IsRunning)
        {
            throw new InvalidOperationException("The routine is still running; stop it before running it again.");
        }

        try
        {
            routine.Body.Reset();
        }
        catch (NotSupportedException)
        {
            throw new InvalidOperationException("The routine's body cannot start over; write it as RoutineSteps to run it again.");
        }

        if (routine.Listed)
        {
            // Still in the list where it first started: it goes to the end, as a new one would. Its old place holds an
            // ended stand-in until the list is swept, so a pass over the list in progress misses nothing.
            _routines[ReferenceLists.IndexOf(_routines, routine)] = _vacated;
            routine.Listed = false;
        }

        routine.IsRunning = true;
        return Run(owner, routine);
    }

    private Routine Run(Component owner, Routine routine)
    {
        if (routine.Body is RoutineSteps steps)
        {
            steps.Owner = owner;
        }

        if (!owner.SceneObject.ActiveInHierarchy || owner.SceneObject.IsTemplate || owner.IsDestroyed)
        {
            // A hidden object runs no routines (one started there would never be ended by the hiding); templates never run.
            routine.IsRunning = false;
            Diagnostics.Log.Warning($"Routine not started on {owner.SceneObject.Name}/{owner.GetType().Name}: the object is hidden, a template or destroyed.");
            return routine;
        }

        _routines.Add(routine);
        routine.Listed = true;
        owner.HasTimers = true;
        // The code before the first wait runs at once.
        Advance(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        if (!owner.HasTimers)
        {
            return;
        }

        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.IsRunning = false;
            }
        }
    }

    public void Stop(Routine routine) => routine.IsRunning = false;

    /// <summary>Drops everything of a destroyed component.</summary>
    public void Forget(Component owner)
    {
        StopAll(owner);
        CancelScheduled(owner, null);
    }

    public void RunDue()
    {
        var time = _loop.Time;
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var call = _calls[i];
            if (call.IsPending && time.TimeAsDouble + Epsilon >= call.DueTime)
            {
                call.IsPending = false;
                _loop.Invoke(call.Owner!, call.Action!, call.Name!);
            }
        }

        // Entries of calls that ran or were cancelled go back for later calls; the rest keep their order.
        int kept = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (call.IsPending)
            {
                _calls[kept++] = call;
            }
            else
            {
                call.Release();
                _spareCalls.Push(call);
            }
        }

        _calls.RemoveRange(kept, _calls.Count - kept);

        count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && IsOverSafe(r, time))
            {
                Advance(r);
            }
        }

        int live = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning)
            {
                _routines[live++] = r;
            }
            else
            {
                r.Listed = false;
            }
        }

        _routines.RemoveRange(live, _routines.Count - live);
    }

    private static bool IsOver(Routine r, GameTime time)
    {
        if (time.FrameCount <= r.WaitFrame)
        {
            return false;
        }

        var wait = r.Current;
        if (wait is null)
        {
            return true;
        }

        return wait.WaitKind switch
        {
            Wait.Kind.Frame => true,
            Wait.Kind.Seconds => time.TimeAsDouble - r.WaitStart + Epsilon >= wait.Duration,
            Wait.Kind.RealSeconds => time.RealTimeAsDouble - r.WaitStart + Epsilon >= wait.Duration,
            Wait.Kind.Until => EvaluateCondition(wait),
            _ => true,
        };
    }

    private bool IsOverSafe(Routine r, GameTime time)
    {
        try
        {
            return IsOver(r, time);
        }
        catch (Exception ex) when (ex is not EngineHookException)
        {
            r.IsRunning = false;
            _loop.ReportException(r.Owner, "routine wait", ex);
            return false;
        }
    }

    private static bool EvaluateCondition(Wait wait) => wait.Condition!();

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception ex) when (ex is not EngineHookException)
        {
            r.IsRunning = false;
            _loop.ReportException(r.Owner, "routine", ex);
            return;
        }

        if (!more || !r.IsRunning)
        {
            r.IsRunning = false;
            return;
        }

        var wait = r.Body.Current ?? Wait.Frame;
        r.Current = wait;
        // Between frames (set-up code, tests) the next frame to run is the current frame number.
        r.WaitFrame = _loop.IsInFrame ? _loop.Time.FrameCount : _loop.Time.FrameCount - 1;
        r.WaitStart = wait.WaitKind == Wait.Kind.RealSeconds ? _loop.Time.RealTimeAsDouble : _loop.Time.TimeAsDouble;
    }
}
