using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Physics;

/// <summary>
/// The contact pass, run every physics step after FixedUpdate: the <see cref="ContactDispatcher"/> finds the
/// overlapping pairs through a uniform grid and delivers trigger entries and lasting solid contacts; then solid
/// bodies are pushed out of walls. Nothing else moves. The queries read the current poses through a grid of their
/// own. The steady state allocates nothing: every set, list and array is kept from step to step.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    /// <summary>Pushed bodies end this far clear of the wall, so a body at rest against it does not touch it.</summary>
    private const float PushSkin = 1e-4f;

    private readonly List<Collider> _tracked = [];
    private readonly ContactDispatcher _dispatcher;
    private readonly QueryIndex _queries;
    private int _members;
    private bool _stepping;

    public PhysicsWorld()
    {
        _dispatcher = new ContactDispatcher(this);
        _queries = new QueryIndex(_tracked);
    }

    /// <summary>The named layers and which of them meet.</summary>
    public PhysicsLayers Layers { get; } = new();

    /// <summary>Edge of a grid cell in world units; 0 (the default) picks twice the median collider size each step.</summary>
    public float CellSize { get; set; }

    /// <summary>Whether solid bodies are pushed out of walls after the contact pass.</summary>
    public bool PushBodiesOutOfWalls { get; set; } = true;

    /// <summary>Colliders the world tracks (live or not).</summary>
    public int ColliderCount => _tracked.Count;

    /// <summary>Overlapping pairs found at the last step.</summary>
    public int ContactCount => _dispatcher.ContactCount;

    /// <summary>Pairs that reached the exact shape test at the last step (how much the broad phase let through).</summary>
    public int CandidatePairCount => _dispatcher.CandidatePairCount;

    /// <summary>The cell edge used at the last step.</summary>
    public float LastCellSize => _dispatcher.Grid.CellSize;

    /// <summary>Whether the last step's grid was a plain array (else a hash table of cells).</summary>
    internal bool LastGridWasDense => _dispatcher.Grid.IsDense;

    /// <summary>Colliders a step can gather without growing its tables.</summary>
    internal int ContactRoom => _dispatcher.Room;

    internal int PairRoom => _dispatcher.PairRoom;

    /// <summary>Whether the last query went through the query grid (else it tested every collider).</summary>
    internal bool LastQueryUsedGrid => _queries.LastUsedGrid;

    /// <summary>The loop's physics world.</summary>
    public static PhysicsWorld AttachTo(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return loop.Installed<PhysicsWorld>();
    }

    /// <summary>
    /// Makes room now for <paramref name="headroom"/> more colliders than the world tracks, so colliders that join
    /// later (thrown items, dropped weapons) find their place without the step growing its tables then, and for two
    /// touching pairs for each of them. A level's set-up calls it once its objects are in.
    /// </summary>
    public void Reserve(int headroom)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(headroom);
        int needed = _tracked.Count + headroom;
        if (_tracked.Capacity < needed)
        {
            _tracked.Capacity = needed;
        }

        _dispatcher.Reserve(needed);
        _dispatcher.ReservePairs(2 * headroom);
    }

    /// <summary>
    /// Tells the components of <paramref name="target"/> at once that <paramref name="other"/> entered one of its
    /// triggers, as a step does when the two begin to overlap; only the target's side hears of it, and nothing is
    /// remembered for the next step. For a touch no shape brings about: a scripted hit, a tool, a test. Destroyed
    /// components and ones not yet awake are skipped, and a hook that throws is reported as in a step.
    /// </summary>
    public void SendTriggerEnter(SceneObject target, Collider other)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(other);
        _dispatcher.SendTriggerEnter(target, other);
    }

    /// <summary>The overlapping pairs of the last step, added to <paramref name="results"/>.</summary>
    public void GetContacts(List<ContactPair> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        _dispatcher.GetContacts(results);
    }

    /// <summary>
    /// The live colliders on the layers of <paramref name="layerMask"/> that overlap the ball, in
    /// <paramref name="results"/> (cleared first), in the order the world tracks them. Reads the current poses, so
    /// it may be called at any time.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var probe = WorldShape.Sphere(center, MathF.Max(0f, radius));
        if (!_queries.OverlapSphere(in probe, layerMask, includeTriggers, _members, CellSize, results))
        {
            ScanOverlapSphere(in probe, layerMask, includeTriggers, results);
        }

        return results.Count;
    }

    /// <summary>
    /// The first live collider on the layers of <paramref name="layerMask"/> that the ray enters within
    /// <paramref name="maxDistance"/> (of equally near ones, the first the world tracks). Colliders the ray starts
    /// inside are not hit. Reads the current poses.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }

        var dir = direction / len;
        bool found = _queries.Raycast(origin, dir, maxDistance, layerMask, includeTriggers, _members, CellSize, out bool answered, out var collider, out float best, out var normal);
        if (!answered)
        {
            found = ScanRaycast(origin, dir, maxDistance, layerMask, includeTriggers, out collider, out best, out normal);
        }

        if (!found)
        {
            return false;
        }

        hit = new RaycastHit(collider!, origin + dir * best, normal, best);
        return true;
    }

    /// <summary>Runs one contact pass now; the loop calls it every physics step.</summary>
    public void Simulate()
    {
        if (_stepping)
        {
            throw new InvalidOperationException("A physics step cannot run inside a contact callback.");
        }

        _stepping = true;
        try
        {
            _dispatcher.FindContacts(_tracked, CellSize);
            _dispatcher.Deliver();
            PushOutOfWalls();
        }
        finally
        {
            _stepping = false;
        }
    }

    /// <summary>The ball against every collider, in tracked order: what the query grid must agree with.</summary>
    internal void ScanOverlapSphere(in WorldShape probe, int layerMask, bool includeTriggers, List<Collider> results)
    {
        for (int i = 0; i < _tracked.Count; i++)
        {
            var c = _tracked[i];
            if (!QueryIndex.Accepts(c, layerMask, includeTriggers))
            {
                continue;
            }

            c.GetWorldShape(out var shape);
            if (ShapeQueries.Overlap(in probe, in shape))
            {
                results.Add(c);
            }
        }
    }

    /// <summary>The ray against every collider, in tracked order: what the query grid must agree with.</summary>
    internal bool ScanRaycast(Vector3 origin, Vector3 dir, float maxDistance, int layerMask, bool includeTriggers, out Collider? found, out float best, out Vector3 normal)
    {
        best = maxDistance;
        found = null;
        normal = Vector3.Zero;
        for (int i = 0; i < _tracked.Count; i++)
        {
            var c = _tracked[i];
            if (!QueryIndex.Accepts(c, layerMask, includeTriggers))
            {
                continue;
            }

            c.GetWorldShape(out var shape);
            if (ShapeQueries.Raycast(in shape, origin, dir, best, out float d, out var n) && (found is null || d < best))
            {
                best = d;
                found = c;
                normal = n;
            }
        }

        return found is not null;
    }

    protected override void FixedStep() => Simulate();

    protected override void ComponentAwake(Component component)
    {
        if (component is Collider c && c.WorldIndex < 0)
        {
            c.WorldIndex = _tracked.Count;
            _tracked.Add(c);
            _members++;
        }
    }

    protected override void ComponentDestroyed(Component component)
    {
        if (component is Collider c && c.WorldIndex >= 0 && c.WorldIndex < _tracked.Count && _tracked[c.WorldIndex] == c)
        {
            int last = _tracked.Count - 1;
            var moved = _tracked[last];
            _tracked[c.WorldIndex] = moved;
            moved.WorldIndex = c.WorldIndex;
            _tracked.RemoveAt(last);
            c.WorldIndex = -1;
            _members++;
        }
    }

    protected override void Shutdown()
    {
        _dispatcher.Clear();
        _queries.Clear();
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void PushOutOfWalls()
    {
        if (!PushBodiesOutOfWalls)
        {
            return;
        }

        var pushes = _dispatcher.Pushes;
        for (int p = 0; p < pushes.Count; p++)
        {
            var push = pushes[p];
            var body = _dispatcher.ColliderAt(push.A);
            var wall = _dispatcher.ColliderAt(push.B);
            if (!ContactDispatcher.StillLive(body, push.IdA) || !ContactDispatcher.StillLive(wall, push.IdB))
            {
                continue;
            }

            // Poses may have changed in the callbacks, and an earlier push may have moved this body already.
            body.GetWorldShape(out var a);
            wall.GetWorldShape(out var b);
            if (!ShapeQueries.Penetration(in a, in b, out var dir, out float depth) || !(depth > 0f) || !IsFinite(dir))
            {
                continue;
            }

            var target = _dispatcher.GroupAt(push.A) is Body owner ? owner.Transform : body.Transform;
            target.Position += dir * (depth + PushSkin);
        }
    }
}
