/*
 * Checks that the physics world pushes solid bodies out of walls, and when it must leave them
 * alone. MakeAvatar builds a Body root with its collider on a child, and a Walker adds a constant
 * step to the root's position in each FixedUpdate, with no regard for walls. Whatever holds the
 * avatar back is therefore the world's push. The tests step the loop and compare the final
 * position with the one worked out from the wall's face and the body's size.
 */
using System.Numerics;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Tests.Physics;

public sealed class PhysicsWallTests
{
    /// <summary>Body shape, wall yaw in degrees, walking direction (yaw in degrees), distance from the wall's face to the body's centre at rest.</summary>
    public static TheoryData<string, float, float, float> Walks => new()
    {
        { "capsule", 0f, 90f, 0.5f },
        { "sphere", 0f, 90f, 0.4f },
        { "box", 0f, 90f, 0.5f },
        { "capsule", 30f, 90f, 0.5f },
        { "capsule", 0f, 60f, 0.5f },
        { "sphere", 45f, 100f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void A_body_walking_into_a_wall_stops_at_it(string shape, float wallYaw, float walkYaw, float restDistance)
    {
        var f = new PhysicsFixture();
        var wallRot = Mathx.Yaw(wallYaw);
        // Points from the near face back towards the side the avatar starts on, so gaps measured
        // along it are positive in front of the wall.
        var wallNormal = Vector3.Transform(-Vector3.UnitX, wallRot);

        // A wall 1 thick whose near face passes through (4, 0, 0) with normal wallNormal.
        var wall = f.Box("wall", new Vector3(4f, 0f, 0f) - wallNormal * 0.5f, new Vector3(1f, 3f, 40f), layer: PhysicsLayers.Wall);
        // The turn is about the wall's centre, which was set half the thickness behind (4, 0, 0)
        // along the turned normal; so the near face still passes through that point.
        wall.Transform.Rotation = wallRot;

        var avatar = MakeAvatar(f, shape, Vector3.Zero);
        var walker = avatar.AddComponent<Walker>();
        // Yaw 90 walks along +x, 0.12 per physics step. A slanted walk also slides along the wall,
        // which is 40 long so that the avatar does not run off its end within 150 frames.
        walker.Velocity = Vector3.Transform(Vector3.UnitZ, Mathx.Yaw(walkYaw)) * 6f;

        float closest = float.PositiveInfinity;
        for (int i = 0; i < 150; i++)
        {
            f.Steps(1);
            float gap = Vector3.Dot(avatar.Transform.Position - new Vector3(4f, 0f, 0f), wallNormal);
            // Keeps the smallest gap seen after any frame, since the resting position alone would
            // not show a body that sank in and was pushed out later.
            closest = MathF.Min(closest, gap);
        }

        float rest = Vector3.Dot(avatar.Transform.Position - new Vector3(4f, 0f, 0f), wallNormal);
        Assert.Equal(restDistance, rest, 3);
        Assert.True(closest >= restDistance - 1e-3f, $"the body got {restDistance - closest} into the wall");
        Assert.Equal(0f, avatar.Transform.Position.Y, 4);
        Assert.Equal(new Vector3(4f, 0f, 0f) - wallNormal * 0.5f, wall.Transform.Position);

        // The body kept touching the wall while it pressed on: a lasting contact on both sides.
        Assert.True(f.Count("avatar>wall:stay") > 50);
    }

    [Fact]
    public void A_body_in_a_corner_is_held_by_both_walls()
    {
        var f = new PhysicsFixture();
        f.Box("east", new Vector3(3.5f, 0f, 0f), new Vector3(1f, 2f, 20f), layer: PhysicsLayers.Wall);
        f.Box("north", new Vector3(0f, 0f, 3.5f), new Vector3(20f, 2f, 1f), layer: PhysicsLayers.Wall);
        var avatar = MakeAvatar(f, "capsule", Vector3.Zero);
        avatar.AddComponent<Walker>().Velocity = new Vector3(5f, 0f, 5f);
        // Both near faces are at 3 and the capsule's radius is 0.5, so it must rest at 2.5 on both
        // axes. Pushing out of one wall must not leave it inside the other.
        f.Steps(200);
        Assert.Equal(2.5f, avatar.Transform.Position.X, 3);
        Assert.Equal(2.5f, avatar.Transform.Position.Z, 3);
    }

    public static TheoryData<string> Passers => new() { "trigger", "default layer", "matrix off", "wall switched off" };

    /// <summary>
    /// Each case removes one condition for the push: a solid collider, a layer that meets walls,
    /// the Body and Wall pair in the layer matrix, or an enabled wall.
    /// </summary>
    [Theory]
    [MemberData(nameof(Passers))]
    public void Only_solid_bodies_are_held_by_walls_that_meet_them(string why)
    {
        var f = new PhysicsFixture();
        var wall = f.Box("wall", new Vector3(3.5f, 0f, 0f), new Vector3(1f, 2f, 20f), layer: PhysicsLayers.Wall);
        var avatar = MakeAvatar(f, "sphere", Vector3.Zero);
        var collider = avatar.GetComponentInChildren<Collider>()!;
        switch (why)
        {
            case "trigger":
                collider.IsTrigger = true;
                break;
            case "default layer":
                collider.Layer = PhysicsLayers.Default;
                break;
            case "matrix off":
                f.World.Layers.SetMeet("Body", "Wall", false);
                break;
            default:
                wall.Enabled = false;
                break;
        }

        avatar.AddComponent<Walker>().Velocity = new Vector3(5f, 0f, 0f);
        // Unhindered, the avatar covers 0.1 per physics step and ends at 9.9, well past the wall's
        // far face at 4.
        f.Steps(100);

        // Walked on through the wall: 99 physics steps (the first frame starts the walker).
        Assert.Equal(99 * 5f * PhysicsFixture.GameTimeStep, avatar.Transform.Position.X, 3);
    }

    [Fact]
    public void The_body_root_moves_with_all_its_parts_and_the_wall_stays()
    {
        var f = new PhysicsFixture();
        var wall = f.Box("wall", new Vector3(3.5f, 0f, 0f), new Vector3(1f, 2f, 20f), layer: PhysicsLayers.Wall);
        var avatar = MakeAvatar(f, "capsule", Vector3.Zero);
        var sword = f.Sphere("sword", new Vector3(1f, 0f, 0f), 0.2f, trigger: true, layer: PhysicsLayers.Default, parent: avatar.Transform);
        // Puts the capsule's side at 3.3, which is 0.3 inside the wall's face at 3, so one step
        // must move the root back to 2.5. The sword hangs 1 further along x and must follow to
        // 3.5.
        avatar.Transform.Position = new Vector3(2.8f, 0f, 0f);
        f.Steps(1);
        Assert.Equal(2.5f, avatar.Transform.Position.X, 3);
        Assert.Equal(3.5f, sword.Transform.Position.X, 3);
        Assert.Equal(new Vector3(3.5f, 0f, 0f), wall.Transform.Position);

        // Pushing is off in the world: contacts only.
        f.World.PushBodiesOutOfWalls = false;
        // Same overlap as before; with pushing off, the root must stay where it was put.
        avatar.Transform.Position = new Vector3(2.8f, 0f, 0f);
        f.Steps(1);
        Assert.Equal(2.8f, avatar.Transform.Position.X, 3);
    }

    private static SceneObject MakeAvatar(PhysicsFixture f, string shape, Vector3 position)
    {
        var root = f.Object("avatar", position);
        root.AddComponent<Body>();

        // The collider sits on a child, as on a real avatar; the root is what moves.
        var bodyPart = f.Engine.CreateObject("avatar-body", root.Transform);
        bodyPart.Layer = PhysicsLayers.Body;
        // The sideways reach of these shapes (0.4, 0.5 and 0.5) is the rest distance that the
        // Walks table expects, so change both together.
        Collider c = shape switch
        {
            "sphere" => new SphereCollider { Radius = 0.4f },
            "box" => new BoxCollider { Size = new Vector3(1f, 2f, 1f) },
            _ => new CapsuleCollider { Radius = 0.5f, Height = 2f },
        };
        bodyPart.AddComponent(c);
        bodyPart.AddComponent(new ContactLog(f.Events));
        // Renamed so that contacts involving the child read "avatar" in the log, which is the name
        // the wall test counts.
        bodyPart.Name = "avatar";
        return root;
    }

    /// <summary>Moves its object at a constant velocity every physics step.</summary>
    private sealed class Walker : Component
    {
        public Vector3 Velocity { get; set; }

        /// <summary>
        /// Writes the position directly, so the walker presses into the wall again at each step and
        /// the contact lasts.
        /// </summary>
        protected override void FixedUpdate() => Transform.Position += Velocity * Time.DeltaTime;
    }
}
