/*
 * Runs a real level loop through LevelFlow and checks the health bars that HealthBarManager keeps
 * per avatar in healthbarList: the timing of the front and red sliders, the bookkeeping of bars,
 * their place on screen, and their reuse after a restart. Each test starts its own flow, and only
 * then reads the static LevelFlow.Level for the avatars whose bars it looks up. Time moves only
 * when a test runs frames or seconds, so every delay is measured in simulated time.
 */
using System.Numerics;
using OrbitArena.Engine.UI;
using OrbitArena.Game.Tests.Levels;
using OrbitArena.Players;
using OrbitArena.UI;

namespace OrbitArena.Game.Tests.UI;

/// <summary>
/// LevelFlow.Level is static, so tests that start a level must not overlap; xUnit runs the classes
/// of one collection one after another.
/// </summary>
[Collection("Game")]
public sealed class HealthBarTests
{
    [Fact]
    public void The_front_slider_jumps_and_the_red_one_follows_after_half_a_second_in_half_a_second()
    {
        // Frames of 0.01 s are fine enough to look just before the half-second delay ends, at 0.49
        // s.
        using var flow = new LevelFlow(LevelFlow.Fixture(), frameTime: 0.01f).Started();
        var player = LevelFlow.Level.player;
        var bar = flow.Hud.healthbarManager.healthbarList![player];
        Assert.Equal((1f, 1f), (bar.slider!.Value, bar.redSlider!.Value));

        flow.Hud.UpdateHealthBar(player, 0.4f);
        double hit = flow.GameTime;
        Assert.Equal(0.4f, bar.slider.Value);
        Assert.Equal(1f, bar.redSlider.Value);

        flow.RunGameSeconds(0.49);
        Assert.Equal(1f, bar.redSlider.Value);
        // Now about 0.75 s after the hit, halfway through the red slider's run from 1 to 0.4. The
        // range asks only that it is strictly between the two ends, so the easing may change.
        flow.RunGameSeconds(0.26);
        Assert.InRange(bar.redSlider.Value, 0.41f, 0.99f);
        // Subtracting the time already played aims at 1.0 s after the hit itself, so rounding to
        // whole frames in the earlier runs does not add up.
        flow.RunGameSeconds(1.0 - (flow.GameTime - hit));
        Assert.Equal(0.4f, bar.redSlider.Value, 4);

        // Two quick hits: each trail runs; the last one started ends last, on the newest value.
        flow.Hud.UpdateHealthBar(player, 0.3f);
        flow.RunGameSeconds(0.1);
        flow.Hud.UpdateHealthBar(player, 0.1f);
        // The second trail started 0.1 s after the first and needs 1 s, so 1.2 s from the second
        // hit outlasts both.
        flow.RunGameSeconds(1.2);
        Assert.Equal((0.1f, 0.1f), (bar.slider.Value, MathF.Round(bar.redSlider.Value, 4)));

        // The finished trails are run again for the next hit, with their delay and from where the red one stands.
        flow.Hud.UpdateHealthBar(player, 0.05f);
        flow.RunGameSeconds(0.49);
        Assert.Equal(0.1f, bar.redSlider.Value, 4);
        // Brings the total to about 1.09 s after the hit, past the 0.5 s delay and the 0.5 s run.
        flow.RunGameSeconds(0.6);
        Assert.Equal(0.05f, bar.redSlider.Value, 4);
    }

