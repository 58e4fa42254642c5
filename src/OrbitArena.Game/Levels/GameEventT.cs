namespace OrbitArena.Levels;

/// <summary>A game-wide event with one argument: a list of callbacks that components join and leave.</summary>
public sealed class GameEvent<T>
{
    private readonly CallbackList<Action<T>> _callbacks = new();

    public int Count => _callbacks.Count;

    public bool HasSubscribers => _callbacks.Count > 0;

    public void Add(Action<T> callback) => _callbacks.Add(callback);

    /// <summary>Removes one subscription of <paramref name="callback"/>; nothing when it is not subscribed.</summary>
    public void Remove(Action<T> callback) => _callbacks.Remove(callback);

    public void Clear() => _callbacks.Clear();

    /// <summary>Room for <paramref name="more"/> subscribers than there are now (call it while a level is set up).</summary>
    public void Reserve(int more) => _callbacks.Reserve(more);

    /// <summary>Calls every subscriber, in the order they joined; one that leaves during the raise is not called after.</summary>
    public void Raise(T argument)
    {
        var snapshot = _callbacks.Begin(out int version);
        try
        {
            foreach (var callback in snapshot)
            {
                if (_callbacks.IsStillIn(callback, version))
                {
                    callback(argument);
                }
            }
        }
        finally
        {
            _callbacks.End();
        }
    }
}
