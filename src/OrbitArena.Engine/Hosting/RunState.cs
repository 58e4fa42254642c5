using System.Runtime.CompilerServices;

namespace OrbitArena.Engine.Hosting;

/// <summary>
/// The values that belong to one run of the application, the ones a fresh process would start with: the loop of the
/// run, the log's switches, the data folder, the single instances the game reaches through static accessors. Each
/// such value is a <see cref="RunLocal{T}"/>; its storage is here, so starting a new run (a host, a test) gives every
/// one of them its starting value at once.
/// </summary>
public sealed class RunState
{
    private static int _slotCount;
    private static readonly List<Action<RunState>> MadeAtBegin = [];
    private static RunState _current = new();

    private readonly object _gate = new();
    private object?[] _values = new object?[Math.Max(32, Volatile.Read(ref _slotCount))];

    private RunState()
    {
    }

    /// <summary>The run in progress: the one begun last (a first one exists from the start).</summary>
    public static RunState Current => Volatile.Read(ref _current);

    /// <summary>Begins a new run: from now on every run-local value starts over.</summary>
    public static RunState Begin()
    {
        var run = new RunState();
        lock (MadeAtBegin)
        {
            foreach (var make in MadeAtBegin)
            {
                make(run);
            }
        }

        Volatile.Write(ref _current, run);
        return run;
    }

    internal static int NewSlot() => Interlocked.Increment(ref _slotCount) - 1;

    /// <summary>Runs <paramref name="make"/> on the run in progress now and on every run begun from now on.</summary>
    internal static void MakeAtEachBegin(Action<RunState> make)
    {
        lock (MadeAtBegin)
        {
            MadeAtBegin.Add(make);
            make(Current);
        }
    }

    internal StrongBox<T> Box<T>(int slot, Func<T> initial)
    {
        var values = _values;
        if ((uint)slot < (uint)values.Length && values[slot] is { } found)
        {
            return Unsafe.As<StrongBox<T>>(found);
        }

        return CreateBox(slot, initial);
    }

    private StrongBox<T> CreateBox<T>(int slot, Func<T> initial)
    {
        lock (_gate)
        {
            if (slot >= _values.Length)
            {
                Array.Resize(ref _values, Math.Max(slot + 1, _values.Length * 2));
            }

            if (_values[slot] is not StrongBox<T> box)
            {
                box = new StrongBox<T>(initial());
                _values[slot] = box;
            }

            return box;
        }
    }
}
