/*
 * Checks the designer data loader from two sides: small invalid or partial inputs built from
 * DataFixture, and the shipped files read from the default directory. Failure cases are written as
 * short edit strings, which Apply turns into one change in a fresh fixture before Parse runs, and
 * the exception text is then compared. The shipped data tests walk the loaded model and check
 * references, placement, variety and rising difficulty. Each test builds or loads its own data, so
 * an edit in one does not reach another.
 */
using System.Text.Json.Nodes;
using OrbitArena.Data;
using OrbitArena.Enemies;

namespace OrbitArena.Game.Tests.Data;

public sealed class DesignerDataTests
{
    /// <summary>Each kind of bad data and the one message it must give.</summary>
    public static TheoryData<string, string> BadData() => new()
    {
        // A reference to a record that does not exist.
        { "levels[2].enemies[2].record=\"brutee\"", "levels.json: level 3 \"Crossroads\": enemies[2].record \"brutee\" is not in enemies.json (known: grunt, brute, boss)" },
        // A weapon id that no weapon kind has, in either tuning record.
        { "player.weaponIDs=[1,9]", "player.json: playerProperty.weaponIDs[1] 9 is not in weapons.json (known: 1, 2, 3)" },
        { "enemies.boss.weaponIDs=[2,7]", "enemies.json: record \"boss\": enemyProperty.weaponIDs[1] 7 is not in weapons.json (known: 1, 2, 3)" },
        // A required value left out, and one of the wrong type.
        { "player.health=-", "player.json: playerProperty.health is missing (expected a whole number)" },
        { "levels[0].camera.smoothSpeed=\"fast\"", "levels.json: level 1 \"Meadow\": camera.smoothSpeed must be a number (got text \"fast\")" },
        { "player.health=12.5", "player.json: playerProperty.health must be a whole number (got 12.5)" },
        // Values outside what the game can run with.
        { "enemies.brute.health=0", "enemies.json: record \"brute\": enemyProperty.health must be from 1 to 100000 (got 0)" },
        { "levels[1].camera.fieldOfView=180", "levels.json: level 2 \"Pillars\": camera.fieldOfView must be below 180 (got 180)" },
        { "levels[0].pickups[1].spinDuration=0", "levels.json: level 1 \"Meadow\": pickups[1].spinDuration must be above 0 (got 0)" },
        // The player's speeds and radius keep the limits its setters hold them to in play, and its growth rates the
        // span between them; a value outside is an error, never clamped later without a word.
        { "player.moveSpeed=12", "player.json: playerProperty.moveSpeed must be from 5 to 10 (got 12)" },
        { "player.orbitRadius=2", "player.json: playerProperty.orbitRadius must be from 3 to 8 (got 2)" },
        { "player.weaponSwingSpeed=0", "player.json: playerProperty.weaponSwingSpeed must be from 1 to 5 (got 0)" },
        { "player.decreaseMS_rate=-0.5", "player.json: playerProperty.decreaseMS_rate must be from 0 to 5 (got -0.5)" },
        // Sane upper bounds: no speed, radius or size that makes a level unwinnable.
        { "enemies.grunt.moveSpeed=1e9", "enemies.json: record \"grunt\": enemyProperty.moveSpeed must be from 0 to 20 (got 1e9)" },
        { "enemies.boss.orbitRadius=1000", "enemies.json: record \"boss\": enemyProperty.orbitRadius must be at most 10 (got 1000)" },
        { "levels[0].arena.size=[1e9,20]", "levels.json: level 1 \"Meadow\": arena.size[0] must be at most 1000 (got 1e9)" },
        { "items.bomb={\"throwVelocity\":5000}", "player.json: bomb.throwVelocity must be at most 100 (got 5000)" },
        // A whole number too large says which bound it broke, not that it is no whole number.
        { "enemies.grunt.health=99999999999", "enemies.json: record \"grunt\": enemyProperty.health must be from 1 to 100000 (got 99999999999)" },
        { "player.weaponIDs=[99999999999]", "player.json: playerProperty.weaponIDs[0] must be at most 2147483647 (got 99999999999)" },
        { "levels[0].enemies[0].position=[1e12,0,6]", "levels.json: level 1 \"Meadow\": enemies[0].position[0] must be from -1000000000 to 1000000000 (got 1e12)" },
        // The figure is the record's own field.
        { "records.grunt.figure=\"ogre\"", "enemies.json: record \"grunt\": figure \"ogre\" is not one of \"grunt\", \"brute\", \"boss\", \"goon\"" },
        { "records.brute.figure=-", "enemies.json: record \"brute\": figure is missing (expected one of \"grunt\", \"brute\", \"boss\", \"goon\")" },
        // A typo in a field name never falls back to a default.
        { "levels[0].camera.smothSpeed=2", "levels.json: level 1 \"Meadow\": camera.smothSpeed is not a known field (known: offset, smoothSpeed, celebrationFOV, fieldOfView)" },
        // Names outside a fixed set.
        { "levels[0].enemies[0].kind=\"swarm\"", "levels.json: level 1 \"Meadow\": enemies[0].kind \"swarm\" is not one of \"plain\", \"herd\"" },
        { "levels[0].enemies[0].kind=3", "levels.json: level 1 \"Meadow\": enemies[0].kind must be one of \"plain\", \"herd\" (got number 3)" },
        { "enemies.grunt.enemyType=\"Mini\"", "enemies.json: record \"grunt\": enemyProperty.enemyType \"Mini\" is not one of \"Basic\", \"Boss\"" },
        { "weapons[1].model=\"laser\"", "weapons.json: weapon 2 \"Axe\": model \"laser\" is not a known model (known: sword, axe, hammer, mace, spear, scythe, dagger, club)" },
        // Shapes of values.
        { "levels[0].player.position=[1,2]", "levels.json: level 1 \"Meadow\": player.position must be an array of 3 numbers (got 2 items)" },
        { "levels[0].background=\"blue\"", "levels.json: level 1 \"Meadow\": background must be a colour \"#rrggbb\" or \"#rrggbbaa\" (got \"blue\")" },
        // Placement and level rules.
        { "levels[0].player.position=[50,0,0]", "levels.json: level 1 \"Meadow\": player.position (50, 0, 0) is off the floor" },
        { "levels[1].enemies[0].waypoints=[[0,0,0],[0,0,30]]", "levels.json: level 2 \"Pillars\": enemies[0].waypoints[1] (0, 0, 30) is off the floor" },
        { "levels[0].enemies=[]", "levels.json: level 1 \"Meadow\": enemies must hold at least one enemy: a level is won when no enemy is left alive" },
        { "levels[0].enemies[0].pockets=3", "levels.json: level 1 \"Meadow\": enemies[0].pockets is only for an enemy of kind \"herd\"" },
        { "levels[2].name=\"Meadow\"", "levels.json: level 3 \"Meadow\": name is used by another level already" },
        { "levels[0].camera.offset=[0,0,0]", "levels.json: level 1 \"Meadow\": camera.offset must not be (0, 0, 0): the camera would stand inside the player" },
        // Weapon kinds.
        { "weapons[2].id=1", "weapons.json: weapon 3 \"Hammer\": id 1 is used by another weapon kind already" },
        { "player.weaponIDs=[]", "player.json: playerProperty.weaponIDs must hold at least one weapon id" },
        { "player.weaponIDs=[1,1,1,1,1,1,1,1,1]", "player.json: playerProperty.weaponIDs holds 9 weapon ids, but a weapon ring has only 8 slots" },
        // The thrown items' templates.
        { "items.bomb={\"throwVelocity\":0}", "player.json: bomb.throwVelocity must be above 0 (got 0)" },
        { "items.spear={\"speed\":3}", "player.json: spear.speed is not a known field (known: throwVelocity, gravity, damage)" },
        { "items.shield={}", "player.json: shield is not a known field (known: playerProperty, bomb, spear)" },
        // The palette: every field optional, each checked when given.
        { "levels[0].palette={\"pattern\":\"marble\"}", "levels.json: level 1 \"Meadow\": palette.pattern \"marble\" is not one of \"tiles\", \"slabs\", \"planks\", \"sand\", \"grass\"" },
        { "levels[0].palette={\"sky\":\"blue\"}", "levels.json: level 1 \"Meadow\": palette.sky must be a colour \"#rrggbb\" or \"#rrggbbaa\" (got \"blue\")" },
        { "levels[0].palette={\"floor\":[]}", "levels.json: level 1 \"Meadow\": palette.floor must hold 1 to 2 colours (got 0)" },
        { "levels[0].palette={\"fogg\":\"#ffffff\"}", "levels.json: level 1 \"Meadow\": palette.fogg is not a known field (known: pattern, floor, walls, props, sky, fog, ground, scenery)" },
    };

