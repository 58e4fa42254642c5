using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Tests.Support;

/// <summary>Records the system points of the frame order into the same journal as the probes.</summary>
internal sealed class ProbeSystem(List<string> journal) : EngineSystem
{
    private void Record(string what) => journal.Add($"{Engine.Time.FrameCount} sys.{what}");

    protected override void BeginFrame() => Record("BeginFrame");

    protected override void FixedStep() => Record("FixedStep");

    protected override void AfterRoutines() => Record("AfterRoutines");

    protected override void Animate() => Record("Animate");

    protected override void EndFrame() => Record("EndFrame");
}
