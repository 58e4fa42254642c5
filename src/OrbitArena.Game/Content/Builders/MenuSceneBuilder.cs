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
using static OrbitArena.Content.Builders.UiFactory;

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

    private static readonly Color Gold = new(0.95f, 0.7f, 0.2f);
    private static readonly Color Slate = new(0.2f, 0.25f, 0.34f);

    public static void Build(EngineLoop engine, DesignerData data)
    {
        BuildBackdrop(engine, data);
        GameSceneBuilder.BuildAnalytics(engine);

        var root = engine.CreateObject("Menu");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>().Stretch();
        var title = root.AddComponent<TitleScreen>();
        title.levelCount = data.Levels.Count;

        var shade = Panel(engine, "TitleShade", root.Transform, Anchors.Top, new Vector2(0f, -20f), new Vector2(1400f, 230f), new Color(0.05f, 0.07f, 0.11f, 0.55f));
        Text(engine, "Title", shade.Transform, Anchors.Center, new Vector2(0f, 25f), new Vector2(1000f, 130f), "Orbit Arena", 96f).Bold = true;
        title.progressLabel = Text(engine, "Progress", shade.Transform, Anchors.Center, new Vector2(-130f, -70f), new Vector2(320f, 50f), "Level 1", 34f);
        title.coinsLabel = Text(engine, "Coins", shade.Transform, Anchors.Center, new Vector2(150f, -70f), new Vector2(320f, 50f), "0 coins", 34f);
        title.coinsLabel.Color = Gold;

        Button(engine, "PlayButton", root.Transform, Anchors.Center, new Vector2(0f, -40f), new Vector2(320f, 96f), "Play", Gold, title.Play).IsDefaultFocus = true;
        Button(engine, "SettingsButton", root.Transform, Anchors.Center, new Vector2(0f, -156f), new Vector2(320f, 76f), "Settings", Slate, title.ToggleSettings);
        Button(engine, "QuitButton", root.Transform, Anchors.Center, new Vector2(0f, -252f), new Vector2(320f, 76f), "Quit", Slate, title.Quit);

        var settings = Panel(engine, "SettingsPanel", root.Transform, Anchors.Center, new Vector2(430f, -150f), new Vector2(360f, 250f), new Color(0.08f, 0.1f, 0.15f, 0.92f));
        Text(engine, "SettingsTitle", settings.Transform, Anchors.Top, new Vector2(0f, -34f), new Vector2(300f, 44f), "Settings", 32f).Bold = true;
        title.musicLabel = LabelOf(Button(engine, "MusicButton", settings.Transform, Anchors.Center, new Vector2(0f, 5f), new Vector2(280f, 64f), "Music: On", Slate, title.ToggleMusic));
        title.soundLabel = LabelOf(Button(engine, "SoundButton", settings.Transform, Anchors.Center, new Vector2(0f, -80f), new Vector2(280f, 64f), "Sound: On", Slate, title.ToggleSound));
        Text(engine, "VersionLabel", settings.Transform, Anchors.BottomRight, new Vector2(-12f, 6f), new Vector2(120f, 22f), "v" + GameVersion.Current, 16f)
            .Alignment = TextAlignment.BottomRight;
        title.settingsPanel = settings.SceneObject;
        settings.SceneObject.SetActive(false);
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
        LevelBuilder.Light(stage.AddComponent<SceneLighting>(), level);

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
        eye.Transform.Position = new Vector3(0f, size * 0.55f, -size * 0.85f);
        eye.Transform.LookAt(new Vector3(0f, 0f, -size * 0.1f), Vector3.UnitY);
        eye.AddComponent<Camera>().FieldOfView = 55f;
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

    private static Label? LabelOf(Button button)
    {
        foreach (var child in button.Transform.Children)
        {
            if (child.SceneObject.GetComponent<Label>() is { } label)
            {
                return label;
            }
        }

        return null;
    }
}