    /// <summary>
    /// Runs once per BadData row. Since the fixture is valid before the edit, the single change is
    /// what causes the failure, and the full text is compared so that a different rule firing first
    /// also fails the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadData))]
    public void Bad_data_stops_with_one_message_naming_file_item_and_field(string edit, string expected)
    {
        var data = new DataFixture();
        Apply(data, edit);
        // Assert.Throws accepts this exact exception type only, so a JsonException or a cast error
        // escaping from the loader fails the row.
        var ex = Assert.Throws<DesignerDataException>(data.Parse);
        Assert.Equal(expected, ex.Message);
    }

    [Fact]
    public void Broken_json_names_the_file_and_the_place()
    {
        var data = new DataFixture();
        var ex = Assert.Throws<DesignerDataException>(() => DesignerData.Parse(
            data.Player.ToJsonString(), data.Enemies.ToJsonString(), "{ \"weapons\": [\n  { \"id\": 1 \n ]\n}", data.Levels.ToJsonString()));
        Assert.StartsWith("weapons.json: not valid JSON at line 3, column ", ex.Message);
    }

    [Fact]
    public void A_missing_file_is_named_with_its_folder()
    {
        // A new GUID in the name keeps runs that overlap from sharing a folder.
        string dir = Path.Combine(Path.GetTempPath(), "oa-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            var data = new DataFixture();
            data.WriteTo(dir);
            // Writing all four files and then deleting one leaves the levels file as the only
            // thing that can be missing.
            File.Delete(Path.Combine(dir, DesignerData.LevelsFile));
            var ex = Assert.Throws<DesignerDataException>(() => DesignerData.Load(dir));
            Assert.Equal($"levels.json: not found in {dir}", ex.Message);
        }
        finally
        {
            // Runs after a failed assertion too, so the temporary folder does not stay behind.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Optional_values_take_their_defaults()
    {
        var data = new DataFixture().Parse();
        var level = data.Levels[0];
        // The fixture gives smoothSpeed as 5, so this is a value read from the data; the two
        // camera fields checked next are absent there and show the defaults.
        Assert.Equal(5f, level.Camera.SmoothSpeed);
        Assert.Equal(CameraRigData.DefaultCelebrationFov, level.Camera.CelebrationFOV);
        Assert.Equal(CameraRigData.DefaultFieldOfView, level.Camera.FieldOfView);
        Assert.Equal(EnemyKind.Plain, level.Enemies[0].Kind);
        Assert.False(level.Enemies[0].PatrolOnAwake);
        Assert.Empty(level.Enemies[0].Waypoints);
        Assert.Equal(EnemySpawnData.DefaultStunnedDuration, level.Enemies[0].StunnedDuration);
        Assert.Equal(PickupData.DefaultSpinDuration, level.Pickups[0].SpinDuration);
        Assert.Empty(level.Arena.Obstacles);
        // An absent bomb entry yields the shared default instance itself, which is why this
        // compares references and not values.
        Assert.Same(ThrowableTuning.DefaultBomb, data.Bomb);
        Assert.Equal(ThrowableTuning.DefaultDamage, data.Spear.Damage);

        // A level without a palette takes one from its floor, light and background.
        var palette = level.Palette;
        // The fixture's floor is #336633, where green is the strongest channel, and that gives
        // grass.
        Assert.Equal(FloorPattern.Grass, palette.Pattern);
        Assert.Equal(SceneryTheme.Meadow, palette.Scenery);
        // The derived palette reuses the arena's own colour list, so the check is for the same
        // object.
        Assert.Same(level.Arena.FloorColours, palette.Floor);
        Assert.Equal(level.Background, palette.Fog);
        // Walls and props have no derived colour: null is how the palette says that none was
        // given.
        Assert.Null(palette.Walls);
        Assert.Null(palette.Props);
        // Fog takes the background colour unchanged, but the sky must differ from it. The
        // background here is black, so the ground check that follows also shows that a black
        // background does not give a ground without green.
        Assert.NotEqual(level.Background, palette.Sky);
        Assert.InRange(palette.Ground.Y, 0.05f, 1f);
    }

    [Fact]
    public void A_palette_given_in_part_keeps_the_derived_rest()
    {
        var fixture = new DataFixture();
        // The edit sets pattern, floor, walls and sky, and leaves out props, fog, ground and
        // scenery, so one level shows both given and derived values.
        Apply(fixture, "levels[1].palette={\"pattern\":\"planks\",\"floor\":[\"#a0784c\",\"#906840\"],\"walls\":\"#5b4136\",\"sky\":\"#f09a6c\"}");
        var level = fixture.Parse().Levels[1];
        var palette = level.Palette;
        Assert.Equal(FloorPattern.Planks, palette.Pattern);
        // Scenery is not in the edit, yet it is Town here and Meadow for the unedited level with
        // the same arena, so the derivation takes account of the given palette values.
        Assert.Equal(SceneryTheme.Town, palette.Scenery);
        Assert.Equal(2, palette.Floor.Count);
        Assert.NotNull(palette.Walls);
        Assert.Null(palette.Props);
        Assert.Equal(level.Background, palette.Fog);
        // The red channel of #f09a6c is f0, or 240, and 240 / 255 is about 0.941; the comparison
        // is to three decimals.
        Assert.Equal(0xf0 / 255f, palette.Sky.X, 3);
    }

    /// <summary>
    /// The second and third rows share a colour and differ in shape, while the second and fourth
    /// share the shape and differ in colour. Together they show that sand needs both a circular
    /// floor and a sandy colour.
    /// </summary>
    [Theory]
    [InlineData(FloorShape.Rectangle, 0.5f, 0.64f, 0.4f, FloorPattern.Grass)]
    [InlineData(FloorShape.Circle, 0.76f, 0.66f, 0.47f, FloorPattern.Sand)]
    [InlineData(FloorShape.Rectangle, 0.76f, 0.66f, 0.47f, FloorPattern.Tiles)]
    [InlineData(FloorShape.Circle, 0.48f, 0.57f, 0.66f, FloorPattern.Tiles)]
    public void The_derived_pattern_follows_the_floor(FloorShape shape, float r, float g, float b, FloorPattern expected) =>
        Assert.Equal(expected, PaletteData.PatternFor(shape, new System.Numerics.Vector4(r, g, b, 1f)));

    [Fact]
    public void Shipped_data_loads_and_every_reference_holds()
    {
        var data = DesignerData.Load(DesignerData.DefaultDirectory);

        Assert.True(data.Levels.Count >= 3);
        // Equal counts before and after Distinct mean that no name occurs twice; the next line
        // does the same for weapon ids.
        Assert.Equal(data.Levels.Count, data.Levels.Select(l => l.Name).Distinct().Count());
        Assert.Equal(data.Weapons.Count, data.Weapons.Select(w => w.Id).Distinct().Count());

        var weaponIds = data.Weapons.Select(w => w.Id).ToHashSet();
        Assert.All(data.Weapons, w => Assert.Contains(w.Model, DesignerData.WeaponModels));
        // Assert.All passes on an empty list, so the player's weapon list needs this separate
        // check before its ids are looked up.
        Assert.NotEmpty(data.Player.playerProperty.weaponIDs);
        Assert.All(data.Player.playerProperty.weaponIDs, id => Assert.Contains(id, weaponIds));
        Assert.True(data.Player.playerProperty.health > 0);
        Assert.All([data.Bomb, data.Spear], t => Assert.True(t.ThrowVelocity > 0 && t.Gravity > 0 && t.Damage > 0));
        Assert.Equal(data.EnemyNames.Count, data.Enemies.Count);
        foreach (var (name, record) in data.Enemies)
        {
            Assert.All(record.enemyProperty.weaponIDs, id => Assert.Contains(id, weaponIds));
            Assert.True(record.enemyProperty.health > 0, name);
        }

        foreach (var level in data.Levels)
        {
            Assert.NotEmpty(level.Enemies);
            Assert.True(level.Arena.Contains(level.PlayerStart), level.Name);
            Assert.NotEmpty(level.Arena.Walls);
            foreach (var e in level.Enemies)
            {
                Assert.True(data.Enemies.ContainsKey(e.Record), $"{level.Name}: {e.Record}");
                Assert.True(level.Arena.Contains(e.Position), $"{level.Name}: {e.Record}");
                // Passes for an enemy without waypoints, since an empty list has nothing to check.
                Assert.All(e.Waypoints, w => Assert.True(level.Arena.Contains(w), $"{level.Name}: waypoint of {e.Record}"));
                // Works in both directions: a herd must have pockets, and an enemy of another kind
                // must have none.
                Assert.Equal(e.Kind == EnemyKind.Herd, e.Pockets > 0);
            }

            Assert.All(level.Pickups, p => Assert.True(level.Arena.Contains(p.Position), level.Name));
        }

        // Neighbouring levels never share a mood: the floor's pattern or the sky differ.
        for (int i = 1; i < data.Levels.Count; i++)
        {
            // Compares each level with the one before it only, so levels further apart may look
            // the same. The pair fails only when pattern and sky both match.
            var (a, b) = (data.Levels[i - 1].Palette, data.Levels[i].Palette);
            Assert.True(a.Pattern != b.Pattern || a.Sky != b.Sky, $"{data.Levels[i - 1].Name} and {data.Levels[i].Name} look alike");
        }
    }

    [Fact]
    public void Shipped_levels_rise_in_difficulty()
    {
        var data = DesignerData.Load(DesignerData.DefaultDirectory);
        // Threat is the summed health of the level's enemies, with a record counted once per
        // spawn. Using the fixture's numbers, two grunts of 50 give 100, and a grunt with a brute
        // of 100 gives 150.
        int Threat(LevelData level) => level.Enemies.Sum(e => data.Enemies[e.Record].enemyProperty.health);

        for (int i = 1; i < data.Levels.Count; i++)
        {
            // The enemy count may stay level from one level to the next, but the threat must
            // strictly rise, so a level can get harder through tougher enemies alone.
            Assert.True(data.Levels[i].Enemies.Count >= data.Levels[i - 1].Enemies.Count, data.Levels[i].Name);
            Assert.True(Threat(data.Levels[i]) > Threat(data.Levels[i - 1]), data.Levels[i].Name);
        }

        // These last two checks keep at least one herd and one boss somewhere in the shipped
        // levels.
        Assert.Contains(data.Levels, l => l.Enemies.Any(e => e.Kind == EnemyKind.Herd));
        Assert.Contains(data.Levels, l => l.Enemies.Any(e => data.Enemies[e.Record].enemyProperty.enemyType == EnemyType.Boss));
    }

    /// <summary>
    /// Applies an edit written <c>path=value</c> ("-" removes the field). The path starts with the file: player (inside
    /// playerProperty), enemies.NAME (inside enemyProperty), weapons[i], levels[i].
    /// </summary>
    private static void Apply(DataFixture data, string edit)
    {
        // Splits at the first equals sign, so a later one would remain part of the value.
        int eq = edit.IndexOf('=', StringComparison.Ordinal);
        string path = edit[..eq];
        string value = edit[(eq + 1)..];
        // Putting a dot before each bracket makes an index a step of its own:
        // levels[2].enemies[2].record becomes levels, [2], enemies, [2], record. The value was cut
        // off earlier, so its own dots and brackets are not split.
        var parts = path.Replace("[", ".[", StringComparison.Ordinal).Split('.');
        // Two prefixes go beyond the summary: items starts at the root of the player file, to
        // reach bomb and spear, and records starts at the enemy file without entering
        // enemyProperty, to reach a record's own fields such as figure.
        JsonNode node = parts[0] switch
        {
            "player" => data.Player["playerProperty"]!,
            "items" => data.Player,
            "enemies" or "records" => data.Enemies,
            "weapons" => data.Weapons["weapons"]!,
            "levels" => data.Levels["levels"]!,
            _ => throw new ArgumentException(edit),
        };
        var steps = parts.Skip(1).ToList();
        if (parts[0] == "enemies")
        {
            // Index 1 is just after the record name, so enemies.boss.weaponIDs walks boss,
            // enemyProperty, weaponIDs.
            steps.Insert(1, "enemyProperty");
        }

        // Stops one step short, leaving node at the parent of the field to change, because
        // removing or setting a field is done through its parent.
        for (int i = 0; i < steps.Count - 1; i++)
        {
            node = Step(node, steps[i]);
        }

        string last = steps[^1];
        // Only a lone dash removes the field; a negative number such as -0.5 goes on to be parsed
        // as JSON.
        if (value == "-")
        {
            node.AsObject().Remove(last);
        }
        else if (last.StartsWith('['))
        {
            node.AsArray()[int.Parse(last[1..^1], System.Globalization.CultureInfo.InvariantCulture)] = JsonNode.Parse(value);
        }
        else
        {
            // Adds the field when it is absent and replaces it otherwise, which is how unknown
            // fields and optional ones like palette get in. The value is JSON, so text needs its
            // quotes in the edit string.
            node[last] = JsonNode.Parse(value);
        }
    }

    /// <summary>
    /// Follows one step down, by array index for a bracketed step and by property name otherwise.
    /// The step must already exist; only the last part of a path may name something new.
    /// </summary>
    private static JsonNode Step(JsonNode node, string step) =>
        step.StartsWith('[')
            ? node.AsArray()[int.Parse(step[1..^1], System.Globalization.CultureInfo.InvariantCulture)]!
            : node[step]!;
}
