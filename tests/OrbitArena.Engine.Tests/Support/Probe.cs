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

    public void Record(string what) => Journal.Add($"{Engine.Time.FrameCount} {Id}.{what}");

    protected internal override void Awake() => Record("Awake");

    protected internal override void OnEnable() => Record("OnEnable");

    protected internal override void Start()
    {
        Record("Start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        Record("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void FixedUpdate() => Record("FixedUpdate");

    protected internal override void LateUpdate()
    {
        Record("LateUpdate");
        OnLateUpdate?.Invoke(this);
    }

    protected internal override void OnDisable() => Record("OnDisable");

    protected internal override void OnDestroy() => Record("OnDestroy");

    protected internal override void OnApplicationQuit() => Record("OnApplicationQuit");
}
