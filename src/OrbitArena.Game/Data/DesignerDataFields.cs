/*
 * Declares the shape of the designers' JSON as static data, so that reading is a walk over tables
 * instead of code for each object. A field ties a JSON name to a typed read with its limits;
 * DataObject does the checking and throws a DesignerDataException that names file, item and path.
 * Tables nest as the JSON does: LevelsFile leads to Level, Level to Arena, and Arena to Box for
 * both walls and obstacles. A new field must be declared and also listed in its Table, or its name
 * is refused as unknown.
 */
using System.Numerics;
using OrbitArena.Enemies;
using OrbitArena.Players;
using static OrbitArena.Data.DataObject;

namespace OrbitArena.Data;

/// <summary>
/// Every field of the four designer files, one table for each kind of object, with its limits. The reader takes
/// both the known-field check and the parsing from these tables.
/// </summary>
internal static class DesignerDataFields
{
    // Upper bounds beyond which a value is a slip of the keyboard, never a tuning: a level must stay playable.
    // The player's own speeds and radius keep the limits its setters hold them to while the ring grows.
    private const float MaxHealth = 100_000;
    /// <summary>
    /// Shared by weapon kinds and thrown items, so a change moves the limit of both.
    /// </summary>
    private const float MaxDamage = 100_000;
    /// <summary>
    /// Bounds holds floats even for whole-number fields. A float is exact for whole numbers up to
    /// 16,777,216, so ids compare exactly with this limit; one raised past that could be rounded.
    /// </summary>
    private const float MaxWeaponId = 1_000_000;
    private const float MaxTurnTime = 5;
    private const float MaxEnemySpeed = 20;
    private const float MaxRotateSpeed = 3_600;
    private const float MaxEnemyOrbitRadius = 10;
    private const float MaxEnemySwingSpeed = 30;
    private const float MaxThrowVelocity = 100;
    private const float MaxGravity = 100;
    private const float MaxSmoothSpeed = 100;
    /// <summary>
    /// Limits both an enemy's stun and a pickup's spin.
    /// </summary>
    private const float MaxSeconds = 60;

    /// <summary>The largest distance or size a level may use.</summary>
    public const float MaxDistance = 1_000;

    /// <summary>
    /// Both ends are allowed and both turning directions can be written: -90 and 270 pass, 361
    /// fails with "must be from -360 to 360 (got 361)".
    /// </summary>
    private static readonly Bounds Angle = Bounds.Between(-360, 360);

    /// <summary>
    /// Names are compared case-sensitively, and these are capitalised unlike those of the other
    /// choices: "basic" is refused with a message that lists "Basic" and "Boss".
    /// </summary>
    private static readonly ChoiceOption<EnemyType>[] EnemyTypes = [new("Basic", EnemyType.Basic), new("Boss", EnemyType.Boss)];
    private static readonly ChoiceOption<EnemyFigure>[] EnemyFigures =
        [new("grunt", EnemyFigure.Grunt), new("brute", EnemyFigure.Brute), new("boss", EnemyFigure.Boss), new("goon", EnemyFigure.Goon)];

    private static readonly ChoiceOption<EnemyKind>[] EnemyKinds = [new("plain", EnemyKind.Plain), new("herd", EnemyKind.Herd)];
    private static readonly ChoiceOption<PickupKind>[] PickupKinds = [new("bomb", PickupKind.Bomb), new("spear", PickupKind.Spear)];
    /// <summary>
    /// A value added to the enum stays out of reach of the files until it gets a name here. The
    /// order of the options shows only in the error message.
    /// </summary>
    private static readonly ChoiceOption<FloorPattern>[] Patterns =
        [new("tiles", FloorPattern.Tiles), new("slabs", FloorPattern.Slabs), new("planks", FloorPattern.Planks), new("sand", FloorPattern.Sand), new("grass", FloorPattern.Grass)];

    private static readonly ChoiceOption<SceneryTheme>[] Sceneries =
        [new("meadow", SceneryTheme.Meadow), new("desert", SceneryTheme.Desert), new("town", SceneryTheme.Town), new("quarry", SceneryTheme.Quarry)];

    private static readonly ChoiceOption<FloorShape>[] Shapes = [new("rectangle", FloorShape.Rectangle), new("circle", FloorShape.Circle)];

