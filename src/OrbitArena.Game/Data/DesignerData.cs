using OrbitArena.Enemies;
using OrbitArena.Players;

namespace OrbitArena.Data;

/// <summary>
/// Everything the designers author outside the code: the player's and the enemies' tuning records, the weapon kinds
/// and the levels in play order. Loaded once at start-up and validated whole, cross-references included.
/// </summary>
public sealed class DesignerData
{
    public const string PlayerFile = "player.json";
    public const string EnemiesFile = "enemies.json";
    public const string WeaponsFile = "weapons.json";
    public const string LevelsFile = "levels.json";

    /// <summary>Slots of every weapon ring: the most weapons an avatar can show.</summary>
    public const int ArsenalHolderCount = 8;

    /// <summary>Most pocket enemies a goon herd can carry.</summary>
    public const int MaxPockets = 8;

    /// <summary>The weapon models Content knows how to build.</summary>
    public static readonly IReadOnlyList<string> WeaponModels = ["sword", "axe", "hammer", "mace", "spear", "scythe", "dagger", "club"];

    internal DesignerData(
        PlayerScriptableObj player,
        IReadOnlyList<string> enemyNames,
        IReadOnlyDictionary<string, EnemyScriptableObj> enemies,
        IReadOnlyList<WeaponKind> weapons,
        IReadOnlyList<LevelData> levels,
        ThrowableTuning? bomb = null,
        ThrowableTuning? spear = null)
    {
        Player = player;
        Bomb = bomb ?? ThrowableTuning.DefaultBomb;
        Spear = spear ?? ThrowableTuning.DefaultSpear;
        EnemyNames = enemyNames;
        Enemies = enemies;
        Weapons = weapons;
        Levels = levels;
    }

    /// <summary>The folder the shipped data is copied to next to the program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "Data");

    public PlayerScriptableObj Player { get; }

    /// <summary>The template of the bombs the player throws and plants (player.json, "bomb").</summary>
    public ThrowableTuning Bomb { get; }

    /// <summary>The template of the spears the player throws (player.json, "spear").</summary>
    public ThrowableTuning Spear { get; }

    /// <summary>Names of the enemy records, in file order.</summary>
    public IReadOnlyList<string> EnemyNames { get; }

    public IReadOnlyDictionary<string, EnemyScriptableObj> Enemies { get; }

    /// <summary>Weapon kinds in file order.</summary>
    public IReadOnlyList<WeaponKind> Weapons { get; }

    /// <summary>Levels in play order; index 0 is the first level.</summary>
    public IReadOnlyList<LevelData> Levels { get; }

    /// <summary>The weapon kind of an id, or null.</summary>
    public WeaponKind? Weapon(int id)
    {
        foreach (var w in Weapons)
        {
            if (w.Id == id)
            {
                return w;
            }
        }

        return null;
    }

    /// <summary>Reads and validates the four files of a folder.</summary>
    /// <exception cref="DesignerDataException">A file is missing, unreadable or holds bad data.</exception>
    public static DesignerData Load(string directory)
    {
        string Read(string file)
        {
            string path = Path.Combine(directory, file);
            try
            {
                return File.ReadAllText(path);
            }
            catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
            {
                throw new DesignerDataException($"{file}: not found in {directory}", ex);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new DesignerDataException($"{file}: cannot be read ({ex.Message})", ex);
            }
        }

        return Parse(Read(PlayerFile), Read(EnemiesFile), Read(WeaponsFile), Read(LevelsFile));
    }

    /// <summary>Validates the four files' texts.</summary>
    /// <exception cref="DesignerDataException">Bad data.</exception>
    public static DesignerData Parse(string playerJson, string enemiesJson, string weaponsJson, string levelsJson) =>
        DesignerDataReader.Parse(playerJson, enemiesJson, weaponsJson, levelsJson);
}
