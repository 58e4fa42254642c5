using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;
using OrbitArena.Platform;

namespace OrbitArena.Services;

/// <summary>
/// Configures and starts the install-attribution SDK on the first frame. The app token comes from the analytics
/// settings in the data folder (filled in when the scene is built) and goes to the SDK only.
/// </summary>
public sealed class AdjustAnalytics_Zentrik : Component
{
    /// <summary>The name of the object that carries the SDK's own component.</summary>
    public const string SdkObjectName = "Adjust";

    /// <summary>The live wrapper, set when it is created.</summary>
    public static AdjustAnalytics_Zentrik? Instance
    {
        get => InstanceValue.Value;
        private set => InstanceValue.Value = value;
    }

    private static readonly RunLocal<AdjustAnalytics_Zentrik?> InstanceValue = new((AdjustAnalytics_Zentrik?)null);

    /// <summary>The app token the attribution SDK expects; a secret, never logged.</summary>
    public string AppToken = string.Empty;

    public void InitAdjust(string adjustAppToken)
    {
        var sdk = Engine.GetSystem<AnalyticsSdks>()?.Attribution;
        if (sdk is null)
        {
            Log.Warning("No attribution SDK in this run; it is not started.");
            return;
        }

        var config = new AttributionConfig(adjustAppToken, AttributionEnvironment.Production, allowSuppressLogLevel: true)
        {
            LogLevel = AttributionLogLevel.Info,
            SendInBackground = true,
        };
        Engine.CreateObject(SdkObjectName).AddComponent<AttributionSdkAgent>();
        sdk.Start(config);
    }

    protected override void Awake() => Instance = this;

    protected override void Start() => InitAdjust(AppToken);

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
