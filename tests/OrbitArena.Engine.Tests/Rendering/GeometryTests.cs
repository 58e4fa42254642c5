/*
 * Checks the meshes the renderer draws, from single primitives to merged models, and the choice of
 * detail by size on the screen. PrimitiveGeometry supplies the basic shapes; ModelBuilder collects
 * coloured parts into a model, which builds and keeps one geometry per detail and can split it
 * into its own and its tinted parts. MeshMerger is tested on its own for reuse and triangle order.
 * Many checks ask for the same instance twice, since callers may rely on geometry being cached.
 * The remaining tests cover renderer registration, scene lighting and ground shading.
 */
using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.UI;

namespace OrbitArena.Engine.Tests.Rendering;

public class GeometryTests
{
    [Theory]
    [InlineData(PrimitiveMesh.Cube, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveMesh.Sphere, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveMesh.Cylinder, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveMesh.Capsule, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveMesh.Cone, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveMesh.Torus, 0.5f, 0.1f, 0.5f)]
    [InlineData(PrimitiveMesh.Plane, 0.5f, 0f, 0.5f)]
    [InlineData(PrimitiveMesh.SmallSphere, 0.5f, 0.5f, 0.5f)]
    public void Primitives_have_their_documented_size_face_outwards_and_carry_unit_normals_at_every_detail(PrimitiveMesh primitive, float hx, float hy, float hz)
    {
        // Going through the enum's values means a detail added later is tested without a change
        // here.
        foreach (var detail in Enum.GetValues<MeshDetail>())
        {
            AssertShape(PrimitiveGeometry.Get(primitive, detail), $"{primitive} at {detail}", hx, hy, hz);
        }

        // Leaving the detail out means Full, and repeated calls return one shared instance.
        Assert.Same(PrimitiveGeometry.Get(primitive, MeshDetail.Full), PrimitiveGeometry.Get(primitive));
        int full = PrimitiveGeometry.Get(primitive, MeshDetail.Full).TriangleCount;
        int reduced = PrimitiveGeometry.Get(primitive, MeshDetail.Reduced).TriangleCount;
        int low = PrimitiveGeometry.Get(primitive, MeshDetail.Low).TriangleCount;
        // Flat-sided shapes look the same at any detail, so their counts must match exactly.
        if (primitive is PrimitiveMesh.Cube or PrimitiveMesh.Plane)
        {
            Assert.True(full == reduced && reduced == low, $"{primitive} has no facets to save");
        }
        else
        {
            // Reduced and Low may tie, but Full must be strictly finer than Reduced.
            Assert.True(full > reduced && reduced >= low, $"{primitive}: {full}, {reduced}, {low} triangles");
        }
    }

    /// <summary>
    /// Takes half extents around a centre at the origin, so a capsule with hy = 1 is 2 units tall.
    /// The name only serves the failure message.
    /// </summary>
    private static void AssertShape(MeshGeometry g, string primitive, float hx, float hy, float hz)
    {
        var (min, max) = g.Bounds;
        Assert.Equal(new Vector3(hx, hy, hz), max, new Near(2e-3f));
        Assert.Equal(-new Vector3(hx, hy, hz), min, new Near(2e-3f));
        Assert.True(g.TriangleCount > 0);
        for (int v = 0; v < g.VertexCount; v++)
        {
            Assert.Equal(1f, g.GetNormal(v).Length(), 3);
        }

        int faces = 0;
        // Three indices in a row make one triangle, and i / 3 in the message is its number.
        for (int i = 0; i < g.Indices.Length; i += 3)
        {
            var a = g.GetPosition(g.Indices[i]);
            var b = g.GetPosition(g.Indices[i + 1]);
            var c = g.GetPosition(g.Indices[i + 2]);
            // The cross product follows the winding and its length is twice the triangle's area; a
            // collapsed triangle has no direction to test.
            var cross = Vector3.Cross(b - a, c - a);
            if (cross.LengthSquared() < 1e-12f)
            {
                continue; // a sliver at a pole
            }

            // The summed corner normals give the average outward direction. Only the sign of the
            // dot product matters, so the sum need not be normalised.
            var n = g.GetNormal(g.Indices[i]) + g.GetNormal(g.Indices[i + 1]) + g.GetNormal(g.Indices[i + 2]);
            Assert.True(Vector3.Dot(cross, n) > 0f, $"{primitive} triangle {i / 3} faces inwards");
            faces++;
        }

        // Without this, a mesh made mostly of collapsed triangles would pass, as the loop skips
        // them.
        Assert.True(faces >= g.TriangleCount / 2);
    }

