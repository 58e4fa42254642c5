namespace OrbitArena.Data;

/// <summary>
/// One row of the audio table: a sound's name, the synthesiser recipe that makes its clip, its volume and loop flag,
/// and how much each play may stray from the clip's pitch (a fraction) and level (in dB) either way.
/// </summary>
public sealed record AudioEntry(string Name, string Recipe, float Volume, bool Loop, float PitchVariation = 0f, float GainVariationDb = 0f);
