using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Tests.Support;

/// <summary>Records the system points of the frame order into the same journal as the probes.</summary>
internal sealed class ProbeSystem(List<string> journal) : EngineSystem
{
    private void Record(string what) => journal.Add($"{Engine.Time.FrameCount} sys.{what}");

    protected internal override void BeginFrame() => Record("BeginFrame");

    protected internal override void FixedStep() => Record("FixedStep");

    protected internal override void AfterRoutines() => Record("AfterRoutines");

    protected internal override void Animate() => Record("Animate");

    protected internal override void EndFrame() => Record("EndFrame");
}
