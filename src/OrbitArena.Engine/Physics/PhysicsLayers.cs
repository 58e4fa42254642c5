namespace OrbitArena.Engine.Physics;

/// <summary>
/// The named physics layers (up to 32) and the matrix of which layers meet. Every layer meets every layer until
/// the level data says otherwise. "Default", "Body" and "Wall" always exist; games define the rest by name.
/// </summary>
public sealed class PhysicsLayers
{
    public const int MaxLayers = 32;

    /// <summary>Objects start on this layer.</summary>
    public const int Default = 0;

    /// <summary>Solid colliders on this layer are pushed out of walls.</summary>
    public const int Body = 1;

    /// <summary>Static colliders that keep bodies out.</summary>
    public const int Wall = 2;

    /// <summary>A mask with every layer in it.</summary>
    public const int AllLayers = -1;

    private readonly string?[] _names = new string?[MaxLayers];
    private readonly uint[] _meet = new uint[MaxLayers];

    public PhysicsLayers()
    {
        _names[Default] = "Default";
        _names[Body] = "Body";
        _names[Wall] = "Wall";
        SetAll(true);
    }

    /// <summary>The index of a layer by name; the first free index is given to a new name.</summary>
    public int Define(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        int existing = IndexOf(name);
        if (existing >= 0)
        {
            return existing;
        }

        for (int i = 0; i < MaxLayers; i++)
        {
            if (_names[i] is null)
            {
                _names[i] = name;
                return i;
            }
        }

        throw new InvalidOperationException($"Cannot define physics layer '{name}': all {MaxLayers} layers are in use.");
    }

    /// <summary>The index of a named layer, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < MaxLayers; i++)
        {
            if (string.Equals(_names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The index of a named layer; an unknown name is an error that names it.</summary>
    public int this[string name]
    {
        get
        {
            int i = IndexOf(name);
            return i >= 0 ? i : throw new KeyNotFoundException($"Unknown physics layer '{name}'.");
        }
    }

    public string? NameOf(int layer) => (uint)layer < MaxLayers ? _names[layer] : null;

    /// <summary>A layer mask of the named layers, for queries.</summary>
    public int GetMask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        int mask = 0;
        foreach (var n in names)
        {
            mask |= MaskOf(this[n]);
        }

        return mask;
    }

    public static int MaskOf(int layer)
    {
        CheckLayer(layer);
        return 1 << layer;
    }

    public static bool InMask(int layer, int mask) => (uint)layer < MaxLayers && (mask & (1 << layer)) != 0;

    /// <summary>Whether colliders on the two layers meet.</summary>
    public bool Meet(int a, int b) => (uint)a < MaxLayers && (uint)b < MaxLayers && (_meet[a] & (1u << b)) != 0;

    public bool Meet(string a, string b) => Meet(this[a], this[b]);

    public void SetMeet(int a, int b, bool meet)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (meet)
        {
            _meet[a] |= 1u << b;
            _meet[b] |= 1u << a;
        }
        else
        {
            _meet[a] &= ~(1u << b);
            _meet[b] &= ~(1u << a);
        }
    }

    public void SetMeet(string a, string b, bool meet) => SetMeet(this[a], this[b], meet);

    /// <summary>Every layer meets every layer, or none meets any.</summary>
    public void SetAll(bool meet)
    {
        for (int i = 0; i < MaxLayers; i++)
        {
            _meet[i] = meet ? uint.MaxValue : 0u;
        }
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= MaxLayers)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"A physics layer is 0 to {MaxLayers - 1}.");
        }
    }
}
