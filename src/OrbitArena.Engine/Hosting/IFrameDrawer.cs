namespace OrbitArena.Engine.Hosting;

/// <summary>
/// The drawing of a windowed host. It draws at the loop's drawing point (<see cref="EngineLoop.Render"/>); the host
/// opens each frame with it and asks afterwards whether the frame was drawn at all.
/// </summary>
public interface IFrameDrawer
{
    /// <summary>False when the frame ended before its drawing point (the game quit during it).</summary>
    bool Drawn { get; }

    /// <summary>Draw calls of the last frame drawn.</summary>
    int DrawCalls { get; }

    void BeginFrame();
}
