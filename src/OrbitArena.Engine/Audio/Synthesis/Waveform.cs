namespace OrbitArena.Engine.Audio.Synthesis;

/// <summary>The single-cycle wave shapes the synthesiser plays from.</summary>
public enum Waveform
{
    /// <summary>A pure sine: bass, bells, soft clicks.</summary>
    Sine,

    /// <summary>A sine with a few soft harmonics: warm melody and pads.</summary>
    Soft,

    /// <summary>A band-limited sawtooth with eight harmonics: brassy fanfare.</summary>
    Bright,

    /// <summary>Odd harmonics only, gently rolled off: a hollow, woody pluck.</summary>
    Hollow,
}
