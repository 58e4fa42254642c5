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
    private static bool m_ShuttingDown;
    private static T? m_Instance;

    static Singleton() => ProcessState.RegisterReset(ResetForNewRun);

    /// <summary>The one T, found or created; empty once the type has shut down.</summary>
    public static T? Instance
    {
        get
        {
            if (m_ShuttingDown)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed. Returning null.");
                return null;
            }

            lock (m_Lock)
            {
                var engine = EngineLoop.Current ?? throw new InvalidOperationException("No engine loop is running.");
                m_Instance ??= engine.FindFirstActive<T>();
                if (m_Instance is null)
                {
                    var obj = engine.CreateObject(typeof(T).Name);
                    var created = obj.AddComponent<T>();
                    m_Instance = created;
                    obj.Name = typeof(T).Name + " (Singleton)";
                    obj.KeepAcrossLoads();
                }

                return m_Instance;
            }
        }
    }

    /// <summary>Whether the type has shut down (a component of it was destroyed, or the application quit).</summary>
    internal static bool IsShuttingDown => m_ShuttingDown;

    protected override void OnApplicationQuit() => m_ShuttingDown = true;

    protected override void OnDestroy() => m_ShuttingDown = true;

    private static void ResetForNewRun()
    {
        lock (m_Lock)
        {
            m_ShuttingDown = false;
            m_Instance = null;
        }
    }
}
