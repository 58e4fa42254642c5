/*
 * Checks that the scenes built from designer data match that data and behave once run. The tests
 * build a LevelFlow, either from the shipped data or from an edited DataFixture, and compare the
 * objects it made with the authored records by index, so order matters as well as content. Some
 * inspect the scene as built, with every level inactive; others call Started() first, after which
 * one level is active and frames can be run through flow.Host. The later tests drive movement, the
 * menu's play button and the choice of enemy figures through the same flow.
 */
using OrbitArena.Content.Builders;
using OrbitArena.Content.Models;
using OrbitArena.Core;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.Enemies;
using OrbitArena.Game.Tests.Levels;
using OrbitArena.Levels;
using OrbitArena.Players;

namespace OrbitArena.Game.Tests.Content;

[Collection("Game")]
public sealed class GameSceneTests
{
    [Fact]
    public void The_game_scene_holds_one_controller_the_hud_and_one_level_per_data_level_in_order()
    {
        // Unlocking up to level 2 makes index 1 the level to start, which the last assertion of
        // this test relies on; the default would not tell "first level" apart from "highest
        // unlocked level".
        using var flow = new LevelFlow(LevelFlow.Shipped(), unlockedLevel: 2);
        var data = flow.Data;
        var controller = flow.Controller;

        Assert.Single(flow.Engine.Scenes.Loaded[0].RootObjects, o => o.GetComponent<LevelController>() is not null);
        Assert.NotNull(controller.gameHUD);
        Assert.Equal(data.Levels.Count, controller.levelEngines.Length);
        for (int i = 0; i < data.Levels.Count; i++)
        {
            var level = controller.levelEngines[i];
            var authored = data.Levels[i];
            Assert.Contains(authored.Name, level.SceneObject.Name, StringComparison.Ordinal);
            // Read before Started(), so even the level that is about to be played must still be
            // inactive here.
            Assert.False(level.SceneObject.ActiveSelf);
            Assert.Equal(authored.PlayerStart, level.player.Transform.Position);
            Assert.Equal(Tags.Player, level.player.SceneObject.Tag);
            Assert.Equal(Avatar.AvatarType.Player, level.player.avatarType);
            Assert.Same(data.Player, level.player.player_sObj);
            Assert.Equal(authored.Enemies.Count, level.enemies!.Count);
            for (int e = 0; e < authored.Enemies.Count; e++)
            {
                var enemy = level.enemies[e];
                // Same, not Equal: the enemy must hold the very record from the data, looked up by
                // the authored record name, not a copy with equal values.
                Assert.Same(data.Enemies[authored.Enemies[e].Record], enemy.enemy_sObj);
                // Comparing two booleans checks both directions: a Herd entry must become a
                // GoonHerd, and an entry of another kind must not.
                Assert.Equal(authored.Enemies[e].Kind == OrbitArena.Data.EnemyKind.Herd, enemy is GoonHerd);
                Assert.Equal(authored.Enemies[e].Waypoints, enemy.waypoints!.Select(w => w.Position));
                Assert.Equal(authored.Enemies[e].PatrolOnAwake, enemy.patrolOnAwake);
                Assert.Equal(Avatar.AvatarType.Enemy, enemy.avatarType);
                Assert.NotNull(enemy.healthBarTarget);
            }

            Assert.Equal(authored.Pickups.Count, level.collectables!.Length);
            Assert.All(level.collectables, c => Assert.Equal(Tags.Collectable, c.SceneObject.Tag));
            Assert.Equal(authored.Camera.Offset, level.cameraController.offsetValue);
            Assert.Equal(authored.Camera.SmoothSpeed, level.cameraController.smoothSpeed);
            Assert.Equal(authored.Camera.CelebrationFOV, level.cameraController.celebrationFOV);
            Assert.Equal(authored.Camera.FieldOfView, level.cameraController.gameCamera.FieldOfView);
            // The palette sets the air: the sky gradient from the fog up, fog beyond the arena, the hemisphere's tints.
            var lighting = level.GetComponent<SceneLighting>()!;
            var palette = authored.Palette;
            Assert.Equal(ArenaDressing.ColourOf(palette.Fog), lighting.BackgroundColor);
            Assert.Equal(ArenaDressing.ColourOf(palette.Sky), lighting.BackgroundTopColor);
            Assert.True(lighting.HasFog);
            // Fog only outside the arena: no fighter is ever fogged.
            Assert.True(lighting.FogStart > MathF.Max(authored.Arena.Size.X, authored.Arena.Size.Y) * 0.5f, authored.Name);
            Assert.True(lighting.FogEnd < MathF.Max(authored.Arena.Size.X, authored.Arena.Size.Y) * 0.5f + Scenery.LandReach, authored.Name);
            // The brightest channel of each tint must be about 1, so the tints carry hue only and
            // do not darken the light. A colour such as (0.5, 0.8, 1) passes, while (0.4, 0.64,
            // 0.8) fails although its hue is the same.
            Assert.All(new[] { lighting.SkyColor, lighting.GroundColor }, c => Assert.InRange(MathF.Max(c.R, MathF.Max(c.G, c.B)), 0.99f, 1.01f));

            // Scenery stands outside the walls and, like the rest of the arena, never moves.
            var arena = level.SceneObject.FindChild("Arena")!;
            // Inactive children have to be included because the levels have not been started yet;
            // without that the search could miss renderers that are there.
            Assert.NotNull(arena.FindChild("Scenery")?.GetComponentInChildren<MeshRenderer>(includeInactive: true));
            var still = new List<MeshRenderer>();
            arena.GetComponentsInChildren(still, includeInactive: true);
            Assert.All(still, r => Assert.True(r.Static, r.SceneObject.Name));
        }

        flow.Started();
        // The expected sequence is false, true, false and so on: exactly the level at index 1 is
        // active and all others stay off.
        Assert.Equal(Enumerable.Range(0, data.Levels.Count).Select(i => i == 1), controller.levelEngines.Select(l => l.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Floors_are_ground_and_walls_and_obstacles_are_solid_walls()
    {
        using var flow = new LevelFlow(LevelFlow.Shipped());
        var world = PhysicsWorld.AttachTo(flow.Engine);
        for (int i = 0; i < flow.Data.Levels.Count; i++)
        {
            var arena = flow.Controller.levelEngines[i].SceneObject.FindChild("Arena")!;
            var floor = arena.FindChild("Floor")!;
            Assert.Equal(Tags.Ground, floor.Tag);
            Assert.Equal(GameLayers.Ground(world), floor.Layer);
            Assert.False(floor.GetComponent<BoxCollider>()!.IsTrigger);
            // Only direct children of the arena that carry a BoxCollider count, with the floor
            // left out. The count below must equal walls plus obstacles, so a stray collider on
            // another direct child, such as the scenery, would fail the test.
            var boxes = arena.Transform.Children.Select(c => c.SceneObject).Where(o => o.GetComponent<BoxCollider>() is not null && o != floor).ToList();
            var authored = flow.Data.Levels[i].Arena;
            Assert.Equal(authored.Walls.Count + authored.Obstacles.Count, boxes.Count);
            Assert.All(boxes, b =>
            {
                Assert.Equal(Tags.Wall, b.Tag);
                Assert.Equal(PhysicsLayers.Wall, b.Layer);
                Assert.False(b.GetComponent<BoxCollider>()!.IsTrigger);
            });
        }

        // Bodies and the ground layer must not collide with each other, so the floor's solid
        // collider does not push on avatars standing on it.
        Assert.False(world.Layers.Meet(GameLayers.Ground(world), PhysicsLayers.Body));
    }

    [Fact]
    public void Walls_keep_a_walking_avatar_inside_the_arena()
    {
        using var flow = new LevelFlow(LevelFlow.Shipped()).Started();
        var player = LevelFlow.Level.player.Transform;
        float edge = flow.Data.Levels[0].Arena.Size.X * 0.5f;
        // The push is written straight to the position before each frame, bypassing normal
        // movement. Over 120 frames it adds up to 60 units along x, so only what happens inside
        // the frames can keep the player in.
        flow.Host.BeforeFrame = _ => player.Position += new System.Numerics.Vector3(0.5f, 0f, 0f);
        flow.Host.RunFrames(120);
        // The arena is centred on x = 0, so its edge is half its width. The lower bound proves
        // that the player really reached the wall, and the upper bound that it did not pass
        // through.
        Assert.InRange(player.Position.X, edge - 1.5f, edge);
    }

    [Fact]
    public void The_menu_shows_the_title_and_play_loads_the_game_scene()
    {
        using var flow = new LevelFlow(LevelFlow.Shipped());
        // Loading the menu has to remove the game scene's controller, or the wait for a controller
        // further down would succeed at once and prove nothing.
        flow.Engine.Scenes.LoadScene(GameContent.MenuScene);
        Assert.Null(flow.Engine.FindFirstActive<LevelController>());
        var labels = new List<Label>();
        flow.Engine.FindAll(labels);
        Assert.Contains(labels, l => l.Text == "Orbit Arena");
        var play = flow.Engine.FindObject("PlayButton")!.GetComponent<Button>()!;

        play.Click();

        // The click does not have to load the scene immediately, so frames are run until a
        // controller turns up or the limit of 5 is reached.
        Assert.True(flow.Host.RunUntil(() => flow.Engine.FindFirstActive<LevelController>() is not null, 5));
        // One more frame runs after the controller is found, before the static instance and the
        // current level are read.
        flow.Host.RunFrame();
        Assert.Same(LevelController.instance!.levelEngines[0], LevelController.CurrentLevelEngine);
    }
    [Fact]
    public void The_record_s_figure_field_picks_the_enemy_s_figure_whatever_the_record_is_called()
    {
        var data = new OrbitArena.Game.Tests.Data.DataFixture();
        data.Enemies["brute"]!["figure"] = "grunt";
        data.Enemies["boss"]!["figure"] = "goon";
        // A JsonNode can have only one parent, so the record must be cloned before it is added
        // under a second key. The clone is taken after "brute" was given the grunt figure, hence
        // the figure set on it next.
        var tank = data.Enemies["brute"]!.DeepClone();
        tank["figure"] = "brute";
        data.Enemies["tank"] = tank;
        var level = System.Text.Json.Nodes.JsonNode.Parse(OrbitArena.Game.Tests.Data.DataFixture.Level("Figures", 1))!;
        level["enemies"] = System.Text.Json.Nodes.JsonNode.Parse("""
            [ { "record": "brute", "position": [-4, 0, 6] }, { "record": "tank", "position": [0, 0, 6] },
              { "record": "boss", "position": [4, 0, 6] } ]
            """);
        data.Levels["levels"] = new System.Text.Json.Nodes.JsonArray(level);

        using var flow = new LevelFlow(data.Parse()).Started();

        // Listed in the order of the level's enemies: record "brute" has figure grunt, "tank" has
        // brute, and "boss" has goon, which is the Pocket style. Going by record name would give a
        // different list.
        CharacterStyle[] expected = [CharacterStyle.Grunt, CharacterStyle.Brute, CharacterStyle.Pocket];
        Assert.Equal(
            expected.Select(CharacterBody.SizeOf),
            LevelFlow.Level.enemies!.Select(e => e.bodyTransform!.LocalScale.X));
        // Index 1 is the "tank" record with the brute figure; its collider must grow with the
        // figure's size, not just the visible body.
        Assert.Equal(CharacterBody.SizeOf(CharacterStyle.Brute) * EnemyBuilder.BodyRadius, LevelFlow.Level.enemies![1].GetComponent<CapsuleCollider>()!.Radius);
    }
}
