using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using OrbitArena.Enemies;
using OrbitArena.Engine.Physics;
using OrbitArena.Game.Tests.Data;
using OrbitArena.Game.Tests.Levels;
using OrbitArena.Levels;
using OrbitArena.Players;

namespace OrbitArena.Game.Tests.Enemies;

/// <summary>
/// One open level of 40 × 40 with the player at (0, 0, −12) and the enemies given as level JSON, started on the real
/// game scene: the grunt of the fixture data has health 50, chase range 6, speed 3, an axe (30) and swing 3.
/// </summary>
internal sealed class EnemyArena : IDisposable
{
    public static readonly Vector3 PlayerStart = new(0f, 0f, -12f);

    public EnemyArena(params string[] enemies)
    {
        var data = new DataFixture();
        var level = JsonNode.Parse(DataFixture.Level("Arena", 1))!;
        level["arena"]!["size"] = new JsonArray(40, 40);
        level["arena"]!["walls"] = new JsonArray();
        level["player"]!["position"] = new JsonArray(PlayerStart.X, PlayerStart.Y, PlayerStart.Z);
        level["pickups"] = new JsonArray();
        level["enemies"] = new JsonArray([.. enemies.Select(e => JsonNode.Parse(e))]);
        data.Levels["levels"] = new JsonArray(level);
        Flow = new LevelFlow(data.Parse()).Started();
    }

    public LevelFlow Flow { get; }

    public static LevelEngine Level => LevelFlow.Level;

    public Player Player => Level.player;

    public Enemy this[int index] => Level.enemies![index];

    /// <summary>The player's solid body, which reaches an enemy's trigger.</summary>
    public Collider PlayerBody => Player.GetComponent<CapsuleCollider>()!;

    /// <summary>The collider of the first weapon the ring of <paramref name="avatar"/> shows.</summary>
    public static Collider ShownWeapon(Arsenal arsenal) =>
        arsenal.weaponHolders![0].weapons!.First(w => w.SceneObject.ActiveSelf).GetComponent<BoxCollider>()!;

    /// <summary>A grunt spawn at (x, 0, z), as level JSON.</summary>
    public static string Grunt(float x, float z, bool patrol = false, string waypoints = "[]") =>
        string.Create(CultureInfo.InvariantCulture, $$"""{ "record": "grunt", "position": [{{x}}, 0, {{z}}], "patrolOnAwake": {{(patrol ? "true" : "false")}}, "waypoints": {{waypoints}} }""");

    public void Run(int frames) => Flow.Host.RunFrames(frames);

    public void RunSeconds(double seconds) => Flow.RunGameSeconds(seconds);

    public void Dispose() => Flow.Dispose();
}
