using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Animation;

/// <summary>Advances the animators of a loop after the tweens, on scaled game time; a time scale of 0 holds them.</summary>
public sealed class AnimatorSystem : EngineSystem
{
    private readonly List<Animator> _animators = [];

    public IReadOnlyList<Animator> Animators => _animators;

    /// <summary>The loop's animator system.</summary>
    public static AnimatorSystem Of(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Installed<AnimatorSystem>();
    }

    protected override void ComponentAwake(Component component)
    {
        if (component is Animator a)
        {
            _animators.Add(a);
        }
    }

    protected override void ComponentDestroyed(Component component)
    {
        if (component is Animator a)
        {
            ReferenceLists.Remove(_animators, a);
        }
    }

    // How far ahead of the animator being advanced the nodes of another are asked into the cache (see Animator.Warm).
    private const int WarmAhead = 2;

    protected override void Animate()
    {
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        // Events may create animators; those start next frame.
        int count = _animators.Count;
        for (int i = 0; i < count && i < _animators.Count; i++)
        {
            for (int stage = 0; stage < 3; stage++)
            {
                int ahead = i + ((3 - stage) * WarmAhead);
                if (ahead < _animators.Count)
                {
                    _animators[ahead].Warm(stage);
                }
            }

            var a = _animators[i];
            if (a.IsActiveAndEnabled)
            {
                a.Advance(dt);
            }
        }

    }
}
