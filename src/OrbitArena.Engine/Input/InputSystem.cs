using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Input;

/// <summary>Latches the host's input into <see cref="State"/> at the start of every frame.</summary>
public sealed class InputSystem : EngineSystem
{
    public InputState State { get; } = new();

    /// <summary>The loop's input system.</summary>
    public static InputSystem Of(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Installed<InputSystem>();
    }

    /// <summary>What the host fed since the last frame becomes this frame's input.</summary>
    protected override void BeginFrame() => State.Latch();
}