    [Fact]
    public void Bars_exist_once_per_avatar_and_missing_avatars_or_bars_change_nothing()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture(2)).Started();
        var manager = flow.Hud.healthbarManager;
        var player = LevelFlow.Level.player;
        int bars = Shown(manager);

        // The player already has a bar, so this call must not add a second; the null calls after
        // it must neither throw nor alter the count.
        manager.CreateHealthBar(player);
        manager.CreateHealthBar(null);
        manager.UpdateHealthBar(null, 0.2f);
        manager.RemoveHealthBar(null);
        flow.Host.RunFrame();
        Assert.Equal(bars, Shown(manager));

        // The player's bar is blue, the enemies' keep the template's green.
        Assert.Equal(manager.playerBarColor, manager.healthbarList![player].slider!.FillColor);
        var enemy = LevelFlow.Level.enemies![0];
        Assert.NotEqual(manager.playerBarColor, manager.healthbarList[enemy].slider!.FillColor);

        manager.RemoveHealthBar(enemy);
        // Updating an avatar whose bar has just been removed must not bring the bar back, hence
        // one fewer below.
        manager.UpdateHealthBar(enemy, 0.5f);
        flow.Host.RunFrame();
        Assert.Equal(bars - 1, Shown(manager));

        // A stray node under the manager goes with the rest; the bars wait hidden for the next level.
        var stray = flow.Engine.CreateObject("Stray", manager.Transform);
        manager.RemoveAllHealthBars();
        flow.Host.RunFrame();
        Assert.Equal(0, Shown(manager));
        Assert.True(stray.IsDestroyed);
        Assert.Empty(manager.healthbarList!);
    }

    [Fact]
    public void A_bar_follows_its_anchor_at_physics_step_rate_not_frame_rate()
    {
        // 200 frames a second: a physics step (0.02 s) every fourth frame.
        using var flow = new LevelFlow(LevelFlow.Fixture(), frameTime: 0.005f).Started();
        var (bar, rect, camera, anchor) = PlayerBarWithStillCamera(flow);

        var counter = flow.Engine.CreateObject("Steps").AddComponent<StepCounter>();
        int steps = 0;
        var last = rect.ScreenPosition;
        for (int frame = 0; frame < 40; frame++)
        {
            int before = counter.Steps;
            // The anchor moves on every frame, so a bar placed at frame rate would move on frames
            // without a physics step and fail the comparison below.
            anchor.Position += new Vector3(0.05f, 0f, 0f);
            flow.Host.RunFrame();
            bool stepped = counter.Steps != before;
            steps += stepped ? 1 : 0;
            bool moved = Vector2.Distance(rect.ScreenPosition, last) > 1e-3f;
            Assert.Equal(stepped, moved);
            last = rect.ScreenPosition;
        }

        // 40 frames of 0.005 s make 0.2 s, which is ten steps of 0.02 s; one either way allows for
        // where the first step falls.
        Assert.InRange(steps, 9, 11);
        // The anchor may have moved since the last step. Four more frames with it at rest cover
        // another 0.02 s, so one further step brings the bar to its final place.
        flow.Host.RunFrames(4);
        var screen = camera.WorldToScreenPoint(anchor.Position);
        Assert.Equal(new Vector2(screen.X, screen.Y + bar.offset_Y), rect.ScreenPosition);
    }

    [Fact]
    public void A_bar_over_a_still_anchor_is_placed_again_when_the_camera_or_the_screen_changes()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture(), frameTime: 0.02f).Started();
        var (bar, rect, camera, anchor) = PlayerBarWithStillCamera(flow);
        var ui = UiSystem.Of(flow.Engine);

        // Works out the expected place from the camera as it is at the call, so the same check
        // serves after each change. The bar's offset_Y is added in screen space, after the
        // projection.
        void Expect()
        {
            var screen = camera.WorldToScreenPoint(anchor.Position);
            var at = rect.ScreenPosition;
            Assert.Equal(screen.X, at.X, 2);
            Assert.Equal(screen.Y + bar.offset_Y, at.Y, 2);
        }

        flow.Host.RunFrames(3);
        Expect();

        // Only the camera moves here; a bar that was placed again only when its anchor moved would
        // stay behind.
        camera.Transform.Position += new Vector3(0.6f, 0f, 0.3f);
        flow.Host.RunFrames(3);
        Expect();

        // A bigger window (the camera's pixels kept): the same point, a different layout of the bars' layer.
        ui.ScreenSize *= 2f;
        flow.Host.RunFrames(3);
        Expect();
    }

    /// <summary>Half a second into the level: the player's bar, its rect, the game camera (no longer following) and the bar's anchor.</summary>
    private static (Healthbar Bar, RectTransform Rect, Engine.Rendering.Camera Camera, Engine.Scenes.Transform Anchor) PlayerBarWithStillCamera(LevelFlow flow)
    {
        flow.Host.RunSeconds(0.5);
        var player = LevelFlow.Level.player;
        var bar = flow.Hud.healthbarManager.healthbarList![player];
        // With following left on, the camera could move by itself and shift the bars, hiding what
        // the tests change on purpose.
        LevelFlow.Level.cameraController.Follow = false;
        return (bar, bar.GetComponent<RectTransform>()!, LevelFlow.Level.cameraController.GetGameCamera, player.healthBarTarget!.Transform);
    }

    private sealed class StepCounter : Engine.Scenes.Component
    {
        public int Steps { get; private set; }

        /// <summary>
        /// Counts physics steps from inside the engine, so a test can tell which frames held one
        /// without working it out from frame times.
        /// </summary>
        protected override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void A_restart_shows_full_bars_again_without_building_new_ones()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture(2)).Started();
        var manager = flow.Hud.healthbarManager;
        var player = LevelFlow.Level.player;
        var enemy = LevelFlow.Level.enemies![0];
        flow.Hud.UpdateHealthBar(player, 0.2f);
        // Two seconds let the player's trail finish, so that only the enemy's, started next, is
        // still waiting when the level restarts.
        flow.Host.RunSeconds(2);
        // A trail still running when the level restarts must not reach the reused bar.
        flow.Hud.UpdateHealthBar(enemy, 0.5f);
        // The child count includes hidden bars, unlike Shown, so an equal count after the restart
        // means that no bar was added to those kept.
        int children = manager.Transform.ChildCount;

        flow.Controller.RestartCurrentLevel();
        // Longer than the full second a trail takes: an enemy trail that survived the restart
        // would have pulled a red slider down to 0.5 by now.
        flow.Host.RunSeconds(1.2);

        Assert.Equal(children, manager.Transform.ChildCount);
        Assert.Equal(1 + LevelFlow.Level.enemies.Count, Shown(manager));
        foreach (var bar in manager.healthbarList!.Values)
        {
            Assert.Equal((1f, 1f), (bar.slider!.Value, bar.redSlider!.Value));
        }

        // The player's colour goes to the player's bar only, whichever bar it was before.
        Assert.Equal(manager.playerBarColor, manager.healthbarList[player].slider!.FillColor);
        Assert.NotEqual(manager.playerBarColor, manager.healthbarList[enemy].slider!.FillColor);
    }

    /// <summary>
    /// Counts children that are switched on themselves and not destroyed; bars kept hidden for
    /// reuse are left out.
    /// </summary>
    private static int Shown(HealthBarManager manager) =>
        manager.Transform.Children.Count(c => c.SceneObject.ActiveSelf && !c.SceneObject.IsDestroyed);

    [Fact]
    public void A_bar_destroyed_elsewhere_keeps_its_entry()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        var manager = flow.Hud.healthbarManager;
        Avatar player = LevelFlow.Level.player;
        // Destroys the bar's object directly, without the manager being told, so its dictionary
        // still holds the entry. The remove and update calls that follow must get past the dead
        // bar without throwing.
        flow.Engine.Destroy(manager.healthbarList![player].SceneObject);
        flow.Host.RunFrame();

        manager.RemoveHealthBar(player);
        manager.UpdateHealthBar(player, 0.5f);
        Assert.True(manager.healthbarList.ContainsKey(player));
    }
}
