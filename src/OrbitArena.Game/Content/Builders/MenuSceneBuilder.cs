using System.Numerics;
using OrbitArena.Content.Models;
using OrbitArena.Data;
using OrbitArena.DevTools;
using OrbitArena.Engine.Animation;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.Enemies;
using OrbitArena.Players;
using OrbitArena.UI;
using static OrbitArena.Content.Builders.HudStyle;

namespace OrbitArena.Content.Builders;

/// <summary>
/// The scene "Menu", the title screen: the game's name over one of the campaign's arenas turning slowly with its
/// figures standing in it, the saved level and the coins, and Play, Settings and Quit.
/// </summary>
internal static class MenuSceneBuilder
{
    public const string Name = "Menu";

    /// <summary>Degrees a second the arena behind the title turns.</summary>
    public const float TurnSpeed = 6f;

    /// <summary>How much farther out than in play the fog starts and ends behind the title.</summary>
    private const float FogStartFarther = 8f;
    private const float FogEndFarther = 30f;

    public static void Build(EngineLoop engine, DesignerData data)
    {
        BuildBackdrop(engine, data);
        GameSceneBuilder.BuildAnalytics(engine);
        // The back key asks before quitting here too, in the same dialog as in play.
        PluginManagerObject.Build(engine);

        var root = engine.CreateObject("Menu");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>().Stretch();
        var title = root.AddComponent<TitleScreen>();
        title.levelCount = data.Levels.Count;

        // The name, and under it the saved level and the coins on one chip, the coin as the HUD draws it.
        Caption(engine, "Title", root.Transform, Anchors.Top, new Vector2(0f, -36f), new Vector2(1000f, 120f), "Orbit Arena", 96f);
        var chip = RoundCard(engine, "ProgressChip", root.Transform, Anchors.Top, new Vector2(0f, -162f), new Vector2(500f, 58f), Chip, 29f);
        chip.RaycastTarget = false;
        // The level ends just left of the middle, the coin and the coins start just right of it.
        title.progressLabel = Caption(engine, "Progress", chip.Transform, Anchors.Center, new Vector2(-125f, 0f), new Vector2(210f, 44f), "Level 1", 28f);
        title.progressLabel.Alignment = TextAlignment.Right;
        Icon(engine, "CoinIcon", chip.Transform, "coin", Anchors.Center, new Vector2(32f, 0f), 34f, Gold);
        title.coinsLabel = Caption(engine, "Coins", chip.Transform, Anchors.Center, new Vector2(156f, 0f), new Vector2(190f, 44f), "0 coins", 28f, true, Gold);
        title.coinsLabel.Alignment = TextAlignment.Left;

        PillButton(engine, "PlayButton", root.Transform, Anchors.Bottom, new Vector2(0f, 150f), new Vector2(320f, 88f), "Play", "play", Green, title.Play).IsDefaultFocus = true;
        PillButton(engine, "SettingsButton", root.Transform, Anchors.Bottom, new Vector2(-86f, 60f), new Vector2(156f, 64f), "Settings", null, Blue, title.ToggleSettings);
        PillButton(engine, "QuitButton", root.Transform, Anchors.Bottom, new Vector2(86f, 60f), new Vector2(156f, 64f), "Quit", null, Muted, title.Quit);

        var settings = HudPanelsBuilder.SettingsCard(
            engine, root.Transform, new HudPanelsBuilder.SettingsActions(title.CloseSettings, title.ToggleMusic, title.ToggleSound, title.ToggleShake), "DoneButton", "Done", "check");
        title.settingsPanel = settings.Panel;
        (title.musicOn, title.musicOff) = settings.Music;
        (title.soundOn, title.soundOff) = settings.Sound;
        (title.shakeOn, title.shakeOff) = settings.Shake;
        title.noSoundLine = settings.NoSoundLine;
    }

    /// <summary>The arena of the first boss level (else the first level), its figures at their starts, turning under a still camera.</summary>
    private static void BuildBackdrop(EngineLoop engine, DesignerData data)
    {
        if (data.Levels.Count == 0)
        {
            return;
        }

        var level = data.Levels.FirstOrDefault(l => l.Enemies.Any(e => data.Enemies[e.Record].enemyProperty.enemyType == EnemyType.Boss)) ?? data.Levels[0];
        var world = PhysicsWorld.AttachTo(engine);
        var stage = engine.CreateObject("Backdrop");
        var lighting = stage.AddComponent<SceneLighting>();
        LevelBuilder.Light(lighting, level);

        var turning = engine.CreateObject("Turntable", stage.Transform);
        turning.AddComponent<Spinner>().DegreesPerSecond = TurnSpeed;
        LevelBuilder.BuildArena(engine, world, turning.Transform, level, data.Levels.ToList().IndexOf(level), still: false);
        Figure(engine, turning.Transform, CharacterStyle.Player, level.PlayerStart, level.PlayerFacing);
        foreach (var spawn in level.Enemies)
        {
            Figure(engine, turning.Transform, EnemyBuilder.StyleOf(spawn, data.Enemies[spawn.Record].figure), spawn.Position, spawn.Facing);
        }

        float size = MathF.Max(level.Arena.Size.X, level.Arena.Size.Y);
        var eye = engine.CreateObject("TitleCamera", stage.Transform);
        // High and narrow, looking steeply down: the arena sits between the name and the buttons, and even the top
        // corners of a wide window land on the ground not far beyond the walls, never on the land's edge or the sky.
        eye.Transform.Position = new Vector3(0f, size * 1.7f, -size * 1.2f);
        eye.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        eye.AddComponent<Camera>().FieldOfView = 34f;
        // The haze starts farther out than in play, so those corners show the land and its scenery, not a wash of fog.
        lighting.FogStart += FogStartFarther;
        lighting.FogEnd += FogEndFarther;
    }

    private static void Figure(EngineLoop engine, Transform parent, CharacterStyle style, Vector3 at, float facing)
    {
        var root = engine.CreateObject(style.ToString(), parent);
        root.Transform.LocalPosition = at;
        root.Transform.LocalRotation = Mathx.Yaw(facing);
        CharacterModel.Build(engine, root.Transform, style);
        var animator = CharacterAnimations.AddAnimator(root);
        animator.SetInteger(CharacterAnimations.Parameter, (int)CharacterAnimState.Idle);
    }
}