    [Fact]
    public void A_model_at_lower_detail_keeps_its_parts_colours_bounds_and_ground_shade_with_fewer_triangles()
    {
        var red = new Color(1f, 0f, 0f);
        var model = new ModelBuilder("Snowman")
            .Add(PrimitiveMesh.Cube, new Vector3(0f, 0.1f, 0f), new Vector3(2f, 0.2f, 2f), Color.White)
            .Add(PrimitiveMesh.Sphere, new Vector3(0f, 1f, 0f), new Vector3(1.6f), red)
            .Add(PrimitiveMesh.SmallSphere, new Vector3(0f, 2.1f, 0f), new Vector3(0.6f), red)
            .OccludeGround(0f, 1f, 0.5f)
            .Build();
        // The full geometry is the yardstick for the lower details and is compared by identity
        // further down.
        var full = model.BuildGeometry(MeshDetail.Full);
        foreach (var detail in new[] { MeshDetail.Reduced, MeshDetail.Low })
        {
            var g = model.BuildGeometry(detail);
            Assert.Same(g, model.BuildGeometry(detail));
            Assert.True(g.TriangleCount < full.TriangleCount / 2, $"{detail}: {g.TriangleCount} of {full.TriangleCount}");
            // The cube sets the sides and the foot, and the small ball the top at 2.1 + 0.3 = 2.4;
            // coarser balls must still reach it.
            Assert.Equal(full.Bounds.Min, g.Bounds.Min, new Near(1e-3f));
            Assert.Equal(full.Bounds.Max, g.Bounds.Max, new Near(1e-3f));
            // The cube comes first, whole, shaded at its foot; every vertex after it is one of the red balls.
            int cube = PrimitiveGeometry.Get(PrimitiveMesh.Cube).VertexCount;
            // Index 1 is the green byte of the first vertex, which lies on the ground: white times
            // 0.5 is 127.5, stored as 128.
            Assert.Equal((byte)128, g.Colors[1]);
            for (int v = cube; v < g.VertexCount; v++)
            {
                // Red has no green, and shading only multiplies, so this byte stays 0 at any
                // height and marks the vertex as part of a ball.
                Assert.Equal((byte)0, g.Colors[(v * 4) + 1]);
            }
        }

        Assert.Same(full, model.BuildGeometry());
        // A value outside the enum is refused instead of being mapped to some detail.
        Assert.Throws<ArgumentOutOfRangeException>(() => model.BuildGeometry((MeshDetail)7));

        // A model of boxes has no facets to save: every detail is the one geometry.
        var crates = new ModelBuilder("Crates").Add(PrimitiveMesh.Cube, Vector3.Zero, Vector3.One, red).Build();
        Assert.False(crates.AllDetailsBuilt);
        crates.BuildAllDetails();
        Assert.True(crates.AllDetailsBuilt);
        Assert.Same(crates.BuildGeometry(MeshDetail.Full), crates.BuildGeometry(MeshDetail.Low));
        // No part is tinted here, so the tinted build is the whole model, and that in turn is the
        // one shared geometry.
        Assert.Same(crates.BuildGeometry(MeshDetail.Full), crates.BuildTinted(MeshDetail.Reduced));
    }

