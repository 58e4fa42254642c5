/*
 * Turns the player, enemy, weapon and level JSON texts into one object graph, throwing at the
 * first fault instead of collecting them. Parse runs the sections in order of reference: weapon
 * ids are needed to check the player and the enemies, and enemy names to check the levels. Each
 * section parser is a callback run by WithDocument, which owns the JsonDocument, so a result must
 * not depend on the document once the callback returns. Inside, a FieldTable reads an object into
 * FieldValues, and the code here compares those values with one another or with earlier sections.
 * No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using OrbitArena.Enemies;
using OrbitArena.Players;
using static OrbitArena.Data.DataObject;
using static OrbitArena.Data.DesignerDataFields;

namespace OrbitArena.Data;

/// <summary>
/// Turns the four designer files into <see cref="DesignerData"/>, checking every value and reference. Which fields
/// each object has, and their limits, come from <see cref="DesignerDataFields"/>; the checks here span fields.
/// </summary>
internal static class DesignerDataReader
{
    /// <summary>
    /// Comments and trailing commas are skipped over. Nesting deeper than 32 levels makes the
    /// parser throw, so it is reported like a syntax error.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 32,
    };

    /// <summary>
    /// Returns only when all four texts pass. A fault in the weapons text therefore hides any in
    /// the levels text until it is mended.
    /// </summary>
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
        // The try covers parsing alone, so an exception thrown later by the read callback passes
        // through as it is instead of being reported as bad JSON.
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

        // Elements are views into the document and fail once it is disposed, so the callback has
        // to finish its reading in here.
        using (doc)
        {
            return read(doc.RootElement);
        }
    }

    /// <summary>
    /// Gives the weapon kinds in file order, with ids and names each unique, which lets
    /// CheckWeaponIds treat an id as naming one kind.
    /// </summary>
    private static List<WeaponKind> ParseWeapons(string json) => WithDocument(json, DesignerData.WeaponsFile, rootElement =>
    {
        var root = Root(rootElement, DesignerData.WeaponsFile, WeaponsFile.Table);
        var items = WeaponsFile.Table.ReadFrom(root).Get(WeaponsFile.Weapons);
        if (items.Count == 0)
        {
            throw root.Fail("weapons", "must hold at least one weapon kind");
        }

        if (items.Count > DesignerData.ArsenalHolderCount)
        {
            throw root.Fail("weapons", $"holds {items.Count} weapon kinds, but a weapon ring has only {DesignerData.ArsenalHolderCount} slots");
        }

        var list = new List<WeaponKind>();
        for (int i = 0; i < items.Count; i++)
        {
            // The name is read ahead of the rest because the label is needed before the table
            // reads the entry; a fault in a later field can then be traced to its weapon. Labels
            // count from 1.
            var item = items[i].AsItem($"weapon {i + 1} \"{items[i].Text(WeaponEntry.Name.Name)}\"");
            var w = WeaponEntry.Table.ReadFrom(item);
            int id = w.Get(WeaponEntry.Id);
            string name = w.Get(WeaponEntry.Name);
            string model = w.Get(WeaponEntry.Model);
            // The list holds only the entries before this one, so of two entries sharing an id the
            // later is blamed.
            if (list.Any(k => k.Id == id))
            {
                throw item.Fail("id", $"{id} is used by another weapon kind already");
            }

            // The comparison is case-sensitive: "Axe" and "axe" count as two names.
            if (list.Any(k => k.Name == name))
            {
                throw item.Fail("name", $"\"{name}\" is used by another weapon kind already");
            }

            if (!DesignerData.WeaponModels.Contains(model))
            {
                throw item.Fail("model", $"\"{model}\" is not a known model (known: {string.Join(", ", DesignerData.WeaponModels)})");
            }

            list.Add(new WeaponKind { Id = id, Name = name, Damage = w.Get(WeaponEntry.Damage), Model = model });
        }

        return list;
    });

    /// <summary>
    /// Checks one holder's weapon ids against the kinds already parsed and throws on the first
    /// misfit. Order is free, and a repeated id passes, each repeat counting towards the slot
    /// limit. The player must have at least one id, while an enemy may have none.
    /// </summary>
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
            // The index in the message counts from 0: with only kind 1 known, ids of 1 and 9 blame
            // entry [1].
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
        var file = PlayerFile.Table.ReadFrom(Root(rootElement, DesignerData.PlayerFile, PlayerFile.Table));
        var p = file.Get(PlayerFile.PlayerProperty);
        var ids = p.Get(PlayerProperty.WeaponIds);
        CheckWeaponIds(p.Object, PlayerProperty.WeaponIds.Name, ids, weapons, allowEmpty: false);
        var player = new PlayerScriptableObj
        {
            playerProperty = new PlayerProperties
            {
                weaponIDs = ids,
                moveSpeed = p.Get(PlayerProperty.MoveSpeed),
                turnDumpness = p.Get(PlayerProperty.TurnDumpness),
                orbitRadius = p.Get(PlayerProperty.OrbitRadius),
                weaponSwingSpeed = p.Get(PlayerProperty.WeaponSwingSpeed),
                health = p.Get(PlayerProperty.Health),
                increaseOR_rate = p.Get(PlayerProperty.IncreaseOrbitRate),
                decreaseMS_rate = p.Get(PlayerProperty.DecreaseMoveRate),
                decreaseSwing_rate = p.Get(PlayerProperty.DecreaseSwingRate),
            },
        };
        // The two templates differ only in their fallback. A bomb that gives nothing but a damage
        // keeps the velocity and gravity of DefaultBomb.
        return (player, ThrowableOf(file.Get(PlayerFile.Bomb), ThrowableTuning.DefaultBomb), ThrowableOf(file.Get(PlayerFile.Spear), ThrowableTuning.DefaultSpear));
    });

    /// <summary>An item template's tuning; each field, and the whole object, may be left out for the defaults.</summary>
    private static ThrowableTuning ThrowableOf(FieldValues? o, ThrowableTuning fallback) => o is null
        ? fallback
        : new ThrowableTuning
        {
            ThrowVelocity = o.Get(ThrowableTemplate.ThrowVelocity) ?? fallback.ThrowVelocity,
            Gravity = o.Get(ThrowableTemplate.Gravity) ?? fallback.Gravity,
            Damage = o.Get(ThrowableTemplate.Damage) ?? fallback.Damage,
        };

    private static (List<string> Names, Dictionary<string, EnemyScriptableObj> Records) ParseEnemies(string json, IReadOnlyList<WeaponKind> weapons) =>
        WithDocument(json, DesignerData.EnemiesFile, rootElement =>
        {
            // The file's fields are the records' own names.
            var root = Root(rootElement, DesignerData.EnemiesFile);
            // Kept beside the dictionary because a Dictionary promises no enumeration order; this
            // list holds the order in which the names were met.
            var names = new List<string>();
            var records = new Dictionary<string, EnemyScriptableObj>(StringComparer.Ordinal);
            foreach (string name in root.FieldNames())
            {
                if (string.IsNullOrWhiteSpace(name))
                {
                    throw new DesignerDataException($"{DesignerData.EnemiesFile}: a record has an empty name");
                }

                var record = EnemyRecord.Table.ReadFrom(root.Object(name, EnemyRecord.Table).AsItem($"record \"{name}\""));
                var e = record.Get(EnemyRecord.EnemyProperty);
                var ids = e.Get(EnemyProperty.WeaponIds);
                CheckWeaponIds(e.Object, EnemyProperty.WeaponIds.Name, ids, weapons, allowEmpty: true);
                records[name] = new EnemyScriptableObj
                {
                    figure = record.Get(EnemyRecord.Figure),
                    enemyProperty = new EnemyProperties
                    {
                        enemyType = e.Get(EnemyProperty.EnemyType),
                        weaponIDs = ids,
                        chaseRange = e.Get(EnemyProperty.ChaseRange),
                        moveSpeed = e.Get(EnemyProperty.MoveSpeed),
                        rotateSpeed = e.Get(EnemyProperty.RotateSpeed),
                        orbitRadius = e.Get(EnemyProperty.OrbitRadius),
                        weaponSwingSpeed = e.Get(EnemyProperty.WeaponSwingSpeed),
                        health = e.Get(EnemyProperty.Health),
                    },
                };
                // Added only once the record is stored, so each listed name can be looked up in
                // the dictionary. ParseLevels checks spawns against this list.
                names.Add(name);
            }

            if (names.Count == 0)
            {
                throw new DesignerDataException($"{DesignerData.EnemiesFile}: must hold at least one enemy record");
            }

            return (names, records);
        });

    /// <summary>
    /// Builds the levels in file order. A repeated name is refused before LevelOf does the longer
    /// checks on that level.
    /// </summary>
    private static List<LevelData> ParseLevels(string json, IReadOnlyList<string> enemyNames) => WithDocument(json, DesignerData.LevelsFile, rootElement =>
    {
        var root = Root(rootElement, DesignerData.LevelsFile, LevelsFile.Table);
        var items = LevelsFile.Table.ReadFrom(root).Get(LevelsFile.Levels);
        if (items.Count == 0)
        {
            throw root.Fail("levels", "must hold at least one level");
        }

        var levels = new List<LevelData>();
        for (int i = 0; i < items.Count; i++)
        {
            var level = Level.Table.ReadFrom(items[i].AsItem($"level {i + 1} \"{items[i].Text(Level.Name.Name)}\""));
            string name = level.Get(Level.Name);
            if (levels.Any(l => l.Name == name))
            {
                throw level.Object.Fail("name", "is used by another level already");
            }

            levels.Add(LevelOf(level, enemyNames));
        }

        return levels;
    });

    /// <summary>
    /// Builds one level from fields already read one by one, adding the checks that need two of
    /// them or the enemy names. The arena comes first because the player start, enemies, waypoints
    /// and pickups are all tested against its floor.
    /// </summary>
    private static LevelData LevelOf(FieldValues level, IReadOnlyList<string> enemyNames)
    {
        var arena = ArenaOf(level.Get(Level.Arena));

        void OnFloor(DataObject o, string field, Vector3 p)
        {
            if (!arena.Contains(p))
            {
                throw o.Fail(field, $"({Fmt(p.X)}, {Fmt(p.Y)}, {Fmt(p.Z)}) is off the floor");
            }
        }

        var player = level.Get(Level.Player);
        var start = player.Get(PlayerStart.Position);
        OnFloor(player.Object, "position", start);

        var cam = level.Get(Level.Camera);
        var offset = cam.Get(Camera.Offset);
        // Compares squared length, so the limit is a length of 0.001: (0.0005, 0, 0) squares to
        // 0.00000025 and is refused, while (0.002, 0, 0) squares to 0.000004 and passes.
        if (offset.LengthSquared() < 1e-6f)
        {
            throw cam.Object.Fail("offset", "must not be (0, 0, 0): the camera would stand inside the player");
        }

        var camera = new CameraRigData
        {
            Offset = offset,
            SmoothSpeed = cam.Get(Camera.SmoothSpeed),
            CelebrationFOV = cam.Get(Camera.CelebrationFov),
            FieldOfView = cam.Get(Camera.FieldOfView),
        };

        var enemyItems = level.Get(Level.Enemies);
        if (enemyItems.Count == 0)
        {
            throw level.Object.Fail("enemies", "must hold at least one enemy: a level is won when no enemy is left alive");
        }

        var enemies = new List<EnemySpawnData>();
        foreach (var e in enemyItems)
        {
            string record = e.Get(EnemySpawn.Record);
            if (!enemyNames.Contains(record))
            {
                throw e.Object.Fail("record", $"\"{record}\" is not in {DesignerData.EnemiesFile} (known: {string.Join(", ", enemyNames)})");
            }

            var position = e.Get(EnemySpawn.Position);
            OnFloor(e.Object, "position", position);
            var waypoints = e.Get(EnemySpawn.Waypoints);
            // An enemy without waypoints skips this loop.
            for (int w = 0; w < waypoints.Count; w++)
            {
                OnFloor(e.Object, $"waypoints[{w}]", waypoints[w]);
            }

            enemies.Add(new EnemySpawnData
            {
                Record = record,
                Kind = e.Get(EnemySpawn.Kind),
                Position = position,
                Facing = e.Get(EnemySpawn.Facing),
                PatrolOnAwake = e.Get(EnemySpawn.PatrolOnAwake),
                Waypoints = waypoints,
                Pockets = e.Get(EnemySpawn.Pockets),
                StunnedDuration = e.Get(EnemySpawn.StunnedDuration),
            });
        }

        var pickups = new List<PickupData>();
        // Unlike enemies, pickups have no minimum here: an empty array gives an empty list.
        foreach (var p in level.Get(Level.Pickups))
        {
            var position = p.Get(Pickup.Position);
            OnFloor(p.Object, "position", position);
            pickups.Add(new PickupData { Kind = p.Get(Pickup.Kind), Position = position, SpinDuration = p.Get(Pickup.SpinDuration) });
        }

        var light = level.Get(Level.Lighting);
        var direction = light.Get(Lighting.Direction);
        // Same limit as the camera offset, a length of 0.001; a zero vector points nowhere.
        if (direction.LengthSquared() < 1e-6f)
        {
            throw light.Object.Fail("direction", "must not be (0, 0, 0)");
        }

        var lighting = new LightingData { Direction = direction, Colour = light.Get(Lighting.Colour), Ambient = light.Get(Lighting.Ambient) };
        // Read ahead of the result because the palette derives its missing colours from the
        // background, the lighting and the arena.
        var background = level.Get(Level.Background);
        return new LevelData
        {
            Name = level.Get(Level.Name),
            Arena = arena,
            PlayerStart = start,
            PlayerFacing = player.Get(PlayerStart.Facing),
            Camera = camera,
            Enemies = enemies,
            Pickups = pickups,
            Lighting = lighting,
            Background = background,
            Palette = PaletteOf(level.Get(Level.Palette), arena, lighting, background),
        };
    }

    /// <summary>
    /// Fills in what the palette leaves out. The same fallbacks serve a palette that is absent and
    /// one that lacks a field, since both make the left side of ?? null. Walls and Props have no
    /// fallback and stay null.
    /// </summary>
    private static PaletteData PaletteOf(FieldValues? p, ArenaData arena, LightingData light, Vector4 background)
    {
        // The order matters: the pattern may derive from the first floor colour, the ground from
        // floor and fog, and the scenery from the pattern. Each uses the settled value, so a
        // palette giving only a fog has its ground derived from that fog, not from the background.
        // The floor must hold at least one colour.
        var floor = p?.Get(DesignerDataFields.Palette.Floor) ?? arena.FloorColours;
        var pattern = p?.Get(DesignerDataFields.Palette.Pattern) ?? PaletteData.PatternFor(arena.Shape, floor[0]);
        var fog = p?.Get(DesignerDataFields.Palette.Fog) ?? background;
        return new PaletteData
        {
            Pattern = pattern,
            Floor = floor,
            Walls = p?.Get(DesignerDataFields.Palette.Walls),
            Props = p?.Get(DesignerDataFields.Palette.Props),
            Sky = p?.Get(DesignerDataFields.Palette.Sky) ?? PaletteData.SkyFor(background, light.Colour),
            Fog = fog,
            Ground = p?.Get(DesignerDataFields.Palette.Ground) ?? PaletteData.GroundFor(floor, fog),
            Scenery = p?.Get(DesignerDataFields.Palette.Scenery) ?? PaletteData.SceneryFor(pattern),
        };
    }

    private static ArenaData ArenaOf(FieldValues a)
    {
        // The spread runs the query at once, so the boxes are finished values in file order and no
        // lazy query is left to run after the document is disposed.
        static List<BoxData> Boxes(IReadOnlyList<FieldValues> items) =>
        [
            .. items.Select(b => new BoxData
            {
                Position = b.Get(Box.Position),
                Size = b.Get(Box.Size),
                Yaw = b.Get(Box.Yaw),
                Colour = b.Get(Box.Colour),
            }),
        ];

        return new ArenaData
        {
            Shape = a.Get(Arena.Shape),
            Size = a.Get(Arena.Size),
            FloorColours = a.Get(Arena.FloorColours),
            Walls = Boxes(a.Get(Arena.Walls)),
            Obstacles = Boxes(a.Get(Arena.Obstacles)),
        };
    }

    /// <summary>
    /// Keeps at most two decimals and a dot in any culture: 1.5 stays 1.5 and 5.004 becomes 5, so a
    /// point just off the floor can look as if it lay on the edge.
    /// </summary>
    private static string Fmt(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
