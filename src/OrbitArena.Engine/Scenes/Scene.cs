namespace OrbitArena.Engine.Scenes;

/// <summary>A loaded scene: the root objects built by its builder, in creation order.</summary>
public sealed class Scene
{
    internal Scene(string name) => Name = name;

    public string Name { get; }

    internal List<SceneObject> Roots { get; } = [];

    public IReadOnlyList<SceneObject> RootObjects => Roots;

    public bool IsLoaded { get; internal set; } = true;

    public override string ToString() => Name;
}
