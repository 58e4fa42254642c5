using System.Globalization;
using System.Numerics;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.UI;

namespace OrbitArena.Engine.Hosting;

/// <summary>
/// Plays a replay back: as the host's clock it gives each frame its recorded step (a window's own clock still paces
/// and measures the frames), and once the loop latched the frame's input it puts the recorded input in its place. At
/// every checkpoint it compares the game's state hash with the recorded one; the first difference stops the replay
/// (<see cref="Divergence"/>).
/// </summary>
public sealed class ReplayPlayer : IFrameClock, IInputTap
{
    private readonly ReplayReader _reader;
    private readonly IFrameClock? _pacing;
    private Func<ulong>? _stateHash;
    private readonly ReplayFrame _next = new();
    private UiSystem? _ui;
    private bool _hasNext;

    /// <param name="reader">The replay.</param>
    /// <param name="pacing">A window's clock, asked at each frame for pacing and figures only; none for a headless run.</param>
    public ReplayPlayer(ReplayReader reader, IFrameClock? pacing)
    {
        ArgumentNullException.ThrowIfNull(reader);
        _reader = reader;
        _pacing = pacing;
        _hasNext = reader.Read(_next);
    }

    /// <summary>
    /// The UI's screen size is set to the recorded one at every frame (a headless run: the layout and the pointer are
    /// exactly the recording's). Off in a window, which has its own size: the pointer is then carried over through
    /// the UI's reference coordinates.
    /// </summary>
    public bool UseRecordedScreenSize { get; init; } = true;

    /// <summary>Frames played so far.</summary>
    public long Frame { get; private set; }

    public long FrameCount => _reader.FrameCount;

    /// <summary>False once every recorded frame was played.</summary>
    public bool HasNext => _hasNext && Divergence is null;

    /// <summary>The first checkpoint whose state differed ("replay diverged at frame N: …"); null while none did.</summary>
    public string? Divergence { get; private set; }

    /// <summary>Describes the game's state in a divergence line (the level, the player's health); none adds nothing.</summary>
    public Func<string>? DescribeState { get; init; }

    /// <summary>Starts feeding <paramref name="engine"/> (whose host's clock must be this player), before its first frame.</summary>
    /// <param name="stateHash">The game's state hash, compared at every checkpoint; none checks nothing.</param>
    public void Attach(EngineLoop engine, Func<ulong>? stateHash)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _stateHash = stateHash;
        InputSystem.Of(engine).Tap = this;
        _ui = UiSystem.Of(engine);
    }

    public float BeginFrame()
    {
        float paced = _pacing?.BeginFrame() ?? 0f;
        return _hasNext ? _next.Step : paced;
    }

    public double EndFrame() => _pacing?.EndFrame() ?? (_next.Step * 1000.0);

    void IInputTap.Latched(InputState input)
    {
        if (!_hasNext)
        {
            return;
        }

        var recorded = _next.Input;
        if (_ui is { } ui)
        {
            if (UseRecordedScreenSize)
            {
                ui.ScreenSize = _next.ScreenSize;
            }
            else if (_next.ScreenSize.X >= 1f && _next.ScreenSize.Y >= 1f && ui.ScreenSize != _next.ScreenSize)
            {
                recorded.PointerPosition *= ui.Scale / ui.ScaleAt(_next.ScreenSize);
            }
        }

        input.ReplaceLatched(recorded);
        if (_next.HasStateHash && _stateHash is not null)
        {
            ulong now = _stateHash();
            if (now != _next.StateHash)
            {
                string state = DescribeState is null ? string.Empty : $" ({DescribeState()})";
                Divergence = string.Create(
                    CultureInfo.InvariantCulture,
                    $"replay diverged at frame {Frame}: the game state differs from the recording's{state}; hash {now:x16}, recorded {_next.StateHash:x16}");
            }
        }

        Frame++;
        _hasNext = _reader.Read(_next);
    }
}
