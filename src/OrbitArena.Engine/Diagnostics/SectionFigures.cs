namespace OrbitArena.Engine.Diagnostics;

/// <summary>
/// The frame figures of one section of a run (a level attempt, say), as <see cref="FrameStats"/> keeps them:
/// <see cref="Frames"/> is every frame of the section; the per-frame figures cover the second half of them, at most
/// the last <see cref="FrameStats.Capacity"/>.
/// </summary>
public sealed record SectionFigures(
    int Index, string Name, long Frames, double FrameMsMean, double FrameMsP99, double DrawCallsPerFrame, double AllocatedBytesPerFrame)
{
    /// <summary>Writes the section's fields into its entry of the run report.</summary>
    public void WriteTo(RunReport entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        entry.Set("index", Index);
        entry.Set("name", Name);
        entry.Set("frames", Frames);
        entry.Set("frameMsMean", FrameMsMean);
        entry.Set("frameMsP99", FrameMsP99);
        entry.Set("drawCallsPerFrame", DrawCallsPerFrame);
        entry.Set("allocatedBytesPerFrame", AllocatedBytesPerFrame);
    }
}
