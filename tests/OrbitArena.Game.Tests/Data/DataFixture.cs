/*
 * Supplies the valid JSON baseline that the data tests start from, held as four mutable trees. A
 * test edits nodes first, then calls Parse to run the loader on the resulting text, or WriteTo to
 * put that text on disk for a load from a folder. The trees refer to one another by weapon id and
 * record name, so changing one can make another invalid.
 */
using System.Text.Json.Nodes;
using OrbitArena.Data;

namespace OrbitArena.Game.Tests.Data;

/// <summary>A small valid set of the four designer files, to be broken one field at a time.</summary>
internal sealed class DataFixture
{
    /// <summary>
    /// The bomb and spear entries are left out so that a test can see their defaults. Weapon id 1
    /// has to exist in Weapons.
    /// </summary>
    public JsonNode Player { get; } = JsonNode.Parse("""
        { "playerProperty": { "weaponIDs": [1], "moveSpeed": 7, "turnDumpness": 0.1, "orbitRadius": 3, "weaponSwingSpeed": 4,
          "health": 100, "increaseOR_rate": 0.5, "decreaseMS_rate": 0.4, "decreaseSwing_rate": 0.3 } }
        """)!;

    /// <summary>
    /// Key order shows up in expected messages, which list the known records as grunt, brute, boss.
    /// </summary>
    public JsonNode Enemies { get; } = JsonNode.Parse("""
        {
          "grunt": { "figure": "grunt", "enemyProperty": { "enemyType": "Basic", "weaponIDs": [2], "chaseRange": 6, "moveSpeed": 3, "rotateSpeed": 240,
                     "orbitRadius": 3, "weaponSwingSpeed": 3, "health": 50 } },
          "brute": { "figure": "brute", "enemyProperty": { "enemyType": "Basic", "weaponIDs": [3], "chaseRange": 7, "moveSpeed": 2, "rotateSpeed": 180,
                     "orbitRadius": 3, "weaponSwingSpeed": 2, "health": 100 } },
          "boss": { "figure": "boss", "enemyProperty": { "enemyType": "Boss", "weaponIDs": [2, 3], "chaseRange": 9, "moveSpeed": 3, "rotateSpeed": 200,
                    "orbitRadius": 4, "weaponSwingSpeed": 3, "health": 200 } }
        }
        """)!;

    public JsonNode Weapons { get; } = JsonNode.Parse("""
        { "weapons": [
          { "id": 1, "name": "Sword", "damage": 25, "model": "sword" },
          { "id": 2, "name": "Axe", "damage": 30, "model": "axe" },
          { "id": 3, "name": "Hammer", "damage": 40, "model": "hammer" } ] }
        """)!;

    /// <summary>
    /// With 1, 2 and 3 enemies, only the third level has an enemies[2] to edit. In a $$ string
    /// doubled braces mark the holes, so the single braces stay literal JSON.
    /// </summary>
    public JsonNode Levels { get; } = JsonNode.Parse($$"""
        { "levels": [ {{Level("Meadow", 1)}}, {{Level("Pillars", 2)}}, {{Level("Crossroads", 3)}} ] }
        """)!;

    /// <summary>A level with <paramref name="enemies"/> grunts in a row, a bomb and a spear.</summary>
    public static string Level(string name, int enemies)
    {
        // Enemies stand 3 apart from x = -3, so three of them get x = -3, 0 and 3, all at z = 6.
        var list = string.Join(", ", Enumerable.Range(0, enemies).Select(i => $$"""{ "record": "grunt", "position": [{{(i * 3) - 3}}, 0, 6] }"""));
        return $$"""
            { "name": "{{name}}",
              "arena": { "shape": "rectangle", "size": [20, 20], "floorColours": ["#336633"],
                         "walls": [ { "position": [0, 1, 10.5], "size": [22, 2, 1] } ] },
              "player": { "position": [0, 0, -5], "facing": 0 },
              "camera": { "offset": [0, 12, -8], "smoothSpeed": 5 },
              "enemies": [ {{list}} ],
              "pickups": [ { "kind": "bomb", "position": [2, 0, 0] }, { "kind": "spear", "position": [-2, 0, 0] } ],
              "lighting": { "direction": [0, -1, 0.5], "colour": "#ffffff", "ambient": "#404040" },
              "background": "#000000" }
            """;
    }

    /// <summary>
    /// Serializes on each call, so edits made up to this point are seen.
    /// </summary>
    public DesignerData Parse() =>
        DesignerData.Parse(Player.ToJsonString(), Enemies.ToJsonString(), Weapons.ToJsonString(), Levels.ToJsonString());

    /// <summary>Writes the four files into <paramref name="directory"/>.</summary>
    public void WriteTo(string directory)
    {
        Directory.CreateDirectory(directory);
        File.WriteAllText(Path.Combine(directory, DesignerData.PlayerFile), Player.ToJsonString());
        File.WriteAllText(Path.Combine(directory, DesignerData.EnemiesFile), Enemies.ToJsonString());
        File.WriteAllText(Path.Combine(directory, DesignerData.WeaponsFile), Weapons.ToJsonString());
        File.WriteAllText(Path.Combine(directory, DesignerData.LevelsFile), Levels.ToJsonString());
    }
}
