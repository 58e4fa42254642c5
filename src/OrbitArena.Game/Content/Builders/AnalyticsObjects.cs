using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;
using OrbitArena.Platform;
using OrbitArena.Services;

namespace OrbitArena.Content.Builders;

/// <summary>
/// Puts the analytics wrappers into a scene, one object each, and makes sure the run has its SDK stand-ins, which
/// log to the analytics file in the data folder. The attribution token is read from the settings there.
/// </summary>
public static class AnalyticsObjects
{
    /// <summary>
    /// Builds the four wrapper objects under <paramref name="parent"/> (or at the root of the active scene). The SDKs are
    /// installed with a recorder on <c>analytics.jsonl</c> in <paramref name="dataFolder"/> unless the loop has them.
    /// </summary>
    public static void Build(EngineLoop engine, string dataFolder, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(dataFolder);
        if (engine.GetSystem<AnalyticsSdks>() is null)
        {
            AnalyticsSdks.Install(engine, new AnalyticsRecorder(AnalyticsFile.InFolder(dataFolder)));
        }

        Build(engine, AnalyticsSettings.Load(dataFolder), parent);
    }

    /// <summary>Builds the four wrapper objects with the given settings; the loop's SDKs are used as they are.</summary>
    public static void Build(EngineLoop engine, AnalyticsSettings settings, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        engine.Build(() =>
        {
            engine.CreateObject(nameof(FacebookHandler_Zentrik), parent).AddComponent<FacebookHandler_Zentrik>();
            engine.CreateObject(nameof(GameAnalytics_Zentrik), parent).AddComponent<GameAnalytics_Zentrik>();
            engine.CreateObject(nameof(AdjustAnalytics_Zentrik), parent).AddComponent<AdjustAnalytics_Zentrik>().AppToken =
                settings.AttributionAppToken;
            engine.CreateObject(nameof(AnalyticsHandler_Zentrik), parent).AddComponent<AnalyticsHandler_Zentrik>();
        });
    }
}
