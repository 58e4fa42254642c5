using System.Globalization;
using System.Numerics;
using System.Text.Json;
using OrbitArena.Enemies;
using OrbitArena.Players;
using static OrbitArena.Data.DataObject;

namespace OrbitArena.Data;

/// <summary>Turns the four designer files into <see cref="DesignerData"/>, checking every value and reference.</summary>
internal static class DesignerDataReader
{
    // Upper bounds beyond which a value is a slip of the keyboard, never a tuning: a level must stay playable.
    // The player's own speeds and radius keep the limits its setters hold them to while the ring grows.
    private const float MaxHealth = 100_000;
    private const float MaxDamage = 100_000;
    private const float MaxWeaponId = 1_000_000;
    private const float MaxTurnTime = 5;
    private const float MaxDistance = 1_000;
    private const float MaxEnemySpeed = 20;
    private const float MaxRotateSpeed = 3_600;
    private const float MaxEnemyOrbitRadius = 10;
    private const float MaxEnemySwingSpeed = 30;
    private const float MaxThrowVelocity = 100;
    private const float MaxGravity = 100;
    private const float MaxSmoothSpeed = 100;
    private const float MaxSeconds = 60;

    private static readonly Bounds Angle = Bounds.Between(-360, 360);

    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 32,
    };

    private static readonly (string, EnemyType)[] EnemyTypes = [("Basic", EnemyType.Basic), ("Boss", EnemyType.Boss)];
    private static readonly (string, EnemyFigure)[] EnemyFigures =
        [("grunt", EnemyFigure.Grunt), ("brute", EnemyFigure.Brute), ("boss", EnemyFigure.Boss), ("goon", EnemyFigure.Goon)];

    private static readonly (string, EnemyKind)[] EnemyKinds = [("plain", EnemyKind.Plain), ("herd", EnemyKind.Herd)];
    private static readonly (string, PickupKind)[] PickupKinds = [("bomb", PickupKind.Bomb), ("spear", PickupKind.Spear)];
    private static readonly (string, FloorShape)[] Shapes = [("rectangle", FloorShape.Rectangle), ("circle", FloorShape.Circle)];

    public static DesignerData Parse(string playerJson, string enemiesJson, string weaponsJson, string levelsJson)
    {
        var weapons = ParseWeapons(weaponsJson);
        var (player, bomb, spear) = ParsePlayer(playerJson, weapons);
        var (names, enemies) = ParseEnemies(enemiesJson, weapons);
        var levels = ParseLevels(levelsJson, names);
        return new DesignerData(player, names, enemies, weapons, levels, bomb, spear);
    }

    private static T WithDocument<T>(string json, string file, Func<JsonElement, T> read)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException ex)
        {
            long line = (ex.LineNumber ?? 0) + 1;
            long col = (ex.BytePositionInLine ?? 0) + 1;
            throw new DesignerDataException($"{file}: not valid JSON at line {line}, column {col}", ex);
        }

        using (doc)
        {
            return read(doc.RootElement);
        }
    }

    private static List<WeaponKind> ParseWeapons(string json) => WithDocument(json, DesignerData.WeaponsFile, rootElement =>
    {
        var root = Root(rootElement, DesignerData.WeaponsFile, "weapons");
        var list = new List<WeaponKind>();
        var items = root.Objects("weapons", false, "id", "name", "damage", "model");
        if (items.Count == 0)
        {
            throw root.Fail("weapons", "must hold at least one weapon kind");
        }

        if (items.Count > DesignerData.ArsenalHolderCount)
        {
            throw root.Fail("weapons", $"holds {items.Count} weapon kinds, but a weapon ring has only {DesignerData.ArsenalHolderCount} slots");
        }

        for (int i = 0; i < items.Count; i++)
        {
            var o = items[i];
            string name = o.Text("name");
            var item = o.AsItem($"weapon {i + 1} \"{name}\"");
            int id = item.Integer("id", Bounds.Between(1, MaxWeaponId));
            if (list.Any(w => w.Id == id))
            {
                throw item.Fail("id", $"{id} is used by another weapon kind already");
            }

            if (list.Any(w => w.Name == name))
            {
                throw item.Fail("name", $"\"{name}\" is used by another weapon kind already");
            }

            string model = item.Text("model");
            if (!DesignerData.WeaponModels.Contains(model))
            {
                throw item.Fail("model", $"\"{model}\" is not a known model (known: {string.Join(", ", DesignerData.WeaponModels)})");
            }

            list.Add(new WeaponKind { Id = id, Name = name, Damage = item.Integer("damage", Bounds.Between(0, MaxDamage)), Model = model });
        }

        return list;
    });

    private static void CheckWeaponIds(DataObject o, string field, List<int> ids, IReadOnlyList<WeaponKind> weapons, bool allowEmpty)
    {
        if (!allowEmpty && ids.Count == 0)
        {
            throw o.Fail(field, "must hold at least one weapon id");
        }

        if (ids.Count > DesignerData.ArsenalHolderCount)
        {
            throw o.Fail(field, $"holds {ids.Count} weapon ids, but a weapon ring has only {DesignerData.ArsenalHolderCount} slots");
        }

        for (int i = 0; i < ids.Count; i++)
        {
            if (!weapons.Any(w => w.Id == ids[i]))
            {
                string known = string.Join(", ", weapons.Select(w => w.Id.ToString(CultureInfo.InvariantCulture)));
                throw o.Fail($"{field}[{i}]", $"{ids[i]} is not in {DesignerData.WeaponsFile} (known: {known})");
            }
        }
    }

    private static (PlayerScriptableObj Player, ThrowableTuning Bomb, ThrowableTuning Spear) ParsePlayer(string json, IReadOnlyList<WeaponKind> weapons) =>
        WithDocument(json, DesignerData.PlayerFile, rootElement =>
    {
        var root = Root(rootElement, DesignerData.PlayerFile, "playerProperty", "bomb", "spear");
        var p = root.Object(
            "playerProperty",
            "weaponIDs", "moveSpeed", "turnDumpness", "orbitRadius", "weaponSwingSpeed", "health", "increaseOR_rate", "decreaseMS_rate", "decreaseSwing_rate");
        var ids = p.Integers("weaponIDs");
        CheckWeaponIds(p, "weaponIDs", ids, weapons, allowEmpty: false);
        var player = new PlayerScriptableObj
        {
            playerProperty = new PlayerProperties
            {
                weaponIDs = ids,
                moveSpeed = p.Number("moveSpeed", Bounds.Between(Player.MinMovementSpeed, Player.MaxMovementSpeed)),
                turnDumpness = p.Number("turnDumpness", Bounds.Between(0, MaxTurnTime)),
                orbitRadius = p.Number("orbitRadius", Bounds.Between(Player.MinOrbitRadius, Player.MaxOrbitRadius)),
                weaponSwingSpeed = p.Number("weaponSwingSpeed", Bounds.Between(Player.MinSwingSpeed, Player.MaxSwingSpeed)),
                health = p.Integer("health", Bounds.Between(1, MaxHealth)),
                increaseOR_rate = p.Number("increaseOR_rate", Bounds.Between(0, Player.MaxOrbitRadius - Player.MinOrbitRadius)),
                decreaseMS_rate = p.Number("decreaseMS_rate", Bounds.Between(0, Player.MaxMovementSpeed - Player.MinMovementSpeed)),
                decreaseSwing_rate = p.Number("decreaseSwing_rate", Bounds.Between(0, Player.MaxSwingSpeed - Player.MinSwingSpeed)),
            },
        };
        return (player, ParseThrowable(root, "bomb", ThrowableTuning.DefaultBomb), ParseThrowable(root, "spear", ThrowableTuning.DefaultSpear));
    });

    /// <summary>An item template's tuning; each field, and the whole object, may be left out for the defaults.</summary>
    private static ThrowableTuning ParseThrowable(DataObject root, string name, ThrowableTuning fallback)
    {
        var o = root.OptionalObject(name, "throwVelocity", "gravity", "damage");
        if (o is null)
        {
            return fallback;
        }

        return new ThrowableTuning
        {
            ThrowVelocity = o.NumberOr("throwVelocity", fallback.ThrowVelocity, Bounds.AboveUpTo(0, MaxThrowVelocity)),
            Gravity = o.NumberOr("gravity", fallback.Gravity, Bounds.Between(0, MaxGravity)),
            Damage = o.IntegerOr("damage", fallback.Damage, Bounds.Between(0, MaxDamage)),
        };
    }

    private static (List<string> Names, Dictionary<string, EnemyScriptableObj> Records) ParseEnemies(string json, IReadOnlyList<WeaponKind> weapons) =>
        WithDocument(json, DesignerData.EnemiesFile, rootElement =>
        {
            var root = Root(rootElement, DesignerData.EnemiesFile);
            var names = new List<string>();
            var records = new Dictionary<string, EnemyScriptableObj>(StringComparer.Ordinal);
            foreach (string name in root.FieldNames())
            {
                if (string.IsNullOrWhiteSpace(name))
                {
                    throw new DesignerDataException($"{DesignerData.EnemiesFile}: a record has an empty name");
                }

                var record = root.Object(name, "figure", "enemyProperty").AsItem($"record \"{name}\"");
                var e = record.Object(
                    "enemyProperty",
                    "enemyType", "weaponIDs", "chaseRange", "moveSpeed", "rotateSpeed", "orbitRadius", "weaponSwingSpeed", "health");
                var ids = e.Integers("weaponIDs");
                CheckWeaponIds(e, "weaponIDs", ids, weapons, allowEmpty: true);
                records[name] = new EnemyScriptableObj
                {
                    figure = record.Choice("figure", EnemyFigures),
                    enemyProperty = new EnemyProperties
                    {
                        enemyType = e.Choice("enemyType", EnemyTypes),
                        weaponIDs = ids,
                        chaseRange = e.Number("chaseRange", Bounds.Between(0, MaxDistance)),
                        moveSpeed = e.Number("moveSpeed", Bounds.Between(0, MaxEnemySpeed)),
                        rotateSpeed = e.Number("rotateSpeed", Bounds.Between(0, MaxRotateSpeed)),
                        orbitRadius = e.Number("orbitRadius", Bounds.AboveUpTo(0, MaxEnemyOrbitRadius)),
                        weaponSwingSpeed = e.Number("weaponSwingSpeed", Bounds.Between(0, MaxEnemySwingSpeed)),
                        health = e.Integer("health", Bounds.Between(1, MaxHealth)),
                    },
                };
                names.Add(name);
            }

            if (names.Count == 0)
            {
                throw new DesignerDataException($"{DesignerData.EnemiesFile}: must hold at least one enemy record");
            }

            return (names, records);
        });

    private static List<LevelData> ParseLevels(string json, IReadOnlyList<string> enemyNames) => WithDocument(json, DesignerData.LevelsFile, rootElement =>
    {
        var root = Root(rootElement, DesignerData.LevelsFile, "levels");
        var items = root.Objects("levels", false, "name", "arena", "player", "camera", "enemies", "pickups", "lighting", "background");
        if (items.Count == 0)
        {
            throw root.Fail("levels", "must hold at least one level");
        }

        var levels = new List<LevelData>();
        for (int i = 0; i < items.Count; i++)
        {
            string name = items[i].Text("name");
            var level = items[i].AsItem($"level {i + 1} \"{name}\"");
            if (levels.Any(l => l.Name == name))
            {
                throw level.Fail("name", "is used by another level already");
            }

            levels.Add(ParseLevel(level, name, enemyNames));
        }

        return levels;
    });

    private static LevelData ParseLevel(DataObject level, string name, IReadOnlyList<string> enemyNames)
    {
        var arena = ParseArena(level.Object("arena", "shape", "size", "floorColours", "walls", "obstacles"));

        void OnFloor(DataObject o, string field, Vector3 p)
        {
            if (!arena.Contains(p))
            {
                throw o.Fail(field, $"({Fmt(p.X)}, {Fmt(p.Y)}, {Fmt(p.Z)}) is off the floor");
            }
        }

        var player = level.Object("player", "position", "facing");
        var start = player.Vector3("position");
        OnFloor(player, "position", start);

        var cam = level.Object("camera", "offset", "smoothSpeed", "celebrationFOV", "fieldOfView");
        var offset = cam.Vector3("offset", Bounds.Between(-MaxDistance, MaxDistance));
        if (offset.LengthSquared() < 1e-6f)
        {
            throw cam.Fail("offset", "must not be (0, 0, 0): the camera would stand inside the player");
        }

        var camera = new CameraRigData
        {
            Offset = offset,
            SmoothSpeed = cam.NumberOr("smoothSpeed", CameraRigData.DefaultSmoothSpeed, Bounds.AboveUpTo(0, MaxSmoothSpeed)),
            CelebrationFOV = cam.NumberOr("celebrationFOV", CameraRigData.DefaultCelebrationFov, new Bounds(0, 180, true, true)),
            FieldOfView = cam.NumberOr("fieldOfView", CameraRigData.DefaultFieldOfView, new Bounds(0, 180, true, true)),
        };

        var enemyItems = level.Objects(
            "enemies", false, "record", "kind", "position", "facing", "patrolOnAwake", "waypoints", "pockets", "stunnedDuration");
        if (enemyItems.Count == 0)
        {
            throw level.Fail("enemies", "must hold at least one enemy: a level is won when no enemy is left alive");
        }

        var enemies = new List<EnemySpawnData>();
        foreach (var e in enemyItems)
        {
            string record = e.Text("record");
            if (!enemyNames.Contains(record))
            {
                throw e.Fail("record", $"\"{record}\" is not in {DesignerData.EnemiesFile} (known: {string.Join(", ", enemyNames)})");
            }

            var kind = e.Choice("kind", EnemyKinds, EnemyKind.Plain);
            if (kind == EnemyKind.Plain && e.Has("pockets"))
            {
                throw e.Fail("pockets", "is only for an enemy of kind \"herd\"");
            }

            var position = e.Vector3("position");
            OnFloor(e, "position", position);
            var waypoints = e.Vector3s("waypoints", optional: true);
            for (int w = 0; w < waypoints.Count; w++)
            {
                OnFloor(e, $"waypoints[{w}]", waypoints[w]);
            }

            enemies.Add(new EnemySpawnData
            {
                Record = record,
                Kind = kind,
                Position = position,
                Facing = e.NumberOr("facing", 0f, Angle),
                PatrolOnAwake = e.Flag("patrolOnAwake", false),
                Waypoints = waypoints,
                Pockets = kind == EnemyKind.Herd ? e.IntegerOr("pockets", EnemySpawnData.DefaultPockets, Bounds.Between(1, DesignerData.MaxPockets)) : 0,
                StunnedDuration = e.NumberOr("stunnedDuration", EnemySpawnData.DefaultStunnedDuration, Bounds.Between(0, MaxSeconds)),
            });
        }

        var pickups = new List<PickupData>();
        foreach (var p in level.Objects("pickups", true, "kind", "position", "spinDuration"))
        {
            var position = p.Vector3("position");
            OnFloor(p, "position", position);
            pickups.Add(new PickupData
            {
                Kind = p.Choice("kind", PickupKinds),
                Position = position,
                SpinDuration = p.NumberOr("spinDuration", PickupData.DefaultSpinDuration, Bounds.AboveUpTo(0, MaxSeconds)),
            });
        }

        var light = level.Object("lighting", "direction", "colour", "ambient");
        var direction = light.Vector3("direction");
        if (direction.LengthSquared() < 1e-6f)
        {
            throw light.Fail("direction", "must not be (0, 0, 0)");
        }

        return new LevelData
        {
            Name = name,
            Arena = arena,
            PlayerStart = start,
            PlayerFacing = player.NumberOr("facing", 0f, Angle),
            Camera = camera,
            Enemies = enemies,
            Pickups = pickups,
            Lighting = new LightingData { Direction = direction, Colour = light.Colour("colour"), Ambient = light.Colour("ambient") },
            Background = level.Colour("background"),
        };
    }

    private static ArenaData ParseArena(DataObject a)
    {
        List<BoxData> Boxes(string field)
        {
            var boxes = new List<BoxData>();
            foreach (var b in a.Objects(field, true, "position", "size", "yaw", "colour"))
            {
                boxes.Add(new BoxData
                {
                    Position = b.Vector3("position", Bounds.Between(-MaxDistance, MaxDistance)),
                    Size = b.Vector3("size", Bounds.AboveUpTo(0, MaxDistance)),
                    Yaw = b.NumberOr("yaw", 0f, Angle),
                    Colour = b.ColourOr("colour", new Vector4(0.55f, 0.55f, 0.6f, 1f)),
                });
            }

            return boxes;
        }

        return new ArenaData
        {
            Shape = a.Choice("shape", Shapes, FloorShape.Rectangle),
            Size = a.Vector2("size", Bounds.AboveUpTo(0, MaxDistance)),
            FloorColours = a.Colours("floorColours", 1, 2),
            Walls = Boxes("walls"),
            Obstacles = Boxes("obstacles"),
        };
    }

    private static string Fmt(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
