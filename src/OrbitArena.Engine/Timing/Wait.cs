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
    // lengths worked out at run time could be endless; past its size a wait is simply made anew. It is a table of our
    // own: a dictionary keyed by kind and length is compiled at run time, at the first wait of every start.
    private const int SharedLimit = 512;
    private static readonly Wait?[] SharedWaits = new Wait?[SharedLimit * 2];
    private static int _sharedCount;

    private static Wait Shared(Kind kind, double seconds)
    {
        lock (SharedWaits)
        {
            int mask = SharedWaits.Length - 1;
            int slot = Slot(kind, seconds) & mask;
            while (SharedWaits[slot] is { } kept)
            {
                if (kept.WaitKind == kind && kept.Duration.Equals(seconds))
                {
                    return kept;
                }

                slot = (slot + 1) & mask;
            }

            // Never more than half full, so a free slot ends every search.
            var wait = new Wait(kind, seconds, null);
            if (_sharedCount < SharedLimit)
            {
                SharedWaits[slot] = wait;
                _sharedCount++;
            }

            return wait;
        }
    }

    /// <summary>Where a wait starts looking: lengths equal as numbers (0 and −0, any NaN) land in the same place.</summary>
    private static int Slot(Kind kind, double seconds)
    {
        long bits = seconds == 0 || double.IsNaN(seconds) ? (double.IsNaN(seconds) ? 1L : 0L) : BitConverter.DoubleToInt64Bits(seconds);
        ulong h = ((ulong)bits ^ ((ulong)kind << 61)) * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 40);
    }
}
