using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.UI;

/// <summary><c>engine.Ui</c>: the loop's screen-space UI layer.</summary>
public static class UiEngineExtensions
{
    extension(EngineLoop engine)
    {
        /// <summary>The UI layer of this loop.</summary>
        public UiSystem Ui => UiSystem.Of(engine);
    }
}
