using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;
using OrbitArena.Platform;

namespace OrbitArena.Services;

/// <summary>
/// Wraps the social network's SDK: initialises it on the first frame, reports the app activation once it is ready,
/// and logs app events, which are dropped while the SDK is not initialised.
/// </summary>
public sealed class FacebookHandler_Zentrik : Component
{
    /// <summary>The live wrapper, set when it is created.</summary>
    public static FacebookHandler_Zentrik? Instance
    {
        get => InstanceValue.Value;
        private set => InstanceValue.Value = value;
    }

    private static readonly RunLocal<FacebookHandler_Zentrik?> InstanceValue = new((FacebookHandler_Zentrik?)null);

    /// <summary>Set once the SDK is initialised and the activation reported. Logging asks the SDK, not this flag.</summary>
    public bool isInitialized;

    public void Initialize()
    {
        var sdk = Sdk;
        if (sdk is null)
        {
            Log.Warning("No social SDK in this run; app events will not be logged.");
            return;
        }

        if (!sdk.IsInitialized)
        {
            sdk.Init(InitCallback);
        }
        else
        {
            InitCallback();
        }
    }

    /// <summary>An app event named <paramref name="page"/> with value 1 and no parameters; nothing while the SDK is not ready.</summary>
    public void LogEvent(string page)
    {
        var sdk = Sdk;
        if (sdk is not null && sdk.IsInitialized)
        {
            sdk.LogAppEvent(page, 1f, AnalyticsEvent.EmptyParameters);
        }
    }

    /// <summary>An app event named <paramref name="page"/> with value 1 and the parameter "page" = <paramref name="levelNo"/>.</summary>
    public void LogEvent(string page, int levelNo)
    {
        var sdk = Sdk;
        if (sdk is not null && sdk.IsInitialized)
        {
            sdk.LogAppEvent(page, 1f, new Dictionary<string, object>(StringComparer.Ordinal) { ["page"] = levelNo });
        }
    }

    public void TrackPurchase(float currencyAmount, string CurrencyCode, string purchaseId, string purchaseType)
    {
        Sdk?.LogPurchase(currencyAmount, CurrencyCode, new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["purchaseId"] = purchaseId,
            ["purchaseType"] = purchaseType,
        });
    }

    protected override void Awake() => Instance = this;

    protected override void Start() => Initialize();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private SocialSdk? Sdk => Engine.GetSystem<AnalyticsSdks>()?.Social;

    private void InitCallback()
    {
        Sdk?.ActivateApp();
        isInitialized = true;
    }
}
