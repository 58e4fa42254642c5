/*
 * Checks that copies of a template can be reused after they are destroyed, through CopyPool and
 * the engine's Recycle, without anyone being able to tell them from fresh ones. World joins a
 * physics fixture, a journal, a template and a pool; Play runs one fixed script in it and writes
 * down every order that can be observed. Comparing Play with and without recycling is the main
 * check, and the other tests look at copied state, spares, allocations, tweens and refusals. A
 * destroyed copy becomes reusable only once its frame has ended, so a physics step follows each
 * Destroy before the next Take.
 */
using System.Numerics;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Tests.Physics;
using OrbitArena.Engine.Tweening;

namespace OrbitArena.Engine.Tests.SceneGraph;

public sealed class RecycleTests
{
    /// <summary>Logs its hooks as "frame object/part.Hook" and holds state of every kind a copy copies.</summary>
    private sealed class Recorder : Component
    {
        public Journal Log = null!;
        public string Part = "";
        public int Hits;
        public Vector3 Seen;
        public List<int> Marks = [];
        /// <summary>
        /// Points at a child's transform, so a copy must redirect it to its own child and not keep
        /// the template's.
        /// </summary>
        public Transform? Fuse;
        /// <summary>
        /// Root and fuse point at each other, which makes a cycle the copying has to map on both
        /// sides.
        /// </summary>
        public Recorder? Peer;
        /// <summary>
        /// A delegate bound to this very component; a copy's delegate must call the copy, which
        /// Pinged shows.
        /// </summary>
        public Action? Ping;

        public int Pinged { get; private set; }

        public void OnPing() => Pinged++;

        /// <summary>
        /// Uses the root's name at the moment of the call, so Awake of a pooled copy is logged as
        /// "Item(Clone)" and later hooks under the name given by World.Take.
        /// </summary>
        private void Record(string hook) => Log.Lines.Add($"{Time.FrameCount} {Transform.Root.SceneObject.Name}/{Part}.{hook}");

        protected override void Awake() => Record("Awake");

        protected override void OnEnable() => Record("OnEnable");

        protected override void Start() => Record("Start");

        protected override void Update() => Record("Update");

        protected override void OnDisable() => Record("OnDisable");

        protected override void OnDestroy() => Record("OnDestroy");
    }

    /// <summary>Shared by every copy (a list in a field would be copied with it).</summary>
    private sealed class Journal
    {
        public readonly List<string> Lines = [];
    }

    private sealed class World
    {
        public readonly PhysicsFixture Physics = new();
        public readonly Journal Log = new();
        public readonly SceneObject Template;
        public readonly CopyPool Pool;

        public World(bool recycle)
        {
            Template = MakeTemplate("Item", 7);
            // With capacity 0 the pool keeps nothing, so each Take makes a fresh copy and serves
            // as the yardstick for recycling.
            Pool = new CopyPool(recycle ? 16 : 0);
        }

        /// <summary>
        /// Builds a root with a Fuse child and a hidden Flame below it. Templates made here differ
        /// only in name and mark, so a copy of one has the same shape as a copy of another.
        /// </summary>
        public SceneObject MakeTemplate(string name, int mark)
        {
            var template = Engine.CreateTemplate(name);
            var root = template.AddComponent(new Recorder { Log = Log, Part = "root" });
            template.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
            template.AddComponent(new ContactLog(Physics.Events));
            var fuse = Engine.CreateTemplate("Fuse", template.Transform);
            // The mark also sets the height: 7 gives y = 1 and 14 gives y = 2, so a test can tell
            // which template the transform came from.
            fuse.Transform.LocalPosition = new Vector3(0f, mark / 7f, 0f);
            var child = fuse.AddComponent(new Recorder { Log = Log, Part = "fuse", Peer = root });
            // The links are filled in only now because the child's recorder needs the root's and
            // the root's needs the child's.
            root.Fuse = fuse.Transform;
            root.Peer = child;
            root.Marks.Add(mark);
            root.Ping = root.OnPing;
            var flame = Engine.CreateTemplate("Flame", fuse.Transform);
            // Hidden before its recorder is added, so the copies start with a part that has not
            // woken.
            flame.SetActive(false);
            flame.AddComponent(new Recorder { Log = Log, Part = "flame" });
            return template;
        }

