using System.Numerics;
using OrbitArena.Engine.Input;

namespace OrbitArena.Engine.Hosting;

/// <summary>One recorded frame: the seconds it advanced the loop by, the input it consumed, the UI's screen size, and at every checkpoint a hash of the game's state before it.</summary>
public sealed class ReplayFrame
{
    /// <summary>Frames between two state hashes.</summary>
    public const int CheckpointInterval = 60;

    /// <summary>Real seconds the frame advanced the loop by.</summary>
    public float Step { get; set; }

    public InputFrame Input { get; } = new();

    /// <summary>The UI's screen size when the frame's input was latched; the pointer is in its pixels.</summary>
    public Vector2 ScreenSize { get; set; }

    /// <summary>True when <see cref="StateHash"/> holds the state at the frame's start.</summary>
    public bool HasStateHash { get; set; }

    public ulong StateHash { get; set; }

    /// <summary>Whether frame number <paramref name="frame"/> (from 0) carries a state hash.</summary>
    public static bool IsCheckpoint(long frame) => frame > 0 && frame % CheckpointInterval == 0;

    public void CopyFrom(ReplayFrame other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Step = other.Step;
        Input.CopyFrom(other.Input);
        ScreenSize = other.ScreenSize;
        HasStateHash = other.HasStateHash;
        StateHash = other.StateHash;
    }
}
