using System.Text.Json;
using OrbitArena.Engine.Diagnostics;

namespace OrbitArena.Platform;

/// <summary>
/// The analytics settings the player's machine holds in the data folder (never in the code): for now the attribution
/// app token. A missing or unreadable file means no token, and the attribution SDK is then not started. The token
/// is never logged; messages name the file only.
/// </summary>
public sealed class AnalyticsSettings
{
    /// <summary>The file name in the data folder.</summary>
    public const string FileName = "analytics-settings.json";

    /// <summary>The key of the attribution token in the file.</summary>
    public const string AttributionTokenKey = "attributionAppToken";

    private AnalyticsSettings(string attributionAppToken) => AttributionAppToken = attributionAppToken;

    /// <summary>No settings: no token.</summary>
    public static AnalyticsSettings Empty { get; } = new(string.Empty);

    /// <summary>The attribution SDK's app token; empty when none is configured.</summary>
    public string AttributionAppToken { get; }

    /// <summary>Reads <see cref="FileName"/> in <paramref name="dataFolder"/>.</summary>
    public static AnalyticsSettings Load(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            Log.Info($"No analytics settings at '{path}'; the attribution SDK will not start.");
            return Empty;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Analytics settings '{path}' are not a JSON object; ignored.");
                return Empty;
            }

            if (!doc.RootElement.TryGetProperty(AttributionTokenKey, out var token) || token.ValueKind != JsonValueKind.String)
            {
                Log.Warning($"Analytics settings '{path}' have no string '{AttributionTokenKey}'; the attribution SDK will not start.");
                return Empty;
            }

            return new AnalyticsSettings(token.GetString()!.Trim());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            // The exception text of a parse error can quote the file; only its kind is logged.
            Log.Warning($"Analytics settings '{path}' cannot be read ({ex.GetType().Name}); ignored.");
            return Empty;
        }
    }

    public override string ToString() => $"AnalyticsSettings(attribution token {(AttributionAppToken.Length > 0 ? "set" : "missing")})";
}
