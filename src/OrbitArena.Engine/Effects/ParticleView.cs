namespace OrbitArena.Engine.Effects;

/// <summary>
/// The live particles of one effect as the host draws them, each worked out when it is read (see
/// <see cref="ParticleEffect"/>). Valid until the next simulation step; reading it changes nothing.
/// </summary>
public readonly ref struct ParticleView
{
    private readonly ParticleEffect _effect;

    internal ParticleView(ParticleEffect effect) => _effect = effect;

    public int Length => _effect.ParticleCount;

    public bool IsEmpty => Length == 0;

    public Particle this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Length);
            return _effect.Drawn(index);
        }
    }

    public Enumerator GetEnumerator() => new(_effect);

    /// <summary>A copy of every live particle (allocates: for tools and tests, not for the frame).</summary>
    public Particle[] ToArray()
    {
        var all = new Particle[Length];
        for (int i = 0; i < all.Length; i++)
        {
            all[i] = _effect.Drawn(i);
        }

        return all;
    }

    public ref struct Enumerator
    {
        private readonly ParticleEffect _effect;
        private int _index;

        internal Enumerator(ParticleEffect effect)
        {
            _effect = effect;
            _index = -1;
        }

        public readonly Particle Current => _effect.Drawn(_index);

        public bool MoveNext() => ++_index < _effect.ParticleCount;
    }
}
