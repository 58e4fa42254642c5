using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Tests.SceneGraph;

/// <summary>
/// What caches of world poses and hierarchies go by (the physics grid, the found-by-walking-up answers) is the
/// process's count of pose and parent changes. One at a time: any pose moving anywhere moves the counts.
/// </summary>
[Collection("RunState")]
public sealed class PlacementCountTests
{
    private readonly HeadlessHost _host = new();

    private (int Poses, int Parents) Counts() => (Transform.PoseChanges, Transform.ParentChanges);

    private static (int, int) Since((int Poses, int Parents) before, (int Poses, int Parents) now) =>
        (now.Poses - before.Poses, now.Parents - before.Parents);

    [Fact]
    public void An_object_made_under_a_parent_counts_and_stands_as_one_made_alone_and_moved_there()
    {
        var engine = _host.Engine;
        var parent = engine.CreateObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        var hidden = engine.CreateObject("hidden");
        hidden.SetActive(false);
        _ = parent.Transform.Position;

        var before = Counts();
        var made = engine.CreateObject("made", parent.Transform);
        var madeCounts = Since(before, Counts());
        var moved = engine.CreateObject("moved");
        before = Counts();
        moved.Transform.SetParent(parent.Transform, keepWorldPose: false);
        Assert.Equal(Since(before, Counts()), madeCounts);
        Assert.Equal((1, 1), madeCounts);

        var underHidden = engine.CreateObject("under hidden", hidden.Transform);
        Assert.Equal(new Vector3(1, 2, 3), made.Transform.Position);
        Assert.Equal([parent, hidden], engine.Scenes.Active.RootObjects);
        Assert.Equal([made.Transform, moved.Transform], parent.Transform.Children);
        Assert.Equal((true, false), (underHidden.ActiveSelf, underHidden.ActiveInHierarchy));

        // Made dirty with the rest of its parent's subtree afterwards, as any child.
        parent.Transform.Position = Vector3.Zero;
        made.Transform.LocalPosition = new Vector3(0, 1, 0);
        Assert.Equal(new Vector3(0, 1, 0), made.Transform.Position);
    }
}
