using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Input;

/// <summary><c>engine.Input</c>: the loop's input, which the host feeds and game code reads.</summary>
public static class InputEngineExtensions
{
    extension(EngineLoop engine)
    {
        /// <summary>The input of this loop.</summary>
        public InputState Input => InputSystem.Of(engine).State;
    }
}
