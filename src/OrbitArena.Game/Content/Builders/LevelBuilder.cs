using System.Numerics;
using OrbitArena.Content.Models;
using OrbitArena.Core;
using OrbitArena.Data;
using OrbitArena.Enemies;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Levels;
using OrbitArena.Players;

namespace OrbitArena.Content.Builders;

/// <summary>
/// Builds one pre-built level from its data: the arena, the player, the enemies, the pick-ups and the camera rig,
/// under one level object that carries the <see cref="LevelEngine"/>. The level object starts hidden.
/// </summary>
internal static class LevelBuilder
{
    /// <summary>Thickness of the floor slab under y = 0.</summary>
    public const float FloorThickness = 1f;

    /// <summary>Edge of a floor tile, in world units.</summary>
    public const float FloorTile = 4f;

    public static LevelEngine Build(EngineLoop engine, DesignerData data, LevelData level, int index)
    {
        var root = engine.CreateObject($"Level {index + 1} {level.Name}");

        // Hidden before anything is put in it: its parts are made hidden, instead of made shown and hidden again at
        // the end one by one. Nothing wakes while a scene is built, so no part can tell.
        root.SetActive(false);
        var levelEngine = root.AddComponent<LevelEngine>();
        levelEngine.levelName = level.Name;
        var world = PhysicsWorld.AttachTo(engine);

        BuildArena(engine, world, root.Transform, level, index);
        levelEngine.player = BuildPlayer(engine, root.Transform, data, level);

        var enemies = engine.CreateObject("Enemies", root.Transform);
        var waypoints = engine.CreateObject("Waypoints", root.Transform);
        levelEngine.enemies = [];
        for (int i = 0; i < level.Enemies.Count; i++)
        {
            levelEngine.enemies.Add(EnemyBuilder.Build(engine, enemies.Transform, waypoints.Transform, data, level.Enemies[i], i));
        }

        var pickups = engine.CreateObject("Pickups", root.Transform);
        var items = new List<Collectables>();
        for (int i = 0; i < level.Pickups.Count; i++)
        {
            items.Add(PickupBuilder.Build(engine, pickups.Transform, level.Pickups[i], i));
        }

        levelEngine.collectables = [.. items];
        levelEngine.cameraController = BuildCameraRig(engine, root.Transform, level);
        Light(root.AddComponent<SceneLighting>(), level);
        return levelEngine;
    }

    /// <summary>
    /// The level's light and air: the sun, the ambient tinted by the sky above and the land below, the sky as a
    /// gradient from the horizon up, and fog that starts just outside the walls and swallows the land beyond.
    /// </summary>
    internal static void Light(SceneLighting lighting, LevelData level)
    {
        var palette = level.Palette;
        lighting.LightDirection = level.Lighting.Direction;
        lighting.LightColor = Visuals.Of(level.Lighting.Colour);
        lighting.AmbientColor = Visuals.Of(level.Lighting.Ambient);
        lighting.BackgroundColor = Visuals.Of(palette.Fog);
        lighting.BackgroundTopColor = Visuals.Of(palette.Sky);
        lighting.SkyColor = Tint(palette.Sky);
        lighting.GroundColor = Tint(palette.Ground);
        var size = level.Arena.Size;
        float extent = level.Arena.Shape == FloorShape.Circle ? size.X * 0.5f : MathF.Max(size.X, size.Y) * 0.5f;
        // Fog only beyond the walls, so the arena stays clear from any camera; the land is gone well before its edge.
        lighting.FogStart = extent + 4f;
        lighting.FogEnd = extent + 34f;
    }

    /// <summary>A colour at full brightness, its hue kept: a light tint that neither darkens nor brightens.</summary>
    private static Color Tint(Vector4 c)
    {
        float top = MathF.Max(0.05f, MathF.Max(c.X, MathF.Max(c.Y, c.Z)));
        var full = new Color(c.X / top, c.Y / top, c.Z / top);
        return Color.Lerp(Color.White, full, 0.6f);
    }

