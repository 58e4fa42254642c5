/*
 * Loads the shipped game content in a test shell and checks what the title scene shows, what its
 * buttons change and how its backdrop is framed. The tests start with Open, which writes a chosen
 * level and coin count into the player record, loads the menu scene and hands back the running
 * shell with the title screen it found. Clicks are made by calling a button's handlers directly,
 * so no pointer position or hit test takes part. The manager and the settings are reached through
 * static members, so the class shares the "Game" collection, whose tests xUnit does not run in
 * parallel.
 */
using System.Numerics;
using OrbitArena.Content.Builders;
using OrbitArena.Core;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.Game.Tests.Core;
using OrbitArena.Levels;
using OrbitArena.Platform;
using OrbitArena.Services;
using OrbitArena.UI;

namespace OrbitArena.Game.Tests.Content;

[Collection("Game")]
public sealed class TitleScreenTests
{
    /// <summary>
    /// The caller owns the returned shell and must dispose it. The content is registered before the
    /// manager is read and the scene loaded, and the record is filled in before the load so that
    /// the title finds these values when it starts.
    /// </summary>
    private static (ShellRun Shell, TitleScreen Title) Open(int unlockedLevel, int coins)
    {
        var shell = new ShellRun(verbose: false);
        var data = Levels.LevelFlow.Shipped();
        GameContent.Register(shell.Host.Engine, data);
        var manager = GameManager.Instance!;
        manager.PlayerData.unlockedLevel = unlockedLevel;
        manager.PlayerData.coin = coins;
        shell.Host.Engine.Scenes.LoadScene(GameContent.MenuScene);
        // A few frames let the new scene become active and its components start before the title
        // is searched for.
        shell.Host.RunFrames(3);
        return (shell, shell.Host.Engine.FindFirstActive<TitleScreen>()!);
    }

    private static Button ButtonNamed(TitleScreen title, string name)
    {
        var buttons = new List<Button>();
        title.Engine.FindAll(buttons);
        // Single throws when no button or more than one has the name, so a renamed or doubled
        // button fails here and not at a later assert.
        return buttons.Single(b => b.Name == name);
    }

    /// <summary>
    /// The third row has a saved level beyond the shipped levels, and the title then shows level 1.
    /// It also pins the comma between thousands. The level count is added from the shipped data, so
    /// new levels do not break the rows.
    /// </summary>
    [Theory]
    [InlineData(7, 340, "Level 7 of", "340 coins")]
    [InlineData(1, 0, "Level 1 of", "0 coins")]
    [InlineData(999, 12345, "Level 1 of", "12,345 coins")]
    public void It_shows_the_saved_level_and_the_coins_and_reports_the_menu_page(int unlocked, int coins, string level, string coinText)
    {
        var (shell, title) = Open(unlocked, coins);
        using var _ = shell;
        int count = Levels.LevelFlow.Shipped().Levels.Count;
        Assert.Equal($"{level} {count}", title.progressLabel!.Text);
        Assert.Equal(coinText, title.coinsLabel!.Text);
        Assert.Contains(shell.Host.Engine.GetSystem<AnalyticsSdks>()!.Recorder.Events, e => e.Name == "Menu_Page");
        Assert.False(title.settingsPanel!.ActiveSelf);
    }