    [Fact]
    public void A_library_builds_every_model_at_every_detail_side_by_side_as_one_thread_would()
    {
        // The index moves the parts, so a geometry handed to the wrong model would differ in its
        // positions. Each call builds anew from the same recipe, which lets the test compare a
        // library model with one built alone.
        static ModelBuilder Figure(int i) => new ModelBuilder($"Figure{i}")
            .Add(PrimitiveMesh.Sphere, new Vector3(i, 0f, 0f), new Vector3(0.5f), Color.White)
            .AddTinted(new ModelBuilder("band").Add(PrimitiveMesh.Torus, Vector3.Zero, new Vector3(0.6f, 0.1f, 0.6f), Color.White))
            .Add(PrimitiveMesh.Cube, new Vector3(0f, i, 0f), Vector3.One, new Color(0.2f, 0.4f, 0.6f));
        var library = new ModelLibrary();
        for (int i = 0; i < 40; i++)
        {
            library.Register(Figure(i).Build());
        }

        // One geometry is built and held before the bulk build, which must keep that instance, as
        // a renderer could already be using it.
        var drawn = library.Get("Figure3");
        var first = drawn.BuildTinted(MeshDetail.Low);
        library.BuildAllDetails();
        Assert.All(library.All, m => Assert.True(m.AllDetailsBuilt));
        Assert.Same(first, drawn.BuildTinted(MeshDetail.Low));
        foreach (var model in library.All)
        {
            // The name is "Figure" plus the index, so skipping 6 characters leaves the number to
            // rebuild from.
            var alone = Figure(int.Parse(model.Name.AsSpan(6), System.Globalization.CultureInfo.InvariantCulture)).Build();
            foreach (var detail in Enum.GetValues<MeshDetail>())
            {
                Assert.Equal(alone.BuildGeometry(detail).Positions, model.BuildGeometry(detail).Positions);
                // Each figure mixes plain and tinted parts, so the untinted build is not null
                // here.
                Assert.Equal(alone.BuildUntinted(detail)!.Colors, model.BuildUntinted(detail)!.Colors);
                Assert.Equal(alone.BuildTinted(detail).Indices, model.BuildTinted(detail).Indices);
            }
        }
    }

    [Fact]
    public void A_model_tinted_in_part_splits_into_its_own_parts_and_the_parts_the_material_colours()
    {
        var steel = new Color(0.6f, 0.6f, 0.65f);
        // The trim is white and spans x from -1.2 to -0.8, which the bounds check below relies on.
        var trim = new ModelBuilder("trim").Add(PrimitiveMesh.Sphere, new Vector3(-1f, 0f, 0f), new Vector3(0.4f), Color.White);
        var sword = new ModelBuilder("Sword")
            .Add(PrimitiveMesh.Cube, Vector3.Zero, new Vector3(2f, 0.1f, 0.3f), steel)
            .AddTinted(trim)
            .Add(PrimitiveMesh.Cylinder, new Vector3(-1.4f, 0f, 0f), new Vector3(0.1f, 0.4f, 0.1f), steel)
            .Build();
        Assert.True(sword.TintsPartly);
        // The parts keep the order in which they were added, with the tinted flag set only on
        // those that came in through AddTinted.
        Assert.Equal([false, true, false], sword.Parts.Select(p => p.Tinted));
        foreach (var detail in Enum.GetValues<MeshDetail>())
        {
            var own = sword.BuildUntinted(detail)!;
            var tinted = sword.BuildTinted(detail);
            // The two halves together must hold each vertex once, none lost and none doubled.
            Assert.Equal(sword.BuildGeometry(detail).VertexCount, own.VertexCount + tinted.VertexCount);
            Assert.Equal(PrimitiveGeometry.Get(PrimitiveMesh.Sphere, detail).VertexCount, tinted.VertexCount);
            // The white of the trim survives untouched in all four channels, leaving the colour to
            // the material.
            Assert.All(tinted.Colors, c => Assert.Equal((byte)255, c));
            Assert.Equal(steel.ToRgba32().R, own.Colors[0]);
            // The cylinder is centred at -1.4 and 0.1 wide, so it ends at -1.45; the sphere ends
            // at -1 + 0.2 = -0.8.
            Assert.Equal(-1.45f, own.Bounds.Min.X, 3);
            Assert.Equal(-0.8f, tinted.Bounds.Max.X, 3);
            Assert.Same(tinted, sword.BuildTinted(detail));
        }

        // Without tinted parts, or with nothing else, the material colours the whole model.
        var plain = new ModelBuilder("Plain").Add(PrimitiveMesh.Cube, Vector3.Zero, Vector3.One, steel).Build();
        // With tinted parts alone there is nothing to split off, so this model must behave like
        // the one without any.
        var allTrim = new ModelBuilder("Trim only").AddTinted(trim).Build();
        foreach (var model in new[] { plain, allTrim })
        {
            Assert.False(model.TintsPartly);
            Assert.Null(model.BuildUntinted(MeshDetail.Full));
            Assert.Same(model.BuildGeometry(), model.BuildTinted(MeshDetail.Full));
        }
    }

