using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Animation;

/// <summary><c>engine.Animators</c>: the loop's animator system.</summary>
public static class AnimationEngineExtensions
{
    extension(EngineLoop engine)
    {
        /// <summary>The animators of this loop.</summary>
        public AnimatorSystem Animators => AnimatorSystem.Of(engine);
    }
}
