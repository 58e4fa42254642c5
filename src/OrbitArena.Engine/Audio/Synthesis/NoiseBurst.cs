namespace OrbitArena.Engine.Audio.Synthesis;

/// <summary>A burst of filtered noise: the breath of a whoosh, the scrape of a hit, the tick of a hi-hat.</summary>
public readonly record struct NoiseBurst
{
    public double Start { get; init; }

    public double Duration { get; init; }

    public float Amplitude { get; init; }

    /// <summary>Centre of the band-pass at the start of the burst, in Hz.</summary>
    public float FromHz { get; init; } = 1000f;

    /// <summary>Centre of the band-pass at the end of the burst, in Hz.</summary>
    public float ToHz { get; init; } = 1000f;

    /// <summary>Sharpness of the band-pass: higher is narrower and more tonal.</summary>
    public float Q { get; init; } = 1f;

    /// <summary>Takes the low-passed noise instead of the band: a duller rumble.</summary>
    public bool LowPass { get; init; }

    /// <summary>Loudness rises and falls smoothly over the burst instead of decaying from the start.</summary>
    public bool Hump { get; init; }

    public double Attack { get; init; } = 0.001;

    public double DecayTime { get; init; }

    public uint Seed { get; init; } = 1;

    public NoiseBurst()
    {
    }
}