    /// <summary>
    /// The limits belong to the finer side: exactly 8 pixels gives Reduced and exactly 24 gives
    /// Full. The largest float is what ScreenRadius returns for a sphere around the eye, so that
    /// case gets full detail.
    /// </summary>
    [Theory]
    [InlineData(0.5f, MeshDetail.Low)]
    [InlineData(7.9f, MeshDetail.Low)]
    [InlineData(8f, MeshDetail.Reduced)]
    [InlineData(23.9f, MeshDetail.Reduced)]
    [InlineData(24f, MeshDetail.Full)]
    [InlineData(float.MaxValue, MeshDetail.Full)]
    public void The_detail_follows_the_size_on_the_screen(float pixels, MeshDetail expected) =>
        Assert.Equal(expected, MeshDetails.ForScreenRadius(pixels));

    [Fact]
    public void The_screen_radius_shrinks_with_depth_and_a_sphere_around_the_eye_fills_the_view()
    {
        // 90 degrees over 720 pixels: a unit at depth 1 spans half the view's height, 360 pixels.
        Assert.Equal(360f, MeshDetails.ScreenRadius(1f, 1.0001f, 90f, 720f), 0);
        // The radius on screen is radius × 360 / depth, so depth 10 gives 36 pixels and doubling
        // the depth halves it.
        Assert.Equal(36f, MeshDetails.ScreenRadius(1f, 10f, 90f, 720f), 2);
        Assert.Equal(18f, MeshDetails.ScreenRadius(1f, 20f, 90f, 720f), 2);
        // At depth 0.5 the eye is inside a sphere of radius 1, where the division would mean
        // nothing. A depth of -4, behind the eye, gives the same largest value.
        Assert.Equal(float.MaxValue, MeshDetails.ScreenRadius(1f, 0.5f, 90f, 720f));
        Assert.Equal(float.MaxValue, MeshDetails.ScreenRadius(1f, -4f, 90f, 720f));
    }

