namespace OrbitArena.Data;

/// <summary>One row of the audio table: a sound's name, the synthesiser recipe that makes its clip, its volume and loop flag.</summary>
public sealed record AudioEntry(string Name, string Recipe, float Volume, bool Loop);
