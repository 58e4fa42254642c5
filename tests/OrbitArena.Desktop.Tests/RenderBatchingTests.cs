using System.Numerics;
using OrbitArena.Desktop.Rendering;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using DrawCall = Raylib_cs.DrawCall;

namespace OrbitArena.Desktop.Tests;

public class RenderBatchingTests
{
    /// <summary>
    /// A flush draws one call per run of the batch that holds vertices (shapes, then a text run in the font's texture,
    /// then shapes again is three); shapes within one run are no calls of their own, and an empty run draws nothing.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0 }, 0)]
    [InlineData(new[] { 4 }, 1)]
    [InlineData(new[] { 400 }, 1)]
    [InlineData(new[] { 12, 96, 8 }, 3)]
    [InlineData(new[] { 12, 0, 8 }, 2)]
    public void A_flush_counts_one_draw_call_per_run_that_holds_vertices(int[] vertexCounts, int expected)
    {
        var draws = vertexCounts.Select((n, i) => new DrawCall { VertexCount = n, TextureId = (uint)(i + 1) }).ToArray();

        Assert.Equal(expected, DrawCounter.PendingRuns(draws));
    }

    [Fact]
    public void Merged_scenery_keeps_every_vertex_and_bakes_each_material_colour_into_its_vertices()
    {
        var engine = new EngineLoop();
        var world = engine.Rendering;
        world.Models.Register(new ModelData("crate", [
            new ModelPart(PrimitiveMesh.Cube, Vector3.Zero, Quaternion.Identity, Vector3.One, new Color(1f, 0.5f, 0f)),
            new ModelPart(PrimitiveMesh.Cube, Vector3.UnitY, Quaternion.Identity, Vector3.One, Color.White),
        ]));
        var red = Renderer(engine, MeshId.Cube, new Material(new Color(1f, 0f, 0f)), new Vector3(5f, 0f, 0f));
        var tinted = Renderer(engine, MeshId.OfModel("crate"), new Material(new Color(0.5f, 1f, 1f)), new Vector3(-5f, 0f, 0f));
        var glow = new Material(new Color(0f, 0f, 1f)) { Emission = new Color(0.2f, 0.2f, 0f) };
        var glowing = Renderer(engine, MeshId.Sphere, glow, Vector3.Zero);
        // A banner whose cloth takes the material and whose pole keeps its own colour.
        world.Models.Register(new ModelBuilder("banner")
            .Add(PrimitiveMesh.Cylinder, Vector3.Zero, Vector3.One, new Color(0f, 1f, 0f))
            .AddTinted(new ModelBuilder("cloth").Add(PrimitiveMesh.Cube, Vector3.UnitY, Vector3.One, Color.White)));
        var banner = Renderer(engine, MeshId.OfModel("banner"), glow, new Vector3(0f, 0f, 9f));

        // Scenery capped at low detail merges its round parts with fewer facets.
        var far = Renderer(engine, MeshId.Sphere, glow, new Vector3(0f, 0f, 40f));
        far.Detail = MeshDetail.Low;

        // Merged twice by one instance (as on a level change, into the buffers the first merge left): the same result.
        using var batches = new StaticBatches();
        batches.Merge(world, [far, banner, glowing, red, tinted, red, far]);
        var parts = batches.Merge(world, [red, tinted, glowing, banner, far]);

        // Two looks: plain lit (with the banner's pole in its own green), and the glowing one (with the banner's cloth).
        Assert.Equal(2, parts.Count);
        var plain = parts.Single(p => p.Key.Emission == Color.Black).Merged.ToGeometry();
        var lit = parts.Single(p => p.Key.Emission != Color.Black).Merged.ToGeometry();
        int cube = PrimitiveGeometry.Get(PrimitiveMesh.Cube).VertexCount;
        int pole = PrimitiveGeometry.Get(PrimitiveMesh.Cylinder).VertexCount;
        Assert.Equal((cube * 3) + pole, plain.VertexCount);
        int lowSphere = PrimitiveGeometry.Get(PrimitiveMesh.Sphere, MeshDetail.Low).VertexCount;
        Assert.Equal(PrimitiveGeometry.Get(PrimitiveMesh.Sphere).VertexCount + cube + lowSphere, lit.VertexCount);
        int poleAt = cube * 3 * 4;
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, plain.Colors[poleAt..(poleAt + 4)]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, lit.Colors[((lit.VertexCount - lowSphere) * 4 - 4)..((lit.VertexCount - lowSphere) * 4)]);
        var cloth = Enumerable.Range(lit.VertexCount - lowSphere - cube, cube).Select(lit.GetPosition).ToArray();
        Assert.Equal(0f, cloth.Average(p => p.X), 4);
        Assert.Equal(1f, cloth.Average(p => p.Y), 4);
        Assert.Equal(9f, cloth.Average(p => p.Z), 4);

