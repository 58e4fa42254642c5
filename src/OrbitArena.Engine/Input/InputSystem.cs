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

    /// <summary>Latches now unless this frame already did; systems that read input early call this first.</summary>
    public void EnsureLatched() => State.Latch(Engine.Time.FrameCount);

    protected internal override void BeginFrame() => EnsureLatched();
}
