using OrbitArena.Engine.Input;
using OrbitArena.Engine.UI;

namespace OrbitArena.Engine.Hosting;

/// <summary>
/// Records a run as it is played: it is the host's clock (around the real one, whose steps it keeps) and it sees
/// every frame's input once the loop latched it, so what is written is what each frame consumed, whoever fed it (the
/// window's devices, a script or a bot). At every checkpoint it also keeps the state hash the game computes.
/// Nothing is allocated per frame.
/// </summary>
public sealed class ReplayRecorder : IFrameClock, IInputTap, IDisposable
{
    private readonly IFrameClock _clock;
    private readonly ReplayFrame _frame = new();
    private ReplayWriter? _writer;
    private Func<ulong>? _stateHash;
    private UiSystem? _ui;
    private long _frames;

    /// <param name="clock">The host's own clock, whose steps are recorded.</param>
    public ReplayRecorder(IFrameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
    }

    /// <summary>Frames recorded so far.</summary>
    public long Frames => _frames;

    /// <summary>Where the frames go; null until <see cref="Start"/>.</summary>
    public ReplayWriter? Writer => _writer;

    /// <summary>
    /// Starts recording the frames of <paramref name="engine"/> (whose host's clock must be this recorder) into
    /// <paramref name="writer"/>, before its first frame. Until then the recorder is only the host's clock.
    /// </summary>
    /// <param name="stateHash">The game's state hash, taken at every checkpoint; none records no hashes.</param>
    public void Start(EngineLoop engine, ReplayWriter writer, Func<ulong>? stateHash)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(writer);
        _writer = writer;
        _stateHash = stateHash;
        _ui = UiSystem.Of(engine);
        InputSystem.Of(engine).Tap = this;
    }

    public float BeginFrame()
    {
        _frame.Step = _clock.BeginFrame();
        return _frame.Step;
    }

    public double EndFrame() => _clock.EndFrame();

    void IInputTap.Latched(InputState input)
    {
        if (_writer is null)
        {
            return;
        }

        input.CopyLatchedTo(_frame.Input);
        _frame.ScreenSize = _ui?.ScreenSize ?? default;
        _frame.HasStateHash = _stateHash is not null && ReplayFrame.IsCheckpoint(_frames);
        _frame.StateHash = _frame.HasStateHash ? _stateHash!() : 0;
        _writer.Write(_frame);
        _frames++;
    }

    /// <summary>Writes what is held back and the end of the file.</summary>
    public void Dispose() => _writer?.Finish();
}
