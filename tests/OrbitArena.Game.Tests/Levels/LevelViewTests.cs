using System.Globalization;
using System.Numerics;
using System.Text;
using OrbitArena.Data;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.UI;
using OrbitArena.Game.Tests.Players;
using OrbitArena.Levels;
using OrbitArena.UI;
using Xunit.Abstractions;

namespace OrbitArena.Game.Tests.Levels;

/// <summary>
/// What the level's camera shows of every shipped level: the whole ground enemies start and walk on inside the
/// safe area, from the start and with the player in each corner of the arena, at four window shapes; and a view
/// that holds steady while the player runs.
/// </summary>
[Collection("Game")]
public sealed class LevelViewTests(ITestOutputHelper output)
{
    /// <summary>16:9, 4:3, 21:9 and a tall 4:5 window.</summary>
    public static readonly Vector2[] WindowSizes = [new(1280f, 720f), new(1024f, 768f), new(2560f, 1080f), new(1080f, 1350f)];

    /// <summary>Every level of the shipped data, by index: levels added to the data are walked too.</summary>
    public static TheoryData<int> ShippedLevels()
    {
        var levels = new TheoryData<int>();
        for (int i = 0; i < LevelFlow.Shipped().Levels.Count; i++)
        {
            levels.Add(i);
        }

        return levels;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_enemy_start_and_patrol_point_shows_inside_the_safe_area_from_the_start_and_every_corner(int index)
    {
        using var flow = new PlayerFlow(LevelFlow.Shipped(), levelIndex: index);
        var level = flow.Flow.Data.Levels[index];
        var rig = LevelFlow.Level.cameraController;
        var camera = rig.GetGameCamera;
        var player = LevelFlow.Level.player;
        var points = level.Enemies.SelectMany(e => e.Waypoints.Prepend(e.Position)).ToArray();
        var table = new StringBuilder();
        var failures = new List<string>();

        var places = new List<(string Name, Vector3? At)> { ("start", null) };
        places.AddRange(Corners(level.Arena).Select((c, i) => ($"corner {i + 1}", (Vector3?)c)));
        foreach (var (name, at) in places)
        {
            if (at is { } corner)
            {
                // The rig follows by its own rule; a second of game time brings it to rest over the corner.
                player.Transform.Position = corner;
                flow.Flow.RunGameSeconds(1.0);
            }

            foreach (var size in WindowSizes)
            {
                flow.Engine.Rendering.ScreenSize = size;
                flow.Engine.Ui.ScreenSize = size;
                // One frame for the rig to frame the new window's shape.
                flow.Host.RunFrame();
                var area = SafeArea.Of(size, flow.Engine.Ui.Scale);
                float worst = float.MaxValue;
                foreach (var point in points)
                {
                    var screen = camera.WorldToScreenPoint(point);
                    float clearance = screen.Z > 0f ? area.Clearance(new Vector2(screen.X, screen.Y)) / flow.Engine.Ui.Scale : float.NegativeInfinity;
                    worst = MathF.Min(worst, clearance);
                    if (clearance < 0f)
                    {
                        failures.Add($"{level.Name}, player at {name} {player.Transform.Position}, {size.X}x{size.Y}: {point} is {-clearance:0} px outside");
                    }
                }

                table.Append(CultureInfo.InvariantCulture, $"| {index} {level.Name} | {name} | {size.X}x{size.Y} | {worst:0} |\n");
            }
        }

        output.WriteLine(table.ToString());
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_view_tilts_by_at_most_three_degrees_while_the_player_runs_across_the_arena(int index)
    {
        using var flow = new PlayerFlow(LevelFlow.Shipped(), levelIndex: index);
        var level = flow.Flow.Data.Levels[index];
        foreach (var enemy in LevelFlow.Level.enemies!)
        {
            // Out of the way: the run is the player's alone.
            enemy.SceneObject.SetActive(false);
        }

        var rig = LevelFlow.Level.cameraController;
        var player = LevelFlow.Level.player;
        var steady = Vector3.Normalize(-rig.offsetValue);
        var corners = Corners(level.Arena);
        float worst = 0f;
        foreach (var (from, keys) in new[] { (0, new[] { Key.D, Key.W }), (3, new[] { Key.A, Key.S }), (1, new[] { Key.D }), (2, new[] { Key.S }) })
        {
            player.Transform.Position = corners[from];
            flow.Flow.RunGameSeconds(1.0);
            flow.Input.Frame(s => Array.ForEach(keys, s.PressKey));
            for (int frame = 0; frame < 240; frame++)
            {
                flow.Host.RunFrame();
                float angle = MathF.Acos(Math.Clamp(Vector3.Dot(rig.Transform.Forward, steady), -1f, 1f)) * Mathx.Rad2Deg;
                worst = MathF.Max(worst, angle);
            }

            flow.Input.Frame(s => Array.ForEach(keys, s.ReleaseKey));
            flow.Host.RunFrames(2);
        }

        output.WriteLine($"{level.Name}: largest tilt {worst:0.00}°");
        Assert.InRange(worst, 0f, 3f);
    }

    // A window narrower than 16:9 keeps the framed width; its taller view must not reach over the horizon. Its top
    // edge looks down at least as steeply as the framed window's (short of a rig at its steepest, in a window tall
    // past any monitor's shape, where it still looks down), wherever the player stands, and the player stays in the
    // middle of the view.
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_top_edge_of_every_window_shape_looks_at_the_ground_as_steeply_as_the_framed_one(int index)
    {
        using var flow = new PlayerFlow(LevelFlow.Shipped(), levelIndex: index);
        var level = flow.Flow.Data.Levels[index];
        var camera = LevelFlow.Level.cameraController.GetGameCamera;
        var player = LevelFlow.Level.player;
        foreach (var enemy in LevelFlow.Level.enemies!)
        {
            // Out of the way: no blow moves the player or shakes the view while it is measured.
            enemy.SceneObject.SetActive(false);
        }

        var failures = new List<string>();
        Vector2[] sizes = [new(1280f, 720f), new(1080f, 1350f), new(720f, 1280f), new(480f, 1280f), new(2560f, 1080f)];

        // Degrees below the horizon of the ray through a pixel.
        float Down(Vector2 pixel) => -MathF.Asin(camera.ScreenPointToRay(pixel).Direction.Y) * Mathx.Rad2Deg;

        foreach (var at in Corners(level.Arena).Prepend(level.PlayerStart))
        {
            player.Transform.Position = at;
            float framed = float.NaN;
            foreach (var size in sizes)
            {
                flow.Engine.Rendering.ScreenSize = size;
                flow.Engine.Ui.ScreenSize = size;
                flow.Flow.RunGameSeconds(1.0);
                float top = Down(new Vector2(size.X / 2f, size.Y));
                float corner = MathF.Min(Down(new Vector2(0f, size.Y)), Down(size));
                framed = float.IsNaN(framed) ? top : framed;
                float least = MathF.Min(framed, CameraController.SteepestPitch - (camera.EffectiveFieldOfView / 2f));
                var centre = camera.WorldToScreenPoint(player.Transform.Position);
                if (top < least - 0.5f || corner < 10f || Vector2.Distance(new Vector2(centre.X, centre.Y), size / 2f) > size.Y * 0.02f)
                {
                    failures.Add($"{level.Name}, player at {at}, {size.X}x{size.Y}: top {top:0.0}° down (framed {framed:0.0}°), corners {corner:0.0}°, player at {centre.X:0},{centre.Y:0}");
                }
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The four corners the player can stand in: a metre in from the walls, on the diagonals of a round arena.</summary>
    internal static Vector3[] Corners(ArenaData arena)
    {
        const float Inset = 1f;
        if (arena.Shape == FloorShape.Circle)
        {
            float r = (arena.Size.X / 2f) - Inset;
            float d = r / MathF.Sqrt(2f);
            return [new(-d, 0f, -d), new(d, 0f, -d), new(-d, 0f, d), new(d, 0f, d)];
        }

        float x = (arena.Size.X / 2f) - Inset;
        float z = (arena.Size.Y / 2f) - Inset;
        return [new(-x, 0f, -z), new(x, 0f, -z), new(-x, 0f, z), new(x, 0f, z)];
    }
}
