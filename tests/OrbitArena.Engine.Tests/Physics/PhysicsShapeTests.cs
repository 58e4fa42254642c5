using System.Numerics;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Tests.Physics;

public sealed class PhysicsShapeTests
{
    private static readonly float Diagonal = MathF.Sqrt(2f) / 2f;

    /// <summary>Shape A at the origin, shape B placed by the case; whether they overlap, worked out by hand.</summary>
    public static TheoryData<string, string, float, bool> Cases => new()
    {
        // Spheres of radius 0.5: touching at 1.
        { "sphere", "sphere", 0.99f, true },
        { "sphere", "sphere", 1.01f, false },

        // Unit box turned 45° about y: its corner reaches sqrt(2)/2 along x.
        { "sphere", "box45", 0.5f + Diagonal - 0.01f, true },
        { "sphere", "box45", 0.5f + Diagonal + 0.01f, false },

        // The same box along the diagonal of x and z: a face at 0.5, so the sphere touches at 1.
        { "sphere", "box45diag", 0.99f, true },
        { "sphere", "box45diag", 1.01f, false },

        // A capsule of radius 0.5 and height 3 lying along x reaches 1.5; a sphere of radius 0.5 touches at 2.
        { "capsuleX", "sphere", 1.99f, true },
        { "capsuleX", "sphere", 2.01f, false },

        // Upright capsule (reaches 0.5 sideways) against a unit box turned 45°: touching at 0.5 + sqrt(2)/2.
        { "capsuleY", "box45", 0.5f + Diagonal - 0.01f, true },
        { "capsuleY", "box45", 0.5f + Diagonal + 0.01f, false },

        // Two capsules crossing at right angles, one along x, the other along z, offset in y: touching at y = 1.
        { "capsuleX", "capsuleZ-up", 0.99f, true },
        { "capsuleX", "capsuleZ-up", 1.01f, false },

        // Unit boxes, one turned 45° about y: its edge touches the other's face at 0.5 + sqrt(2)/2.
        { "box", "box45", 0.5f + Diagonal - 0.01f, true },
        { "box", "box45", 0.5f + Diagonal + 0.01f, false },

        // Unit boxes turned 45° about y and about z: a vertical edge against a horizontal one, touching at
        // 2 * sqrt(2)/2; no face axis of either box separates them just beyond, only the cross of the two edges.
        { "box45", "box45z", 2f * Diagonal - 0.01f, true },
        { "box45", "box45z", 2f * Diagonal + 0.01f, false },

        // A capsule under a parent scaled by 2: radius 1, reaching 3 along x.
        { "capsuleX-scaled", "sphere", 3.49f, true },
        { "capsuleX-scaled", "sphere", 3.51f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Exact_overlap_tests_match_hand_computed_cases(string shapeA, string shapeB, float distance, bool overlap)
    {
        var f = new PhysicsFixture();
        var a = Make(f, "a", shapeA, Vector3.Zero);
        var offset = shapeB switch
        {
            "box45diag" => new Vector3(distance * Diagonal, 0f, distance * Diagonal),
            "capsuleZ-up" => new Vector3(0f, distance, 0f),
            _ => new Vector3(distance, 0f, 0f),
        };
        var b = Make(f, "b", shapeB, offset);
        Assert.Equal(overlap, a.Overlaps(b));
        Assert.Equal(overlap, b.Overlaps(a));
        f.Steps(1);
        Assert.Equal(overlap ? 1 : 0, f.World.ContactCount);
    }

    /// <summary>
    /// Random pairs against an independent check: when a point of one shape lies in the other, they must overlap;
    /// when they overlap, moving along the reported direction by the reported depth separates them and a shorter move
    /// in that or any other direction does not.
    /// </summary>
    [Fact]
    public void Overlap_and_penetration_agree_with_point_sampling_on_random_pairs()
    {
        var rng = new Random(7);
        int overlapping = 0;
        for (int n = 0; n < 400; n++)
        {
            var f = new PhysicsFixture();
            var a = RandomShape(f, rng, "a");
            var b = RandomShape(f, rng, "b");
            a.GetWorldShape(out var sa);
            b.GetWorldShape(out var sb);

            bool sampled = false;
            sa.GetBounds(out var min, out var max);
            for (int k = 0; k < 3000 && !sampled; k++)
            {
                var p = new Vector3(Lerp(min.X, max.X, rng), Lerp(min.Y, max.Y, rng), Lerp(min.Z, max.Z, rng));
                sampled = Inside(in sa, p) && Inside(in sb, p);
            }

            bool overlaps = a.Overlaps(b);
            if (sampled)
            {
                Assert.True(overlaps, $"pair {n}: a shared point was found but no overlap reported");
            }

            Assert.Equal(overlaps, a.ComputePenetration(b, out var dir, out float depth));
            if (!overlaps)
            {
                continue;
            }

            overlapping++;
            Assert.Equal(1f, dir.Length(), 3);
            var start = a.Transform.Position;
            a.Transform.Position = start + dir * (depth + 2e-3f);
            Assert.False(a.Overlaps(b), $"pair {n}: still overlapping after the reported move");
            if (depth > 0.02f)
            {
                a.Transform.Position = start + dir * (depth - 0.01f);
                Assert.True(a.Overlaps(b), $"pair {n}: a shorter move along the direction separated them");
                for (int k = 0; k < 8; k++)
                {
                    var other = Vector3.Normalize(PhysicsBroadPhaseTests.RandomVector(rng, 1f) + new Vector3(0f, 0.1f, 0f));
                    a.Transform.Position = start + other * (depth - 0.01f);
                    Assert.True(a.Overlaps(b), $"pair {n}: a shorter move in another direction separated them");
                }
            }
        }

        Assert.True(overlapping > 100, $"only {overlapping} overlapping pairs");
    }

    private static float Lerp(float a, float b, Random rng) => a + (b - a) * (float)rng.NextDouble();

    private static bool Inside(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box)
        {
            var r = p - s.Center;
            return MathF.Abs(Vector3.Dot(r, s.AxisX)) <= s.Half.X && MathF.Abs(Vector3.Dot(r, s.AxisY)) <= s.Half.Y &&
                   MathF.Abs(Vector3.Dot(r, s.AxisZ)) <= s.Half.Z;
        }

        var d = s.P1 - s.P0;
        float t = d.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(p - s.P0, d) / d.LengthSquared(), 0f, 1f) : 0f;
        return Vector3.Distance(p, s.P0 + d * t) <= s.Radius;
    }

