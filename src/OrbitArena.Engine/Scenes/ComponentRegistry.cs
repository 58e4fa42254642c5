using System.Reflection;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Scenes;

/// <summary>
/// The loop's book of components: every one alive in the loaded scenes and the kept set (in creation order), the
/// lists the frame hooks walk, the start queue, and the lifecycle that moves a component along them: waking (the
/// systems are told), enabling and disabling, destroying.
/// </summary>
/// <remarks>
/// Queries by type read a list per asked type, kept in creation order as components are added and compacted with the
/// rest at the end of the frame, so a lookup walks only the components of that type.
/// </remarks>
internal sealed class ComponentRegistry
{
    private static readonly Dictionary<Type, Hooks> HookCache = [];

    private readonly EngineLoop _loop;
    private readonly List<EngineSystem> _systems;
    private readonly List<Component> _all = [];
    private readonly Dictionary<Type, List<Component>> _byType = [];
    private readonly List<List<Component>> _listsScratch = [];

    // What this loop knows of each concrete component type: its hooks and the by-type lists it joins. A loop runs
    // on one thread, so this is read without the shared cache's lock.
    private readonly Dictionary<Type, TypeEntry> _types = [];
    private int _byTypeVersion;
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _fixedUpdaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _pendingAwake = [];

    // How many components of the spares made this run would join each list when taken: the room kept for them.
    private readonly Dictionary<List<Component>, int> _spareRoom = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Counts changes to what the scene holds and shows: objects shown, hidden, made or destroyed, components added,
    /// switched on or off or destroyed, objects moved to another parent. Lists built from the tree (the UI's) are
    /// rebuilt only when it moved on.
    /// </summary>
    public long StructureVersion { get; private set; }

    public void StructureChanged() => StructureVersion++;

    /// <summary>Counts compactions: a component destroyed before the last one is in none of the lists.</summary>
    public long CompactionCount { get; private set; }
    private int _buildDepth;
    private bool _needsCompaction;

    public ComponentRegistry(EngineLoop loop, List<EngineSystem> systems)
    {
        _loop = loop;
        _systems = systems;
    }

