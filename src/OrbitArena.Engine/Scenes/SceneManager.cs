using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Scenes;

/// <summary>
/// The registry of scene builders and named templates, the loaded scenes and the kept objects.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineLoop _loop;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<EngineLoop, SceneObject>> _templateFactories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = [];
    private readonly List<SceneLoad> _pending = [];

    internal SceneManager(EngineLoop loop)
    {
        _loop = loop;
        Kept = new Scene("DontDestroyOnLoad");
    }

    /// <summary>The objects that survive scene loads.</summary>
    public Scene Kept { get; }

    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>
    /// Raised with the scene's name when a load takes effect, before the loaded scenes are unloaded and the new one is
    /// built: a host that keeps figures per stretch of play can end the stretch there, so the rebuild is not counted
    /// in it.
    /// </summary>
    public event Action<string>? Activating;

    /// <summary>The scene new objects go into: the most recently loaded one.</summary>
    public Scene Active
    {
        get
        {
            if (_loaded.Count == 0)
            {
                _loaded.Add(new Scene("Untitled"));
            }

            return _loaded[^1];
        }
    }

    public void RegisterScene(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool HasScene(string name) => _builders.ContainsKey(name);

    /// <summary>Registers a named template; the factory runs once, on first use.</summary>
    public void RegisterTemplate(string name, Func<EngineLoop, SceneObject> factory)
    {
        _templateFactories[name] = factory;
        _templates.Remove(name);
    }

    /// <summary>The template of that name, or null when none is registered.</summary>
    public SceneObject? LoadTemplate(string name)
    {
        if (_templates.TryGetValue(name, out var t))
        {
            return t;
        }

        if (!_templateFactories.TryGetValue(name, out var factory))
        {
            return null;
        }

        t = factory(_loop);
        _templates[name] = t;
        return t;
    }

    /// <summary>Starts loading a scene in single mode (it replaces every loaded scene); null for an unknown name.</summary>
    public SceneLoad? LoadSceneAsync(string name, bool holdActivation = false)
    {
        if (!_builders.ContainsKey(name))
        {
            Diagnostics.Log.Error($"Scene '{name}' is not registered.");
            return null;
        }

        foreach (var p in _pending)
        {
            p.IsCancelled = true;
        }

        _pending.Clear();
        var load = new SceneLoad(name, !holdActivation);
        _pending.Add(load);
        return load;
    }

    /// <summary>Loads a scene right now, in single mode.</summary>
    public Scene LoadScene(string name)
    {
        var load = LoadSceneAsync(name) ?? throw new InvalidOperationException($"Scene '{name}' is not registered.");
        _pending.Remove(load);
        return Activate(load);
    }

    internal void Keep(SceneObject root)
    {
        if (root.Scene == Kept || root.IsTemplate)
        {
            return;
        }

        root.Scene?.Roots.Remove(root);
        MoveToScene(root, Kept);
        Kept.Roots.Add(root);
    }

    internal void AddRoot(SceneObject obj)
    {
        var roots = obj.Scene!.Roots;
        if (!roots.Contains(obj))
        {
            roots.Add(obj);
        }
    }

    internal void MoveTo(SceneObject obj, Scene scene) => MoveToScene(obj, scene);

    internal void RemoveRoot(SceneObject obj) => obj.Scene?.Roots.Remove(obj);

    internal void ActivatePending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        var load = _pending[0];
        if (!load.AllowActivation || load.IsCancelled)
        {
            return;
        }

        _pending.RemoveAt(0);
        Activate(load);
    }

    /// <summary>Every object in the loaded scenes and the kept set, roots in creation order.</summary>
    internal IEnumerable<Scene> AllScenes()
    {
        foreach (var s in _loaded)
        {
            yield return s;
        }

        yield return Kept;
    }

    internal void UnloadAll()
    {
        foreach (var scene in _loaded)
        {
            foreach (var root in scene.Roots.ToArray())
            {
                _loop.DestroyImmediate(root);
            }

            scene.IsLoaded = false;
        }

        _loaded.Clear();
    }

    internal void UnloadKept()
    {
        foreach (var root in Kept.Roots.ToArray())
        {
            _loop.DestroyImmediate(root);
        }
    }

    private static void MoveToScene(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        foreach (var child in obj.Transform.Children)
        {
            MoveToScene(child.SceneObject, scene);
        }
    }

    private Scene Activate(SceneLoad load)
    {
        Activating?.Invoke(load.SceneName);
        UnloadAll();
        var scene = new Scene(load.SceneName);
        _loaded.Add(scene);
        _loop.Build(() => _builders[load.SceneName](scene));
        load.Progress = 1f;
        load.IsDone = true;
        return scene;
    }
}
