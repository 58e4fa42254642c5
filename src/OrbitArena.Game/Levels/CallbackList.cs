namespace OrbitArena.Levels;

/// <summary>
/// The subscribers of one game-wide event. A raise works on the list as it stood when the raise began, and skips
/// subscribers that left meanwhile, so handlers may join and leave from inside a handler.
/// </summary>
internal sealed class CallbackList<TCallback>
    where TCallback : Delegate
{
    private readonly List<TCallback> _items = [];
    private TCallback[] _snapshot = [];
    private int _snapshotCount;
    private int _raising;
    private bool _dirty;
    private int _version;

    public int Count => _items.Count;

    public void Add(TCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _items.Add(callback);
        Changed();
        if (_raising == 0 && _snapshot.Length < _items.Count)
        {
            // Subscribers join while a level is set up: the next raise, in play, finds room for them.
            _snapshot = new TCallback[_items.Capacity];
        }
    }

    /// <summary>Room for <paramref name="more"/> subscribers than there are now, joining and raised without growing anything.</summary>
    public void Reserve(int more)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(more);
        _items.EnsureCapacity(_items.Count + more);
        if (_raising == 0 && _snapshot.Length < _items.Capacity)
        {
            var room = new TCallback[_items.Capacity];
            _snapshot.AsSpan(0, _snapshotCount).CopyTo(room);
            _snapshot = room;
        }
    }

    public void Remove(TCallback callback)
    {
        int i = LastIndexOf(callback);
        if (i >= 0)
        {
            _items.RemoveAt(i);
            Changed();
        }
    }

    public void Clear()
    {
        _items.Clear();
        Changed();
    }

    /// <summary>The subscribers at the start of a raise; <paramref name="version"/> tells later whether the list changed.</summary>
    /// <summary>
    /// The subscribers as they are now, for one raise; call <see cref="End"/> after it. Outside a raise the copy is
    /// kept in one buffer that is refilled; a raise within a raise that finds the list changed gets a new one, so the
    /// outer raise goes on over its own copy.
    /// </summary>
    public ReadOnlySpan<TCallback> Begin(out int version)
    {
        if (_dirty)
        {
            if (_raising > 0 || _snapshot.Length < _items.Count)
            {
                _snapshot = new TCallback[_items.Count + 4];
            }
            else
            {
                Array.Clear(_snapshot);
            }

            _items.CopyTo(_snapshot);
            _snapshotCount = _items.Count;
            _dirty = false;
        }

        _raising++;
        version = _version;
        return _snapshot.AsSpan(0, _snapshotCount);
    }

    public void End() => _raising--;

    /// <summary>Whether a subscriber of the snapshot is still subscribed.</summary>
    public bool IsStillIn(TCallback callback, int version) => version == _version || LastIndexOf(callback) >= 0;

    // Delegates compared as the list's own search would (same method and target), without the runtime making an
    // equality comparer for the callback type at the first search, which may come in play.
    private int LastIndexOf(TCallback callback)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i].Equals(callback))
            {
                return i;
            }
        }

        return -1;
    }

    private void Changed()
    {
        _dirty = true;
        _version++;
    }
}
