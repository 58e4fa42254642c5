using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Tweening;

/// <summary><c>engine.Tweening</c>: the loop's tween system.</summary>
public static class TweeningEngineExtensions
{
    extension(EngineLoop engine)
    {
        /// <summary>The tweens of this loop.</summary>
        public TweenSystem Tweening => TweenSystem.Of(engine);
    }
}
