/*
 * Compares the physics world's contact list with the answer of a plain double loop over the
 * colliders. BuildRandomScene fills a PhysicsFixture from a seeded Random, the world is stepped,
 * and the reported and expected pairs are turned into text keys that ignore which collider comes
 * first. A second test measures the scenes themselves, so that agreement cannot come from scenes
 * where hardly anything touches. The order of the random draws is part of a scene: adding,
 * dropping or moving one changes what a seed builds.
 */
using System.Numerics;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Tests.Physics;

public sealed class PhysicsBroadPhaseTests
{
    public static TheoryData<int> SceneBatches => new() { 0, 1, 2, 3 };

    /// <summary>
    /// Random scenes with every kind of shape under rotated, scaled and nested transforms, bodies, layers, switched
    /// off and hidden colliders, a few very large ones, dense clusters and lone ones: the world's contacts after a
    /// step are exactly the pairs an all-pairs check finds.
    /// </summary>
    [Theory]
    [MemberData(nameof(SceneBatches))]
    public void Broad_phase_finds_exactly_the_pairs_an_all_pairs_check_finds(int batch)
    {
        // Gathers the values of LastGridWasDense over the whole batch. The last assertion wants
        // both true and false, so one batch alone has to produce both kinds of grid.
        var grids = new HashSet<bool>();
        for (int scene = 0; scene < 60; scene++)
        {
            // Batch 2, scene 17 gives seed 2017, which the failure messages print so that the
            // scene can be built again. Batches stay apart as long as they hold no more than 1000
            // scenes.
            int seed = batch * 1000 + scene;
            var rng = new Random(seed);
            var f = new PhysicsFixture();
            // The expected pairs are worked out from the poses after the step, so the step itself
            // must not move a body.
            f.World.PushBodiesOutOfWalls = false;
            // A third of the scenes get a cell size from 0.2 up to 4.2 and the rest keep the
            // world's own, since the pairs found must not depend on it.
            if (rng.Next(3) == 0)
            {
                f.World.CellSize = (float)(0.2 + rng.NextDouble() * 4);
            }

            for (int a = 0; a < 5; a++)
            {
                // Starting b at a covers the 15 unordered pairs of five layers, a layer with
                // itself included. Five is also the range that BuildRandomScene draws layers from.
                for (int b = a; b < 5; b++)
                {
                    if (rng.Next(4) == 0)
                    {
                        f.World.Layers.SetMeet(a, b, false);
                    }
                }
            }

            var colliders = BuildRandomScene(f, rng, 30 + rng.Next(60));
            if (rng.Next(8) == 0)
            {
                // A straggler far away leaves the grid sparse.
                colliders.Add(f.Sphere("far" + scene, new Vector3(5000f, 0f, -3000f), 1f));
            }

            // Move a little between steps, so the grid is rebuilt from new poses.
            for (int step = 0; step < 3; step++)
            {
                foreach (var c in colliders)
                {
                    if (rng.Next(3) == 0)
                    {
                        c.Transform.Position += RandomVector(rng, 0.5f);
                    }
                }

                f.Steps(1);
                grids.Add(f.World.LastGridWasDense);
                var found = new List<ContactPair>();
                f.World.GetContacts(found);
                var actual = found.Select(p => Key(p.A, p.B)).ToList();
                // Doubles need a check of their own: Except works on sets, so the message further
                // down would show nothing for a pair listed twice.
                Assert.True(actual.Count == actual.Distinct().Count(), $"scene {seed}: a pair was reported twice");

                var expected = new List<string>();
                var live = colliders.Where(c => c.IsActiveAndEnabled).ToList();
                for (int i = 0; i < live.Count; i++)
                {
                    for (int j = i + 1; j < live.Count; j++)
                    {
                        var x = live[i];
                        var y = live[j];
                        // The owner of a collider is its body or, without one, its object, and
                        // colliders of one owner never count as a pair. The cast to object lets
                        // the two types share one expression and makes the comparison go by
                        // reference.
                        bool sameBody = ((object?)x.AttachedBody ?? x.SceneObject) == ((object?)y.AttachedBody ?? y.SceneObject);
                        if (!sameBody && f.World.Layers.Meet(x.Layer, y.Layer) && x.Overlaps(y))
                        {
                            expected.Add(Key(x, y));
                        }
                    }
                }

                // The order in which contacts are reported is not under test, so both lists are
                // sorted the same way before they are compared item by item.
                expected.Sort(StringComparer.Ordinal);
                actual.Sort(StringComparer.Ordinal);
                Assert.True(expected.SequenceEqual(actual),
                    $"scene {seed} step {step}: missing [{string.Join(", ", expected.Except(actual))}], extra [{string.Join(", ", actual.Except(expected))}]");
            }
        }

        // Both kinds of grid were checked.
        Assert.Equal(2, grids.Count);
    }

    [Fact]
    public void The_random_scenes_are_not_trivial()
    {
        // Guards the property test: its scenes must hold many contacts of every kind of pair.
        var kinds = new HashSet<string>();
        int contacts = 0;
        for (int seed = 0; seed < 20; seed++)
        {
            var f = new PhysicsFixture();
            f.World.PushBodiesOutOfWalls = false;
            BuildRandomScene(f, new Random(seed), 60);
            f.Steps(1);
            var found = new List<ContactPair>();
            f.World.GetContacts(found);
            contacts += found.Count;
            foreach (var p in found)
            {
                var names = new[] { p.A.GetType().Name, p.B.GetType().Name };
                // Sorting the two type names makes box with sphere and sphere with box the same
                // kind.
                Array.Sort(names, StringComparer.Ordinal);
                kinds.Add(string.Join("-", names));
            }
        }

        Assert.True(contacts > 200, $"only {contacts} contacts");
        // Three shapes give six kinds: three of a shape with itself and three mixed.
        Assert.Equal(6, kinds.Count);
    }

