/*
 * Checks that instantiating a template gives an independent copy of its whole tree. MakeTemplate
 * builds a two-level template whose components refer to each other, to a live object outside the
 * tree, and to lists, an array, a dictionary and a delegate. The tests then verify that references
 * within the tree lead into the copy, outside ones stay, and collections are not shared. Others
 * cover copies made during copying, the world pose, and waking, which happens on copies once they
 * are active and not on templates.
 */
using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Tests.SceneGraph;

public sealed class InstantiateTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own host and
    /// engine.
    /// </summary>
    private readonly HeadlessHost _host = new();

    private EngineLoop Engine => _host.Engine;

    private sealed class Holder : Component
    {
        public readonly List<int> Owned = [];
        /// <summary>
        /// The comparer ignores case, and a copy has to keep it along with the entries.
        /// </summary>
        public readonly Dictionary<string, Transform> ByName = new(StringComparer.OrdinalIgnoreCase);
        public SceneObject? Self;
        public Transform? ChildTransform;
        public Part? ChildPart;
        public Part? Outside;
        public List<Part> Parts = [];
        public Part[] PartArray = [];
        public Transform[] Empty = [];
        public Func<int>? Callback;
        public int Value;
        public string Label = "";

        /// <summary>
        /// Counts the wake-ups, so a test can tell a component that never woke from one that woke
        /// twice.
        /// </summary>
        public int Woke { get; private set; }

        public int Answer() => Value;

        protected override void Awake() => Woke++;
    }

    private sealed class Part : Component
    {
        public Holder? Owner;
    }

    /// <summary>Makes a copy of another template while it is itself being copied, and one more when it wakes.</summary>
    private sealed class Spawner : Component
    {
        public SceneObject? Template;
        public SceneObject? Self;
        public SceneObject? MadeWhileCopied;
        public SceneObject? MadeOnWaking;

        protected override void Awake()
        {
            // A template must not spawn copies itself, and a spawner without a template has
            // nothing to make.
            if (Template is not null && !SceneObject.IsTemplate)
            {
                MadeOnWaking = Engine.Instantiate(Template);
            }
        }

        /// <summary>
        /// Runs while the outer Instantiate is still at work, so the inner copy must not disturb
        /// the mapping from originals to copies. It needs Template to be filled in already.
        /// </summary>
        protected override void OnCopied(Component original) => MadeWhileCopied = Engine.Instantiate(Template!);
    }

    private (SceneObject Template, Holder Holder, Part Outside) MakeTemplate()
    {
        // A live object outside the template's tree: copies must go on pointing at this very
        // component.
        var outside = Engine.CreateObject("outside").AddComponent<Part>();
        var root = Engine.CreateTemplate("Bomb");
        root.Tag = "Lethal";
        root.Layer = 3;
        var child = Engine.CreateTemplate("Fuse", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var holder = root.AddComponent<Holder>();
        var part = child.AddComponent<Part>();
        part.Owner = holder;
        holder.Self = root;
        holder.ChildTransform = child.Transform;
        holder.ChildPart = part;
        holder.Outside = outside;
        holder.Parts.Add(part);
        holder.Parts.Add(outside);
        holder.PartArray = [part, outside];
        holder.Owned.Add(7);
        holder.ByName["fuse"] = child.Transform;
        // The delegate is bound to this holder, so its copy has to be bound to the copied one.
        holder.Callback = holder.Answer;
        holder.Value = 42;
        holder.Label = "bomb";
        return (root, holder, outside);
    }

    [Fact]
    public void References_into_the_copied_tree_point_into_the_copy_and_others_stay()
    {
        var (template, original, outside) = MakeTemplate();

        var copy = Engine.Instantiate(template);
        var holder = copy.GetComponent<Holder>()!;
        var fuse = copy.FindChild("Fuse")!;
        var part = fuse.GetComponent<Part>()!;

        Assert.Equal("Bomb(Clone)", copy.Name);
        Assert.Equal("Lethal", copy.Tag);
        Assert.Equal(3, copy.Layer);
        Assert.NotSame(original, holder);
        Assert.Same(copy, holder.Self);
        Assert.Same(fuse.Transform, holder.ChildTransform);
        Assert.Same(part, holder.ChildPart);
        Assert.Same(holder, part.Owner);
        Assert.Same(outside, holder.Outside);
        Assert.Equal([part, outside], holder.Parts);
        Assert.Equal([part, outside], holder.PartArray);
        // Finding "fuse" under "FUSE" shows that the dictionary's comparer was copied too.
        Assert.Same(fuse.Transform, holder.ByName["FUSE"]);
        Assert.Equal(42, holder.Value);
        Assert.Equal("bomb", holder.Label);
        Assert.Equal(1, holder.Woke);
        Assert.Equal(0, original.Woke);

        // Both holders start at 42, so the copy's value is changed first; only then does the
        // result reveal which holder each delegate reads.
        holder.Value = 5;
        Assert.Equal(5, holder.Callback!());
        Assert.Equal(42, original.Callback!());
    }

    [Fact]
    public void Copies_made_from_the_hooks_of_a_copy_are_whole_and_leave_its_references_alone()
    {
        var (template, _, outside) = MakeTemplate();
        var spawnerTemplate = Engine.CreateTemplate("Spawner");
        var spawner = spawnerTemplate.AddComponent<Spawner>();
        spawner.Template = template;
        spawner.Self = spawnerTemplate;

        // A second round would reveal state left behind by the nested copies of the first.
        for (int round = 0; round < 2; round++)
        {
            var copy = Engine.Instantiate(spawnerTemplate);
            var made = copy.GetComponent<Spawner>()!;
            Assert.Same(copy, made.Self);
            // The other template lies outside the spawner's tree, so this reference is not
            // redirected.
            Assert.Same(template, made.Template);
            foreach (var inner in new[] { made.MadeWhileCopied!, made.MadeOnWaking! })
            {
                var holder = inner.GetComponent<Holder>()!;
                Assert.Same(inner, holder.Self);
                Assert.Same(inner.FindChild("Fuse")!.GetComponent<Part>(), holder.ChildPart);
                Assert.Same(holder, holder.ChildPart!.Owner);
                Assert.Same(outside, holder.Outside);
                Assert.Equal("Bomb(Clone)", inner.Name);
            }

            Assert.NotSame(made.MadeWhileCopied, made.MadeOnWaking);
        }
    }

    [Fact]
    public void Lists_arrays_and_dictionaries_are_not_shared_with_the_template()
    {
        var (template, original, _) = MakeTemplate();

        var holder = Engine.Instantiate(template).GetComponent<Holder>()!;
        // The copy's collections are changed in different ways, and the original's are then read
        // to see that nothing came through.
        holder.Owned.Add(8);
        holder.Parts.Clear();
        holder.PartArray[0] = null!;
        holder.ByName.Clear();

        Assert.Equal([7], original.Owned);
        Assert.Equal(2, original.Parts.Count);
        Assert.NotNull(original.PartArray[0]);
        Assert.Single(original.ByName);
        Assert.Equal(1, template.FindChild("Fuse")!.Transform.LocalPosition.Y);
    }

    [Fact]
    public void The_copy_takes_the_world_pose_given_under_the_parent_given()
    {
        var (template, _, _) = MakeTemplate();
        var parent = Engine.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Mathx.Yaw(90);

        // The pose is in world space, so the parent's offset of 10 and its quarter turn must not
        // shift the result.
        var copy = Engine.Instantiate(template, new Vector3(1, 2, 3), Mathx.Yaw(45), parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        AssertClose(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.True(Mathx.Angle(Mathx.Yaw(45), copy.Transform.Rotation) < 0.01f);
        // The fuse sits 1 above its root and a yaw leaves the up axis alone, so (1, 2, 3) becomes
        // (1, 3, 3).
        AssertClose(new Vector3(1, 3, 3), copy.FindChild("Fuse")!.Transform.Position);
        Assert.False(copy.IsTemplate);
        Assert.True(template.IsTemplate);
    }

    [Fact]
    public void A_template_never_runs_and_a_hidden_template_makes_hidden_copies()
    {
        var (template, original, _) = MakeTemplate();
        template.SetActive(false);
        // The frames give the template a chance to wake, which it must not take.
        _host.RunFrames(2);

        var copy = Engine.Instantiate(template);

        Assert.Equal(0, original.Woke);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, copy.GetComponent<Holder>()!.Woke);
        // Waking is put off while the copy is hidden and happens once, on its first activation.
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Holder>()!.Woke);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
