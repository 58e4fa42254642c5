using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Core;

/// <summary>
/// Marker placed on scene objects by the scene data: the first marker that runs keeps its object across scene loads;
/// any later one removes itself and leaves its object to its scene.
/// </summary>
public sealed class DontDestroyOnLoad : Component
{
    private static readonly RunLocal<DontDestroyOnLoad?> InstanceValue = new((DontDestroyOnLoad?)null);

    /// <summary>The first marker that ran.</summary>
    public static DontDestroyOnLoad? Instance
    {
        get => InstanceValue.Value;
        private set => InstanceValue.Value = value;
    }

    protected override void Start()
    {
        if (Instance is null)
        {
            Instance = this;
            SceneObject.KeepAcrossLoads();
        }
        else
        {
            Engine.Destroy(this);
        }
    }
}
