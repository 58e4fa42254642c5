/*
 * Checks raycasts and sphere overlaps against small scenes whose answers can be worked out by
 * hand. Each test builds its own fixture, places colliders, and queries the world straight away
 * without stepping the loop, so the answers must come from the current poses and switches, not
 * from a past physics step. The ray table covers exact distances and normals per shape; the other
 * two tests cover layer masks, triggers, and disabled or inactive objects.
 */
using System.Numerics;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Physics;

namespace OrbitArena.Engine.Tests.Physics;

public sealed class PhysicsQueryTests
{
    /// <summary>A ray from (origin x, 0, z) along +x; the first collider it enters, the distance and the normal there.</summary>
    public static TheoryData<string, float, float, string?, float, float> Rays => new()
    {
        // Sphere of radius 1 at x = 10.
        { "sphere", 0f, 0f, "target", 9f, -1f },
        { "sphere", 0f, 0.6f, "target", 10f - 0.8f, -0.8f },
        { "sphere", 0f, 1.01f, null, 0f, 0f },

        // A unit box turned 45° about y at x = 10: its corner points at the ray.
        { "box45", 0f, 0f, "target", 10f - MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f) },
        { "box45", 0f, 0.72f, null, 0f, 0f },

        // A capsule of radius 0.5 lying along z at x = 10, 4 long: the side, and the round end beyond the side.
        { "capsuleZ", 0f, 1.4f, "target", 9.5f, -1f },
        { "capsuleZ", 0f, 1.8f, "target", 10f - 0.4f, -0.8f },
        { "capsuleZ", 0f, 2.01f, null, 0f, 0f },

