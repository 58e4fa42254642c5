using OrbitArena.Engine.Scenes;

namespace OrbitArena.Platform;

/// <summary>
/// The attribution SDK's own component, on the scene object "Adjust". On a phone it follows the app going to the
/// background and back; a desktop window has no such states, so here it only marks that the SDK lives in the scene.
/// Like the SDK it stays for the whole run, across scene loads.
/// </summary>
public sealed class AttributionSdkAgent : Component
{
    protected override void Awake() => SceneObject.KeepAcrossLoads();
}
