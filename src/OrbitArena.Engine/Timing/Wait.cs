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
    public static Wait Seconds(double seconds) => Shared(Kind.Seconds, seconds);

    /// <summary>Resume after this many seconds of real time.</summary>
    public static Wait RealSeconds(double seconds) => Shared(Kind.RealSeconds, seconds);

    /// <summary>Resume in the first frame in which the condition holds; it is asked once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0, condition ?? throw new ArgumentNullException(nameof(condition)));

    // A wait is plain data read when it is reached, so one of each length serves every routine: the durations a game
    // waits for again and again (a blink, a delay before the result) are made once. The cache is bounded, since
    // lengths worked out at run time could be endless; past its size a wait is simply made anew.
    private const int SharedLimit = 512;
    private static readonly Dictionary<(Kind, double), Wait> SharedWaits = new(SharedLimit);

    private static Wait Shared(Kind kind, double seconds)
    {
        lock (SharedWaits)
        {
            if (SharedWaits.TryGetValue((kind, seconds), out var wait))
            {
                return wait;
            }

            wait = new Wait(kind, seconds, null);
            if (SharedWaits.Count < SharedLimit)
            {
                SharedWaits[(kind, seconds)] = wait;
            }

            return wait;
        }
    }
}