    /// <summary>
    /// The saved level counts from 1 and the controller's index from 0, so a record of 3 must open
    /// index 2.
    /// </summary>
    [Fact]
    public void Play_goes_into_the_game_at_the_saved_level_and_settings_flip_the_stored_switches()
    {
        var (shell, title) = Open(3, 0);
        using var _ = shell;
        var audio = AudioManager.instance!;
        bool music = audio.EnableMusic;
        bool shake = ComfortSettings.ScreenShake;
        ButtonNamed(title, "SettingsButton").OnClick.ForEach(a => a());
        Assert.True(title.settingsPanel!.ActiveSelf);
        var labels = new List<Label>();
        title.settingsPanel.GetComponentsInChildren(labels);
        Assert.Single(labels, l => l.Text == "v" + GameVersion.Current);
        Assert.Equal(music, title.musicOn!.ActiveSelf);
        Assert.Equal(!music, title.musicOff!.ActiveSelf);

        ButtonNamed(title, "MusicToggle").OnClick.ForEach(a => a());
        Assert.Equal(!music, audio.EnableMusic);
        Assert.Equal(!music, title.musicOn.ActiveSelf);
        Assert.Equal(music, title.musicOff.ActiveSelf);
        // A second click must bring back the starting value, which proves the button toggles and
        // leaves the switch as the test found it.
        ButtonNamed(title, "MusicToggle").OnClick.ForEach(a => a());
        Assert.Equal(music, audio.EnableMusic);
        ButtonNamed(title, "Screen shakeToggle").OnClick.ForEach(a => a());
        Assert.Equal(!shake, ComfortSettings.ScreenShake);
        Assert.Equal(!shake, title.shakeOn!.ActiveSelf);
        ButtonNamed(title, "Screen shakeToggle").OnClick.ForEach(a => a());

        ButtonNamed(title, "DoneButton").OnClick.ForEach(a => a());
        Assert.False(title.settingsPanel.ActiveSelf);

        ButtonNamed(title, "PlayButton").OnClick.ForEach(a => a());
        // The level is built over several frames after the click, so the test waits for both the
        // controller and its level engine before reading the index.
        Assert.True(shell.Host.RunUntil(() => LevelController.instance is not null && LevelController.CurrentLevelEngine is not null, 10));
        Assert.Equal(2, LevelController.currentLevelIndex);
        Assert.Null(shell.Host.Engine.FindFirstActive<TitleScreen>());
    }

    /// <summary>
    /// A renderer marked Static could be merged into fixed geometry and would then no longer turn
    /// with the arena, so none in this scene may carry the mark.
    /// </summary>
    [Fact]
    public void The_arena_behind_the_title_turns_with_its_figures_and_is_never_merged_as_still()
    {
        var (shell, title) = Open(1, 0);
        using var _ = shell;
        var renderers = new List<OrbitArena.Engine.Rendering.MeshRenderer>();
        title.Engine.FindAll(renderers);
        Assert.NotEmpty(renderers);
        Assert.DoesNotContain(renderers, r => r.Static);
    }

    // A camera that looks too flat shows the fog's wash or the land's edge and the bare sky at the top of the screen.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Every_corner_of_the_title_view_lands_on_the_ground_before_the_fog_hides_it(int width, int height)
    {
        var (shell, title) = Open(1, 0);
        using var _ = shell;
        var engine = title.Engine;
        // The size is set before any ray is cast, because the corner pixels below are given in
        // this size.
        engine.Rendering.ScreenSize = new Vector2(width, height);
        var camera = engine.FindObject("TitleCamera")!.GetComponent<Camera>()!;
        var lighting = engine.FindObject("Backdrop")!.GetComponent<SceneLighting>()!;
        // Where the land ends the fog is whole, so its edge never shows.
        var land = engine.FindObject("Land")!.GetComponent<MeshRenderer>()!;
        float landEdge = engine.Rendering.LocalBounds(land.Mesh).Max.X;
        Assert.True(lighting.FogEnd <= landEdge, $"fog ends at {lighting.FogEnd:0}, the land at {landEdge:0}");

        // Follows the pixel's ray to the plane Y = 0 and returns the distance from the world
        // origin. The ray is scaled by -origin.Y / direction.Y: from height 10 with a direction Y
        // of -0.5 that is 20 lengths. The assert comes first because a level ray would divide by
        // zero and a rising one would give a point behind the camera.
        float Reach(Vector2 pixel)
        {
            var ray = camera.ScreenPointToRay(pixel);
            Assert.True(ray.Direction.Y < 0f, $"{pixel} looks at the sky");
            var ground = ray.Origin + (ray.Direction * (-ray.Origin.Y / ray.Direction.Y));
            return new Vector2(ground.X, ground.Z).Length();
        }

        foreach (var corner in (Vector2[])[new(0f, 0f), new(width, 0f), new(0f, height), new(width, height)])
        {
            Assert.True(Reach(corner) < lighting.FogEnd, $"{corner} meets the ground {Reach(corner):0.0} out, in the whole fog from {lighting.FogEnd:0}");
        }

        // The middle of the top edge has a stricter limit than the corners: with fog from 40 to
        // 100 it must meet the ground nearer than 70, where the land is still less than half
        // fogged.
        float top = Reach(new Vector2(width / 2f, height));
        Assert.True(top < (lighting.FogStart + lighting.FogEnd) / 2f, $"the top's middle meets the ground {top:0.0} out (fog {lighting.FogStart:0}–{lighting.FogEnd:0})");
    }
}
