/*
 * Checks the procedural models for characters, weapons, items and arenas: that they are registered
 * under the names used to look them up, and that their geometry has the size and orientation
 * expected of it. Builders return a mesh or a scene object that refers to its model by name, and
 * the tests follow that name back into the engine's shared ModelLibrary to measure the model. The
 * library's count also serves as evidence, showing that nothing unnamed was registered and that
 * equal boxes share one model.
 */
using OrbitArena.Content.Models;
using OrbitArena.Data;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;

namespace OrbitArena.Game.Tests.Content.Models;

[Collection("Game")]
public sealed class ModelRegistryTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The library belongs to this test's engine, so it starts without models from other tests and
    /// its count can be compared exactly.
    /// </summary>
    private ModelLibrary Library => _host.Engine.Rendering.Models;

    [Fact]
    public void Every_model_the_builders_name_is_registered_and_builds_a_mesh_within_the_vertex_limit()
    {
        var engine = _host.Engine;
        CharacterModel.RegisterAll(engine);
        WeaponModels.RegisterAll(engine);
        ItemModels.RegisterAll(engine);

        var names = new List<string>(ItemModels.ModelNames);
        names.AddRange(WeaponModels.Names.Select(WeaponModels.ModelName));
        // Every style contributes six body parts, so a new style or part makes the expected list
        // and the registry differ until both know it.
        foreach (var style in Enum.GetValues<CharacterStyle>())
        {
            names.AddRange(new[] { "hips", "torso", "head", "arm", "hand", "leg" }.Select(p => CharacterModel.ModelName(style, p)));
        }

        // Equal counts, together with the lookups below, mean the registry holds no model missing
        // from this list. A name listed twice would fail here too.
        Assert.Equal(names.Count, Library.Count);
        foreach (var name in names)
        {
            Assert.True(Library.TryGet(name, out var model), name);
            var geometry = model.BuildGeometry();
            Assert.True(geometry.TriangleCount > 0, name);
            // 65,536 vertices have the indices 0 to 65,535, the full range of a 16-bit index.
            Assert.True(geometry.VertexCount <= ushort.MaxValue + 1, name);
        }
    }

    [Fact]
    public void Every_weapon_of_the_shipped_data_and_every_model_name_the_data_allows_has_a_distinct_model_pointing_along_plus_x()
    {
        var data = DesignerData.Load(DesignerData.DefaultDirectory);
        Assert.True(data.Weapons.Count >= 6);
        foreach (var weapon in data.Weapons)
        {
            var mesh = WeaponModels.MeshFor(_host.Engine, weapon.Model);
            Assert.True(mesh.IsModel);
        }

        // Holds one signature per weapon, made of its part count and its extent. Two weapons may
        // share one of the two, but not both.
        var bounds = new HashSet<string>();
        foreach (var name in DesignerData.WeaponModels)
        {
            // MeshFor has to run first, since it is what makes the model available in the library
            // here; no RegisterAll call precedes it in this test.
            var model = Library.Get(WeaponModels.MeshFor(_host.Engine, name).Model!);
            var (min, max) = model.Bounds;
            var extent = max - min;
            // Long along x, flat in y, the business end outwards.
            Assert.True(extent.X > 1.2f && extent.X < 2.8f, $"{name} length {extent.X}");
            Assert.True(extent.Y < extent.Z && extent.Y < 0.8f, $"{name} lies flat");
            // The tip may reach up to 0.3 less far than the grip end: with min.X at -1, max.X must
            // be above 0.7.
            Assert.True(max.X > -min.X - 0.3f, $"{name} points +x");
            // The side shows on an accent only: tinted parts in white for the side's material to colour, fewer than the rest.
            Assert.True(model.TintsPartly, name);
            Assert.All(model.Parts.Where(p => p.Tinted), p => Assert.Equal(Color.White, p.Color));
            Assert.True(model.BuildTinted(MeshDetail.Full).VertexCount < model.BuildUntinted(MeshDetail.Full)!.VertexCount, $"{name} is mostly its own materials");
            // Add returns false when the signature is already in the set, which is what fails the
            // test for a lookalike.
            Assert.True(bounds.Add(model.Parts.Count + ":" + extent), $"{name} looks like another weapon");
        }

        // An unknown name must be refused with the name in the message, so that a typing error in
        // the data can be found.
        var ex = Assert.Throws<ArgumentException>(() => WeaponModels.MeshFor(_host.Engine, "banana"));
        Assert.Contains("banana", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_shipped_arena_dresses_its_floor_walls_and_obstacles_reusing_models_of_the_same_box()
    {
        var engine = _host.Engine;
        var data = DesignerData.Load(DesignerData.DefaultDirectory);
        var parent = engine.CreateObject("Arena").Transform;
        foreach (var level in data.Levels)
        {
            var floor = ArenaDressing.BuildFloor(engine, parent, level.Arena);
            var geometry = Library.Get(floor.GetComponent<MeshRenderer>()!.Mesh.Model!).BuildGeometry();
            // The top of the default floor has to lie at y = 0 within a millimetre, because that
            // is the height avatars stand at.
            Assert.InRange(geometry.Bounds.Max.Y, -0.001f, 0.001f);
            foreach (var pattern in Enum.GetValues<FloorPattern>())
            {
                // Every pattern lays its walkable top at y = 0 (tufts of grass and pebbles may stand up from it) and covers the floor.
                var laid = Library.Get(ArenaDressing.BuildFloor(engine, parent, level.Arena, pattern: pattern).GetComponent<MeshRenderer>()!.Mesh.Model!).BuildGeometry();
                // The allowance above zero depends on what the pattern scatters on its surface:
                // 0.6 for grass, 0.06 for sand and 0.02 for the rest.
                Assert.InRange(laid.Bounds.Max.Y, -0.001f, pattern switch { FloorPattern.Grass => 0.6f, FloorPattern.Sand => 0.06f, _ => 0.02f });
                Assert.True(laid.Bounds.Max.X >= level.Arena.Size.X * 0.5f - 0.1f, $"{pattern} reaches the edge");
                Assert.True(laid.VertexCount < 65536, $"{pattern} fits one mesh");
            }

            Assert.True(geometry.Bounds.Max.X >= level.Arena.Size.X * 0.5f - 0.1f);
            foreach (var wall in level.Arena.Walls)
            {
                AssertFills(ArenaDressing.BuildWall(engine, parent, wall.Size, ArenaDressing.ColourOf(wall.Colour)), wall.Size);
            }

            foreach (var box in level.Arena.Obstacles)
            {
                AssertFills(ArenaDressing.BuildObstacle(engine, parent, box.Size, ArenaDressing.ColourOf(box.Colour)), box.Size);
            }
        }

        // The same wall was already built in the loop, so building it again must find its model
        // and leave the count as it was.
        int before = Library.Count;
        var first = data.Levels[0].Arena.Walls[0];
        ArenaDressing.BuildWall(engine, parent, first.Size, ArenaDressing.ColourOf(first.Colour));
        Assert.Equal(before, Library.Count);

        // Measures the model's bounds against the collider box. Width and depth may be down to a
        // quarter smaller or 0.4 larger, while height is held tighter: a box of 2 x 2 x 2 allows
        // 1.5 to 2.4 across but only 1.8 to 2.05 upwards.
        void AssertFills(Engine.Scenes.SceneObject obj, System.Numerics.Vector3 size)
        {
            var (min, max) = Library.Get(obj.GetComponent<MeshRenderer>()!.Mesh.Model!).Bounds;
            var extent = max - min;
            // The look may overhang the collider box by its cap, but not by more.
            Assert.InRange(extent.X, size.X * 0.75f, size.X + 0.4f);
            Assert.InRange(extent.Y, size.Y * 0.9f, size.Y + 0.05f);
            Assert.InRange(extent.Z, size.Z * 0.75f, size.Z + 0.4f);
        }
    }

    /// <summary>
    /// One box per outcome: 2 x 3 x 2 is taller than it is wide and gives a pillar, while the two
    /// lower boxes differ mainly in footprint, 2 across for a crate and 6 across for a block.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, 2f, ObstacleProp.Pillar)]
    [InlineData(2f, 1.5f, 2f, ObstacleProp.Crate)]
    [InlineData(6f, 2f, 6f, ObstacleProp.Block)]
    public void The_automatic_prop_follows_the_box(float x, float y, float z, ObstacleProp expected) =>
        Assert.Equal(expected, ArenaDressing.PropFor(new System.Numerics.Vector3(x, y, z)));
}