    [Flags]
    private enum Hooks
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
        TriggerEnter = 8,
        CollisionStay = 16,
    }

    private enum Hook
    {
        Awake,
        OnEnable,
        Start,
        Update,
        FixedUpdate,
        LateUpdate,
        OnDisable,
        OnDestroy,
        OnApplicationQuit,
    }

    /// <summary>Bit of <see cref="Component.ContactHooks"/>: the type hears trigger entries.</summary>
    public const byte HearsTriggerEnter = 1;

    /// <summary>Bit of <see cref="Component.ContactHooks"/>: the type hears lasting solid contacts.</summary>
    public const byte HearsCollisionStay = 2;

    /// <summary>Components alive in the loaded scenes and the kept set, in creation order.</summary>
    public IReadOnlyList<Component> All => _all;

    /// <summary>True inside <see cref="EngineLoop.Build"/>: components added now wake when the outermost build ends.</summary>
    public bool IsBuilding => _buildDepth > 0;

    public void EnterBuild() => _buildDepth++;

    public void LeaveBuild() => _buildDepth--;

    /// <summary>The components that are a <paramref name="type"/> (class or interface), in creation order; destroyed ones stay until the end of the frame.</summary>
    public List<Component> OfType(Type type)
    {
        if (!_byType.TryGetValue(type, out var list))
        {
            list = [];
            foreach (var c in _all)
            {
                if (type.IsInstanceOfType(c))
                {
                    list.Add(c);
                }
            }

            _byType[type] = list;
            _byTypeVersion++;

            // Every known type finds its lists again now, while the query is new (usually at set-up), rather than
            // when a component of it next joins, which may be in play (a spare thrown item taken).
            foreach (var entry in _types.Values)
            {
                _ = ListsOf(entry);
            }
        }

        return list;
    }

    public void OnComponentAdded(Component c)
    {
        StructureVersion++;
        c.SceneObject.LookupVersion++;

        // The type's hooks are looked up (by reflection, once per type) while the scene is built, templates included,
        // rather than when a hidden part first wakes during play.
        var entry = EntryOf(c.GetType());
        var obj = c.SceneObject;
        c.ContactHooks = ContactBits(entry.Hooks);
        obj.AddContactHooks(c.ContactHooks);
        if (obj.IsTemplate)
        {
            return;
        }

        _all.Add(c);
        foreach (var list in ListsOf(entry))
        {
            list.Add(c);
        }

        if (_buildDepth > 0)
        {
            _pendingAwake.Add(c);
        }
        else if (obj.ActiveInHierarchy)
        {
            Awaken(c);
        }
    }

    /// <summary>
    /// Keeps room, in every list a spare's component joins when it is taken into play, for it and the spares made
    /// before it, so that taking spares in play grows none of them (a list crossing its size at the first thrown item).
    /// </summary>
    public void OnSpareMade(Component c)
    {
        var entry = EntryOf(c.GetType());
        KeepRoom(_all);
        KeepRoom(_pendingAwake);
        KeepRoom(_startQueue);
        if ((entry.Hooks & Hooks.Update) != 0)
        {
            KeepRoom(_updaters);
        }

        if ((entry.Hooks & Hooks.FixedUpdate) != 0)
        {
            KeepRoom(_fixedUpdaters);
        }

        if ((entry.Hooks & Hooks.LateUpdate) != 0)
        {
            KeepRoom(_lateUpdaters);
        }

        foreach (var list in ListsOf(entry))
        {
            KeepRoom(list);
        }
    }

    /// <summary>A new run: the spares of the last one went with it.</summary>
    public void ForgetSpares() => _spareRoom.Clear();

    private void KeepRoom(List<Component> list)
    {
        ref int spares = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_spareRoom, list, out _);
        spares++;
        list.EnsureCapacity(list.Count + spares);
    }

    public void OnObjectActivated(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (!c.IsAwake)
            {
                if (_buildDepth == 0)
                {
                    Awaken(c);
                }
                else
                {
                    // Shown inside a build: it wakes with the rest of the build.
                    _pendingAwake.Add(c);
                }
            }
            else
            {
                RefreshLiveState(c);
            }
        }
    }

    public void OnObjectDeactivated(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsDestroyed)
            {
                RefreshLiveState(c);
                _loop.Timers.StopAll(c);
            }
        }
    }

    public void RefreshLiveState(Component c)
    {
        bool live = c.IsAwake && c.EnabledFlag && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;
        if (live == c.IsLive)
        {
            return;
        }

        c.IsLive = live;
        if (live)
        {
            if (!c.HasStarted && !c.InStartQueue)
            {
                c.InStartQueue = true;
                _startQueue.Add(c);
            }

            Call(c, Hook.OnEnable);
        }
        else
        {
            Call(c, Hook.OnDisable);
        }
    }

    public void FlushPendingAwake()
    {
        // Waking may build more objects; those join the list and wake in turn.
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            if (!c.IsAwake && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
            {
                Awaken(c);
            }
        }

        _pendingAwake.Clear();
    }

    /// <summary>Start for every live component queued to start; those queued meanwhile wait for the next frame.</summary>
    public void RunStarts()
    {
        int count = _startQueue.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var c = _startQueue[i];
            if (c.IsDestroyed || c.HasStarted)
            {
                c.InStartQueue = false;
                continue;
            }

            if (!c.IsLive)
            {
                // Not live now: it starts once it is enabled again.
                c.InStartQueue = false;
                continue;
            }

            c.HasStarted = true;
            c.InStartQueue = false;
            Call(c, Hook.Start);
        }

        // Components queued while the starts ran wait for the next frame.
        for (int i = count; i < _startQueue.Count; i++)
        {
            _startQueue[kept++] = _startQueue[i];
        }

        _startQueue.RemoveRange(kept, _startQueue.Count - kept);
    }

    public void RunUpdates() => RunList(_updaters, Hook.Update);

    public void RunFixedUpdates() => RunList(_fixedUpdaters, Hook.FixedUpdate);

    public void RunLateUpdates() => RunList(_lateUpdaters, Hook.LateUpdate);

    /// <summary>OnApplicationQuit for every awake component, in creation order.</summary>
    public void CallApplicationQuit()
    {
        int count = _all.Count;
        for (int i = 0; i < count && i < _all.Count; i++)
        {
            var c = _all[i];
            if (c.IsAwake && !c.IsDestroyed)
            {
                Call(c, Hook.OnApplicationQuit);
            }
        }
    }

    /// <summary>Turns the tree off ahead of its destruction: OnDisable for its live components.</summary>
    public void DisableTree(SceneObject obj)
    {
        // Below a hidden object everything is hidden already: nothing there is live, so nothing is called.
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        obj.SetActiveSilently(obj.ActiveSelf, false);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsLive)
            {
                c.IsLive = false;
                Call(c, Hook.OnDisable);
            }
        }

        // By index throughout: the hooks called here may add components or children.
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DisableTree(children[i].SceneObject);
        }
    }

    public void DestroyTree(SceneObject obj)
    {
        StructureVersion++;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Destroy(comps[i]);
        }

        obj.IsDestroyed = true;
        obj.LookupVersion++;
        obj.DestroyedAtCompaction = CompactionCount;
        _needsCompaction = true;
        _loop.ObjectCount--;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DestroyTree(children[i].SceneObject);
        }
    }

    /// <summary>OnDisable if live, then OnDestroy if awake (the systems are told); the lists drop it at the next compaction.</summary>
    public void Destroy(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.IsLive)
        {
            c.IsLive = false;
            Call(c, Hook.OnDisable);
        }

        c.IsDestroyed = true;
        if (c.SceneObject is { } owner)
        {
            owner.LookupVersion++;
        }

        StructureVersion++;
        _loop.Timers.Forget(c);
        if (c.IsAwake)
        {
            Call(c, Hook.OnDestroy);
            for (int si = 0; si < _systems.Count; si++)
            {
                var s = _systems[si];
                s.InvokeComponentDestroyed(c);
            }
        }

        _needsCompaction = true;
    }

    /// <summary>Drops destroyed components from every list.</summary>
    public void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }

        _needsCompaction = false;
        CompactionCount++;
        _all.RemoveAll(Gone);
        foreach (var (_, list) in _byType)
        {
            list.RemoveAll(Gone);
        }

        _updaters.RemoveAll(Gone);
        _fixedUpdaters.RemoveAll(Gone);
        _lateUpdaters.RemoveAll(Gone);
        _startQueue.RemoveAll(Gone);
    }

    private TypeEntry EntryOf(Type type)
    {
        if (!_types.TryGetValue(type, out var entry))
        {
            entry = new TypeEntry(type, HooksOf(type));
            _types[type] = entry;
        }

        return entry;
    }

    /// <summary>The by-type lists a component of the entry's type joins, found again when a list was added since.</summary>
    private List<Component>[] ListsOf(TypeEntry entry)
    {
        if (entry.ListsVersion != _byTypeVersion || entry.Lists is null)
        {
            // Gathered in a kept list, and the type's array kept when the lists are the same: a component of a type
            // that has not joined since the last new query (a spare thrown item taken in play) makes nothing here.
            var lists = _listsScratch;
            lists.Clear();
            foreach (var (type, list) in _byType)
            {
                if (type.IsAssignableFrom(entry.Type))
                {
                    lists.Add(list);
                }
            }

            if (entry.Lists is null || !SameLists(lists, entry.Lists))
            {
                entry.Lists = [.. lists];
            }

            lists.Clear();
            entry.ListsVersion = _byTypeVersion;
        }

        return entry.Lists;
    }

    private static bool SameLists(List<List<Component>> found, List<Component>[] kept)
    {
        if (found.Count != kept.Length)
        {
            return false;
        }

        for (int i = 0; i < kept.Length; i++)
        {
            if (!ReferenceEquals(found[i], kept[i]))
            {
                return false;
            }
        }

        return true;
    }

    // One test for every sweep, made with the registry rather than at the first sweep in play.
    private static readonly Predicate<Component> Gone = static c => c.IsDestroyed;

    /// <summary>The contact hooks among <paramref name="hooks"/> (<see cref="HearsTriggerEnter"/>, <see cref="HearsCollisionStay"/>).</summary>
    private static byte ContactBits(Hooks hooks) =>
        (byte)(((hooks & Hooks.TriggerEnter) != 0 ? HearsTriggerEnter : 0) | ((hooks & Hooks.CollisionStay) != 0 ? HearsCollisionStay : 0));

    private static Hooks HooksOf(Type type)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(type, out var h))
            {
                return h;
            }

            h = Hooks.None;
            if (Overrides(type, "Update"))
            {
                h |= Hooks.Update;
            }

            if (Overrides(type, "FixedUpdate"))
            {
                h |= Hooks.FixedUpdate;
            }

            if (Overrides(type, "LateUpdate"))
            {
                h |= Hooks.LateUpdate;
            }

            if (Overrides(type, "OnTriggerEnter", typeof(Physics.Collider)))
            {
                h |= Hooks.TriggerEnter;
            }

            if (Overrides(type, "OnCollisionStay", typeof(Physics.Collider)))
            {
                h |= Hooks.CollisionStay;
            }

            HookCache[type] = h;
            return h;
        }
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    private void Awaken(Component c)
    {
        c.IsAwake = true;
        var hooks = EntryOf(c.GetType()).Hooks;
        if ((hooks & Hooks.Update) != 0)
        {
            _updaters.Add(c);
        }

        if ((hooks & Hooks.FixedUpdate) != 0)
        {
            _fixedUpdaters.Add(c);
        }

        if ((hooks & Hooks.LateUpdate) != 0)
        {
            _lateUpdaters.Add(c);
        }

        // A system added by one of these calls has already seen the component when it was added.
        int systemCount = _systems.Count;
        for (int si = 0; si < systemCount; si++)
        {
            var s = _systems[si];
            s.InvokeComponentAwake(c);
        }

        Call(c, Hook.Awake);
        if (!c.IsDestroyed)
        {
            RefreshLiveState(c);
        }
    }

    private void RunList(List<Component> list, Hook hook)
    {
        // Components that join during the pass get their first call next frame.
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsLive && c.HasStarted)
            {
                Call(c, hook);
            }
        }
    }

    private void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.InvokeAwake(); break;
                case Hook.OnEnable: c.InvokeOnEnable(); break;
                case Hook.Start: c.InvokeStart(); break;
                case Hook.Update: c.InvokeUpdate(); break;
                case Hook.FixedUpdate: c.InvokeFixedUpdate(); break;
                case Hook.LateUpdate: c.InvokeLateUpdate(); break;
                case Hook.OnDisable: c.InvokeOnDisable(); break;
                case Hook.OnDestroy: c.InvokeOnDestroy(); break;
                case Hook.OnApplicationQuit: c.InvokeOnApplicationQuit(); break;
            }
        }
        catch (Exception ex) when (ex is not EngineHookException)
        {
            _loop.ReportException(c, hook.ToString(), ex);
        }
    }

    private sealed class TypeEntry(Type type, Hooks hooks)
    {
        public Type Type { get; } = type;

        public Hooks Hooks { get; } = hooks;

        public List<Component>[]? Lists { get; set; }

        public int ListsVersion { get; set; }
    }
}
