namespace OrbitArena.Engine.Scenes;

/// <summary>A loaded scene: the root objects built by its builder, in creation order.</summary>
public sealed class Scene
{
    internal Scene(string name) => Name = name;

    public string Name { get; }

    internal List<SceneObject> Roots { get; } = [];

    // Spares made while this scene was the active one, which join its roots when taken.
    private int _spareRoots;

    /// <summary>Keeps room among the roots for a spare made now, so that taking it in play grows nothing.</summary>
    internal void KeepRoomForSpare()
    {
        _spareRoots++;
        Roots.EnsureCapacity(Roots.Count + _spareRoots);
    }

    public IReadOnlyList<SceneObject> RootObjects => Roots;

    public bool IsLoaded { get; internal set; } = true;

    public override string ToString() => Name;
}
