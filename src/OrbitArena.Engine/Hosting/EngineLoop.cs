using System.Numerics;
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

    private static readonly RunLocal<EngineLoop?> CurrentValue = new((EngineLoop?)null);

    // Destroys queued in one frame that find room from the start: the first thrown item removed in play grows nothing.
    private const int DestroyQueueRoom = 64;
    private readonly List<SceneObject> _destroyQueue = new(DestroyQueueRoom);
    private readonly List<Component> _componentDestroyQueue = new(DestroyQueueRoom);
    private readonly List<EngineSystem> _systems = [];
    private readonly ComponentRegistry _components;
    private readonly SceneQueries _queries;
    private readonly Instantiator _instantiator;
    private double _accumulator;
    private bool _quitPending;

    /// <summary>A loop with the engine's systems installed in their frame order (<see cref="EngineSystems"/>).</summary>
    public EngineLoop(int seed = 0)
    {
        Current = this;
        Time = new GameTime();
        Scenes = new SceneManager(this);
        Timers = new TimerQueue(this);
        Seed = seed;
        Random = new Random(seed);
        _components = new ComponentRegistry(this, _systems);
        _queries = new SceneQueries(this, _components);
        _instantiator = new Instantiator(this);
        EngineSystems.InstallStandard(this);
    }

    /// <summary>
    /// The loop of this run: the one created last in it. Process-wide accessors (single instances reached through a static
    /// property) find their scene objects through it.
    /// </summary>
    public static EngineLoop? Current
    {
        get => CurrentValue.Value;
        private set => CurrentValue.Value = value;
    }

    public GameTime Time { get; }

    public SceneManager Scenes { get; }

    /// <summary>The run's seed, as the host gave it; streams of their own (the audio's) start from it.</summary>
    public int Seed { get; }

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
    public IReadOnlyList<Component> AllComponents => _components.All;

    public int ObjectCount { get; internal set; }

    internal TimerQueue Timers { get; }

    /// <summary>The component lists and lifecycle: scene objects and components report their changes here.</summary>
    internal ComponentRegistry Components => _components;

    /// <summary>The systems in the order the frame calls them.</summary>
    public IReadOnlyList<EngineSystem> Systems => _systems;

    public T AddSystem<T>(T system)
        where T : EngineSystem
    {
        system.Engine = this;
        _systems.Add(system);
        foreach (var c in _components.All)
        {
            if (c.IsAwake && !c.IsDestroyed)
            {
                system.InvokeComponentAwake(c);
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

    /// <summary>The installed system of type T; the engine's own are always there.</summary>
    internal T Installed<T>()
        where T : EngineSystem =>
        GetSystem<T>() ?? throw new InvalidOperationException($"This loop has no {typeof(T).Name}.");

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
            obj.Transform.AttachNew(parent);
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
        _components.EnterBuild();
        try
        {
            build();
        }
        finally
        {
            _components.LeaveBuild();
        }

        if (!_components.IsBuilding)
        {
            _components.FlushPendingAwake();
        }
    }

    /// <summary>
    /// Copies a template (or any object) with its whole tree. Fields of the copied components that point into the
    /// original tree are pointed into the copy; lists and arrays are copied. The pose is set in world space when given.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        _instantiator.Instantiate(original, position, rotation, parent);

    /// <summary>
    /// True when <paramref name="used"/>, a destroyed copy whose frame is over, has the tree of
    /// <paramref name="original"/> and can be recycled as a new copy of it.
    /// </summary>
    public bool CanRecycle(SceneObject used, SceneObject original) => _instantiator.CanRecycle(used, original);

    /// <summary>
    /// A new copy of <paramref name="original"/> made from the objects of <paramref name="used"/>, a destroyed copy of
    /// it (see <see cref="CanRecycle"/>): it takes the original's fields and joins every list, registry and system where
    /// <see cref="Instantiate"/>'s copy would, in the same order, and wakes the same way, so that play goes exactly as
    /// with a fresh copy. Handlers and components outside the tree that still point at the old copy see a live object
    /// again.
    /// </summary>
    public SceneObject Recycle(SceneObject used, SceneObject original, Vector3? position = null, Quaternion? rotation = null) =>
        _instantiator.Recycle(used, original, position, rotation);

    /// <summary>
    /// A copy of <paramref name="original"/> made ahead, while a level is set up, for <see cref="Recycle"/> to bring
    /// into play later: built like a copy of <see cref="Instantiate"/>, but destroyed and out of every scene, list and
    /// system, and no hook of it runs. <see cref="CanRecycle"/> accepts it as a copy of the original's make.
    /// </summary>
    public SceneObject MakeSpare(SceneObject original) => _instantiator.MakeSpare(original);

    /// <summary>
    /// Makes ready <paramref name="count"/> delayed calls (<see cref="Component.Schedule"/>) pending at once besides
    /// those pending now, so that scheduling in play makes nothing; call it while a level is set up.
    /// </summary>
    public void ReserveScheduledCalls(int count) => Timers.Reserve(count);

    /// <summary>
    /// Makes room for <paramref name="count"/> routines running at once besides those running now, so that starting
    /// them in play grows nothing; call it while a level is set up.
    /// </summary>
    public void ReserveRoutines(int count) => Timers.ReserveRoutines(count);

    /// <summary>Makes ahead what recycling copies of <paramref name="original"/> needs (once per component type).</summary>
    internal void PrepareRecycling(SceneObject original) => Instantiator.Prepare(original);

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
        if (component is null || component.IsDestroyed || ReferenceLists.Contains(_componentDestroyQueue, component))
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

        _components.DisableTree(obj);
        _components.DestroyTree(obj);
        if (obj.Transform.Parent is null)
        {
            Scenes.RemoveRoot(obj);
        }

        obj.Transform.DetachAll();
    }

    /// <summary>The first component of type T on an active object of the loaded scenes or the kept set.</summary>
    public T? FindFirstActive<T>()
        where T : class => _queries.FindFirstActive<T>();

    /// <summary>Adds the components of type T of the loaded scenes and the kept set to <paramref name="results"/>, in creation order.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false)
        where T : class => _queries.FindAll(results, includeInactive);

    /// <summary>The first active object of that name in the loaded scenes or the kept set.</summary>
    public SceneObject? FindObject(string name) => _queries.FindObject(name);

    /// <summary>
    /// Message delivery: calls the handler registered for <paramref name="operation"/> on every component of the active
    /// object named <paramref name="objectName"/>. False when nobody took the message.
    /// </summary>
    public bool Send(string objectName, string operation, string argument) => _queries.Send(objectName, operation, argument);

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
        _components.CallApplicationQuit();

        Scenes.UnloadAll();
        Scenes.UnloadKept();
        for (int si = 0; si < _systems.Count; si++)
        {
            var s = _systems[si];
            s.InvokeShutdown();
        }

        _components.Compact();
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

    /// <summary>Clears everything for a fresh run; used by hosts between runs.</summary>
    internal void ResetForNewRun()
    {
        Scenes.UnloadAll();
        Scenes.UnloadKept();
        _components.Compact();
        _components.ForgetSpares();
        Time.Reset();
        _accumulator = 0;
        IsQuitting = false;
        QuitRequested = false;
        _quitPending = false;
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
            _systems[i].InvokeBeginFrame();
        }

        RunPhysics(scaled);

        time.TimeAsDouble += scaled;
        time.DeltaTime = scaled;

        _components.RunStarts();
        _components.RunUpdates();
        Timers.RunDue();
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].InvokeAfterRoutines();
        }

        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].InvokeAnimate();
        }

        _components.RunLateUpdates();
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].InvokeEndFrame();
        }

        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].InvokeBeforeRender();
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
            _components.RunFixedUpdates();
            for (int i = 0; i < _systems.Count; i++)
            {
                _systems[i].InvokeFixedStep();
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

    private void EndFrame()
    {
        if (_componentDestroyQueue.Count > 0)
        {
            for (int i = 0; i < _componentDestroyQueue.Count; i++)
            {
                var c = _componentDestroyQueue[i];
                _components.Destroy(c);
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
        _components.Compact();
        Time.FrameCount++;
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
