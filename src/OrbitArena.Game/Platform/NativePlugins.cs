using OrbitArena.Engine.Diagnostics;

namespace OrbitArena.Platform;

/// <summary>
/// The bridge to the phone's native classes. A desktop has none of them: every request is answered with null, and
/// callers put a desktop stand-in of their own in the plugin's place.
/// </summary>
public static class NativePlugins
{
    /// <summary>An object of the native class <paramref name="className"/>, or null where the platform has no such class.</summary>
    public static INativeFunctionalities? TryCreate(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        Log.Info($"Native class '{className}' is not available on this platform; creating it is skipped.");
        return null;
    }
}
