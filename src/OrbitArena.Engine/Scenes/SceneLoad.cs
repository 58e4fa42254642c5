namespace OrbitArena.Engine.Scenes;

/// <summary>An asynchronous scene load. With activation held back it stops at 0.9 until allowed.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName, bool allowActivation)
    {
        SceneName = sceneName;
        AllowActivation = allowActivation;
    }

    public string SceneName { get; }

    /// <summary>0 to 1; 0.9 while the scene is ready but activation is held back; 1 when done.</summary>
    public float Progress { get; internal set; } = 0.9f;

    /// <summary>Set to let the load activate; activation happens at the end of the frame.</summary>
    public bool AllowActivation { get; set; }

    public bool IsDone { get; internal set; }

    /// <summary>True when a newer load replaced this one before it activated.</summary>
    public bool IsCancelled { get; internal set; }
}
