using System.Numerics;
using OrbitArena.Engine.Physics;

namespace OrbitArena.Engine.Tests.Physics;

/// <summary>
/// The queries go through a grid of the current poses; they must answer exactly as testing every collider does.
/// One at a time: any pose moving anywhere in the process sends the grid back to be rebuilt.
/// </summary>
[Collection("RunState")]
public sealed class PhysicsGridQueryTests
{
    public static TheoryData<int> SceneBatches => new() { 0, 1, 2 };

    /// <summary>
    /// Random scenes (every shape, nested and scaled transforms, layers, triggers, switched off and hidden colliders,
    /// very large ones, now and then a far straggler) and random probes: the grid gives the same colliders in the same
    /// order, and the same nearest hit with the same distance and normal, as the test of every collider. Between
    /// rounds colliders move, grow, arrive and go without a physics step, so a stale grid would show.
    /// </summary>
    [Theory]
    [MemberData(nameof(SceneBatches))]
    public void Grid_queries_answer_exactly_as_testing_every_collider(int batch)
    {
        int gridAnswers = 0;
        for (int scene = 0; scene < 25; scene++)
        {
            int seed = 7000 + batch * 100 + scene;
            var rng = new Random(seed);
            var f = new PhysicsFixture();
            if (rng.Next(2) == 0)
            {
                f.World.CellSize = (float)(0.2 + rng.NextDouble() * 3);
            }

            var colliders = PhysicsBroadPhaseTests.BuildRandomScene(f, rng, 40 + rng.Next(60));
            if (rng.Next(4) == 0)
            {
                colliders.Add(f.Sphere("far" + scene, new Vector3(4000f, 0f, -2500f), 1f));
            }

            int item = f.World.Layers.Define("Item");
            var results = new List<Collider>();
            var expected = new List<Collider>();
            for (int round = 0; round < 4; round++)
            {
                for (int probe = 0; probe < 40; probe++)
                {
                    var center = PhysicsBroadPhaseTests.RandomVector(rng, 25f);
                    float radius = rng.Next(10) == 0 ? 0f : (float)(rng.NextDouble() * 6);
                    int mask = rng.Next(3) == 0 ? (1 << rng.Next(5)) | (1 << item) : PhysicsLayers.AllLayers;
                    bool triggers = rng.Next(2) == 0;

                    f.World.OverlapSphere(center, radius, mask, results, triggers);
                    gridAnswers += f.World.LastQueryUsedGrid ? 1 : 0;
                    expected.Clear();
                    f.World.ScanOverlapSphere(WorldShape.Sphere(center, radius), mask, triggers, expected);
                    Assert.True(expected.SequenceEqual(results), $"scene {seed} round {round}: overlap at {center} r {radius}");

                    var origin = PhysicsBroadPhaseTests.RandomVector(rng, rng.Next(4) == 0 ? 60f : 25f);
                    var direction = rng.Next(5) == 0 ? Vector3.UnitX * (rng.Next(2) * 2 - 1) : PhysicsBroadPhaseTests.RandomVector(rng, 1f);
                    float length = rng.Next(4) == 0 ? float.PositiveInfinity : (float)(rng.NextDouble() * 60);
                    bool hit = f.World.Raycast(origin, direction, length, mask, out var h, triggers);
                    gridAnswers += f.World.LastQueryUsedGrid ? 1 : 0;
                    if (direction.Length() > 1e-12f)
                    {
                        bool want = f.World.ScanRaycast(origin, Vector3.Normalize(direction), length, mask, triggers, out var c, out float d, out var n);
                        Assert.True(want == hit, $"scene {seed} round {round}: ray from {origin} along {direction}, {length} long: hit {hit}, expected {want}");
                        if (hit)
                        {
                            Assert.True(ReferenceEquals(c, h.Collider), $"scene {seed} round {round}: ray from {origin} along {direction}, {length}: {h.Collider.Name} at {h.Distance} (index {h.Collider.WorldIndex}), expected {c!.Name} at {d} (index {c.WorldIndex})");
                            Assert.Equal(d, h.Distance);
                            Assert.Equal(n, h.Normal);
                        }
                    }
                }

                // Changes the grid must see at the next query: a move, a new size, a new collider, one gone.
                foreach (var c in colliders.Where(_ => rng.Next(4) == 0))
                {
                    c.Transform.LocalPosition += PhysicsBroadPhaseTests.RandomVector(rng, 3f);
                }

                if (colliders[0] is SphereCollider grown)
                {
                    grown.Radius += 2f;
                }

                colliders.Add(f.Sphere("new" + round, PhysicsBroadPhaseTests.RandomVector(rng, 20f), 1.5f));
                var gone = colliders[rng.Next(colliders.Count)];
                f.Engine.Destroy(gone.SceneObject);
                colliders.Remove(gone);
                f.Steps(1);
            }
        }

        Assert.True(gridAnswers > 5000, $"only {gridAnswers} answers came from the grid");
    }

