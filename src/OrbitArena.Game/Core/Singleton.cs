using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Core;

/// <summary>
/// Base of a component that exists once: <see cref="Instance"/> finds it in the loaded scenes or creates it on an
/// object of its own that survives scene loads. Once any component of the type is destroyed, or the application
/// quits, the accessor answers empty for the rest of the run.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Component, new()
{
    private static readonly object m_Lock = new();
    private static readonly RunLocal<bool> ShuttingDownValue = new(false);
    private static readonly RunLocal<T?> InstanceValue = new((T?)null);

    /// <summary>The one T, found or created; empty once the type has shut down.</summary>
    public static T? Instance
    {
        get
        {
            if (ShuttingDownValue.Value)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed. Returning null.");
                return null;
            }

            lock (m_Lock)
            {
                var engine = EngineLoop.Current ?? throw new InvalidOperationException("No engine loop is running.");
                var instance = InstanceValue.Value ??= engine.FindFirstActive<T>();
                if (instance is null)
                {
                    var obj = engine.CreateObject(typeof(T).Name);
                    var created = obj.AddComponent<T>();
                    InstanceValue.Value = created;
                    instance = created;
                    obj.Name = typeof(T).Name + " (Singleton)";
                    obj.KeepAcrossLoads();
                }

                return instance;
            }
        }
    }

    /// <summary>The one T if it was already found or created in this run; never creates one.</summary>
    internal static T? Existing => ShuttingDownValue.Value ? null : InstanceValue.Value;

    /// <summary>Whether the type has shut down (a component of it was destroyed, or the application quit).</summary>
    internal static bool IsShuttingDown => ShuttingDownValue.Value;

    protected override void OnApplicationQuit() => ShuttingDownValue.Value = true;

    protected override void OnDestroy() => ShuttingDownValue.Value = true;
}