        public Hosting.EngineLoop Engine => Physics.Engine;

        public SceneObject Take(string name, Vector3 at)
        {
            var copy = Pool.Take(Template, at, Quaternion.Identity);
            // The name is set after the pool has returned the copy, hence after its Awake and
            // OnEnable.
            copy.Name = name;
            return copy;
        }
    }

    /// <summary>
    /// Two copies, the first one destroyed, a third taken (recycled or fresh); then the second and the third meet the
    /// same two targets in one step. Everything the loop and the systems keep in order is written down.
    /// </summary>
    private static (List<string> Journal, World World, SceneObject First, SceneObject Third) Play(bool recycle, int spares = 0)
    {
        var w = new World(recycle);
        w.Pool.Reserve(w.Template, spares);
        // The targets stand at x = 0 and x = 0.4, and both copies later move to x = 0.2, midway
        // between them, so each meets both in one step.
        w.Physics.Sphere("targetA", new Vector3(0f, 0f, 0f), trigger: true);
        w.Physics.Sphere("targetB", new Vector3(0.4f, 0f, 0f), trigger: true);
        var first = w.Take("first", new Vector3(50f, 0f, 0f));
        var second = w.Take("second", new Vector3(60f, 0f, 0f));
        w.Physics.Steps(2);
        var root = first.GetComponent<Recorder>()!;
        // From here to the Destroy, every kind of state is spoilt: a number, a vector, a list, a
        // child's position and a child's visibility. Anything the recycling fails to reset then
        // shows up in the third copy.
        root.Hits = 3;
        root.Seen = Vector3.One;
        root.Marks.Add(8);
        root.Fuse!.LocalPosition = new Vector3(5f, 5f, 5f);
        first.FindChild("Flame")!.SetActive(true);
        w.Engine.Destroy(first);
        // Ends the frame of the Destroy; before that the copy can't be reused.
        w.Physics.Steps(1);

        // Taken at y = 5, away from the targets, and moved only after the second copy, so both
        // arrive together and only their order in the engine's lists decides who meets first.
        var third = w.Take("third", new Vector3(0.2f, 5f, 0f));
        second.Transform.Position = new Vector3(0.2f, 0f, 0f);
        third.Transform.Position = new Vector3(0.2f, 0f, 0f);
        w.Physics.Steps(2);

        var journal = new List<string>(w.Log.Lines);
        journal.AddRange(w.Physics.Events);
        journal.Add("roots: " + string.Join(",", w.Engine.Scenes.Active.RootObjects.Select(o => o.Name)));
        var recorders = new List<Recorder>();
        // Inactive parts are included so that the place of the sleeping Flame recorder is compared
        // as well.
        w.Engine.FindAll(recorders, includeInactive: true);
        journal.Add("recorders: " + string.Join(",", recorders.Select(r => $"{r.Transform.Root.SceneObject.Name}/{r.Part}")));
        journal.Add("all: " + string.Join(",", w.Engine.Components.All.Select(c => $"{c.Transform.Root.SceneObject.Name}/{c.GetType().Name}")));
        journal.Add("colliders: " + w.Physics.World.ColliderCount);
        journal.Add("objects: " + w.Engine.ObjectCount);
        return (journal, w, first, third);
    }

    [Fact]
    public void A_recycled_copy_joins_every_list_where_a_fresh_copy_would_and_meets_in_the_same_order()
    {
        var (fresh, _, _, freshThird) = Play(recycle: false);
        var (recycled, _, first, third) = Play(recycle: true);

        Assert.NotSame(first, freshThird);
        Assert.Same(first, third);
        Assert.Equal(fresh, recycled);
        // Three steps came before, so the third copy wakes in frame 3: a reused copy gets Awake
        // again although its components have woken before.
        Assert.Contains("3 Item(Clone)/fuse.Awake", recycled);
        Assert.Contains("targetB>third:enter", recycled);
        Assert.True(
            recycled.IndexOf("targetA>second:enter") < recycled.IndexOf("targetA>third:enter"),
            "the newer copy meets after the older one");
    }

