using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Hosting;

/// <summary>
/// A subsystem plugged into the loop (physics, tweens, animation, effects, input, audio). It is told about components
/// as they wake and die, and gets a call at its points of the frame order.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>The loop this system was added to.</summary>
    public EngineLoop Engine { get; internal set; } = null!;

    /// <summary>A component on an active object ran its creation step.</summary>
    protected virtual void ComponentAwake(Component component)
    {
    }

    /// <summary>A component was destroyed (on its own or with its object).</summary>
    protected virtual void ComponentDestroyed(Component component)
    {
    }

    /// <summary>
    /// A component of a copy made ahead (<see cref="EngineLoop.MakeSpare"/>), while a level is set up, that will wake
    /// when the copy is taken in play: a system makes room for it now in the lists it will join then.
    /// </summary>
    protected virtual void ComponentSpared(Component component)
    {
    }

    /// <summary>Start of the frame, before physics: input is latched here.</summary>
    protected virtual void BeginFrame()
    {
    }

    /// <summary>Each physics step, after every FixedUpdate: contacts.</summary>
    protected virtual void FixedStep()
    {
    }

    /// <summary>After delayed calls and routines: tweens.</summary>
    protected virtual void AfterRoutines()
    {
    }

    /// <summary>After tweens: animators and particle effects.</summary>
    protected virtual void Animate()
    {
    }

    /// <summary>After LateUpdate, before the host draws.</summary>
    protected virtual void EndFrame()
    {
    }

    /// <summary>After every system's <see cref="EndFrame"/>, just before the host draws: the UI lays out what is drawn.</summary>
    protected virtual void BeforeRender()
    {
    }

    /// <summary>The loop is shutting down.</summary>
    protected virtual void Shutdown()
    {
    }

    // The loop calls the points of the frame order through these; subclasses only override them.
    internal void InvokeComponentAwake(Component component) => ComponentAwake(component);

    internal void InvokeComponentDestroyed(Component component) => ComponentDestroyed(component);

    internal void InvokeComponentSpared(Component component) => ComponentSpared(component);

    internal void InvokeBeginFrame() => BeginFrame();

    internal void InvokeFixedStep() => FixedStep();

    internal void InvokeAfterRoutines() => AfterRoutines();

    internal void InvokeAnimate() => Animate();

    internal void InvokeEndFrame() => EndFrame();

    internal void InvokeBeforeRender() => BeforeRender();

    internal void InvokeShutdown() => Shutdown();
}
