using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Rendering;

/// <summary><c>engine.Rendering</c>: what the host draws for this loop.</summary>
public static class RenderingEngineExtensions
{
    extension(EngineLoop engine)
    {
        /// <summary>The render data of this loop.</summary>
        public RenderWorld Rendering => RenderWorld.Of(engine);
    }
}
