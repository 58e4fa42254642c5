using System.Globalization;
using System.Numerics;
using OrbitArena.Game.Tests.Levels;
using OrbitArena.UI;

namespace OrbitArena.Game.Tests.UI;

/// <summary>The hit screens of the layout check, on the real loop with the shipped first level: each stops the clock in its moment.</summary>
[Collection("Game")]
public sealed class HitScreensTests
{
    // A window under load runs slower than 60 frames a second: the stun's blink then flips every frame, and the
    // clock must still stop on a frame that shows the hurt figure.
    [Theory]
    [InlineData("hit", 60)]
    [InlineData("knockout", 60)]
    [InlineData("hurt", 60)]
    [InlineData("hurt", 30)]
    [InlineData("hurt", 20)]
    public void Each_hit_screen_stops_the_clock_with_its_effects_on_screen(string screen, int framesPerSecond)
    {
        using var flow = new LevelFlow(LevelFlow.Shipped(), debugLevelIndex: 0, frameTime: 1f / framesPerSecond, showScreen: screen);
        var feedback = flow.Hud.GetComponent<HitFeedback>()!;
        Assert.True(flow.Host.RunUntil(() => flow.Engine.Time.TimeScale == 0f, 20), "the clock never stopped");
        var level = LevelFlow.Level;
        // The banner went first, so it covers nothing.
        Assert.False(flow.Hud.levelBanner!.IsShowing);

        // Frames go on with the clock stopped: the moment holds.
        double stoppedAt = flow.GameTime;
        flow.Host.RunFrames(30);
        Assert.Equal(stoppedAt, flow.GameTime);

        var number = Assert.Single(feedback.numbers, n => n.SceneObject.ActiveSelf);
        Assert.True(number.Color.A > 0.9f);
        switch (screen)
        {
            case "hit":
                var struck = Assert.Single(level.enemies!, e => e.Health < e.EnemyProperty.health);
                Assert.True(struck.IsAlive);
                Assert.True(feedback.IsFlashing(struck.bodyMaterial));
                Assert.Contains(feedback.sparks, s => s.ParticleCount > 0);
                Assert.Equal("25", number.Text);
                Assert.False(feedback.edgePulse!.ActiveSelf);
                break;
            case "knockout":
                Assert.Single(level.enemies!, e => !e.IsAlive);
                Assert.True(feedback.heavySparks!.ParticleCount > 0);
                // The softening blow's number has gone; only the killing one shows.
                Assert.Equal("25", number.Text);
                break;
            case "hurt":
                Assert.True(level.player.Health < level.player.MaxHealth);
                Assert.True(feedback.IsFlashing(level.player.bodyMaterial));
                Assert.True(level.player.bodyRenderer!.Enabled, "stopped in the blink's dark half");
                Assert.True(feedback.edgePulse!.ActiveSelf);
                Assert.True(feedback.edges[0].Color.A > 0.3f, $"edge alpha {feedback.edges[0].Color.A}");
                Assert.NotEqual(Vector3.Zero, level.cameraController.shakeNode!.LocalPosition);
                Assert.Equal(level.player.BodyHitDamage.ToString(CultureInfo.InvariantCulture), number.Text);
                break;
        }
    }
}
