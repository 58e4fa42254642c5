using System.Numerics;

namespace OrbitArena.Engine.Effects;

/// <summary>
/// Particle arrays kept by an <see cref="EffectsSystem"/> for its effects: an effect takes one when it is shown and
/// gives it back when it is hidden or destroyed, so showing another level's effects, or the same ones again, reuses
/// the arrays of the ones hidden before instead of making new ones. Arrays come in powers of two.
/// </summary>
internal sealed class ParticleBufferPool
{
    /// <summary>Number of size classes: one per power of two an <see cref="int"/> length can round up to.</summary>
    public const int BucketCount = 32;

    private readonly Stack<ParticleState[]>?[] _free = new Stack<ParticleState[]>?[BucketCount];

    // Arrays of each size class made here: the stack of a class has room for all of them, so giving one back never
    // grows it.
    private readonly int[] _made = new int[BucketCount];

    /// <summary>Arrays waiting to be taken.</summary>
    public int FreeCount
    {
        get
        {
            int n = 0;
            foreach (var stack in _free)
            {
                n += stack?.Count ?? 0;
            }

            return n;
        }
    }

    /// <summary>An array of at least <paramref name="length"/> particles (a kept one when there is one).</summary>
    public ParticleState[] Take(int length)
    {
        int bucket = Bucket(length);
        var stack = _free[bucket];
        if (stack is { Count: > 0 })
        {
            return stack.Pop();
        }

        Made(bucket, 1);
        return new ParticleState[1 << bucket];
    }

    /// <summary>Keeps <paramref name="array"/> for the next <see cref="Take"/> of its size; arrays of other sizes are dropped.</summary>
    public void Give(ParticleState[] array)
    {
        if (array.Length == 0 || !BitOperations.IsPow2(array.Length))
        {
            return;
        }

        int bucket = BitOperations.Log2((uint)array.Length);
        var stack = _free[bucket] ??= new Stack<ParticleState[]>(Math.Max(1, _made[bucket]));
        stack.Push(array);
    }

    /// <summary>Makes arrays of size class <paramref name="bucket"/> until at least <paramref name="count"/> wait there.</summary>
    public void Keep(int bucket, int count)
    {
        if (count <= 0)
        {
            return;
        }

        var stack = _free[bucket];
        if (stack is null || stack.Count < count)
        {
            Made(bucket, count - (stack?.Count ?? 0));
        }

        stack = _free[bucket]!;
        while (stack.Count < count)
        {
            stack.Push(new ParticleState[1 << bucket]);
        }
    }

    private void Made(int bucket, int more)
    {
        _made[bucket] += more;
        var stack = _free[bucket] ??= new Stack<ParticleState[]>(_made[bucket]);
        stack.EnsureCapacity(_made[bucket]);
    }

    /// <summary>The size class of an array of at least <paramref name="length"/> particles.</summary>
    public static int Bucket(int length) => BitOperations.Log2(BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, length)));
}