    [Fact]
    public void A_merged_model_places_and_colours_every_part()
    {
        var red = new Color(1f, 0f, 0f);
        var blue = new Color(0f, 0f, 1f);
        var model = new ModelBuilder("Totem")
            .Add(PrimitiveMesh.Cube, new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), red)
            .Add(PrimitiveMesh.Sphere, new Vector3(0f, 1.5f, 0f), new Vector3(0f, 45f, 0f), Vector3.One, blue)
            .Build();
        var unbuilt = model.Bounds; // found from the parts, before any geometry exists
        var g = model.BuildGeometry();
        // Compared without a tolerance: the bounds found from the parts must equal those of the
        // built vertices exactly.
        Assert.Equal(g.Bounds, unbuilt);
        var cube = PrimitiveGeometry.Get(PrimitiveMesh.Cube);
        var sphere = PrimitiveGeometry.Get(PrimitiveMesh.Sphere);
        Assert.Equal(cube.VertexCount + sphere.VertexCount, g.VertexCount);
        Assert.Equal(cube.Indices.Length + sphere.Indices.Length, g.Indices.Length);
        // The box covers -1 to 1 across and starts at 0; the ball centred at 1.5 with radius 0.5
        // raises the top to 2.
        Assert.Equal(new Vector3(-1f, 0f, -1f), g.Bounds.Min, new Near(1e-3f));
        Assert.Equal(new Vector3(1f, 2f, 1f), g.Bounds.Max, new Near(1e-3f));
        Assert.Equal((byte)255, g.Colors[0]);
        Assert.Equal((byte)0, g.Colors[2]);
        // Parts are stored in the order added and each vertex has four colour bytes, so the ball's
        // first red byte is at this index times 4 and its blue byte two further on.
        int firstSphereVertex = cube.VertexCount;
        Assert.Equal((byte)0, g.Colors[firstSphereVertex * 4]);
        Assert.Equal((byte)255, g.Colors[(firstSphereVertex * 4) + 2]);
        Assert.Same(g, model.BuildGeometry());
    }

    [Fact]
    public void A_merger_cleared_and_filled_again_holds_only_the_new_meshes_and_its_copies_stay_as_they_were()
    {
        var cube = PrimitiveGeometry.Get(PrimitiveMesh.Cube);
        var sphere = PrimitiveGeometry.Get(PrimitiveMesh.Sphere);
        // A merger that has held nothing else gives the result the reused one must match.
        var fresh = new MeshMerger();
        fresh.Append(cube, Matrix4x4.CreateTranslation(3f, 0f, 0f), Color.White);
        var expected = fresh.ToGeometry();

        var kept = new MeshMerger();
        kept.Append(sphere, Matrix4x4.Identity, new Color(1f, 0f, 0f));
        // The mirrored copy goes in before the clearing, so any leftover of its reversed winding
        // would show in the indices compared below.
        kept.Append(sphere, Matrix4x4.CreateScale(-1f, 1f, 1f), Color.White);
        // This copy is taken before Clear and checked at the end; if it shared storage with the
        // merger, the cube would have overwritten it.
        var before = kept.ToGeometry();
        kept.Clear();
        kept.Append(cube, Matrix4x4.CreateTranslation(3f, 0f, 0f), Color.White);

        Assert.Equal(expected.Positions, kept.Positions.ToArray());
        Assert.Equal(expected.Normals, kept.Normals.ToArray());
        Assert.Equal(expected.Colors, kept.Colors.ToArray());
        Assert.Equal(expected.Indices, kept.Indices.ToArray());
        Assert.Equal(cube.TriangleCount, kept.TriangleCount);
        Assert.Equal(sphere.VertexCount * 2, before.VertexCount);
        // The first ball was red, so its green byte is 0, while the white cube merged later would
        // have put 255 here.
        Assert.Equal((byte)0, before.Colors[1]);
        Assert.Equal(sphere.GetPosition(0), before.GetPosition(0));
    }

    /// <summary>
    /// Ordered highest first: the same triangles (each with its corners and winding), those of the top plane first and
    /// those as high kept in the order they were merged, below zero included; the vertices stay where they were.
    /// </summary>
    [Fact]
    public void A_merger_orders_its_triangles_highest_first_and_keeps_ties_in_merge_order()
    {
        var plane = PrimitiveGeometry.Get(PrimitiveMesh.Plane);
        var merger = new MeshMerger();
        merger.Append(plane, Matrix4x4.CreateTranslation(0f, -2f, 0f), Color.White); // ground, below zero
        merger.Append(plane, Matrix4x4.CreateTranslation(0f, 1f, 0f), Color.White);
        merger.Append(plane, Matrix4x4.CreateTranslation(5f, 1f, 0f), Color.White); // as high as the one before
        merger.Append(plane, Matrix4x4.CreateTranslation(0f, -0.5f, 0f), Color.White);
        var before = merger.ToGeometry();
        // The planes have equal index counts, so plane p owns the indices from p × perPlane on.
        int perPlane = plane.Indices.Length;

        merger.OrderHighestFirst();

        var after = merger.ToGeometry();
        Assert.Equal(before.Positions, after.Positions);
        // The heights are -2, 1, 1 and -0.5, which gives the order 1, 2, 3, 0. Index values are
        // taken over unchanged because the vertices do not move.
        var expected = new[] { 1, 2, 3, 0 }.SelectMany(p => before.Indices.Skip(p * perPlane).Take(perPlane)).ToArray();
        Assert.Equal(expected, after.Indices);

        // Ordering again changes nothing, and an empty merger has nothing to order.
        merger.OrderHighestFirst();
        Assert.Equal(expected, merger.Indices.ToArray());
        new MeshMerger().OrderHighestFirst();
    }

    [Fact]
    public void A_mirrored_part_keeps_its_triangles_facing_out()
    {
        // A negative scale on one axis turns the winding round, so the build has to swap corners
        // to keep the faces outward.
        var g = new ModelBuilder("Mirror").Add(PrimitiveMesh.Cube, Vector3.Zero, new Vector3(-1f, 1f, 1f), Color.White).Build().BuildGeometry();
        for (int i = 0; i < g.Indices.Length; i += 3)
        {
            var a = g.GetPosition(g.Indices[i]);
            var cross = Vector3.Cross(g.GetPosition(g.Indices[i + 1]) - a, g.GetPosition(g.Indices[i + 2]) - a);
            Assert.True(Vector3.Dot(cross, g.GetNormal(g.Indices[i])) > 0f);
        }
    }

    [Fact]
    public void Renderers_register_with_the_render_world_and_leave_when_destroyed()
    {
        var host = new HeadlessHost();
        var world = host.Engine.Rendering;
        var id = world.Models.Register(new ModelBuilder("Coin").Add(PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(1f, 0.1f, 1f), Color.Yellow));
        // The id depends on the model's name alone, so code can refer to a model without holding
        // what Register returned.
        Assert.Equal(MeshId.OfModel("Coin"), id);
        Assert.True(world.Models.Contains("Coin"));
        var gold = new Material(Color.Yellow, "Gold");
        var coin = host.Engine.CreateObject("Coin");
        var renderer = coin.AddComponent<MeshRenderer>().Set(id, gold);
        // The renderer is listed as soon as it is added, before any frame has run.
        Assert.Same(renderer, Assert.Single(world.Renderers));
        Assert.True(renderer.IsVisible);
        renderer.Enabled = false;
        Assert.False(renderer.IsVisible);
        host.Engine.Destroy(coin);
        // The list is read only after a frame, which gives the destruction time to take effect.
        host.RunFrame();
        Assert.Empty(world.Renderers);
    }

    [Fact]
    public void The_first_active_scene_lighting_is_used_else_the_default()
    {
        var host = new HeadlessHost();
        var world = host.Engine.Rendering;
        Assert.Same(world.DefaultLighting, world.Lighting);
        var lighting = host.Engine.CreateObject("Light").AddComponent<SceneLighting>();
        lighting.BackgroundColor = Color.Black;
        Assert.Same(lighting, world.Lighting);
        // Lighting is looked up by what is active now, so switching the object off brings the
        // default back.
        lighting.SceneObject.SetActive(false);
        Assert.Same(world.DefaultLighting, world.Lighting);
    }

    [Fact]
    public void Ground_occlusion_darkens_the_foot_of_a_model_and_leaves_its_top_and_alpha_alone()
    {
        // A unit cube standing on y = 0: its bottom corners at the ground, its top ones at the fade's height.
        var model = new ModelBuilder("block")
            .Add(PrimitiveMesh.Cube, new Vector3(0f, 0.5f, 0f), Vector3.One, new Color(1f, 0.5f, 1f, 0.8f))
            .OccludeGround(0f, 1f, 0.4f)
            .Build();
        var g = model.BuildGeometry();
        for (int v = 0; v < g.VertexCount; v++)
        {
            float y = g.GetPosition(v).Y;
            // At the foot red is 255 × 0.4 = 102 and green 127.5 × 0.4 = 51; at the top they are
            // 255 and 128. Alpha stays 0.8 × 255 = 204 throughout.
            byte expectedRed = y < 0.5f ? (byte)102 : (byte)255;
            Assert.Equal(expectedRed, g.Colors[v * 4]);
            Assert.Equal(y < 0.5f ? (byte)51 : (byte)128, g.Colors[(v * 4) + 1]);
            Assert.Equal((byte)204, g.Colors[(v * 4) + 3]);
        }

        // The fade starts at y = 1 and is 2 high: below it the factor stays 0.5, at y = 2 it is
        // halfway, 0.75, and above y = 3 it is 1.
        var fade = new GroundOcclusion(1f, 2f, 0.5f);
        Assert.Equal(0.5f, fade.Factor(-3f));
        Assert.Equal(0.75f, fade.Factor(2f), 4);
        Assert.Equal(1f, fade.Factor(9f));
        // With no height the fade is a step, dark at the ground and clear just above it; dividing
        // by the height would give NaN here.
        Assert.Equal(0.5f, new GroundOcclusion(0f, 0f, 0.5f).Factor(0f));
        Assert.Equal(1f, new GroundOcclusion(0f, 0f, 0.5f).Factor(0.01f));
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors whose distance is within the tolerance, the bound included.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors that count as equal may differ in their bits, so only a constant hash agrees
        /// with Equals for every pair.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
