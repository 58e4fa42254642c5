using System.Numerics;
using OrbitArena.Engine.UI;
using OrbitArena.Game.Tests.Levels;
using OrbitArena.Players;
using OrbitArena.UI;

namespace OrbitArena.Game.Tests.UI;

[Collection("Game")]
public sealed class HealthBarTests
{
    [Fact]
    public void The_front_slider_jumps_and_the_red_one_follows_after_half_a_second_in_half_a_second()
    {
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
        flow.RunGameSeconds(0.26);
        Assert.InRange(bar.redSlider.Value, 0.41f, 0.99f);
        flow.RunGameSeconds(1.0 - (flow.GameTime - hit));
        Assert.Equal(0.4f, bar.redSlider.Value, 4);

        // Two quick hits: each trail runs; the last one started ends last, on the newest value.
        flow.Hud.UpdateHealthBar(player, 0.3f);
        flow.RunGameSeconds(0.1);
        flow.Hud.UpdateHealthBar(player, 0.1f);
        flow.RunGameSeconds(1.2);
        Assert.Equal((0.1f, 0.1f), (bar.slider.Value, MathF.Round(bar.redSlider.Value, 4)));
    }

    [Fact]
    public void Bars_exist_once_per_avatar_and_missing_avatars_or_bars_change_nothing()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture(2)).Started();
        var manager = flow.Hud.healthbarManager;
        var player = LevelFlow.Level.player;
        int bars = manager.Transform.ChildCount;

        manager.CreateHealthBar(player);
        manager.CreateHealthBar(null);
        manager.UpdateHealthBar(null, 0.2f);
        manager.RemoveHealthBar(null);
        flow.Host.RunFrame();
        Assert.Equal(bars, manager.Transform.ChildCount);

        // The player's bar is blue, the enemies' keep the template's green.
        Assert.Equal(manager.playerBarColor, manager.healthbarList![player].slider!.FillColor);
        var enemy = LevelFlow.Level.enemies![0];
        Assert.NotEqual(manager.playerBarColor, manager.healthbarList[enemy].slider!.FillColor);

        manager.RemoveHealthBar(enemy);
        manager.UpdateHealthBar(enemy, 0.5f);
        flow.Host.RunFrame();
        Assert.Equal(bars - 1, manager.Transform.ChildCount);

        // A stray node under the manager goes with the rest.
        flow.Engine.CreateObject("Stray", manager.Transform);
        manager.RemoveAllHealthBars();
        flow.Host.RunFrame();
        Assert.Equal(0, manager.Transform.ChildCount);
        Assert.Empty(manager.healthbarList!);
    }

    [Fact]
    public void A_bar_follows_its_anchor_at_physics_step_rate_not_frame_rate()
    {
        // 200 frames a second: a physics step (0.02 s) every fourth frame.
        using var flow = new LevelFlow(LevelFlow.Fixture(), frameTime: 0.005f).Started();
        flow.Host.RunSeconds(0.5);
        var player = LevelFlow.Level.player;
        var bar = flow.Hud.healthbarManager.healthbarList![player];
        var rect = bar.GetComponent<RectTransform>()!;
        var camera = LevelFlow.Level.cameraController.GetGameCamera;
        LevelFlow.Level.cameraController.Follow = false;
        var anchor = player.healthBarTarget!.Transform;

        var counter = flow.Engine.CreateObject("Steps").AddComponent<StepCounter>();
        int steps = 0;
        var last = rect.ScreenPosition;
        for (int frame = 0; frame < 40; frame++)
        {
            int before = counter.Steps;
            anchor.Position += new Vector3(0.05f, 0f, 0f);
            flow.Host.RunFrame();
            bool stepped = counter.Steps != before;
            steps += stepped ? 1 : 0;
            bool moved = Vector2.Distance(rect.ScreenPosition, last) > 1e-3f;
            Assert.Equal(stepped, moved);
            last = rect.ScreenPosition;
        }

        Assert.InRange(steps, 9, 11);
        flow.Host.RunFrames(4);
        var screen = camera.WorldToScreenPoint(anchor.Position);
        Assert.Equal(new Vector2(screen.X, screen.Y + bar.offset_Y), rect.ScreenPosition);
    }

    private sealed class StepCounter : Engine.Scenes.Component
    {
        public int Steps { get; private set; }

        protected override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void A_restart_builds_fresh_bars_from_the_template()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        var player = LevelFlow.Level.player;
        var old = flow.Hud.healthbarManager.healthbarList![player];
        flow.Hud.UpdateHealthBar(player, 0.2f);
        flow.Host.RunSeconds(2);

        LevelFlow.Kill(LevelFlow.Level.enemies![0]);
        flow.Controller.RestartCurrentLevel();
        flow.Host.RunFrame();

        var fresh = flow.Hud.healthbarManager.healthbarList![player];
        Assert.True(old.IsDestroyed);
        Assert.Equal((1f, 1f), (fresh.slider!.Value, fresh.redSlider!.Value));
        Assert.Equal(1 + LevelFlow.Level.enemies.Count, flow.Hud.healthbarManager.Transform.ChildCount);
    }

    [Fact]
    public void A_bar_destroyed_elsewhere_keeps_its_entry()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        var manager = flow.Hud.healthbarManager;
        Avatar player = LevelFlow.Level.player;
        flow.Engine.Destroy(manager.healthbarList![player].SceneObject);
        flow.Host.RunFrame();

        manager.RemoveHealthBar(player);
        manager.UpdateHealthBar(player, 0.5f);
        Assert.True(manager.healthbarList.ContainsKey(player));
    }
}
