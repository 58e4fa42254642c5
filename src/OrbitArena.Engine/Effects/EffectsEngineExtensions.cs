using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Effects;

/// <summary><c>engine.Effects</c>: the loop's particle simulation.</summary>
public static class EffectsEngineExtensions
{
    extension(EngineLoop engine)
    {
        /// <summary>The particle effects of this loop.</summary>
        public EffectsSystem Effects => EffectsSystem.Of(engine);
    }
}
