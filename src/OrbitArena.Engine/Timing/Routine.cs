using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Timing;

/// <summary>A timed routine running on a component; a handle to stop it.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    internal IEnumerator<Wait> Body { get; }

    /// <summary>In the loop's list of routines (it leaves the list some time after it ended).</summary>
    internal bool Listed { get; set; }

    internal Wait? Current { get; set; }

    internal double WaitStart { get; set; }

    internal long WaitFrame { get; set; }

    /// <summary>False once the routine ran to its end or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>
/// A handle to a delayed call; <see cref="Cancel"/> keeps it from running. The loop reuses its call entries once
/// they ran or were dropped, so a handle remembers which use of the entry it belongs to: a handle kept after its
/// call ended reports it as not pending and cancels nothing, even when the entry serves a later call.
/// </summary>
public readonly struct ScheduledCall
{
    private readonly TimerEntry? _entry;
    private readonly int _use;

    internal ScheduledCall(TimerEntry entry)
    {
        _entry = entry;
        _use = entry.Use;
        Owner = entry.Owner!;
        Name = entry.Name!;
    }

    public Component Owner { get; }

    /// <summary>The operation's name, for diagnostics and cancelling by name.</summary>
    public string Name { get; }

    public bool IsPending => _entry is not null && _entry.Use == _use && _entry.IsPending;

    public void Cancel()
    {
        if (IsPending)
        {
            _entry!.IsPending = false;
        }
    }
}

/// <summary>One delayed call of the loop's queue; reused for later calls once this one is over.</summary>
internal sealed class TimerEntry
{
    public Component? Owner { get; private set; }

    public string? Name { get; private set; }

    public Action? Action { get; private set; }

    public double DueTime { get; private set; }

    public bool IsPending { get; set; }

    /// <summary>Counts the calls this entry served; a handle of an earlier one no longer matches.</summary>
    public int Use { get; private set; }

    public void Arm(Component owner, string name, Action action, double dueTime)
    {
        Use++;
        Owner = owner;
        Name = name;
        Action = action;
        DueTime = dueTime;
        IsPending = true;
    }

    /// <summary>Lets go of the call's owner and delegate so a finished call keeps nothing alive.</summary>
    public void Release()
    {
        IsPending = false;
        Owner = null;
        Action = null;
    }
}