    /// <summary>weapons.json: one weapon kind.</summary>
    public static class WeaponEntry
    {
        /// <summary>
        /// Starts at 1, so 0 and negative ids are refused. The table sees one entry at a time and
        /// cannot notice an id used twice, which matters because DesignerData.Weapon returns the
        /// first match.
        /// </summary>
        public static readonly DataField<int> Id = Field.Integer("id", Bounds.Between(1, MaxWeaponId));
        public static readonly DataField<string> Name = Field.Text("name");
        public static readonly DataField<int> Damage = Field.Integer("damage", Bounds.Between(0, MaxDamage));
        /// <summary>
        /// Asks only for text that is not blank; DesignerData.WeaponModels is not consulted by this
        /// field.
        /// </summary>
        public static readonly DataField<string> Model = Field.Text("model");
        /// <summary>
        /// Must stay below the fields it lists: static initialisers run in textual order, so a
        /// field declared after the table would still be null when the table is built. The same
        /// holds for the other tables.
        /// </summary>
        public static readonly FieldTable Table = new(Id, Name, Damage, Model);
    }

    /// <summary>weapons.json: the file.</summary>
    public static class WeaponsFile
    {
        public static readonly DataField<IReadOnlyList<DataObject>> Weapons = Field.Items("weapons", WeaponEntry.Table);
        public static readonly FieldTable Table = new(Weapons);
    }

    /// <summary>player.json: the player's tuning.</summary>
    public static class PlayerProperty
    {
        /// <summary>
        /// Without bounds any 32-bit whole number passes here. Whether an id belongs to a weapon
        /// kind depends on another file, which a field cannot see.
        /// </summary>
        public static readonly DataField<List<int>> WeaponIds = Field.Integers("weaponIDs");
        public static readonly DataField<float> MoveSpeed =
            Field.Number("moveSpeed", Bounds.Between(Player.MinMovementSpeed, Player.MaxMovementSpeed));
        public static readonly DataField<float> TurnDumpness = Field.Number("turnDumpness", Bounds.Between(0, MaxTurnTime));
        public static readonly DataField<float> OrbitRadius =
            Field.Number("orbitRadius", Bounds.Between(Player.MinOrbitRadius, Player.MaxOrbitRadius));
        public static readonly DataField<float> WeaponSwingSpeed =
            Field.Number("weaponSwingSpeed", Bounds.Between(Player.MinSwingSpeed, Player.MaxSwingSpeed));
        public static readonly DataField<int> Health = Field.Integer("health", Bounds.Between(1, MaxHealth));
        /// <summary>
        /// The limit is the whole width of the player's orbit range, so an accepted value is at
        /// most the distance from the smallest radius to the largest. The two decrease rates below
        /// are limited in the same way, and a negative rate is refused.
        /// </summary>
        public static readonly DataField<float> IncreaseOrbitRate =
            Field.Number("increaseOR_rate", Bounds.Between(0, Player.MaxOrbitRadius - Player.MinOrbitRadius));
        public static readonly DataField<float> DecreaseMoveRate =
            Field.Number("decreaseMS_rate", Bounds.Between(0, Player.MaxMovementSpeed - Player.MinMovementSpeed));
        public static readonly DataField<float> DecreaseSwingRate =
            Field.Number("decreaseSwing_rate", Bounds.Between(0, Player.MaxSwingSpeed - Player.MinSwingSpeed));
        public static readonly FieldTable Table = new(
            WeaponIds, MoveSpeed, TurnDumpness, OrbitRadius, WeaponSwingSpeed, Health, IncreaseOrbitRate, DecreaseMoveRate, DecreaseSwingRate);
    }

    /// <summary>player.json: a thrown item's template; each field may be left out for the item's default.</summary>
    public static class ThrowableTemplate
    {
        /// <summary>
        /// Nullable, because bombs and spears share this table but have different defaults: null
        /// says "not given" and leaves the choice to the item. Zero is refused, with "must be above
        /// 0 (got 0)".
        /// </summary>
        public static readonly DataField<float?> ThrowVelocity = Field.OptionalNumber("throwVelocity", Bounds.AboveUpTo(0, MaxThrowVelocity));
        /// <summary>
        /// Zero is a valid value here and differs from null, so test for null and not for zero when
        /// applying the default.
        /// </summary>
        public static readonly DataField<float?> Gravity = Field.OptionalNumber("gravity", Bounds.Between(0, MaxGravity));
        public static readonly DataField<int?> Damage = Field.OptionalInteger("damage", Bounds.Between(0, MaxDamage));
        public static readonly FieldTable Table = new(ThrowVelocity, Gravity, Damage);
    }

