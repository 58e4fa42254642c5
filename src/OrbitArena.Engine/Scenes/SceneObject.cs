using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Scenes;

/// <summary>A node of the scene graph: a name, a tag, an active flag, a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal SceneObject(EngineLoop engine, string name, Scene? scene)
    {
        Engine = engine;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
    }

    public EngineLoop Engine { get; }

    public string Name { get; set; }

    /// <summary>The designers' tag; "Untagged" unless set.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>A free-form layer index used by physics.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True for objects that only serve as templates for copies; they never run.</summary>
    public bool IsTemplate => Scene is null;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>Counts the object's recycles: what was bound to it in an earlier life (a tween) sees it gone.</summary>
    internal int Life { get; private set; }

    /// <summary>The registry's compaction count when the object was destroyed: its lists are clear of it once that moved on.</summary>
    internal long DestroyedAtCompaction { get; set; }

    /// <summary>
    /// Moves on whenever a lookup of handlers over this object could give another answer: a component added or
    /// destroyed, a message handler registered, the object destroyed or given another parent. Whoever keeps such an
    /// answer compares this to see whether it still holds.
    /// </summary>
    internal int LookupVersion { get; set; }

    public IReadOnlyList<Component> Components => _components;

    private static int _contactHookGains;

    /// <summary>The contact hooks any of the components overrides: contacts no component hears are not delivered.</summary>
    internal byte ContactHooks { get; private set; }

    /// <summary>Counts objects gaining a contact hook, in every scene: hooks read earlier still hold while this stays the same.</summary>
    internal static int ContactHookGains => Volatile.Read(ref _contactHookGains);

    /// <summary>Shows or hides the object; hiding calls OnDisable below it and ends its routines.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        Engine.Components.StructureChanged();
        RefreshHierarchy();
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component made by the caller and returns it with its own type.</summary>
    public T AddComponent<T>(T component)
        where T : Component => (T)AddComponent((Component)component);

    /// <summary>Attaches a component made by the caller; its creation step runs at once on an active object.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.SceneObject is not null)
        {
            throw new InvalidOperationException("The component is attached to another object already.");
        }

        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' was destroyed; no component can be added to it.");
        }

        component.SceneObject = this;
        _components.Add(component);
        Engine.Components.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Keeps this object's whole hierarchy alive across scene loads.</summary>
    public void KeepAcrossLoads() => Engine.Scenes.Keep(Transform.Root.SceneObject);

    /// <summary>Finds a descendant by name.</summary>
    public SceneObject? FindChild(string name) => Transform.Find(name)?.SceneObject;

    public override string ToString() => Name;

    /// <summary>A component with these contact hooks joined the object.</summary>
    internal void AddContactHooks(byte hooks)
    {
        if ((hooks & ~ContactHooks) != 0)
        {
            ContactHooks |= hooks;
            Interlocked.Increment(ref _contactHookGains);
        }
    }

    internal void RemoveComponentNow(Component c)
    {
        _components.Remove(c);
        LookupVersion++;
        byte hooks = 0;
        for (int i = 0; i < _components.Count; i++)
        {
            hooks |= _components[i].ContactHooks;
        }

        ContactHooks = hooks;
    }

    internal void OnParentChanged(Transform? oldParent, Transform? newParent)
    {
        if (!IsTemplate && !IsDestroyed)
        {
            // Roots are what a scene unloads and searches: keep the list in step with the hierarchy.
            if (oldParent is null)
            {
                Engine.Scenes.RemoveRoot(this);
            }

            if (newParent is null)
            {
                Engine.Scenes.AddRoot(this);
            }
            else if (!newParent.SceneObject.IsTemplate && newParent.SceneObject.Scene != Scene)
            {
                // A child lives in its parent's scene (kept objects included).
                Engine.Scenes.MoveTo(this, newParent.SceneObject.Scene!);
            }
        }

        RefreshHierarchy();
    }

    /// <summary>A new object under a parent of its own scene: it was never a root, so only its shown state follows.</summary>
    internal void OnPlacedUnderParent() => RefreshHierarchy();

    private void RefreshHierarchy()
    {
        bool parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        bool now = _activeSelf && parentActive;
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        if (!IsTemplate)
        {
            // Parent before children, both when shown and when hidden.
            if (now)
            {
                Engine.Components.OnObjectActivated(this);
            }
            else
            {
                Engine.Components.OnObjectDeactivated(this);
            }
        }

        // By index: an OnEnable or OnDisable above may add children to this object.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.RefreshHierarchy();
        }
    }

    /// <summary>Brings a destroyed object back as a new one in <paramref name="scene"/>, not yet active.</summary>
    internal void ResetForReuse(Scene scene)
    {
        Life++;
        IsDestroyed = false;
        DestroyQueued = false;
        IsSpare = false;
        Scene = scene;
    }

    /// <summary>A copy made ahead that never lived: out of every scene and list, destroyed, waiting to be recycled.</summary>
    internal bool IsSpare { get; private set; }

    /// <summary>Makes this never-lived copy (its objects and components already built) a destroyed one, ready to recycle.</summary>
    internal void MarkSpare(long compactionCount, bool root)
    {
        IsSpare = root;
        IsDestroyed = true;
        DestroyedAtCompaction = compactionCount - 1;
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].IsDestroyed = true;
        }

        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.MarkSpare(compactionCount, root: false);
        }
    }

    internal void SetActiveSilently(bool value, bool inHierarchy)
    {
        _activeSelf = value;
        ActiveInHierarchy = inHierarchy;
    }
}
