namespace OrbitArena.Platform;

/// <summary>
/// One call that an analytics SDK received, as our local stand-ins record it: which SDK, what kind of call, the
/// event name, the value and the parameters. Secrets (the attribution token) never appear here.
/// </summary>
public sealed class AnalyticsEvent
{
    public AnalyticsEvent(string sdk, string kind, string? name, double? value, IReadOnlyDictionary<string, object>? parameters, long frame)
    {
        Sdk = sdk;
        Kind = kind;
        Name = name;
        Value = value;
        Parameters = parameters ?? EmptyParameters;
        Frame = frame;
    }

    /// <summary>An empty, shared parameter map.</summary>
    public static IReadOnlyDictionary<string, object> EmptyParameters { get; } = new Dictionary<string, object>();

    /// <summary>The SDK that received the call: <see cref="SocialSdk.SdkName"/>, <see cref="GameAnalyticsSdk.SdkName"/> or <see cref="AttributionSdk.SdkName"/>.</summary>
    public string Sdk { get; }

    /// <summary>The kind of call, for example "app_event", "progression" or "design".</summary>
    public string Kind { get; }

    /// <summary>The event name or id; null for calls without one (initialisation, activation).</summary>
    public string? Name { get; }

    public double? Value { get; }

    /// <summary>Parameter values are strings, integers, floating-point numbers or booleans.</summary>
    public IReadOnlyDictionary<string, object> Parameters { get; }

    /// <summary>The engine frame in which the call was made.</summary>
    public long Frame { get; }

    public override string ToString() => Name is null ? $"{Sdk}:{Kind}" : $"{Sdk}:{Kind}:{Name}";
}
