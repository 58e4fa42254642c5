/*
 * Builds the headless world that the physics tests run in: a host whose frame time is the physics
 * time step, a physics world attached to its engine, and helpers that place sphere and box
 * colliders. Objects made through Object carry a ContactLog that appends to the shared Events
 * list, so a test steps the loop and then reads or counts entries.
 */
using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Tests.Physics;

/// <summary>A headless loop with a physics world, one physics step per frame, and a log of every contact.</summary>
internal sealed class PhysicsFixture
{
    public PhysicsFixture()
    {
        Host = new HeadlessHost(frameTime: GameTimeStep);
        World = PhysicsWorld.AttachTo(Host.Engine);
    }

    public const float GameTimeStep = 0.02f;

    public HeadlessHost Host { get; }

    public EngineLoop Engine => Host.Engine;

    public PhysicsWorld World { get; }

    /// <summary>Every contact as "receiver&gt;other:kind", in delivery order.</summary>
    public List<string> Events { get; } = [];

    /// <summary>
    /// Matches the whole entry, so "a&gt;b:stay" and "b&gt;a:stay" are counted apart.
    /// </summary>
    public int Count(string entry) => Events.Count(e => e == entry);

    public SceneObject Object(string name, Vector3 position, Transform? parent = null)
    {
        var obj = Engine.CreateObject(name, parent);
        // Set through Position after parenting, so the value is a world position even under a
        // moved or scaled parent.
        obj.Transform.Position = position;
        obj.AddComponent(new ContactLog(Events));
        return obj;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, bool trigger = false, int layer = 0, Transform? parent = null)
    {
        var obj = Object(name, position, parent);
        obj.Layer = layer;
        var c = new SphereCollider { Radius = radius, IsTrigger = trigger };
        obj.AddComponent(c);
        return c;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0, Transform? parent = null)
    {
        var obj = Object(name, position, parent);
        obj.Layer = layer;
        var c = new BoxCollider { Size = size, IsTrigger = trigger };
        obj.AddComponent(c);
        return c;
    }

    public void Steps(int n) => Host.RunFrames(n);
}

/// <summary>Writes every contact its object receives into a shared log.</summary>
internal sealed class ContactLog(List<string> log) : Component
{
    public Action<Collider>? OnEnter { get; set; }

    public Action<Collider>? OnStay { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        // Logged before the callback runs, so the entry stands whatever the callback does. Names
        // are read at contact time, so a later rename shows.
        log.Add($"{Name}>{other.Name}:enter");
        OnEnter?.Invoke(other);
    }

    protected override void OnCollisionStay(Collider other)
    {
        log.Add($"{Name}>{other.Name}:stay");
        OnStay?.Invoke(other);
    }
}
