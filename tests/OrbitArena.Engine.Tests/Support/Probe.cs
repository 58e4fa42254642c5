/*
 * Writes one journal line per lifecycle hook, so a test can compare the order of hooks across
 * objects. The list belongs to the caller, and probes given the same list interleave their lines
 * in call order. Start, Update and LateUpdate record first and then invoke their callback, so
 * whatever the callback sets off appears after the hook that caused it.
 */
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Tests.Support;

/// <summary>Records every hook it receives as "frame id.Hook" into a shared journal.</summary>
internal class Probe : Component
{
    public Probe(List<string> journal, string id)
    {
        Journal = journal;
        Id = id;
    }

    public List<string> Journal { get; }

    public string Id { get; }

    public Action<Probe>? OnStart { get; set; }

    public Action<Probe>? OnUpdate { get; set; }

    public Action<Probe>? OnLateUpdate { get; set; }

    /// <summary>
    /// The frame number is read at the moment of the call: a probe "a" updated in frame 3 adds "3
    /// a.Update".
    /// </summary>
    public void Record(string what) => Journal.Add($"{Engine.Time.FrameCount} {Id}.{what}");

    protected override void Awake() => Record("Awake");

    protected override void OnEnable() => Record("OnEnable");

    protected override void Start()
    {
        Record("Start");
        OnStart?.Invoke(this);
    }

    protected override void Update()
    {
        Record("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void FixedUpdate() => Record("FixedUpdate");

    protected override void LateUpdate()
    {
        Record("LateUpdate");
        OnLateUpdate?.Invoke(this);
    }

    protected override void OnDisable() => Record("OnDisable");

    protected override void OnDestroy() => Record("OnDestroy");

    protected override void OnApplicationQuit() => Record("OnApplicationQuit");
}
