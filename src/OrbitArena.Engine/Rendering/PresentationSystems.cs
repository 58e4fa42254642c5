using OrbitArena.Engine.Animation;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Tweening;

namespace OrbitArena.Engine.Rendering;

/// <summary>
/// Adds the render data, animator, effects and tween systems to a loop together. Components add them on first use,
/// but a system added while the loop walks its systems (say, from a contact or an animation event) would upset that
/// walk, so hosts install them all at start-up and the first use of any one installs the rest.
/// </summary>
public static class PresentationSystems
{
    /// <summary>Adds whichever of the four systems the loop lacks; returns them.</summary>
    public static (RenderWorld Rendering, AnimatorSystem Animators, EffectsSystem Effects, TweenSystem Tweens) Install(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var tweens = engine.GetSystem<TweenSystem>() ?? engine.AddSystem(new TweenSystem());
        var animators = engine.GetSystem<AnimatorSystem>() ?? engine.AddSystem(new AnimatorSystem());
        var effects = engine.GetSystem<EffectsSystem>() ?? engine.AddSystem(new EffectsSystem());
        var rendering = engine.GetSystem<RenderWorld>() ?? engine.AddSystem(new RenderWorld());
        return (rendering, animators, effects, tweens);
    }
}