    private static Collider RandomShape(PhysicsFixture f, Random rng, string name)
    {
        var obj = f.Engine.CreateObject(name);
        obj.Transform.Position = PhysicsBroadPhaseTests.RandomVector(rng, 1.2f);
        obj.Transform.Rotation = PhysicsBroadPhaseTests.RandomRotation(rng);
        obj.Transform.LocalScale = new Vector3((float)(0.5 + rng.NextDouble()));
        Collider c = rng.Next(3) switch
        {
            0 => new SphereCollider { Radius = (float)(0.2 + rng.NextDouble() * 0.8) },
            1 => new BoxCollider { Size = new Vector3((float)(0.2 + rng.NextDouble() * 2), (float)(0.2 + rng.NextDouble() * 2), (float)(0.2 + rng.NextDouble() * 2)) },
            _ => new CapsuleCollider { Radius = (float)(0.1 + rng.NextDouble() * 0.6), Height = (float)(rng.NextDouble() * 3), Axis = (CapsuleAxis)rng.Next(3) },
        };
        c.Center = PhysicsBroadPhaseTests.RandomVector(rng, 0.3f);
        obj.AddComponent(c);
        return c;
    }

    private static Collider Make(PhysicsFixture f, string name, string shape, Vector3 position)
    {
        Transform? parent = null;
        if (shape.EndsWith("-scaled", StringComparison.Ordinal))
        {
            var p = f.Engine.CreateObject(name + "-parent");
            p.Transform.LocalScale = new Vector3(2f);
            parent = p.Transform;
        }

        var obj = f.Object(name, position, parent);
        switch (shape)
        {
            case "box45":
                obj.Transform.Rotation = Mathx.Yaw(45f);
                break;
            case "box45z":
                obj.Transform.Rotation = Mathx.Euler(0f, 0f, 45f);
                break;
            case "box45diag":
                obj.Transform.Rotation = Mathx.Yaw(45f);
                break;
        }

        Collider c = shape switch
        {
            "sphere" => new SphereCollider { Radius = 0.5f },
            "capsuleX" => new CapsuleCollider { Radius = 0.5f, Height = 3f, Axis = CapsuleAxis.X },
            "capsuleX-scaled" => new CapsuleCollider { Radius = 0.5f, Height = 3f, Axis = CapsuleAxis.X },
            "capsuleY" => new CapsuleCollider { Radius = 0.5f, Height = 3f },
            "capsuleZ-up" => new CapsuleCollider { Radius = 0.5f, Height = 3f, Axis = CapsuleAxis.Z },
            _ => new BoxCollider { Size = Vector3.One },
        };
        obj.AddComponent(c);
        return c;
    }
}
