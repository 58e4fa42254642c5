using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Input;

/// <summary>Latches the host's input into <see cref="State"/> at the start of every frame.</summary>
public sealed class InputSystem : EngineSystem
{
    public InputState State { get; } = new();

    /// <summary>The loop's input system, added on first use.</summary>
    public static InputSystem Of(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSystem<InputSystem>() ?? engine.AddSystem(new InputSystem());
    }

    private bool _latched;

    /// <summary>Latches now unless this frame already did; systems that read input early call this first.</summary>
    public void EnsureLatched()
    {
        if (!_latched)
        {
            _latched = true;
            State.Latch();
        }
    }

    protected internal override void BeginFrame() => EnsureLatched();

    /// <summary>What the host feeds from now on belongs to the next frame.</summary>
    protected internal override void EndFrame() => _latched = false;
}
