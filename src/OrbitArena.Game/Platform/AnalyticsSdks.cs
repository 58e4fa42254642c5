using OrbitArena.Engine.Hosting;

namespace OrbitArena.Platform;

/// <summary>
/// The three analytics SDKs of one run, plugged into the loop: they live as long as the run (across scene loads),
/// all record into one <see cref="AnalyticsRecorder"/>, and the social SDK's initialisation completes at the start of
/// a later frame. The wrappers find them with <c>Engine.GetSystem&lt;AnalyticsSdks&gt;()</c>.
/// </summary>
public sealed class AnalyticsSdks : EngineSystem
{
    /// <summary>Seconds of play between two writes of the analytics file, besides those at level end and shutdown.</summary>
    public const double FlushIntervalSeconds = 5.0;

    private double _lastFlush;

    public AnalyticsSdks(AnalyticsRecorder recorder)
    {
        ArgumentNullException.ThrowIfNull(recorder);
        Recorder = recorder;
        Social = new SocialSdk(recorder, CurrentFrame);
        GameAnalytics = new GameAnalyticsSdk(recorder, CurrentFrame);
        Attribution = new AttributionSdk(recorder, CurrentFrame);
    }

    public AnalyticsRecorder Recorder { get; }

    public SocialSdk Social { get; }

    public GameAnalyticsSdk GameAnalytics { get; }

    public AttributionSdk Attribution { get; }

    /// <summary>The SDKs of <paramref name="engine"/>, installed with <paramref name="recorder"/> if it has none yet.</summary>
    public static AnalyticsSdks Install(EngineLoop engine, AnalyticsRecorder recorder)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSystem<AnalyticsSdks>() ?? engine.AddSystem(new AnalyticsSdks(recorder));
    }

    protected override void BeginFrame() => Social.AdvanceFrame(Engine.Time.FrameCount);

    protected override void EndFrame()
    {
        double now = Engine.Time.RealTimeAsDouble;
        if (now - _lastFlush >= FlushIntervalSeconds)
        {
            Flush();
        }
    }

    protected override void Shutdown()
    {
        Flush();
        Recorder.File?.Close();
    }

    /// <summary>Writes what the recorder holds to the analytics file now (a level ended).</summary>
    public void Flush()
    {
        _lastFlush = Engine?.Time.RealTimeAsDouble ?? 0;
        Recorder.Flush();
    }

    private long CurrentFrame() => Engine?.Time.FrameCount ?? 0;
}
