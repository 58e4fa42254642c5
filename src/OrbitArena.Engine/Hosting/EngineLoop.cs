using System.Collections;
using System.Numerics;
using System.Reflection;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Timing;

namespace OrbitArena.Engine.Hosting;

/// <summary>
/// One running game: the clocks, the scenes and their components, the systems, and the frame order that drives
/// them. Single-threaded; hosts call <see cref="Step"/> once per frame.
/// </summary>
public sealed class EngineLoop
{
    private const double StepEpsilon = 1e-9;
    private static readonly Dictionary<Type, Hooks> HookCache = [];
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];

    private readonly List<Component> _all = [];
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _fixedUpdaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _pendingAwake = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<EngineSystem> _systems = [];
    private double _accumulator;
    private int _buildDepth;
    private bool _needsCompaction;
    private bool _quitPending;

    public EngineLoop(int seed = 0)
    {
        Current = this;
        Time = new GameTime();
        Scenes = new SceneManager(this);
        Timers = new TimerQueue(this);
        Random = new Random(seed);
    }

    [Flags]
    private enum Hooks
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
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

    /// <summary>
    /// The loop of this run: the one created last. Process-wide accessors (single instances reached through a static
    /// property) find their scene objects through it.
    /// </summary>
    public static EngineLoop? Current { get; private set; }

    public GameTime Time { get; }

    public SceneManager Scenes { get; }

    /// <summary>The game's random source, seeded by the host.</summary>
    public Random Random { get; set; }

    /// <summary>The application's product name, as dialogs show it.</summary>
    public string ProductName { get; set; } = "Orbit Arena";

    /// <summary>When true, an exception from a hook is rethrown after it was logged (tests); otherwise the loop goes on.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Exceptions caught in hooks, routines and calls since the loop started.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    public bool IsQuitting { get; private set; }

    /// <summary>True while <see cref="Step"/> runs a frame.</summary>
    public bool IsInFrame { get; private set; }

    /// <summary>Called by <see cref="Step"/> at the drawing point of the frame order.</summary>
    public Action? Render { get; set; }

    /// <summary>Components alive in the loaded scenes and the kept set, in creation order.</summary>
    public IReadOnlyList<Component> AllComponents => _all;

    public int ObjectCount { get; private set; }

    internal TimerQueue Timers { get; }

    public T AddSystem<T>(T system)
        where T : EngineSystem
    {
        system.Engine = this;
        _systems.Add(system);
        foreach (var c in _all)
        {
            if (c.IsAwake && !c.IsDestroyed)
            {
                system.ComponentAwake(c);
            }
        }

        return system;
    }

    public T? GetSystem<T>()
        where T : EngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Creates an object in the active scene, or under <paramref name="parent"/> in its scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        if (parent is not null && parent.SceneObject.IsTemplate)
        {
            return CreateTemplate(name, parent);
        }

        var scene = parent?.SceneObject.Scene ?? Scenes.Active;
        var obj = new SceneObject(this, name, scene);
        ObjectCount++;
        if (parent is null)
        {
            Scenes.AddRoot(obj);
        }
        else
        {
            obj.Transform.SetParent(parent, false);
        }

        return obj;
    }

    /// <summary>Creates an object that only serves as a template: it never runs, only its copies do.</summary>
    public SceneObject CreateTemplate(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, null);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, false);
        }

        return obj;
    }

    /// <summary>
    /// Builds objects as one unit: creation steps of the components added inside run after the whole build, so
    /// references between them are in place when they wake.
    /// </summary>
    public void Build(Action build)
    {
        _buildDepth++;
        try
        {
            build();
        }
        finally
        {
            _buildDepth--;
        }

        if (_buildDepth == 0)
        {
            FlushPendingAwake();
        }
    }

    /// <summary>
    /// Copies a template (or any object) with its whole tree. Fields of the copied components that point into the
    /// original tree are pointed into the copy; lists and arrays are copied. The pose is set in world space when given.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        SceneObject? copy = null;
        Build(() =>
        {
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var clones = new List<(Component Original, Component Copy)>();
            copy = CloneTree(original, parent, map, clones);
            copy.Name = original.Name + "(Clone)";
            if (position.HasValue)
            {
                copy.Transform.Position = position.Value;
            }

            if (rotation.HasValue)
            {
                copy.Transform.Rotation = rotation.Value;
            }

            foreach (var (orig, clone) in clones)
            {
                RemapFields(clone, map);
            }

            foreach (var (orig, clone) in clones)
            {
                clone.OnCopied(orig);
            }
        });
        return copy!;
    }

    /// <summary>Destroys the object and its tree at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyQueued)
        {
            return;
        }

        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Removes a single component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || _componentDestroyQueue.Contains(component))
        {
            return;
        }

        _componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys now: OnDisable for the live components, then OnDestroy for the awake ones.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (obj.IsTemplate)
        {
            obj.IsDestroyed = true;
            obj.Transform.DetachAll();
            return;
        }

        DisableTree(obj);
        DestroyTree(obj);
        if (obj.Transform.Parent is null)
        {
            Scenes.RemoveRoot(obj);
        }

        obj.Transform.DetachAll();
    }

    /// <summary>The first component of type T on an active object of the loaded scenes or the kept set.</summary>
    public T? FindFirstActive<T>()
        where T : class
    {
        foreach (var c in _all)
        {
            if (c is T t && c.IsAwake && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
            {
                return t;
            }
        }

        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        foreach (var c in _all)
        {
            if (c is T t && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy))
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first active object of that name in the loaded scenes or the kept set.</summary>
    public SceneObject? FindObject(string name)
    {
        var loaded = Scenes.Loaded;
        for (int i = 0; i < loaded.Count; i++)
        {
            var found = FindInScene(loaded[i], name);
            if (found is not null)
            {
                return found;
            }
        }

        return FindInScene(Scenes.Kept, name);
    }

    /// <summary>
    /// Message delivery: calls the handler registered for <paramref name="operation"/> on every component of the active
    /// object named <paramref name="objectName"/>. False when nobody took the message.
    /// </summary>
    public bool Send(string objectName, string operation, string argument)
    {
        var obj = FindObject(objectName);
        if (obj is null)
        {
            Log.Warning($"Message '{operation}' to '{objectName}': no such active object.");
            return false;
        }

        bool delivered = false;
        foreach (var c in obj.Components.ToArray())
        {
            if (!c.IsDestroyed && c.MessageHandlers is not null && c.MessageHandlers.TryGetValue(operation, out var handler))
            {
                delivered = true;
                Invoke(c, () => handler(argument), operation);
            }
        }

        if (!delivered)
        {
            Log.Warning($"Message '{operation}' to '{objectName}' had no receiver.");
        }

        return delivered;
    }

    /// <summary>
    /// Asks the application to quit: OnApplicationQuit, then everything is destroyed. Asked during a frame, this
    /// happens when the frame is over, so the hooks still to run in it see a consistent world.
    /// </summary>
    public void Quit()
    {
        if (IsQuitting)
        {
            return;
        }

        QuitRequested = true;
        if (IsInFrame)
        {
            _quitPending = true;
            return;
        }

        _quitPending = false;
        IsQuitting = true;
        int count = _all.Count;
        for (int i = 0; i < count && i < _all.Count; i++)
        {
            var c = _all[i];
            if (c.IsAwake && !c.IsDestroyed)
            {
                Call(c, Hook.OnApplicationQuit);
            }
        }

        Scenes.UnloadAll();
        Scenes.UnloadKept();
        for (int si = 0; si < _systems.Count; si++)
        {
            var s = _systems[si];
            s.Shutdown();
        }

        Compact();
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds (capped at 0.1 s).</summary>
    public void Step(float realDelta)
    {
        if (IsQuitting)
        {
            return;
        }

        IsInFrame = true;
        try
        {
            RunFrame(realDelta);
        }
        finally
        {
            IsInFrame = false;
        }

        if (_quitPending)
        {
            Quit();
        }
    }

    internal void ReportException(Component? owner, string where, Exception ex)
    {
        ExceptionCount++;
        string who = owner is null ? "?" : $"{owner.SceneObject?.Name ?? "?"}/{owner.GetType().Name}";
        Log.Fault($"Exception in {who}.{where}: {ex}");
        if (RethrowExceptions)
        {
            throw new EngineHookException($"{who}.{where} threw: {ex.Message}", ex);
        }
    }

    internal void Invoke(Component owner, Action action, string where)
    {
        try
        {
            action();
        }
        catch (Exception ex) when (ex is not EngineHookException)
        {
            ReportException(owner, where, ex);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        var obj = c.SceneObject;
        if (obj.IsTemplate)
        {
            return;
        }

        _all.Add(c);
        if (_buildDepth > 0)
        {
            _pendingAwake.Add(c);
        }
        else if (obj.ActiveInHierarchy)
        {
            Awaken(c);
        }
    }

    internal void OnObjectActivated(SceneObject obj)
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

    internal void OnObjectDeactivated(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsDestroyed)
            {
                RefreshLiveState(c);
                Timers.StopAll(c);
            }
        }
    }

    internal void RefreshLiveState(Component c)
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

    /// <summary>Clears everything for a fresh run; used by hosts between runs.</summary>
    internal void ResetForNewRun()
    {
        Scenes.UnloadAll();
        Scenes.UnloadKept();
        Compact();
        Time.Reset();
        _accumulator = 0;
        IsQuitting = false;
        QuitRequested = false;
        _quitPending = false;
    }

    private static SceneObject? FindInScene(Scene scene, string name)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindActiveByName(roots[i], name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindActiveByName(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (obj.Name == name)
        {
            return obj;
        }

        foreach (var child in obj.Transform.Children)
        {
            var found = FindActiveByName(child.SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static Hooks HooksOf(Type type)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(type, out var h))
            {
                return h;
            }

            h = Hooks.None;
            if (Overrides(type, nameof(Component.Update)))
            {
                h |= Hooks.Update;
            }

            if (Overrides(type, nameof(Component.FixedUpdate)))
            {
                h |= Hooks.FixedUpdate;
            }

            if (Overrides(type, nameof(Component.LateUpdate)))
            {
                h |= Hooks.LateUpdate;
            }

            HookCache[type] = h;
            return h;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fields))
            {
                return fields;
            }

            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Read-only fields count too: a read-only list must not be shared by the original and its copy.
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
                    {
                        list.Add(f);
                    }
                }
            }

            fields = [.. list];
            FieldCache[type] = fields;
            return fields;
        }
    }

    private static object? MapValue(object? value, Dictionary<object, object> map)
    {
        if (value is null)
        {
            return null;
        }

        if (map.TryGetValue(value, out var mapped))
        {
            return mapped;
        }

        if (value is Delegate handler)
        {
            return MapDelegate(handler, map);
        }

        var type = value.GetType();
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            if (!type.GetElementType()!.IsValueType)
            {
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e is not null && map.TryGetValue(e, out var m))
                    {
                        copy.SetValue(m, i);
                    }
                }
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && value is IList list)
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var e in list)
            {
                copy.Add(e is Delegate d ? MapDelegate(d, map) : e is not null && map.TryGetValue(e, out var m) ? m : e);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && value is IDictionary dictionary)
        {
            // Same comparer as the original; keys and values that point into the tree are pointed into the copy.
            var comparer = type.GetProperty(nameof(Dictionary<object, object>.Comparer))!.GetValue(value);
            var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
            foreach (DictionaryEntry e in dictionary)
            {
                object key = map.TryGetValue(e.Key, out var mk) ? mk : e.Key;
                copy[key] = e.Value is not null && map.TryGetValue(e.Value, out var mv) ? mv : e.Value;
            }

            return copy;
        }

        return value;
    }

    /// <summary>A handler bound to an operation of a copied component is bound to the same operation of its copy.</summary>
    private static Delegate MapDelegate(Delegate handler, Dictionary<object, object> map)
    {
        var parts = handler.GetInvocationList();
        bool changed = false;
        for (int i = 0; i < parts.Length; i++)
        {
            var target = parts[i].Target;
            if (target is not null && map.TryGetValue(target, out var mappedTarget))
            {
                parts[i] = Delegate.CreateDelegate(parts[i].GetType(), mappedTarget, parts[i].Method);
                changed = true;
            }
        }

        return changed ? Delegate.Combine(parts)! : handler;
    }

    private static void RemapFields(Component clone, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(clone.GetType()))
        {
            var value = f.GetValue(clone);
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(value, mapped))
            {
                f.SetValue(clone, mapped);
            }
        }
    }

    private SceneObject CloneTree(
        SceneObject original, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> clones)
    {
        SceneObject copy;
        if (parent is null)
        {
            copy = new SceneObject(this, original.Name, Scenes.Active);
            ObjectCount++;
            copy.SetActiveSilently(original.ActiveSelf, original.ActiveSelf);
            Scenes.AddRoot(copy);
        }
        else
        {
            copy = parent.SceneObject.IsTemplate ? new SceneObject(this, original.Name, null) : new SceneObject(this, original.Name, parent.SceneObject.Scene);
            if (!copy.IsTemplate)
            {
                ObjectCount++;
            }

            copy.SetActiveSilently(original.ActiveSelf, original.ActiveSelf && parent.SceneObject.ActiveInHierarchy);
            copy.Transform.SetParent(parent, false);
        }

        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        // A copied root keeps its local pose under the new parent unless a world pose is given.
        copy.Transform.CopyLocalFrom(original.Transform);

        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (var c in original.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var clone = c.CloneShallow();
            map[c] = clone;
            clones.Add((c, clone));
            copy.AddComponent(clone);
        }

        foreach (var child in original.Transform.Children.ToArray())
        {
            CloneTree(child.SceneObject, copy.Transform, map, clones);
        }

        return copy;
    }

    private void FlushPendingAwake()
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

    private void Awaken(Component c)
    {
        c.IsAwake = true;
        var hooks = HooksOf(c.GetType());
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
            s.ComponentAwake(c);
        }

        Call(c, Hook.Awake);
        if (!c.IsDestroyed)
        {
            RefreshLiveState(c);
        }
    }

    private void RunFrame(float realDelta)
    {
        var time = Time;
        realDelta = float.IsNaN(realDelta) || realDelta < 0f ? 0f : MathF.Min(realDelta, GameTime.MaxFrameDelta);
        float scaled = realDelta * time.TimeScale;
        time.UnscaledDeltaTime = realDelta;
        time.RealTimeAsDouble += realDelta;

        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].BeginFrame();
        }

        RunPhysics(scaled);

        time.TimeAsDouble += scaled;
        time.DeltaTime = scaled;

        RunStarts();
        RunList(_updaters, Hook.Update);
        Timers.RunDue();
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].AfterRoutines();
        }

        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].Animate();
        }

        RunList(_lateUpdaters, Hook.LateUpdate);
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].EndFrame();
        }

        Render?.Invoke();
        EndFrame();
    }

    private void RunPhysics(float scaled)
    {
        var time = Time;
        _accumulator += scaled;
        int steps = 0;
        time.InFixedStep = true;
        time.DeltaTime = GameTime.FixedStep;
        while (_accumulator + StepEpsilon >= GameTime.FixedStep && steps < GameTime.MaxStepsPerFrame)
        {
            RunList(_fixedUpdaters, Hook.FixedUpdate);
            for (int i = 0; i < _systems.Count; i++)
            {
                _systems[i].FixedStep();
            }

            _accumulator -= GameTime.FixedStep;
            steps++;
        }

        if (_accumulator + StepEpsilon >= GameTime.FixedStep)
        {
            _accumulator = 0;
        }

        if (_accumulator < 0)
        {
            _accumulator = 0;
        }

        time.InFixedStep = false;
    }

    private void RunStarts()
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
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.Start: c.Start(); break;
                case Hook.Update: c.Update(); break;
                case Hook.FixedUpdate: c.FixedUpdate(); break;
                case Hook.LateUpdate: c.LateUpdate(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
                case Hook.OnApplicationQuit: c.OnApplicationQuit(); break;
            }
        }
        catch (Exception ex) when (ex is not EngineHookException)
        {
            ReportException(c, hook.ToString(), ex);
        }
    }

    private void DisableTree(SceneObject obj)
    {
        if (obj.ActiveInHierarchy)
        {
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
        }

        // By index throughout: the hooks called here may add components or children.
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DisableTree(children[i].SceneObject);
        }
    }

    private void DestroyTree(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            DestroyComponentCore(comps[i]);
        }

        obj.IsDestroyed = true;
        ObjectCount--;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DestroyTree(children[i].SceneObject);
        }
    }

    private void DestroyComponentCore(Component c)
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
        Timers.Forget(c);
        if (c.IsAwake)
        {
            Call(c, Hook.OnDestroy);
            for (int si = 0; si < _systems.Count; si++)
            {
                var s = _systems[si];
                s.ComponentDestroyed(c);
            }
        }

        _needsCompaction = true;
    }

    private void EndFrame()
    {
        if (_componentDestroyQueue.Count > 0)
        {
            for (int i = 0; i < _componentDestroyQueue.Count; i++)
            {
                var c = _componentDestroyQueue[i];
                DestroyComponentCore(c);
                c.SceneObject.RemoveComponentNow(c);
            }

            _componentDestroyQueue.Clear();
        }

        if (_destroyQueue.Count > 0)
        {
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                DestroyImmediate(_destroyQueue[i]);
            }

            _destroyQueue.Clear();
        }

        Scenes.ActivatePending();
        Compact();
        Time.FrameCount++;
    }

    private void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }

        _needsCompaction = false;
        _all.RemoveAll(static c => c.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        _startQueue.RemoveAll(static c => c.IsDestroyed);
    }
}

/// <summary>An exception from game code, rethrown by hosts that do not hide faults (tests).</summary>
public sealed class EngineHookException : Exception
{
    public EngineHookException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