    /// <summary>player.json: the file.</summary>
    public static class PlayerFile
    {
        /// <summary>
        /// The class name is written out in full because inside PlayerFile the plain name
        /// PlayerProperty means this field, not the nested class.
        /// </summary>
        public static readonly DataField<FieldValues> PlayerProperty = Field.Object("playerProperty", DesignerDataFields.PlayerProperty.Table);
        /// <summary>
        /// An absent object gives null, and the DesignerData constructor takes a null bomb or spear
        /// as the default tuning.
        /// </summary>
        public static readonly DataField<FieldValues?> Bomb = Field.OptionalObject("bomb", ThrowableTemplate.Table);
        public static readonly DataField<FieldValues?> Spear = Field.OptionalObject("spear", ThrowableTemplate.Table);
        public static readonly FieldTable Table = new(PlayerProperty, Bomb, Spear);
    }

    /// <summary>enemies.json: an enemy record's tuning.</summary>
    public static class EnemyProperty
    {
        public static readonly DataField<EnemyType> EnemyType = Field.Choice("enemyType", EnemyTypes);
        public static readonly DataField<List<int>> WeaponIds = Field.Integers("weaponIDs");
        public static readonly DataField<float> ChaseRange = Field.Number("chaseRange", Bounds.Between(0, MaxDistance));
        /// <summary>
        /// Zero is allowed for the speeds, so an enemy can stand still, while its orbit radius
        /// below must be above zero.
        /// </summary>
        public static readonly DataField<float> MoveSpeed = Field.Number("moveSpeed", Bounds.Between(0, MaxEnemySpeed));
        public static readonly DataField<float> RotateSpeed = Field.Number("rotateSpeed", Bounds.Between(0, MaxRotateSpeed));
        public static readonly DataField<float> OrbitRadius = Field.Number("orbitRadius", Bounds.AboveUpTo(0, MaxEnemyOrbitRadius));
        public static readonly DataField<float> WeaponSwingSpeed = Field.Number("weaponSwingSpeed", Bounds.Between(0, MaxEnemySwingSpeed));
        public static readonly DataField<int> Health = Field.Integer("health", Bounds.Between(1, MaxHealth));
        public static readonly FieldTable Table = new(EnemyType, WeaponIds, ChaseRange, MoveSpeed, RotateSpeed, OrbitRadius, WeaponSwingSpeed, Health);
    }

    /// <summary>enemies.json: one named record.</summary>
    public static class EnemyRecord
    {
        public static readonly DataField<EnemyFigure> Figure = Field.Choice("figure", EnemyFigures);
        public static readonly DataField<FieldValues> EnemyProperty = Field.Object("enemyProperty", DesignerDataFields.EnemyProperty.Table);
        /// <summary>
        /// A record has no name field, so one that gives "name" is refused as having an unknown
        /// field.
        /// </summary>
        public static readonly FieldTable Table = new(Figure, EnemyProperty);
    }

    /// <summary>levels.json: a wall or an obstacle.</summary>
    public static class Box
    {
        public static readonly DataField<Vector3> Position = Field.Vector3("position", Bounds.Between(-MaxDistance, MaxDistance));
        /// <summary>
        /// The bounds apply to each component. A size of [4, 0, 1] in the first wall is reported at
        /// arena.walls[0].size[1] with "must be above 0 (got 0)".
        /// </summary>
        public static readonly DataField<Vector3> Size = Field.Vector3("size", Bounds.AboveUpTo(0, MaxDistance));
        /// <summary>
        /// DataObject.NumberOr returns a fallback without checking it, so a default has to lie
        /// within the bounds by itself.
        /// </summary>
        public static readonly DataField<float> Yaw = Field.NumberOr("yaw", 0f, Angle);
        /// <summary>
        /// The default is a slightly bluish opaque grey, close to "#8c8c99".
        /// </summary>
        public static readonly DataField<Vector4> Colour = Field.ColourOr("colour", new Vector4(0.55f, 0.55f, 0.6f, 1f));
        public static readonly FieldTable Table = new(Position, Size, Yaw, Colour);
    }