    [Fact]
    public void Spare_copies_made_ahead_stay_out_of_everything_until_taken_and_then_play_as_fresh_copies()
    {
        var w = new World(recycle: true);
        int objects = w.Engine.ObjectCount;
        w.Pool.Reserve(w.Template, 3);
        // Reserve tops up to the given number and does not add to it, so a repeated call leaves
        // the count at 3.
        w.Pool.Reserve(w.Template, 3);
        w.Physics.Steps(2);
        Assert.Equal(3, w.Pool.Count);
        Assert.Empty(w.Log.Lines);
        // Spares don't count as objects of the engine, just as they have no colliders in the
        // physics world and no place among the roots.
        Assert.Equal(objects, w.Engine.ObjectCount);
        Assert.Equal(0, w.Physics.World.ColliderCount);
        Assert.DoesNotContain(w.Engine.Scenes.Active.RootObjects, o => o.Name.StartsWith("Item", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Engine.Components.All, c => c is Recorder);

        // The copies taken are the spares, and they play exactly as fresh ones.
        var (fresh, _, _, _) = Play(recycle: false);
        var (spared, played, first, third) = Play(recycle: true, spares: 2);
        Assert.Equal(fresh, spared);
        // Count includes copies that are in use: the two spares became first and second, and the
        // third is the first one again, so it stays at 2.
        Assert.Equal(2, played.Pool.Count);
        Assert.Same(first, third);

        var small = new CopyPool(capacity: 1);
        // The capacity wins over the request: 4 asked for, 1 kept.
        small.Reserve(w.Template, 4);
        Assert.Equal(1, small.Count);
    }

    /// <summary>
    /// Takes part in all three update hooks, so each of the loop's lists for them has to hold it.
    /// </summary>
    private sealed class Ticker : Component
    {
        public int Ticks;

        protected override void Update() => Ticks++;

        protected override void FixedUpdate() => Ticks++;

        protected override void LateUpdate() => Ticks++;
    }

    [Fact]
    public void Taking_the_spares_made_ahead_grows_none_of_the_loops_lists()
    {
        var w = new World(recycle: true);
        var template = w.Engine.CreateTemplate("Tick");
        template.AddComponent(new Ticker());
        // Every copy carries two tickers, one on the root and one on the part, which makes 80 for
        // 40 copies.
        w.Engine.CreateTemplate("Part", template.Transform).AddComponent(new Ticker());
        var found = new List<Ticker>();
        w.Engine.FindAll(found, includeInactive: true);
        var pool = new CopyPool(capacity: 40);
        pool.Reserve(template, 40);
        w.Physics.Steps(1);

        // The first two run every path once (the second is the first to search a non-empty root list, which makes
        // the runtime's default comparer for objects: 88 bytes once per process); the others would cross the lists'
        // sizes as they join.
        _ = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        _ = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        // The counter covers this thread alone and only ever rises, so the difference is exactly
        // what the loop below allocates. The reading after it is taken before the steps and the
        // search, whose own allocations must not count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 2; i < 40; i++)
        {
            _ = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        }

        long grown = GC.GetAllocatedBytesForCurrentThread() - before;
        w.Physics.Steps(2);
        w.Engine.FindAll(found, includeInactive: true);
        Assert.Equal(0, grown);
        Assert.Equal(80, found.Count);
        // An untouched counter would mean a copy that was taken but never joined the loop.
        Assert.All(found, t => Assert.True(t.Ticks > 0));
    }

    private sealed class SparesSeen : Hosting.EngineSystem
    {
        public List<Component> Spared { get; } = [];

        public List<Component> Woken { get; } = [];

        protected override void ComponentSpared(Component component) => Spared.Add(component);

        protected override void ComponentAwake(Component component) => Woken.Add(component);
    }

    [Fact]
    public void Systems_hear_of_a_spares_components_when_it_is_made_and_of_them_waking_only_when_it_is_taken()
    {
        var w = new World(recycle: true);
        var seen = new SparesSeen();
        // Added after the template is made and before the spares, so it hears of both copies in
        // full.
        w.Engine.AddSystem(seen);
        int parts = CountComponents(w.Template);
        w.Pool.Reserve(w.Template, 2);

        Assert.Equal(2 * parts, seen.Spared.Count);
        Assert.Empty(seen.Woken);

        var taken = w.Take("a", Vector3.Zero);
        // The woken components are a part of the spared ones, not all of them: the hidden Flame's
        // recorder stays asleep.
        Assert.All(seen.Woken, c => Assert.Contains(c, seen.Spared));
        Assert.Contains(taken.GetComponent<Recorder>(), seen.Woken);
        // Taking a spare does not announce its components a second time.
        Assert.Equal(2 * parts, seen.Spared.Count);
    }

    /// <summary>
    /// Adds up the whole subtree by calling itself for each child; a leaf returns just its own
    /// number.
    /// </summary>
    private static int CountComponents(SceneObject obj)
    {
        int n = obj.Components.Count;
        foreach (var child in obj.Transform.Children)
        {
            n += CountComponents(child.SceneObject);
        }

        return n;
    }

    [Fact]
    public void A_recycled_copy_has_its_templates_state_and_points_into_itself()
    {
        var (_, w, _, third) = Play(recycle: true);
        var root = third.GetComponent<Recorder>()!;
        var fuse = third.FindChild("Fuse")!;
        var template = w.Template.GetComponent<Recorder>()!;

        // Play had set Hits to 3 and Seen to one before the copy was destroyed.
        Assert.Equal((0, Vector3.Zero), (root.Hits, root.Seen));
        // The list held 7 and 8 at the end of the first life and is back to the template's single
        // entry, while staying a separate list from the template's.
        Assert.Equal([7], root.Marks);
        Assert.NotSame(template.Marks, root.Marks);
        Assert.Same(fuse.Transform, root.Fuse);
        Assert.Same(fuse.GetComponent<Recorder>(), root.Peer);
        // Follows the cycle from root to fuse and back, which must end at this copy's root and not
        // at the template's.
        Assert.Same(root, root.Peer!.Peer);
        Assert.Equal(new Vector3(0f, 1f, 0f), fuse.Transform.LocalPosition);
        // The copy stands at (0.2, 0, 0) and the fuse sits 1 above it, so the world position also
        // proves that the cached pose followed the reset.
        Assert.Equal(new Vector3(0.2f, 1f, 0f), fuse.Transform.Position);
        Assert.False(third.FindChild("Flame")!.ActiveInHierarchy);
        root.Ping!();
        Assert.Equal((1, 0), (root.Pinged, template.Pinged));
        Assert.False(third.IsDestroyed);
        Assert.True(third.GetComponent<SphereCollider>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void A_recycled_copy_reuses_its_own_lists_and_handlers()
    {
        var w = new World(recycle: true);
        var copy = w.Take("a", Vector3.Zero);
        var recorder = copy.GetComponent<Recorder>()!;
        // Held from the first life to check below that the same instances are refilled, which
        // spares the allocation of new ones.
        var (marks, ping) = (recorder.Marks, recorder.Ping);
        w.Engine.Destroy(copy);
        w.Physics.Steps(1);

        Assert.Same(copy, w.Take("b", Vector3.Zero));
        Assert.Same(marks, recorder.Marks);
        Assert.Same(ping, recorder.Ping);
        Assert.Equal([7], recorder.Marks);
    }

    [Fact]
    public void A_copy_of_one_template_is_recycled_as_a_copy_of_another_of_the_same_make()
    {
        var w = new World(recycle: true);
        // Same parts as the first template, with mark 14 instead of 7.
        var other = w.MakeTemplate("Other", 14);
        var copy = w.Pool.Take(w.Template);
        var ping = copy.GetComponent<Recorder>()!.Ping;
        w.Engine.Destroy(copy);
        w.Physics.Steps(1);

        Assert.Same(copy, w.Pool.Take(other));
        var root = copy.GetComponent<Recorder>()!;
        // The delegate already points at this copy's component, so it can stay whichever template
        // the values come from.
        Assert.Same(ping, root.Ping);
        root.Ping!();
        Assert.Equal(1, root.Pinged);
        Assert.Equal("Other(Clone)", copy.Name);
        Assert.Equal([14], root.Marks);
        // Height 14 / 7 = 2, so even the child's transform was taken from the other template.
        Assert.Equal(new Vector3(0f, 2f, 0f), root.Fuse!.LocalPosition);
        Assert.Same(copy.FindChild("Fuse")!.GetComponent<Recorder>(), root.Peer);
    }

    [Fact]
    public void A_tween_of_the_destroyed_copy_does_not_move_the_recycled_one()
    {
        var w = new World(recycle: true);
        var copy = w.Pool.Take(w.Template, Vector3.Zero);
        // Still running when its target is destroyed, since two steps do not finish the jump.
        var hop = Tweens.Jump(copy.Transform, new Vector3(10f, 0f, 0f), 1f, 1, 5f);
        w.Physics.Steps(2);
        w.Engine.Destroy(copy);
        w.Physics.Steps(1);
        // Started after the first tween's target has gone, to show that ending one leaves the
        // other running and that hop does not report it as its own.
        var kept = Tweens.Jump(w.Engine.CreateObject("other").Transform, Vector3.One, 1f, 1, 5f);

        Assert.Same(copy, w.Pool.Take(w.Template, new Vector3(0f, 0f, 3f)));
        w.Physics.Steps(3);
        // If the old jump went on, it would pull the copy away from the place where it was just
        // taken.
        Assert.Equal(new Vector3(0f, 0f, 3f), copy.Transform.Position);
        Assert.False(hop.IsActive);
        Assert.True(kept.IsActive);
    }

    public static TheoryData<string> NotRecyclable => ["alive", "this frame", "child gone", "component gone", "component added", "other template", "child of another"];

    [Theory]
    [MemberData(nameof(NotRecyclable))]
    public void Only_a_whole_destroyed_root_whose_frame_is_over_can_be_recycled(string why)
    {
        var w = new World(recycle: true);
        var copy = w.Engine.Instantiate(w.Template);
        var original = w.Template;
        switch (why)
        {
            case "alive":
                break;
            case "this frame":
                // Destroyed at once, but no step follows, so the frame in which it died is still
                // running.
                w.Engine.DestroyImmediate(copy);
                break;
            case "child gone":
                w.Engine.Destroy(copy.FindChild("Fuse"));
                w.Physics.Steps(1);
                break;
            case "component gone":
                w.Engine.Destroy(copy.GetComponent<ContactLog>());
                w.Physics.Steps(1);
                break;
            case "component added":
                copy.AddComponent(new BoxCollider());
                break;
            case "other template":
                // This template has no components or children, so its make differs from that of
                // the copy.
                original = w.Engine.CreateTemplate("Other");
                break;
            case "child of another":
                // Destroying the holder takes the copy with it, but the copy is then no longer a
                // root.
                copy.Transform.SetParent(w.Engine.CreateObject("holder").Transform, false);
                break;
        }

        // The remaining cases get a proper Destroy and a finished frame, so that only the named
        // reason can cause the refusal. Root is the holder when the copy was moved below it.
        if (why is not ("alive" or "this frame"))
        {
            w.Engine.Destroy(copy.Transform.Root.SceneObject);
            w.Physics.Steps(1);
        }

        Assert.False(w.Engine.CanRecycle(copy, original));
        // Recycle must refuse by itself and not rely on callers asking CanRecycle first.
        Assert.Throws<InvalidOperationException>(() => w.Engine.Recycle(copy, original));
    }

    [Fact]
    public void A_pool_recycles_what_was_destroyed_and_keeps_no_more_than_its_capacity()
    {
        var w = new World(recycle: true);
        var small = new CopyPool(capacity: 1);
        var a = small.Take(w.Template);
        // One copy already fills the capacity, so the pool hands this one out without keeping
        // track of it.
        var b = small.Take(w.Template);
        w.Engine.Destroy(a);
        w.Engine.Destroy(b);
        w.Physics.Steps(1);

        Assert.Same(a, small.Take(w.Template));
        // The destroyed b was never kept, so a fresh copy is made, and that one isn't kept either.
        Assert.NotSame(b, small.Take(w.Template));
        Assert.Equal(1, small.Count);
    }
}