    internal static void BuildArena(EngineLoop engine, PhysicsWorld world, Transform parent, LevelData level, int index, bool still = true)
    {
        var palette = level.Palette;
        var arena = level.Arena;
        var arenaObj = engine.CreateObject("Arena", parent);
        var floor = engine.CreateObject("Floor", arenaObj.Transform);
        floor.Tag = Tags.Ground;
        floor.Layer = GameLayers.Ground(world);
        floor.Transform.LocalPosition = new Vector3(0f, -FloorThickness * 0.5f, 0f);
        var floorCollider = floor.AddComponent<BoxCollider>();
        floorCollider.Size = new Vector3(arena.Size.X, FloorThickness, arena.Shape == FloorShape.Circle ? arena.Size.X : arena.Size.Y);
        BuildFloorVisual(engine, arenaObj.Transform, arena, palette);
        var scenery = engine.CreateObject("Scenery", arenaObj.Transform);
        ArenaDressing.BuildScenery(engine, scenery.Transform, arena, palette, index + 1);

        for (int i = 0; i < arena.Walls.Count; i++)
        {
            BuildBox(engine, arenaObj.Transform, $"Wall {i + 1}", arena.Walls[i], palette.Walls, wall: true);
        }

        for (int i = 0; i < arena.Obstacles.Count; i++)
        {
            BuildBox(engine, arenaObj.Transform, $"Obstacle {i + 1}", arena.Obstacles[i], palette.Props, wall: false);
        }

        // A level's arena never moves, so the renderer may merge it into a mesh or two; one on a turntable moves.
        if (still)
        {
            var renderers = new List<MeshRenderer>();
            arenaObj.GetComponentsInChildren(renderers, includeInactive: true);
            renderers.ForEach(r => r.Static = true);
        }
    }

    private static void BuildBox(EngineLoop engine, Transform parent, string name, BoxData box, Vector4? paletteColour, bool wall)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Tag = Tags.Wall;
        obj.Layer = GameLayers.Wall;
        obj.Transform.LocalPosition = box.Position;
        obj.Transform.LocalRotation = Mathx.Yaw(box.Yaw);
        obj.AddComponent<BoxCollider>().Size = box.Size;
        var colour = Visuals.Of(paletteColour ?? box.Colour);
        if (wall)
        {
            ArenaDressing.BuildWall(engine, obj.Transform, box.Size, colour);
        }
        else
        {
            ArenaDressing.BuildObstacle(engine, obj.Transform, box.Size, colour);
        }
    }

    /// <summary>The floor in the palette's pattern and colours, one merged model.</summary>
    private static void BuildFloorVisual(EngineLoop engine, Transform parent, ArenaData arena, PaletteData palette)
    {
        var tiles = engine.CreateObject("FloorTiles", parent);
        var laid = new ArenaData { Shape = arena.Shape, Size = arena.Size, FloorColours = palette.Floor, Walls = arena.Walls, Obstacles = arena.Obstacles };
        ArenaDressing.BuildFloor(engine, tiles.Transform, laid, FloorTile, palette.Pattern);
    }

    private static Player BuildPlayer(EngineLoop engine, Transform parent, DesignerData data, LevelData level) =>
        PlayerBuilder.Build(engine, parent, data, level.PlayerStart, level.PlayerFacing);

    private static CameraController BuildCameraRig(EngineLoop engine, Transform parent, LevelData level)
    {
        var rig = engine.CreateObject("CameraRig", parent);
        rig.Transform.LocalPosition = level.PlayerStart + level.Camera.Offset;
        // Already facing the player's start, so the first frame, before the rig's first follow step, shows the player.
        rig.Transform.LookAt(level.PlayerStart, Vector3.UnitY);
        // The camera sits on a node of its own under the rig: the rig follows by its rule, the node only shakes.
        var view = engine.CreateObject("Camera", rig.Transform);
        var camera = view.AddComponent<Camera>();
        camera.FieldOfView = level.Camera.FieldOfView;
        // A window narrower than the one the levels are framed for widens the view instead of cropping the sides.
        camera.KeepWidthBelowAspect = CameraController.FramedAspect;
        var controller = rig.AddComponent<CameraController>();
        controller.gameCamera = camera;
        controller.shakeNode = view.Transform;
        controller.offsetValue = level.Camera.Offset;
        controller.smoothSpeed = level.Camera.SmoothSpeed;
        controller.celebrationFOV = level.Camera.CelebrationFOV;
        var confetti = engine.CreateObject("Confetti", rig.Transform);
        confetti.Transform.LocalPosition = new Vector3(0f, 3f, 8f);
        EffectPresets.AddConfetti(confetti);
        confetti.SetActive(false);
        controller.ConfettiGO = confetti;
        return controller;
    }
}