        // Starting inside a collider does not hit it; too short does not reach it; no length limit still misses.
        { "sphere", 10f, 0f, null, 0f, 0f },
        { "short", 0f, 0f, null, 0f, 0f },
        { "endless", 0f, 1.01f, null, 0f, 0f },
        { "endlessCapsule", 0f, 2.01f, null, 0f, 0f },
        { "endless", 0f, 0.6f, "target", 10f - 0.8f, -0.8f },
    };

    /// <summary>
    /// Runs one row of the table: the shape name picks both the collider at x = 10 and the ray's
    /// length, and a null expected name means the ray must miss. For the sphere at z = 0.6, the
    /// surface lies sqrt(1 - 0.36) = 0.8 before the centre, giving distance 9.2 and normal x -0.8.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_finds_the_first_collider_the_ray_enters(string shape, float originX, float z, string? expected, float distance, float normalX)
    {
        var f = new PhysicsFixture();
        var target = f.Engine.CreateObject("target");
        target.Transform.Position = new Vector3(10f, 0f, 0f);
        switch (shape)
        {
            case "box45":
                target.Transform.Rotation = Mathx.Yaw(45f);
                target.AddComponent(new BoxCollider());
                break;
            case "capsuleZ" or "endlessCapsule":
                // The height includes the round ends, so their centres lie at z = ±1.5. At z = 1.8
                // the ray is 0.3 past one, meets the surface sqrt(0.25 - 0.09) = 0.4 before x =
                // 10, and the normal's x is -0.4 / 0.5 = -0.8.
                target.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 4f, Axis = CapsuleAxis.Z });
                break;
            default:
                target.AddComponent(new SphereCollider { Radius = 1f });
                break;
        }

        // The sphere's near surface is 9 away, so 8.9 ends just before it. The infinite lengths
        // check that the arithmetic still gives a clean miss or an exact hit without a finite end
        // point.
        float maxDistance = shape switch
        {
            "short" => 8.9f,
            "endless" or "endlessCapsule" => float.PositiveInfinity,
            _ => 100f,
        };
        // The direction is 3 long on purpose: the expected distances are in world units, so the
        // query must normalize it. Without that, a hit at 9 would come back as 3.
        bool hit = f.World.Raycast(new Vector3(originX, 0f, z), new Vector3(3f, 0f, 0f), maxDistance, PhysicsLayers.AllLayers, out var h);
        Assert.Equal(expected is not null, hit);
        if (hit)
        {
            Assert.Equal(expected, h.Collider.Name);
            Assert.Equal(distance, h.Distance, 4);
            Assert.Equal(normalX, h.Normal.X, 4);
            Assert.Equal(1f, h.Normal.Length(), 4);
            Assert.True(Vector3.Distance(new Vector3(originX + distance, 0f, z), h.Point) < 1e-4f, $"hit at {h.Point}");
        }
    }

    [Fact]
    public void Raycast_takes_the_nearest_hit_and_respects_layers_triggers_and_live_state()
    {
        var f = new PhysicsFixture();
        int item = f.World.Layers.Define("Item");
        var near = f.Sphere("near", new Vector3(3f, 0f, 0f), 0.5f, trigger: true, layer: item);
        var mid = f.Box("mid", new Vector3(6f, 0f, 0f), Vector3.One);
        f.Sphere("far", new Vector3(9f, 0f, 0f), 0.5f, layer: PhysicsLayers.Wall);
        var origin = Vector3.Zero;

        // Gives the name of the nearest hit, or null for a miss. Along the ray the surfaces start
        // at 2.5 (near), 5.5 (mid) and 8.5 (far), so a farther name means the nearer ones were
        // filtered out.
        string? First(int mask, bool triggers = true) =>
            f.World.Raycast(origin, Vector3.UnitX, 50f, mask, out var h, triggers) ? h.Collider.Name : null;

        Assert.Equal("near", First(PhysicsLayers.AllLayers));
        Assert.Equal("mid", First(PhysicsLayers.AllLayers, triggers: false));
        // near is on Item and mid on layer 0, so this mask leaves just the wall collider.
        Assert.Equal("far", First(f.World.Layers.GetMask("Wall", "Body")));
        // One is switched off by its component and the other by its object; both must drop out at
        // the next query, with no step between.
        mid.Enabled = false;
        near.SceneObject.SetActive(false);
        Assert.Equal("far", First(PhysicsLayers.AllLayers));
        // A zero direction cannot be normalized and must count as a miss.
        Assert.False(f.World.Raycast(origin, Vector3.Zero, 50f, PhysicsLayers.AllLayers, out _));
    }

    [Fact]
    public void OverlapSphere_lists_the_live_colliders_it_touches_on_the_mask()
    {
        var f = new PhysicsFixture();
        int item = f.World.Layers.Define("Item");
        // The radii add up to 1.5, so a centre at 1.4 touches the query sphere and the next one,
        // at 1.6, does not.
        f.Sphere("touching", new Vector3(1.4f, 0f, 0f), 0.5f);
        f.Sphere("apart", new Vector3(1.6f, 0f, 0f), 0.5f, parent: f.Engine.CreateObject("p").Transform);
        // Turned by 45°, the box reaches sqrt(0.5) towards the origin, so its edge ends at z =
        // 0.95, just inside the query radius of 1.
        var box = f.Box("corner", new Vector3(0f, 0f, 1f + MathF.Sqrt(0.5f) - 0.05f), Vector3.One);
        box.Transform.Rotation = Mathx.Yaw(45f);
        f.Sphere("item", new Vector3(0f, 0f, -0.5f), 0.2f, trigger: true, layer: item);
        f.Sphere("hidden", Vector3.Zero, 0.5f).SceneObject.SetActive(false);
        f.Sphere("other", new Vector3(0f, 5f, 0f), 0.5f);

        // The stale null entry shows that the query clears the list first; if it stayed, Names
        // would fail on it.
        var results = new List<Collider> { null! };
        // Sorted, so these checks do not depend on the order of the results.
        string Names() => string.Join(",", results.Select(c => c.Name).Order(StringComparer.Ordinal));

        Assert.Equal(3, f.World.OverlapSphere(Vector3.Zero, 1f, PhysicsLayers.AllLayers, results));
        Assert.Equal("corner,item,touching", Names());
        f.World.OverlapSphere(Vector3.Zero, 1f, PhysicsLayers.AllLayers, results, includeTriggers: false);
        Assert.Equal("corner,touching", Names());
        f.World.OverlapSphere(Vector3.Zero, 1f, PhysicsLayers.MaskOf(item), results);
        Assert.Equal("item", Names());
    }
}
