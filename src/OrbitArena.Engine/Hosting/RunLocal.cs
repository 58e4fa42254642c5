namespace OrbitArena.Engine.Hosting;

/// <summary>
/// A process-wide value kept per run, in <see cref="RunState.Current"/>: the storage behind a static accessor. Each
/// new run reads the starting value again; reading and writing allocate nothing after the first read of a run. A value
/// that starts as a given value has its place made when a run begins (or when it is declared), so that its first read
/// in play makes nothing either; one made by a function is made at its first read, as the function may need the run.
/// </summary>
public sealed class RunLocal<T>
{
    private readonly int _slot = RunState.NewSlot();
    private readonly Func<T> _initial;

    /// <summary>A value that starts every run as <paramref name="initial"/>.</summary>
    public RunLocal(T initial)
    {
        _initial = () => initial;
        RunState.MakeAtEachBegin(run => run.Box(_slot, _initial));
    }

    /// <summary>A value that every run starts with a new one of <paramref name="create"/> (an event, a list).</summary>
    public RunLocal(Func<T> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        _initial = create;
    }

    /// <summary>The value in the current run.</summary>
    public T Value
    {
        get => RunState.Current.Box(_slot, _initial).Value!;
        set => RunState.Current.Box(_slot, _initial).Value = value;
    }
}
