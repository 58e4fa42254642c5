namespace OrbitArena.Engine.Timing;

/// <summary>What a timed routine waits for before it resumes.</summary>
public sealed class Wait
{
    internal enum Kind
    {
        Frame,
        Seconds,
        RealSeconds,
        Until,
    }

    private Wait(Kind kind, double seconds, Func<bool>? condition)
    {
        WaitKind = kind;
        Duration = seconds;
        Condition = condition;
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait Frame { get; } = new(Kind.Frame, 0, null);

    internal Kind WaitKind { get; }

    internal double Duration { get; }

    internal Func<bool>? Condition { get; }

    /// <summary>Resume after this many seconds of scaled game time (frozen while the time scale is 0).</summary>
    public static Wait Seconds(double seconds) => new(Kind.Seconds, seconds, null);

    /// <summary>Resume after this many seconds of real time.</summary>
    public static Wait RealSeconds(double seconds) => new(Kind.RealSeconds, seconds, null);

    /// <summary>Resume in the first frame in which the condition holds; it is asked once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0, condition ?? throw new ArgumentNullException(nameof(condition)));
}
