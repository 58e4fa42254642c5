namespace OrbitArena.Engine.Hosting;

/// <summary>
/// A host's clock. Before each frame it gives the real seconds the frame advances the loop by; after the frame it
/// gives the frame's length in milliseconds for the frame figures.
/// </summary>
public interface IFrameClock
{
    float BeginFrame();

    double EndFrame();
}