    /// <summary>levels.json: a level's floor and what stands on it.</summary>
    public static class Arena
    {
        /// <summary>
        /// The fallback covers only an absent or null field; a misspelt shape is still an error.
        /// </summary>
        public static readonly DataField<FloorShape> Shape = Field.Choice("shape", Shapes, FloorShape.Rectangle);
        public static readonly DataField<Vector2> Size = Field.Vector2("size", Bounds.AboveUpTo(0, MaxDistance));
        /// <summary>
        /// One or two colours, both counts allowed; an empty array fails with "must hold 1 to 2
        /// colours (got 0)".
        /// </summary>
        public static readonly DataField<IReadOnlyList<Vector4>> FloorColours = Field.Colours("floorColours", 1, 2);
        /// <summary>
        /// The flag marks the array as optional: left out, it reads as an empty list and not as
        /// null.
        /// </summary>
        public static readonly DataField<IReadOnlyList<FieldValues>> Walls = Field.Objects("walls", true, Box.Table);
        public static readonly DataField<IReadOnlyList<FieldValues>> Obstacles = Field.Objects("obstacles", true, Box.Table);
        public static readonly FieldTable Table = new(Shape, Size, FloorColours, Walls, Obstacles);
    }

    /// <summary>levels.json: where the player starts.</summary>
    public static class PlayerStart
    {
        /// <summary>
        /// Has no bounds of its own, so only the general limit of 1e9 either way in
        /// DataObject.NumberOf applies to each component.
        /// </summary>
        public static readonly DataField<Vector3> Position = Field.Vector3("position");
        public static readonly DataField<float> Facing = Field.NumberOr("facing", 0f, Angle);
        public static readonly FieldTable Table = new(Position, Facing);
    }

    /// <summary>levels.json: the camera rig.</summary>
    public static class Camera
    {
        public static readonly DataField<Vector3> Offset = Field.Vector3("offset", Bounds.Between(-MaxDistance, MaxDistance));
        /// <summary>
        /// Zero is excluded because the rate is a fraction of the remaining distance: at zero the
        /// camera would never close in on its target.
        /// </summary>
        public static readonly DataField<float> SmoothSpeed =
            Field.NumberOr("smoothSpeed", CameraRigData.DefaultSmoothSpeed, Bounds.AboveUpTo(0, MaxSmoothSpeed));
        /// <summary>
        /// Both ends are exclusive: a view angle has to lie strictly between 0 and 180 degrees, so
        /// 180 fails with "must be below 180 (got 180)".
        /// </summary>
        public static readonly DataField<float> CelebrationFov =
            Field.NumberOr("celebrationFOV", CameraRigData.DefaultCelebrationFov, new Bounds(0, 180, true, true));
        public static readonly DataField<float> FieldOfView =
            Field.NumberOr("fieldOfView", CameraRigData.DefaultFieldOfView, new Bounds(0, 180, true, true));
        public static readonly FieldTable Table = new(Offset, SmoothSpeed, CelebrationFov, FieldOfView);
    }

    /// <summary>levels.json: one enemy placed in a level.</summary>
    public static class EnemySpawn
    {
        public static readonly DataField<string> Record = Field.Text("record");
        /// <summary>
        /// Left out, it means a plain enemy, so an entry that names pockets must also say "herd" or
        /// it is refused.
        /// </summary>
        public static readonly DataField<EnemyKind> Kind = Field.Choice("kind", EnemyKinds, EnemyKind.Plain);
        public static readonly DataField<Vector3> Position = Field.Vector3("position");
        public static readonly DataField<float> Facing = Field.NumberOr("facing", 0f, Angle);
        public static readonly DataField<bool> PatrolOnAwake = Field.Flag("patrolOnAwake", false);
        public static readonly DataField<IReadOnlyList<Vector3>> Waypoints = Field.Vector3s("waypoints", optional: true);

        /// <summary>Only a herd has pockets; a plain enemy that names them is an error.</summary>
        public static readonly DataField<int> Pockets = new("pockets", (o, n, earlier) =>
            earlier.Get(Kind) == EnemyKind.Herd
                ? o.IntegerOr(n, EnemySpawnData.DefaultPockets, Bounds.Between(1, DesignerData.MaxPockets))
                : o.Has(n) ? throw o.Fail(n, "is only for an enemy of kind \"herd\"") : 0);

        public static readonly DataField<float> StunnedDuration =
            Field.NumberOr("stunnedDuration", EnemySpawnData.DefaultStunnedDuration, Bounds.Between(0, MaxSeconds));

        /// <summary>
        /// Kind must stay ahead of Pockets: the read of pockets looks up the kind among the values
        /// read before it. A herd without pockets gets the default count, one with 9 fails the
        /// range of 1 to 8, and a plain enemy gets 0.
        /// </summary>
        public static readonly FieldTable Table = new(Record, Kind, Position, Facing, PatrolOnAwake, Waypoints, Pockets, StunnedDuration);
    }

