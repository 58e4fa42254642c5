using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Timing;

namespace OrbitArena.Engine.Scenes;

/// <summary>
/// A piece of behaviour or data attached to a scene object. The loop calls the hooks in the frame order;
/// a component is updated only while it is enabled and its object is active in the hierarchy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The loop this component runs in.</summary>
    public EngineLoop Engine => SceneObject.Engine;

    public GameTime Time => SceneObject.Engine.Time;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>The component's own switch; a disabled component gets no frame hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            SceneObject?.Engine.Components.StructureChanged();
            SceneObject?.Engine.Components.RefreshLiveState(this);
        }
    }

    /// <summary>
    /// Sets a field whose value decides what the lists built from the tree hold (the UI's drawing and pointer lists):
    /// a change to it counts as a change to the tree.
    /// </summary>
    protected void SetListed<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            SceneObject?.Engine.Components.StructureChanged();
        }
    }

    /// <summary>Enabled, awake and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsLive;

    public bool IsDestroyed { get; internal set; }

    internal bool IsAwake { get; set; }

    internal bool IsLive { get; set; }

    internal bool HasStarted { get; set; }

    internal bool InStartQueue { get; set; }

    internal Dictionary<string, Action<string>>? MessageHandlers { get; set; }

    /// <summary>
    /// Set once a delayed call or a routine of this component was listed: stopping or forgetting those of one that
    /// never had any (most of a level's parts, at every hiding and at the end) walks no list.
    /// </summary>
    internal bool HasTimers { get; set; }

    internal bool EnabledFlag => _enabled;

    /// <summary>The contact hooks this component's type overrides (<see cref="ComponentRegistry.HearsTriggerEnter"/>, <see cref="ComponentRegistry.HearsCollisionStay"/>).</summary>
    internal byte ContactHooks { get; set; }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>Starts a timed routine; the code before its first wait runs at once.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => Engine.Timers.Start(this, routine);

    /// <summary>
    /// Runs <paramref name="routine"/>, one of this component's that has ended, again from its start, exactly as
    /// <see cref="StartRoutine"/> starts a new one (it goes after every routine running now). Its body must be able to
    /// start over (<see cref="RoutineSteps"/>); an iterator method's cannot.
    /// </summary>
    public Routine RestartRoutine(Routine routine) => Engine.Timers.Restart(this, routine);

    /// <summary>
    /// Runs steps as a routine of this component, kept in <paramref name="kept"/>: the kept routine runs again from its
    /// start when it has ended, so nothing new is made; when there is none yet, or it is still running (or belongs to
    /// another component, as after a copy), a new one starts with steps from <paramref name="make"/>.
    /// </summary>
    public Routine RunSteps<TSteps>(ref Routine? kept, Func<TSteps> make)
        where TSteps : RoutineSteps
    {
        ArgumentNullException.ThrowIfNull(make);
        kept = kept is { IsRunning: false } ended && ended.Owner == this && ended.Body is TSteps
            ? RestartRoutine(ended)
            : StartRoutine(make());
        return kept;
    }

    /// <summary>
    /// Makes ahead, while the object is set up, the routine <see cref="RunSteps"/> would start the first time: it is
    /// kept in <paramref name="kept"/>, ended and in no list, and the first <see cref="RunSteps"/> runs it as it would
    /// a new one. Nothing runs now; a kept routine of this component with such steps is left as it is.
    /// </summary>
    public void PrepareSteps<TSteps>(ref Routine? kept, Func<TSteps> make)
        where TSteps : RoutineSteps
    {
        ArgumentNullException.ThrowIfNull(make);
        if (kept is { } had && had.Owner == this && had.Body is TSteps)
        {
            return;
        }

        kept = new Routine(this, make()) { IsRunning = false };
    }

        public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            Engine.Timers.Stop(routine);
        }
    }

    public void StopAllRoutines() => Engine.Timers.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled game time.</summary>
    public ScheduledCall Schedule(string name, Action action, double seconds) => Engine.Timers.Schedule(this, name, action, seconds);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelScheduled() => Engine.Timers.CancelScheduled(this, null);

    /// <summary>Cancels the pending delayed calls of this component with that name.</summary>
    public void CancelScheduled(string name) => Engine.Timers.CancelScheduled(this, name);

    public bool IsScheduled(string? name = null) => Engine.Timers.IsScheduled(this, name);

    /// <summary>Lets <see cref="EngineLoop.Send"/> reach <paramref name="handler"/> under <paramref name="operation"/>.</summary>
    public void RegisterMessage(string operation, Action<string> handler)
    {
        MessageHandlers ??= new Dictionary<string, Action<string>>(StringComparer.Ordinal);
        MessageHandlers[operation] = handler;
        if (SceneObject is { } owner)
        {
            owner.LookupVersion++;
        }
    }

    /// <summary>Creation step: once, when the component first exists on an active object.</summary>
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    /// <summary>Before the component's first frame update.</summary>
    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    /// <summary>Each physics step.</summary>
    protected virtual void FixedUpdate()
    {
    }

    /// <summary>After every component's frame update.</summary>
    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnCollisionStay(Collider other)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Called on a copy made by <see cref="EngineLoop.Instantiate"/> after its fields were copied and its references
    /// into the copied tree remapped, before its creation step. Override to deep-copy data of your own.
    /// </summary>
    protected virtual void OnCopied(Component original)
    {
    }

    // The hooks are the component's own business; the loop, the contact dispatcher and the copier call them
    // through these.
    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void InvokeOnCollisionStay(Collider other) => OnCollisionStay(other);

    internal void InvokeOnApplicationQuit() => OnApplicationQuit();

    internal void InvokeOnCopied(Component original) => OnCopied(original);

    /// <summary>
    /// The lists, arrays, dictionaries and handlers a copy made for this component alone, by field, with the original's
    /// values they were made from: filled again or kept when the component is recycled for another copy.
    /// </summary>
    internal object?[]? CopiedValues { get; set; }

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.SceneObject = null!;
        copy.ResetLifecycle();
        copy.MessageHandlers = null;
        copy.CopiedValues = null;
        return copy;
    }

    /// <summary>Back to the state of a component that was never added, keeping its object: a recycled copy's.</summary>
    internal void ResetForReuse(Component original)
    {
        ResetLifecycle();
        MessageHandlers?.Clear();
        _enabled = original._enabled;
    }

    private void ResetLifecycle()
    {
        IsDestroyed = false;
        IsAwake = false;
        IsLive = false;
        HasStarted = false;
        InStartQueue = false;
    }
}
