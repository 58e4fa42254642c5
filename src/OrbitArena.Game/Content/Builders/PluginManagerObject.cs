using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;
using OrbitArena.Services;

namespace OrbitArena.Content.Builders;

/// <summary>The scene object "PluginManager" with the native dialog bridge; dialog answers are addressed to it by name.</summary>
public static class PluginManagerObject
{
    public static ZentrikLibHandler Build(EngineLoop engine, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var handler = engine.CreateObject(ZentrikLibHandler.ObjectName, parent).AddComponent<ZentrikLibHandler>();
        handler.dialogLook = HudStyle.DialogLook;
        return handler;
    }
}