    /// <summary>Fixed cases with cells of 1: what a grid gets wrong first.</summary>
    [Fact]
    public void Grid_finds_wide_and_very_large_colliders_once_and_skips_switched_off_ones()
    {
        var f = new PhysicsFixture();
        f.World.CellSize = 1f;
        var floor = f.Box("floor", new Vector3(0f, -1f, 0f), new Vector3(200f, 1f, 200f));
        var wide = f.Box("wide", new Vector3(3f, 0f, 0f), new Vector3(3.5f, 1f, 3.5f));
        var near = f.Sphere("near", new Vector3(-5f, 0f, 0f), 0.5f);
        var far = f.Sphere("far", new Vector3(-12f, 0f, 0f), 0.5f);
        var results = new List<Collider>();

        // A row of others out of the way: with only a handful, testing them all beats walking many cells.
        for (int i = 0; i < 300; i++)
        {
            f.Sphere("row" + i, new Vector3(-90f + (i * 0.6f), 30f, 90f), 0.25f);
        }

        string Overlap(Vector3 at, float r)
        {
            f.World.OverlapSphere(at, r, PhysicsLayers.AllLayers, results);
            f.World.OverlapSphere(at, r, PhysicsLayers.AllLayers, results);
            Assert.True(f.World.LastQueryUsedGrid);
            return string.Join(",", results.Select(c => c.Name));
        }

        string? Ray(Vector3 from, Vector3 along, float length = float.PositiveInfinity)
        {
            string? first = f.World.Raycast(from, along, length, PhysicsLayers.AllLayers, out var h) ? $"{h.Collider.Name}@{h.Distance:F2}" : null;
            string? again = f.World.Raycast(from, along, length, PhysicsLayers.AllLayers, out h) ? $"{h.Collider.Name}@{h.Distance:F2}" : null;
            Assert.True(f.World.LastQueryUsedGrid);
            Assert.Equal(first, again);
            return again;
        }

        // The wide box covers many cells, the floor too many for the grid; each is listed once, in world order.
        Assert.Equal("floor,wide", Overlap(new Vector3(3f, 0f, 0f), 1.2f));
        Assert.Equal("floor", Overlap(new Vector3(60f, 0f, 60f), 1f));

        // Rays crossing many cells take the nearest hit; the very large floor is hit from above, far from the rest.
        Assert.Equal("far@17.50", Ray(new Vector3(-30f, 0f, 0f), Vector3.UnitX));
        Assert.Equal("wide@3.25", Ray(new Vector3(8f, 0f, 0f), -Vector3.UnitX));
        Assert.Equal("floor@9.50", Ray(new Vector3(70f, 9f, -80f), -Vector3.UnitY));
        Assert.Null(Ray(new Vector3(-30f, 0f, 0f), Vector3.UnitX, 17f));

        // Switched off and hidden colliders are passed over; on again, found again.
        far.Enabled = false;
        Assert.Equal("near@24.50", Ray(new Vector3(-30f, 0f, 0f), Vector3.UnitX));
        near.SceneObject.SetActive(false);
        wide.IsTrigger = true;
        Assert.Equal("wide@31.25", Ray(new Vector3(-30f, 0f, 0f), Vector3.UnitX));
        Assert.Equal("floor", Overlap(new Vector3(-5f, 0f, 0f), 1f));
        near.SceneObject.SetActive(true);
        Assert.Equal("floor,near", Overlap(new Vector3(-5f, 0f, 0f), 1f));

        // Moved after the grid was built, without a physics step: found where it is now.
        near.Transform.Position = new Vector3(40f, 0f, 40f);
        Assert.Equal("floor", Overlap(new Vector3(-5f, 0f, 0f), 1f));
        Assert.Equal("floor,near", Overlap(new Vector3(40f, 0f, 40f), 1f));
        floor.Enabled = false;
        Assert.Equal("near", Overlap(new Vector3(40f, 0f, 40f), 1f));
    }

    /// <summary>Of two colliders the ray reaches at the same distance, the world's first wins, whatever the cells.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Equally_near_hits_go_to_the_first_collider(bool boxFirst)
    {
        var f = new PhysicsFixture();
        f.World.CellSize = 0.7f;
        void AddSphere() => f.Sphere("sphere", new Vector3(10f, 0f, 0f), 1f);
        void AddBox() => f.Box("box", new Vector3(11f, 0f, 3f), new Vector3(4f, 1f, 6f));
        if (boxFirst)
        {
            AddBox();
            AddSphere();
        }
        else
        {
            AddSphere();
            AddBox();
        }

        for (int i = 0; i < 3; i++)
        {
            Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitX, 50f, PhysicsLayers.AllLayers, out var h));
            Assert.Equal(9f, h.Distance);
            Assert.Equal(boxFirst ? "box" : "sphere", h.Collider.Name);
        }

        Assert.True(f.World.LastQueryUsedGrid);
    }
}
