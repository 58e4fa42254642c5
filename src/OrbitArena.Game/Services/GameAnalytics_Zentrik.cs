using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;
using OrbitArena.Platform;

namespace OrbitArena.Services;

/// <summary>Wraps the game-analytics SDK: initialises it on the first frame and forwards progression and design events.</summary>
public sealed class GameAnalytics_Zentrik : Component
{
    /// <summary>The live wrapper, set when it is created.</summary>
    public static GameAnalytics_Zentrik? Instance
    {
        get => InstanceValue.Value;
        private set => InstanceValue.Value = value;
    }

    private static readonly RunLocal<GameAnalytics_Zentrik?> InstanceValue = new((GameAnalytics_Zentrik?)null);

    /// <summary>A progression event of a single-level progression named <paramref name="progression"/>.</summary>
    public void progressionEvent(ProgressionStatus progressionStatus, string progression, int score) =>
        Sdk?.AddProgressionEvent(progressionStatus, progression, score);

    /// <summary>A design event with the id <paramref name="page"/> and no value.</summary>
    public void TrackCustomEvent(string page) => Sdk?.AddDesignEvent(page);

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        var sdk = Sdk;
        if (sdk is null)
        {
            Log.Warning("No game-analytics SDK in this run; its events will not be sent.");
            return;
        }

        sdk.Initialize();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private GameAnalyticsSdk? Sdk => Engine.GetSystem<AnalyticsSdks>()?.GameAnalytics;
}
