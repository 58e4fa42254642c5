/*
 * Runs the engine headlessly, frame by frame, and checks when component hooks fire and what scene
 * queries, messages and reparenting give. Probe components write lines such as "1 p.OnEnable"
 * (frame number, id, hook) into a shared journal, and each test compares that list with the
 * expected order. Frames count from 0, so a hook called between two runs carries the number of the
 * frame about to run. Tests that clear the journal do so after a first frame, which leaves the
 * wake-up entries out of the comparison.
 */
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Tests.Support;

namespace OrbitArena.Engine.Tests.SceneGraph;

public sealed class LifecycleTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    private EngineLoop Engine => _host.Engine;

    /// <summary>
    /// The leading space and the trailing dot make the id match whole: "late" finds "1 late.Awake"
    /// but would not find "1 translate.Awake".
    /// </summary>
    private List<string> Of(string id) => _journal.Where(e => e.Contains($" {id}.", StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("Start")]
    public void A_component_added_mid_frame_wakes_at_once_and_starts_before_its_first_update_next_frame(string addedFrom)
    {
        var host = new Probe(_journal, "host");
        Action<Probe> add = p =>
        {
            // The hook also runs in other frames, and FindObject stops a second pair if it runs
            // again in frame 1, so exactly one "late" and one "sibling" are made.
            if (p.Time.FrameCount == 1 && Engine.FindObject("late") is null)
            {
                Engine.CreateObject("late").AddComponent(new Probe(_journal, "late"));
                p.SceneObject.AddComponent(new Probe(_journal, "sibling"));
            }
        };
        switch (addedFrom)
        {
            case "Update": host.OnUpdate = add; break;
            case "LateUpdate": host.OnLateUpdate = add; break;
        }

        Engine.CreateObject("host").AddComponent(host);
        if (addedFrom == "Start")
        {
            // Start of a component that itself appears in frame 1.
            _host.RunFrames(1);
            // Frame 0 is over here, so the starter wakes with the count at 1 and its Start runs
            // inside frame 1, which the guard in add requires. Its sibling then lands on the
            // starter's object instead of the host's.
            Engine.CreateObject("starter").AddComponent(new Probe(_journal, "starter") { OnStart = p => add(p) });
        }

        _host.RunFrames(3);

        foreach (var id in new[] { "late", "sibling" })
        {
            // With the FixedUpdate entries left out, the first five lines cover the whole path:
            // Awake and OnEnable in frame 1, then Start, Update and LateUpdate in frame 2.
            var hooks = Of(id).Where(e => !e.EndsWith("FixedUpdate", StringComparison.Ordinal)).Take(5).ToList();
            Assert.Equal([$"1 {id}.Awake", $"1 {id}.OnEnable", $"2 {id}.Start", $"2 {id}.Update", $"2 {id}.LateUpdate"], hooks);
        }
    }

    [Fact]
    public void A_disabled_component_gets_no_hooks_and_starts_only_once_enabled()
    {
        var p = new Probe(_journal, "p") { Enabled = false };
        Engine.CreateObject("obj").AddComponent(p);
        _host.RunFrames(2);
        // Being disabled holds back OnEnable and Start but not Awake, which came as soon as the
        // component joined a visible object.
        Assert.Equal(["0 p.Awake"], _journal);

        p.Enabled = true;
        _host.RunFrames(1);
        // Switching off and on between frames calls both hooks at once, stamped 3, but no second
        // Start: that hook ran in frame 2 and is not repeated.
        p.Enabled = false;
        p.Enabled = true;
        _host.RunFrames(1);

        Assert.Equal(
            ["0 p.Awake", "2 p.OnEnable", "2 p.Start", "2 p.Update", "2 p.LateUpdate", "3 p.OnDisable", "3 p.OnEnable", "3 p.FixedUpdate", "3 p.Update", "3 p.LateUpdate"],
            _journal.Where(e => !e.StartsWith("2 p.FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Hiding_and_showing_a_parent_calls_OnDisable_and_OnEnable_below_it_and_stops_its_updates()
    {
        var root = Engine.CreateObject("root");
        var child = Engine.CreateObject("child", root.Transform);
        var p = new Probe(_journal, "p");
        child.AddComponent(p);
        _host.RunFrames(1);
        _journal.Clear();

        // Hiding the root changes only what the child inherits: its own ActiveSelf stays true
        // while ActiveInHierarchy turns false.
        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.False(p.IsActiveAndEnabled);
        _host.RunFrames(2);
        // The child is now hidden in its own right, so showing the root must not wake the probe;
        // the journal still holds the single OnDisable.
        child.SetActive(false);
        root.SetActive(true);
        Assert.Equal(["1 p.OnDisable"], _journal);

        child.SetActive(true);
        _host.RunFrames(1);
        Assert.Equal(["1 p.OnDisable", "3 p.OnEnable", "3 p.FixedUpdate", "3 p.Update", "3 p.LateUpdate"], _journal);
    }

    [Fact]
    public void Components_on_an_object_created_hidden_wake_when_it_is_first_shown()
    {
        var obj = Engine.CreateObject("obj");
        // A hidden object delays even Awake, unlike a disabled component on a visible object,
        // which wakes straight away.
        obj.SetActive(false);
        obj.AddComponent(new Probe(_journal, "p"));
        _host.RunFrames(1);
        Assert.Empty(_journal);

        obj.SetActive(true);
        Assert.Equal(["1 p.Awake", "1 p.OnEnable"], _journal);
    }

    [Fact]
    public void Build_wakes_the_components_after_the_whole_tree_is_made()
    {
        var order = new List<string>();
        Engine.Build(() =>
        {
            var a = Engine.CreateObject("a");
            a.AddComponent(new Probe(order, "a"));
            // Outside Build, Awake would already have run by now; inside it, waking waits until
            // the callback returns.
            Assert.Empty(order);
            var hidden = Engine.CreateObject("b");
            hidden.SetActive(false);
            hidden.AddComponent(new Probe(order, "b"));
            // Shown again before the build ends, this object counts as visible and wakes in its
            // turn, after "a".
            hidden.SetActive(true);
        });

        Assert.Equal(["0 a.Awake", "0 a.OnEnable", "0 b.Awake", "0 b.OnEnable"], order);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_for_objects_and_single_components()
    {
        var obj = Engine.CreateObject("obj");
        var child = Engine.CreateObject("child", obj.Transform);
        var keep = new Probe(_journal, "keep");
        var gone = new Probe(_journal, "gone");
        var inChild = new Probe(_journal, "inChild");
        obj.AddComponent(keep);
        obj.AddComponent(gone);
        child.AddComponent(inChild);
        _host.RunFrames(1);
        _journal.Clear();

        Engine.Destroy(gone);
        // Destroy only marks the component: it stays in the list and still gets its Update in
        // frame 1 before the end of that frame removes it.
        Assert.Contains(gone, obj.Components);
        _host.RunFrames(1);
        Assert.Contains("1 gone.Update", _journal);
        Assert.Equal(["1 gone.OnDisable", "1 gone.OnDestroy"], Of("gone").TakeLast(2));
        Assert.DoesNotContain(gone, obj.Components);
        Assert.True(gone.IsDestroyed);

        _journal.Clear();
        Engine.Destroy(obj);
        // A repeated request must change nothing; the exact list below would show any hook called
        // twice.
        Engine.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        _host.RunFrames(1);

        Assert.True(obj.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent(new Probe(_journal, "late")));
        // The filter on "On" drops the update hooks. The whole tree is disabled before any part is
        // destroyed, so an OnDestroy can't meet a part of the tree that is still enabled.
        Assert.Equal(["2 keep.OnDisable", "2 inChild.OnDisable", "2 keep.OnDestroy", "2 inChild.OnDestroy"], _journal.Where(e => e.Contains("On", StringComparison.Ordinal)));
        Assert.Null(Engine.FindObject("obj"));
        Assert.Null(Engine.FindFirstActive<Probe>());
    }

    /// <summary>
    /// Only Derived is ever attached, so a query for Base succeeds just when it accepts subclasses.
    /// </summary>
    private class Base : Component
    {
    }

    private sealed class Derived : Base
    {
    }

    [Fact]
    public void Queries_find_subclasses_active_objects_and_children_by_name()
    {
        // Made first, with the same name and component as the visible child, so a search that
        // failed to skip hidden objects would return this one.
        var hiddenObj = Engine.CreateObject("x");
        hiddenObj.AddComponent<Derived>();
        hiddenObj.SetActive(false);
        var root = Engine.CreateObject("root");
        var child = Engine.CreateObject("x", root.Transform);
        var derived = child.AddComponent<Derived>();
        child.Tag = "Weapon";

        Assert.Same(derived, child.GetComponent<Base>());
        Assert.Same(derived, root.GetComponentInChildren<Base>());
        Assert.Same(derived, Engine.FindFirstActive<Base>());
        Assert.Same(child, Engine.FindObject("x"));
        Assert.Same(child, root.FindChild("x"));
        Assert.True(child.CompareTag("Weapon"));
        Assert.Equal("Untagged", root.Tag);
        // GetComponent looks at the object alone; the Derived sits on the child, where only
        // GetComponentInChildren reaches it from the root.
        Assert.Null(root.GetComponent<Derived>());
    }

    private sealed class Receiver : Component
    {
        public List<string> Got { get; } = [];

        /// <summary>
        /// Awake runs inside AddComponent, so the handler is in place before the first Send.
        /// </summary>
        protected override void Awake() => RegisterMessage("AlertCallback", Got.Add);
    }

    [Fact]
    public void Messages_reach_the_registered_handler_of_the_named_active_object()
    {
        var receiver = Engine.CreateObject("Bridge").AddComponent<Receiver>();

        // Send returns true only when an active object of that name has a handler for the message.
        // A wrong message, an unknown name or a hidden object gives false, and Got stays as it
        // was.
        Assert.True(Engine.Send("Bridge", "AlertCallback", "yes"));
        Assert.False(Engine.Send("Bridge", "Other", "x"));
        Assert.False(Engine.Send("Nobody", "AlertCallback", "x"));
        receiver.SceneObject.SetActive(false);
        Assert.False(Engine.Send("Bridge", "AlertCallback", "hidden"));

        Assert.Equal(["yes"], receiver.Got);
    }

    [Fact]
    public void Reparenting_keeps_the_scene_roots_in_step_so_unloading_and_finding_see_every_object()
    {
        Engine.Scenes.RegisterScene("Empty", _ => { });
        var a = Engine.CreateObject("a");
        var b = Engine.CreateObject("b");
        var c = Engine.CreateObject("c", a.Transform);

        // Moving b under a takes it off the root list, and giving c no parent puts it on: a, b
        // becomes a, c.
        b.Transform.SetParent(a.Transform);
        c.Transform.SetParent(null);
        Assert.Equal([a, c], Engine.Scenes.Active.RootObjects);
        Assert.Same(c, Engine.FindObject("c"));

        var kept = Engine.CreateObject("kept");
        kept.KeepAcrossLoads();
        // Below a kept root, c survives the load, whereas b goes down with its parent a.
        c.Transform.SetParent(kept.Transform);
        Engine.Scenes.LoadScene("Empty");

        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
        Assert.False(c.IsDestroyed);
        Assert.Same(c, Engine.FindObject("c"));
    }

    /// <summary>
    /// Changes the very lists the engine is walking: a new child while the tree is being shown, a
    /// new component while it is being taken down.
    /// </summary>
    private sealed class Spawner : Component
    {
        protected override void OnEnable() => Engine.CreateObject("spawned", Transform);

        protected override void OnDisable() => SceneObject.AddComponent<Spawner>().Enabled = false;
    }

    [Fact]
    public void Hooks_that_add_children_or_components_while_a_tree_is_shown_hidden_or_destroyed_do_not_break_it()
    {
        var root = Engine.CreateObject("root");
        var child = Engine.CreateObject("child", root.Transform);
        child.AddComponent<Spawner>();
        Engine.CreateObject("sibling", root.Transform).AddComponent<Spawner>();

        // Hiding runs the OnDisable hooks, showing runs OnEnable again, and Destroy meets a tree
        // that has grown in both ways; an object count of 0 proves nothing added on the way was
        // left behind.
        root.SetActive(false);
        root.SetActive(true);
        Engine.Destroy(root);
        _host.RunFrames(1);

        Assert.True(child.IsDestroyed);
        Assert.Null(Engine.FindObject("spawned"));
        Assert.Equal(0, Engine.ObjectCount);
    }
}