        // The red cube's vertices are red, in world space; the crate's orange part times the cyan-ish tint is (128, 128, 0).
        Assert.Equal((byte)255, plain.Colors[0]);
        Assert.Equal((byte)0, plain.Colors[1]);
        Assert.Equal(5f, Enumerable.Range(0, cube).Average(v => plain.GetPosition(v).X), 3);
        int crate = cube * 4;
        Assert.Equal(new byte[] { 128, 128, 0, 255 }, plain.Colors[crate..(crate + 4)]);
        int white = crate + (cube * 4);
        Assert.Equal(new byte[] { 128, 255, 255, 255 }, plain.Colors[white..(white + 4)]);
    }

    [Fact]
    public void Scenery_of_one_look_past_a_mesh_s_vertices_splits_into_parts_that_each_fit_and_merge_again_the_same()
    {
        var engine = new EngineLoop();
        var material = new Material(new Color(0.5f, 0.5f, 0.5f));
        int sphere = PrimitiveGeometry.Get(PrimitiveMesh.Sphere).VertexCount;
        int count = (MeshMerger.MaxVertices / sphere) + 5;
        var renderers = Enumerable.Range(0, count).Select(i => Renderer(engine, MeshId.Sphere, material, new Vector3(i, 0f, 0f))).ToArray();
        using var batches = new StaticBatches();

        for (int round = 0; round < 2; round++)
        {
            var parts = batches.Merge(engine.Rendering, renderers);

            Assert.Equal(2, parts.Count);
            Assert.All(parts, p => Assert.True(p.Merged.VertexCount <= MeshMerger.MaxVertices));
            Assert.Equal(count * sphere, parts.Sum(p => p.Merged.VertexCount));
            Assert.Equal(5 * sphere, parts[1].Merged.VertexCount);
            Assert.True(parts[1].Merged.Indices.ToArray().All(i => i < parts[1].Merged.VertexCount));
            Assert.Equal(count - 3f, parts[1].Centre.X, 3);
        }
    }

    private static MeshRenderer Renderer(EngineLoop engine, MeshId mesh, Material material, Vector3 at)
    {
        var obj = engine.CreateObject("Prop");
        obj.Transform.Position = at;
        var renderer = obj.AddComponent<MeshRenderer>().Set(mesh, material);
        renderer.Static = true;
        return renderer;
    }

    /// <summary>
    /// The flush that starts the driver on the scenery early is looked up by name in the system's OpenGL library: a
    /// wrong name would turn it into nothing without a word, and the frame back into one long wait at its end.
    /// </summary>
    [Fact]
    public void The_drivers_flush_is_found_in_the_systems_OpenGL_library()
    {
        bool hasOpenGl = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            || System.Runtime.InteropServices.NativeLibrary.TryLoad("libGL.so.1", out _)
            || System.Runtime.InteropServices.NativeLibrary.TryLoad("libOpenGL.so.0", out _);
        Assert.True(hasOpenGl, "no OpenGL library on this machine to look in");

        Assert.True(DriverFlush.Available);
        DriverFlush.Now();
    }
}
