namespace OrbitArena.Engine.Audio.Synthesis;

/// <summary>One note of the synthesiser: a wave at a pitch, shaped by an attack, a decay towards a sustain level, and a release.</summary>
public readonly record struct Tone
{
    public Waveform Wave { get; init; }

    /// <summary>Start, in seconds from the beginning of the clip.</summary>
    public double Start { get; init; }

    /// <summary>How long the note is held before its release begins, in seconds.</summary>
    public double Duration { get; init; }

    public float Frequency { get; init; }

    /// <summary>When set, the pitch slides (exponentially) to this frequency over the note.</summary>
    public float EndFrequency { get; init; }

    public float Amplitude { get; init; }

    public double Attack { get; init; } = 0.005;

    /// <summary>Time constant of the fall from full level towards <see cref="Sustain"/>; 0 holds full level.</summary>
    public double DecayTime { get; init; }

    public float Sustain { get; init; }

    public double Release { get; init; } = 0.05;

    /// <summary>Cuts the note off after this many seconds in all (0: no limit).</summary>
    public double MaxLength { get; init; }

    /// <summary>Starting phase of the wave, 0 to 1.</summary>
    public float Phase { get; init; }

    /// <summary>Relative pitch swing of the vibrato (0.004 is a gentle 0.4 %).</summary>
    public float VibratoDepth { get; init; }

    public float VibratoRate { get; init; } = 5f;

    /// <summary>Seconds into the note before the vibrato sets in.</summary>
    public double VibratoDelay { get; init; }

    public Tone()
    {
    }
}
