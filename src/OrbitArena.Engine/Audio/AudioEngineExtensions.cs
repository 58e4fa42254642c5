using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Audio;

/// <summary><c>engine.Audio</c>: the loop's audio system (device, listener, playing sources).</summary>
public static class AudioEngineExtensions
{
    extension(EngineLoop engine)
    {
        /// <summary>The audio of this loop.</summary>
        public AudioSystem Audio => AudioSystem.Of(engine);
    }
}
