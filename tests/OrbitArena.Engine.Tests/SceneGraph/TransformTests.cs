/*
 * Checks how a transform derives its world position, rotation and scale from its local values and
 * its chain of parents, and what reparenting, moving, turning and aiming do to them. The tests
 * build small hierarchies through the engine of a headless host, change them, and compare what the
 * transforms report with values worked out by hand. The shared parent is shifted, turned and
 * scaled at once, so a step left out or done in the wrong order shows up as a wrong number. The
 * expected values rest on one convention: a yaw of 90 takes +z to +x and +x to -z.
 */
using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Tests.SceneGraph;

public sealed class TransformTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own host
    /// and objects do not carry over.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Compares by distance because rotated coordinates carry floating-point error and seldom land
    /// exactly on round numbers.
    /// </summary>
    private static void Close(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Builds a parent that scales by 2, then turns by 90, then shifts by 10 on x. The local point
    /// (1, 2, 3) becomes (2, 4, 6), then (6, 4, -2), and ends at (16, 4, -2) in the world.
    /// </summary>
    private Transform Parent()
    {
        var parent = _host.Engine.CreateObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Mathx.Yaw(90);
        parent.LocalScale = new Vector3(2, 2, 2);
        return parent;
    }

    [Fact]
    public void Room_made_for_children_takes_objects_moved_under_it_later_without_growing()
    {
        var level = _host.Engine.CreateObject("level").Transform;
        var herd = _host.Engine.CreateObject("herd", level).Transform;
        var other = _host.Engine.CreateObject("other herd", level).Transform;
        var members = Enumerable.Range(0, 20).Select(i => _host.Engine.CreateObject($"member{i}", herd).Transform).ToArray();
        var others = Enumerable.Range(0, 7).Select(i => _host.Engine.CreateObject($"other{i}", other).Transform).ToArray();
        Assert.Throws<ArgumentOutOfRangeException>(() => level.ReserveChildren(-1));

        // Each herd asks for its own members' room.
        level.ReserveChildren(members.Length);
        // The second request has to add to the first, not replace it: 20 and 7 more children must
        // both fit beside the two herds already there.
        level.ReserveChildren(others.Length);
        int room = level.ChildRoom;
        foreach (var member in members.Concat(others))
        {
            member.SetParent(level, true);
        }

        // 2 herds + 20 members + 7 others make 29 children, and an unchanged room shows that no
        // move made the list grow.
        Assert.Equal((29, room), (level.ChildCount, level.ChildRoom));
        // Children keep the order in which they were attached: the herds hold indexes 0 and 1, so
        // the 20 members take 2 to 21.
        Assert.Same(members[^1], level.GetChild(21));
    }

    [Fact]
    public void A_child_is_placed_by_its_parent_position_rotation_and_scale()
    {
        var parent = Parent();
        var child = _host.Engine.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Local +z of a parent turned by yaw 90 is world +x; scale 2 doubles the offset.
        Close(new Vector3(12, 0, 0), child.Position);
        Close(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Close(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        Close(Vector3.UnitX, child.Forward);

        // Moving only the parent must shift the child, whose offset of (2, 0, 0) from the parent
        // stays the same.
        parent.Position = Vector3.Zero;
        Close(new Vector3(2, 0, 0), child.Position);
    }

    [Fact]
    public void Descendants_follow_every_move_of_an_ancestor_whether_or_not_they_were_read_between_moves()
    {
        var root = _host.Engine.CreateObject("root").Transform;
        var child = _host.Engine.CreateObject("child", root).Transform;
        var grandchild = _host.Engine.CreateObject("grandchild", child).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        grandchild.LocalPosition = new Vector3(0, 0, 1);
        Close(new Vector3(1, 0, 1), grandchild.Position);

        // Two moves with no read between them: the second finds the root dirty already.
        root.Position = new Vector3(5, 0, 0);
        root.Position = new Vector3(0, 3, 0);
        Close(new Vector3(1, 3, 1), grandchild.Position);

        // Only the middle read: the root is clean again, the grandchild still follows the next move.
        root.Position = new Vector3(0, 0, 7);
        Close(new Vector3(1, 0, 7), child.Position);
        // The turn takes the child's offset (1, 0, 0) to (0, 0, -1) and the grandchild's (0, 0, 1)
        // to (1, 0, 0); added to the root at z 7 this gives (1, 0, 6).
        root.Rotation = Mathx.Yaw(90);
        Close(new Vector3(1, 0, 6), grandchild.Position);

        // A clean object attached under a dirty parent, then the parent moves again.
        var loose = _host.Engine.CreateObject("loose").Transform;
        var looseChild = _host.Engine.CreateObject("loose child", loose).Transform;
        looseChild.LocalPosition = new Vector3(0, 1, 0);
        Close(new Vector3(0, 1, 0), looseChild.Position);
        // This leaves child dirty before loose is attached. With the root then at the origin and
        // still turned, the offset (2, 0, 0) becomes (0, 0, -2), and the loose child adds 1 on y.
        child.LocalPosition = new Vector3(2, 0, 0);
        loose.SetParent(child, keepWorldPose: false);
        root.Position = Vector3.Zero;
        Close(new Vector3(0, 1, -2), looseChild.Position);
    }

    [Fact]
    public void The_lossy_scale_follows_every_scale_and_parent_change_above_it()
    {
        var top = _host.Engine.CreateObject("top").Transform;
        var middle = _host.Engine.CreateObject("middle", top).Transform;
        var leaf = _host.Engine.CreateObject("leaf", middle).Transform;
        var other = _host.Engine.CreateObject("other").Transform;
        other.LocalScale = new Vector3(5, 5, 5);
        // Exact equality works in this test because the scales are multiplied along the chain and
        // these products have exact float values.
        Assert.Equal(Vector3.One, leaf.LossyScale);

        // Read between each change: a value kept from an earlier read must never be given out after a change.
        top.LocalScale = new Vector3(2, 3, 4);
        Assert.Equal(new Vector3(2, 3, 4), leaf.LossyScale);
        middle.LocalScale = new Vector3(0.5f, 1, 1);
        Assert.Equal(new Vector3(1, 3, 4), leaf.LossyScale);
        // The leaf now gets 5 * 0.5 = 2.5 on x and 5 on the other axes; top's scale must drop out
        // completely.
        middle.SetParent(other, keepWorldPose: false);
        Assert.Equal(new Vector3(2.5f, 5, 5), leaf.LossyScale);
        leaf.SetParent(null, keepWorldPose: false);
        Assert.Equal(Vector3.One, leaf.LossyScale);
        leaf.SetParent(top, keepWorldPose: false);
        Assert.Equal(new Vector3(2, 3, 4), leaf.LossyScale);
        // The change is made two levels above any value that was set on the leaf itself: 5 * (2,
        // 3, 4) has to reach it through top.
        top.SetParent(other, keepWorldPose: false);
        Assert.Equal(new Vector3(10, 15, 20), leaf.LossyScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_or_the_local_values(bool keepWorldPose)
    {
        var parent = Parent();
        var obj = _host.Engine.CreateObject("obj").Transform;
        obj.Position = new Vector3(1, 2, 3);
        obj.Rotation = Mathx.Yaw(30);

        obj.SetParent(parent, keepWorldPose);

        if (keepWorldPose)
        {
            Close(new Vector3(1, 2, 3), obj.Position);
            Assert.True(Mathx.Angle(Mathx.Yaw(30), obj.Rotation) < 0.01f);
            // The parent scales by 2, so a world scale of one means the local scale had to be
            // adjusted along with position and rotation.
            Close(Vector3.One, obj.LossyScale);
        }
        else
        {
            Close(new Vector3(1, 2, 3), obj.LocalPosition);
            Close(parent.TransformPoint(new Vector3(1, 2, 3)), obj.Position);
            // With the local values kept, the object's own yaw of 30 adds to the parent's 90.
            Assert.True(Mathx.Angle(Mathx.Yaw(120), obj.Rotation) < 0.01f);
        }

        obj.SetParent(null);
        Assert.Null(obj.Parent);
        // Attaching a transform below its own child would close a loop in the hierarchy, so it is
        // refused with an exception.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(_host.Engine.CreateObject("c", parent).Transform));
    }

    [Theory]
    [InlineData(Space.Self, 1f, 0f, 0f)]
    [InlineData(Space.World, 0f, 0f, 1f)]
    public void Translate_moves_in_own_axes_or_world_axes_ignoring_scale(Space space, float x, float y, float z)
    {
        var obj = _host.Engine.CreateObject("obj").Transform;
        obj.Rotation = Mathx.Yaw(90);
        // If scale were applied, the step of 1 would come out as 5.
        obj.LocalScale = new Vector3(5, 5, 5);

        obj.Translate(new Vector3(0, 0, 1), space);

        Close(new Vector3(x, y, z), obj.Position);
    }

    [Fact]
    public void RotateAround_moves_and_turns_about_an_axis_through_a_point()
    {
        var obj = _host.Engine.CreateObject("obj").Transform;
        obj.Position = new Vector3(1, 0, 0);

        obj.RotateAround(Vector3.Zero, Vector3.UnitY, 90);

        Close(new Vector3(0, 0, -1), obj.Position);
        Assert.Equal(90f, Mathx.YawOf(obj.Rotation), 3);
    }

    [Fact]
    public void LookAt_points_plus_z_at_the_target_and_ignores_its_own_position()
    {
        var obj = _host.Engine.CreateObject("obj").Transform;
        obj.Position = new Vector3(1, 1, 1);

        obj.LookAt(new Vector3(1, 1, 5));
        Close(Vector3.UnitZ, obj.Forward);
        obj.LookAt(new Vector3(-3, 1, 1));
        Close(-Vector3.UnitX, obj.Forward);
        // A target at the object's own position gives no direction to face, so the last rotation
        // must stay.
        obj.LookAt(obj.Position);
        Close(-Vector3.UnitX, obj.Forward);
    }
}
