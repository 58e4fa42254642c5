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

    internal Wait? Current { get; set; }

    internal double WaitStart { get; set; }

    internal long WaitFrame { get; set; }

    /// <summary>False once the routine ran to its end or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>A delayed call; <see cref="Cancel"/> keeps it from running.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Component owner, string name, Action action, double dueTime)
    {
        Owner = owner;
        Name = name;
        Action = action;
        DueTime = dueTime;
    }

    public Component Owner { get; }

    /// <summary>The operation's name, for diagnostics and cancelling by name.</summary>
    public string Name { get; }

    internal Action Action { get; }

    internal double DueTime { get; }

    public bool IsPending { get; internal set; } = true;

    public void Cancel() => IsPending = false;
}