    /// <summary>levels.json: a thrown item lying in a level.</summary>
    public static class Pickup
    {
        /// <summary>
        /// No fallback, so a pickup without a kind is an error that lists the accepted names.
        /// </summary>
        public static readonly DataField<PickupKind> Kind = Field.Choice("kind", PickupKinds);
        public static readonly DataField<Vector3> Position = Field.Vector3("position");
        public static readonly DataField<float> SpinDuration =
            Field.NumberOr("spinDuration", PickupData.DefaultSpinDuration, Bounds.AboveUpTo(0, MaxSeconds));
        public static readonly FieldTable Table = new(Kind, Position, SpinDuration);
    }

    /// <summary>levels.json: a level's light.</summary>
    public static class Lighting
    {
        public static readonly DataField<Vector3> Direction = Field.Vector3("direction");
        /// <summary>
        /// Six digits give an opaque colour: "#336699" becomes (0.2, 0.4, 0.6, 1). Eight digits set
        /// the alpha as well.
        /// </summary>
        public static readonly DataField<Vector4> Colour = Field.Colour("colour");
        public static readonly DataField<Vector4> Ambient = Field.Colour("ambient");
        public static readonly FieldTable Table = new(Direction, Colour, Ambient);
    }

    /// <summary>levels.json: a level's colours and dressing; every field may be left out for one derived from the rest.</summary>
    public static class Palette
    {
        /// <summary>
        /// The test with Has comes first because Choice without a fallback throws on an absent
        /// field. An explicit null counts as absent too; an unknown name still throws. Scenery
        /// below works the same way.
        /// </summary>
        public static readonly DataField<FloorPattern?> Pattern = new("pattern", (o, n) => o.Has(n) ? o.Choice(n, Patterns, null) : null);
        /// <summary>
        /// Leaving the field out gives null, which is not the same as an empty array: that fails
        /// the minimum of one colour.
        /// </summary>
        public static readonly DataField<IReadOnlyList<Vector4>?> Floor = Field.OptionalColours("floor", 1, 2);
        public static readonly DataField<Vector4?> Walls = Field.OptionalColour("walls");
        public static readonly DataField<Vector4?> Props = Field.OptionalColour("props");
        public static readonly DataField<Vector4?> Sky = Field.OptionalColour("sky");
        public static readonly DataField<Vector4?> Fog = Field.OptionalColour("fog");
        public static readonly DataField<Vector4?> Ground = Field.OptionalColour("ground");
        public static readonly DataField<SceneryTheme?> Scenery = new("scenery", (o, n) => o.Has(n) ? o.Choice(n, Sceneries, null) : null);
        public static readonly FieldTable Table = new(Pattern, Floor, Walls, Props, Sky, Fog, Ground, Scenery);
    }

    /// <summary>levels.json: one level.</summary>
    public static class Level
    {
        public static readonly DataField<string> Name = Field.Text("name");
        public static readonly DataField<FieldValues> Arena = Field.Object("arena", DesignerDataFields.Arena.Table);
        public static readonly DataField<FieldValues> Player = Field.Object("player", PlayerStart.Table);
        public static readonly DataField<FieldValues> Camera = Field.Object("camera", DesignerDataFields.Camera.Table);
        /// <summary>
        /// Not optional, unlike pickups: the array must be present, though it may be empty.
        /// </summary>
        public static readonly DataField<IReadOnlyList<FieldValues>> Enemies = Field.Objects("enemies", false, EnemySpawn.Table);
        public static readonly DataField<IReadOnlyList<FieldValues>> Pickups = Field.Objects("pickups", true, Pickup.Table);
        public static readonly DataField<FieldValues> Lighting = Field.Object("lighting", DesignerDataFields.Lighting.Table);
        public static readonly DataField<Vector4> Background = Field.Colour("background");
        /// <summary>
        /// The whole object may be missing as well as single fields in it, so code that uses it has
        /// to handle null at both levels.
        /// </summary>
        public static readonly DataField<FieldValues?> Palette = Field.OptionalObject("palette", DesignerDataFields.Palette.Table);
        public static readonly FieldTable Table = new(Name, Arena, Player, Camera, Enemies, Pickups, Lighting, Background, Palette);
    }

    /// <summary>levels.json: the file.</summary>
    public static class LevelsFile
    {
        /// <summary>
        /// The entries come out as DataObject and not as FieldValues, so each can first be given
        /// its item name through DataObject.AsItem; errors in its fields then name the level
        /// instead of an array index.
        /// </summary>
        public static readonly DataField<IReadOnlyList<DataObject>> Levels = Field.Items("levels", Level.Table);
        public static readonly FieldTable Table = new(Levels);
    }
}
