using System.Collections;

namespace OrbitArena.Engine.Timing;

/// <summary>
/// A timed routine written as a class, its state in fields instead of an iterator's: one object serves every run of
/// the routine (<see cref="Scenes.Component.RestartRoutine"/>), so a routine started again and again makes nothing new.
/// </summary>
public abstract class RoutineSteps : IEnumerator<Wait>
{
    private int _step;

    public Wait Current { get; private set; } = Wait.Frame;

    /// <summary>The component whose routine runs these steps (set when it starts).</summary>
    public Scenes.Component? Owner { get; internal set; }

    object IEnumerator.Current => Current;

    public bool MoveNext()
    {
        var wait = Step(_step++);
        if (wait is null)
        {
            return false;
        }

        Current = wait;
        return true;
    }

    /// <summary>Back to the first step, for the next run.</summary>
    public void Reset()
    {
        _step = 0;
        Current = Wait.Frame;
        Restarted();
    }

    public void Dispose() => GC.SuppressFinalize(this);

    /// <summary>
    /// Runs step <paramref name="step"/> (0 first, when the routine starts; then one after each wait) and gives the wait
    /// before the next one, or null when the routine is over.
    /// </summary>
    protected abstract Wait? Step(int step);

    /// <summary>Puts the routine's own state back before it runs again.</summary>
    protected virtual void Restarted()
    {
    }
}