    /// <summary>
    /// Returns the colliders it made, switched off and hidden ones included, so a caller must
    /// filter them. The list can be longer than count because some objects get a second shape.
    /// Object names carry the loop index, which keeps them unique for Key.
    /// </summary>
    internal static List<Collider> BuildRandomScene(PhysicsFixture f, Random rng, int count)
    {
        var result = new List<Collider>();
        float extent = (float)(2 + rng.NextDouble() * 20);
        var bodies = new List<Transform>();
        for (int i = 0; i < count; i++)
        {
            Transform? parent = null;
            int placement = rng.Next(5);
            // Only transforms that got a body are kept as parents for later colliders. While there
            // are none yet, this draw falls through and the object becomes a root.
            if (placement == 0 && bodies.Count > 0)
            {
                parent = bodies[rng.Next(bodies.Count)];
            }
            else if (placement == 1)
            {
                var p = f.Engine.CreateObject("group" + i);
                p.Transform.Position = RandomVector(rng, extent);
                p.Transform.Rotation = RandomRotation(rng);
                p.Transform.LocalScale = new Vector3((float)(0.5 + rng.NextDouble() * 1.5));
                if (rng.Next(2) == 0)
                {
                    p.AddComponent<Body>();
                    bodies.Add(p.Transform);
                }

                parent = p.Transform;
            }

            var obj = f.Engine.CreateObject("c" + i, parent);
            // Below a parent the offset is at most 1.5 in the parent's own space, so the parts of
            // a body stay close together however wide the scene is.
            obj.Transform.LocalPosition = parent is null ? RandomVector(rng, extent) : RandomVector(rng, 1.5f);
            obj.Transform.LocalRotation = RandomRotation(rng);
            if (rng.Next(3) == 0)
            {
                obj.Transform.LocalScale = new Vector3((float)(0.3 + rng.NextDouble() * 2));
            }

            obj.Layer = rng.Next(5);
            if (rng.Next(6) == 0)
            {
                obj.AddComponent<Body>();
                bodies.Add(obj.Transform);
            }

            bool large = rng.Next(25) == 0;
            Collider c = rng.Next(3) switch
            {
                0 => new SphereCollider { Radius = large ? 15f : (float)(0.1 + rng.NextDouble()) },
                1 => new BoxCollider
                {
                    Size = large
                        ? new Vector3(40f, 0.5f, (float)(1 + rng.NextDouble() * 30))
                        : new Vector3((float)(0.1 + rng.NextDouble() * 2), (float)(0.1 + rng.NextDouble() * 2), (float)(0.1 + rng.NextDouble() * 2)),
                },
                _ => new CapsuleCollider
                {
                    Radius = (float)(0.1 + rng.NextDouble() * 0.6),
                    Height = large ? 30f : (float)(rng.NextDouble() * 3),
                    Axis = (CapsuleAxis)rng.Next(3),
                },
            };
            c.IsTrigger = rng.Next(3) == 0;
            c.Center = rng.Next(2) == 0 ? Vector3.Zero : RandomVector(rng, 0.5f);
            obj.AddComponent(c);
            if (rng.Next(10) == 0)
            {
                // A second shape on the same object.
                var extra = new SphereCollider { Radius = (float)(0.2 + rng.NextDouble()), IsTrigger = rng.Next(2) == 0 };
                obj.AddComponent(extra);
                result.Add(extra);
            }

            // Either the collider or its whole object goes off, never both. With the first, an
            // extra shape on the same object stays live; with the second, it goes too.
            if (rng.Next(12) == 0)
            {
                c.Enabled = false;
            }
            else if (rng.Next(12) == 0)
            {
                obj.SetActive(false);
            }

            result.Add(c);
        }

        return result;
    }

    /// <summary>
    /// Height gets only 0.3 of the extent, which flattens the scene and crowds the colliders. An
    /// extent of 10 gives x and z from -10 to 10 and y from -3 to 3.
    /// </summary>
    internal static Vector3 RandomVector(Random rng, float extent) =>
        new((float)(rng.NextDouble() * 2 - 1) * extent, (float)(rng.NextDouble() * 2 - 1) * extent * 0.3f, (float)(rng.NextDouble() * 2 - 1) * extent);

    internal static Quaternion RandomRotation(Random rng) =>
        rng.Next(4) == 0 ? Quaternion.Identity : Mathx.Euler(new Vector3(rng.Next(360), rng.Next(360), rng.Next(360)));

    /// <summary>
    /// The object's name alone is not enough, because two colliders can share an object, so the
    /// index in its component list is added. The collider must still be on its object, or the
    /// search runs past the end.
    /// </summary>
    private static string Id(Collider c)
    {
        int index = 0;
        while (c.SceneObject.Components[index] != c)
        {
            index++;
        }

        return c.SceneObject.Name + "#" + index;
    }

    /// <summary>
    /// Puts the smaller id first, so (a, b) and (b, a) give the same text. The order is ordinal: an
    /// id starting "c10#" comes before one starting "c2#".
    /// </summary>
    private static string Key(Collider a, Collider b)
    {
        string x = Id(a), y = Id(b);
        return string.CompareOrdinal(x, y) < 0 ? x + "|" + y : y + "|" + x;
    }
}
