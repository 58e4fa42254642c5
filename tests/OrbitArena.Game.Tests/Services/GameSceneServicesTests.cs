/*
 * Runs the real game scene through whole flows and checks what the services did: which analytics
 * reports were recorded and written to disk, and how the exit dialog stops and resumes play.
 * Scripted input is queued on the flow and takes effect when Play runs it. Reports are compared as
 * text lines in the order they were recorded, and the analytics file is read at chosen moments to
 * see when it is written. The last test loads the scene a second time to see which service objects
 * survive and which are replaced.
 */
using System.Numerics;
using OrbitArena.Content.Builders;
using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.UI;
using OrbitArena.Game.Tests.Levels;
using OrbitArena.Game.Tests.Players;
using OrbitArena.Levels;
using OrbitArena.Platform;
using OrbitArena.Services;

namespace OrbitArena.Game.Tests.Services;

/// <summary>The analytics reports and the exit dialog in the real game scene, driven by scripted input.</summary>
[Collection("Game")]
public sealed class GameSceneServicesTests
{
    [Fact]
    public void A_run_reports_the_first_move_a_win_and_losses_in_order_with_the_level_index()
    {
        using var flow = new PlayerFlow();

        // The first real move: the tutorial goes and the start of level 0 is reported.
        flow.Input.Press(PlayerFlow.Centre).DragTo(PlayerFlow.Centre + new Vector2(0f, 60f), 3).Wait(5).Release().Wait(2);
        flow.Play();
        // One level event is expected as three lines, one for each of the kinds listed in Reports,
        // and in that order.
        Assert.Equal(Reports("level_start_0"), LevelReports(flow));
        string path = Path.Combine(flow.Flow.Shell.DataDir, AnalyticsFile.FileName);

        // The file is written in batches: the start waits in memory until the level ends.
        Assert.DoesNotContain("level_start_0", File.Exists(path) ? File.ReadAllText(path) : "", StringComparison.Ordinal);

        // A win, then Continue on the panel: level 1.
        flow.Flow.KillAllEnemies();
        Assert.True(flow.Host.RunUntil(() => flow.Flow.Hud.resultUI.winPanel.ActiveInHierarchy, 10));
        // By the time the win panel is up the file already holds the completed event, so the level
        // end caused a write without the game quitting.
        Assert.Contains("\"name\":\"level_completed_0\"", File.ReadAllText(path), StringComparison.Ordinal);
        Click(flow, "ContinueButton");
        // Waits for both conditions, since the next damage must hit a level that has started and
        // is no longer behind the loading panel.
        Assert.True(flow.Host.RunUntil(() => LevelFlow.Manager.GameplayStarted && !flow.Flow.Hud.loadingPanel.SceneObject.ActiveInHierarchy, 10));
        Assert.Equal(1, LevelController.currentLevelIndex);

        // A loss there, Retry, a first move in the new try and a loss again: failures only, with the same index.
        Lose(flow);
        // Retry stays on index 1, so the second loss carries the same name as the first, and the
        // first move of the new try adds no start report.
        Click(flow, "RetryButton");
        flow.Input.Press(PlayerFlow.Centre).DragTo(PlayerFlow.Centre + new Vector2(60f, 0f), 3).Wait(5).Release().Wait(2);
        flow.Play();
        Lose(flow);

        // Four level events of three lines each give 12 lines. The whole list is compared, so an
        // extra, missing or misplaced report fails the test.
        Assert.Equal(
            [.. Reports("level_start_0"), .. Reports("level_completed_0"), .. Reports("level_failed_1"), .. Reports("level_failed_1")],
            LevelReports(flow));
        var progression = flow.Recorder.Events.Where(e => e.Kind == "progression").Select(e => (string)e.Parameters["status"]);
        Assert.Equal(["Start", "Complete", "Fail", "Fail"], progression);

        // An event after the last level end reaches the file when the game quits: nothing is lost on a clean exit.
        flow.Engine.GetSystem<AnalyticsSdks>()!.GameAnalytics.AddDesignEvent("after_the_end");
        flow.Engine.Quit();
        string file = File.ReadAllText(path);
        // The file holds one event per line, so its count of non-empty lines must equal the number
        // of recorded events of all kinds, not just the level ones.
        Assert.Equal(flow.Recorder.Events.Count, file.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Contains("\"name\":\"level_completed_0\"", file, StringComparison.Ordinal);
        Assert.Contains("\"name\":\"after_the_end\"", file, StringComparison.Ordinal);
    }

    [Fact]
    public void Escape_in_the_game_asks_to_exit_and_freezes_play_no_resumes_and_yes_quits()
    {
        using var flow = new PlayerFlow();
        var bridge = ZentrikLibHandler.Instance!;
        Assert.Equal(ZentrikLibHandler.ObjectName, bridge.Name);
        Assert.Equal(GameContent.GameScene, bridge.SceneObject.Scene!.Name);
        var dialog = Assert.IsType<DesktopAlertDialog>(bridge.nativeFunctionalities);
        var player = PlayerFlow.Player;

        PressEscape(flow);
        Assert.True(dialog.IsOpen);
        Assert.Equal(("Orbit Arena", "Do you want to exit?", "Yes", "No"), (dialog.Title, dialog.Message, dialog.PositiveText, dialog.NegativeText));
        Assert.Equal((0f, 0f), (flow.Engine.Time.TimeScale, flow.Engine.Audio.Listener.Volume));

        // Frozen: game time stands still, and a drag over the dialog neither moves the player nor starts the level.
        double frozenAt = flow.Engine.Time.TimeAsDouble;
        // Kept for two checks: the position must be exactly the same after the drag in the frozen
        // game, and more than 0.5 away after the same drag once play goes on.
        var frozenPosition = player.Transform.Position;
        flow.Input.Press(PlayerFlow.Centre).DragTo(PlayerFlow.Centre + new Vector2(0f, 60f), 3).Wait(20).Release();
        flow.Play();
        // Exact equality is right for these doubles, because a time scale of 0 adds nothing to
        // game time, however many frames run.
        Assert.Equal(frozenAt, flow.Engine.Time.TimeAsDouble);
        Assert.Equal(frozenPosition, player.Transform.Position);
        // A first real move would remove the tutorial and report the start of level 0; both checks
        // show that the drag did not count as one.
        Assert.True(flow.Flow.Hud.IsTutorialVisible);
        Assert.DoesNotContain(flow.Recorder.Events, e => e.Name == "level_start_0");

        Click(flow, dialog.NegativeButton!);
        Assert.False(dialog.IsOpen);
        Assert.Equal((1f, 1f), (flow.Engine.Time.TimeScale, flow.Engine.Audio.Listener.Volume));

        // Play goes on: time runs and the player moves.
        flow.Input.Press(PlayerFlow.Centre).DragTo(PlayerFlow.Centre + new Vector2(0f, 60f), 3).Wait(20).Release();
        flow.Play();
        Assert.True(flow.Engine.Time.TimeAsDouble > frozenAt);
        Assert.True(Vector3.Distance(frozenPosition, player.Transform.Position) > 0.5f);
        Assert.False(flow.Engine.QuitRequested);

        PressEscape(flow);
        Assert.True(dialog.IsOpen);
        Click(flow, dialog.PositiveButton!);
        Assert.True(flow.Engine.QuitRequested);
    }

    [Fact]
    public void A_reloaded_game_scene_keeps_one_set_of_analytics_wrappers_and_a_new_exit_dialog_bridge()
    {
        // The GUID gives each run its own folder, so an analytics file left by another run cannot
        // mix in.
        string dataDir = Path.Combine(Path.GetTempPath(), "orbit-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        // Written before the flow is created, so that the token is already there when the game
        // starts up.
        File.WriteAllText(Path.Combine(dataDir, AnalyticsSettings.FileName), """{ "attributionAppToken": "tok-reload" }""");
        // Declared before the flow because using variables are disposed in reverse order: the game
        // shuts down first, and its folder is deleted after that.
        using var cleanup = new DeleteOnDispose(dataDir);
        using var flow = new PlayerFlow(LevelFlow.Fixture(), dataDir);
        flow.Host.RunFrames(5);
        var facade = AnalyticsHandler_Zentrik.Instance;
        var firstBridge = ZentrikLibHandler.Instance;

        flow.Engine.Scenes.LoadScene(GameContent.GameScene);
        flow.Flow.Refresh();
        flow.Host.RunFrames(5);
        // Escape after the reload must open the dialog of the new bridge, which shows that the key
        // is not still tied to the old one.
        PressEscape(flow);
        Assert.True(Assert.IsType<DesktopAlertDialog>(ZentrikLibHandler.Instance!.nativeFunctionalities).IsOpen);

        // The analytics facade outlives the scene and stays the same object, while the bridge
        // belongs to the scene and is replaced.
        Assert.Same(facade, AnalyticsHandler_Zentrik.Instance);
        Assert.NotSame(firstBridge, ZentrikLibHandler.Instance);
        Assert.Equal(ZentrikLibHandler.ObjectName, ZentrikLibHandler.Instance!.Name);
        var kinds = flow.Recorder.Events.Select(e => e.Sdk + ":" + e.Kind).ToList();
        // The counts cover both scene loads, so a second start of any of the three would give 2.
        Assert.Equal(1, kinds.Count(k => k == "attribution:start"));
        Assert.Equal(1, kinds.Count(k => k == "social:activate_app"));
        Assert.Equal(1, kinds.Count(k => k == "game-analytics:initialize"));
        Assert.Single(All<AttributionSdkAgent>(flow.Flow));
        Assert.Single(All<AnalyticsHandler_Zentrik>(flow.Flow));
        Assert.Single(All<ZentrikLibHandler>(flow.Flow));
    }

    /// <summary>
    /// Expands an event name into the lines expected for it; "level_start_0" gives a progression,
    /// an app event and a design line.
    /// </summary>
    private static string[] Reports(string name) => [$"game-analytics:progression:{name}", $"social:app_event:{name}", $"game-analytics:design:{name}"];

    /// <summary>
    /// Keeps events whose name starts with "level_". An event without a name compares as null ==
    /// true, which is false, and is left out.
    /// </summary>
    private static List<string> LevelReports(PlayerFlow flow) =>
        [.. flow.Recorder.Events.Where(e => e.Name?.StartsWith("level_", StringComparison.Ordinal) == true).Select(e => e.ToString())];

    /// <summary>
    /// Deals more damage than full health: the cast to int drops less than 1 and the added 10 makes
    /// up for it, so a maximum of 100 gives 110. It returns once the fail panel is active, ready
    /// for a click on Retry.
    /// </summary>
    private static void Lose(PlayerFlow flow)
    {
        var player = PlayerFlow.Player;
        player.TakeDamage((int)player.MaxHealth + 10);
        Assert.True(flow.Host.RunUntil(() => flow.Flow.Hud.resultUI.failPanel.ActiveInHierarchy, 10));
    }

    private static void PressEscape(PlayerFlow flow)
    {
        flow.Input.TapKey(Key.Escape).Wait(1);
        flow.Play();
    }

    /// <summary>
    /// Searches inactive buttons too. Single throws when no button or more than one has the name,
    /// so a renamed button fails here and not as a click that hits nothing.
    /// </summary>
    private static void Click(PlayerFlow flow, string buttonName)
    {
        var buttons = new List<Button>();
        flow.Flow.Hud.SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        Click(flow, buttons.Single(b => b.Name == buttonName));
    }

    private static List<T> All<T>(LevelFlow flow)
        where T : class
    {
        var all = new List<T>();
        flow.Engine.FindAll(all);
        return all;
    }

    /// <summary>A click where the button is drawn, through the UI's own hit test.</summary>
    private static void Click(PlayerFlow flow, Button button)
    {
        var at = button.RectTransform!.ScreenRect.Center;
        flow.Input.MoveTo(at).Press(at).Release().Wait(1);
        flow.Play();
    }

    private sealed class DeleteOnDispose(string folder) : IDisposable
    {
        public void Dispose() => Directory.Delete(folder, recursive: true);
    }
}
