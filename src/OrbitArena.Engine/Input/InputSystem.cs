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

    /// <summary>Sees each frame's input once it is latched (a replay's recorder or player); none by default.</summary>
    public IInputTap? Tap { get; set; }

    /// <summary>What the host fed since the last frame becomes this frame's input.</summary>
    protected override void BeginFrame()
    {
        State.Latch();
        Tap?.Latched(State);
    }
}
