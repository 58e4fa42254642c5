namespace OrbitArena.Engine.Timing;

/// <summary>The clocks of one engine loop. Game code reads time only from here.</summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>The longest real frame the loop accepts; a longer one is treated as this long.</summary>
    public const float MaxFrameDelta = 0.1f;

    /// <summary>Most physics steps run in one frame; time beyond them is dropped.</summary>
    public const int MaxStepsPerFrame = 5;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame (the fixed step while physics steps run).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Multiplier from real to game time; 0 pauses the game clock.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds since the loop started.</summary>
    public double TimeAsDouble { get; internal set; }

    public float Time => (float)TimeAsDouble;

    /// <summary>Real seconds since the loop started.</summary>
    public double RealTimeAsDouble { get; internal set; }

    public float RealTime => (float)RealTimeAsDouble;

    public float FixedDeltaTime => FixedStep;

    /// <summary>Frames completed so far; the frame being run has this number.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>True while physics steps run.</summary>
    public bool InFixedStep { get; internal set; }

    internal void Reset()
    {
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        _timeScale = 1f;
        TimeAsDouble = 0;
        RealTimeAsDouble = 0;
        FrameCount = 0;
        InFixedStep = false;
    }
}
