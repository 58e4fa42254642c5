using System.Numerics;
using OrbitArena.Enemies;
using OrbitArena.Game.Tests.Enemies;
using OrbitArena.Levels;
using OrbitArena.Players;
using OrbitArena.UI;

namespace OrbitArena.Game.Tests.UI;

/// <summary>How a landed hit shows, on the real loop: flash, sparks, number, and for the player shake and edge pulse.</summary>
[Collection("Game")]
public sealed class HitFeedbackTests
{
    [Fact]
    public void A_hit_on_an_enemy_flashes_its_body_for_a_tenth_throws_sparks_along_the_blow_and_raises_its_number()
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(-10, 10));
        var enemy = arena[0];
        var feedback = arena.Flow.Hud.GetComponent<HitFeedback>()!;
        var material = enemy.bodyMaterial!;
        var before = material.Emission;
        var reports = new List<HitReport>();
        HitReports.Hit.Add(reports.Add);

        arena.Flow.Touch(enemy, EnemyArena.ShownWeapon(arena.Player.arsenal));

        var hit = Assert.Single(reports);
        Assert.Equal((enemy, 25, false), ((Enemy)hit.Target, hit.Damage, hit.Fatal));
        Assert.Equal(0f, hit.Direction.Y);
        Assert.Equal(1f, hit.Direction.Length(), 3);
        Assert.True(feedback.IsFlashing(material));
        Assert.True(material.Emission.R > before.R + 0.5f);
        var number = Assert.Single(feedback.numbers, n => n.SceneObject.ActiveSelf);
        Assert.Equal("25", number.Text);
        var burst = Assert.Single(feedback.sparks, s => s.IsEmitting);
        // The cone (local +y) points along the blow, a little upwards.
        var along = Vector3.Transform(Vector3.UnitY, burst.Transform.Rotation);
        Assert.True(Vector3.Dot(along, hit.Direction) > 0.8f);
        Assert.Equal(hit.Point, burst.Transform.Position);

        // The flash is over after 0.1 s of play and the material is what it was; the number goes within a second.
        double start = arena.Flow.GameTime;
        Assert.True(arena.Flow.Host.RunUntil(() => !feedback.IsFlashing(material), 2));
        Assert.InRange(arena.Flow.GameTime - start, HitFeedback.FlashDuration - 0.02, HitFeedback.FlashDuration + 0.02);
        Assert.Equal(before, material.Emission);
        Assert.True(arena.Flow.Host.RunUntil(() => !number.SceneObject.ActiveSelf, 2));
        Assert.InRange(arena.Flow.GameTime - start, HitFeedback.NumberDuration - 0.02, HitFeedback.NumberDuration + 0.02);
        // An enemy's hit neither shakes the view nor pulses the edges.
        Assert.Equal(0f, feedback.PulseLeft);
        Assert.Equal(0f, EnemyArena.Level.cameraController.ShakeLeft);

        // The killing blow: the heavy burst and the knockout ring beside the clang.
        arena.Flow.Touch(enemy, EnemyArena.ShownWeapon(arena.Player.arsenal));
        Assert.True(reports[^1].Fatal);
        Assert.True(feedback.heavySparks!.IsEmitting);
        Assert.True(arena.Flow.Shell.Audio.IsPlayingClip(HitFeedback.KnockoutSound));
        Assert.True(arena.Flow.Shell.Audio.IsPlayingClip("MetalHit"));
        HitReports.Hit.Remove(reports.Add);
    }

    [Fact]
    public void The_player_hurt_shakes_the_camera_under_the_rig_and_pulses_the_edges_for_the_pulse_time()
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(-10, 10));
        var feedback = arena.Flow.Hud.GetComponent<HitFeedback>()!;
        var rig = EnemyArena.Level.cameraController;
        var camera = rig.shakeNode!;
        arena.Run(2);
        var rigAt = rig.Transform.Position;

        arena.Player.TakeDamage(10);
        Assert.True(feedback.edgePulse!.ActiveSelf);
        Assert.True(feedback.IsFlashing(arena.Player.bodyMaterial));
        arena.Run(3);
        // The camera node moves about the rig; the rig itself keeps to its follow rule.
        Assert.NotEqual(Vector3.Zero, camera.LocalPosition);
        Assert.Equal(rigAt, rig.Transform.Position);

        double start = arena.Flow.GameTime - (3 / 60.0);
        Assert.True(arena.Flow.Host.RunUntil(() => !feedback.edgePulse.ActiveSelf, 2));
        Assert.InRange(arena.Flow.GameTime - start, HitFeedback.PulseDuration - 0.02, HitFeedback.PulseDuration + 0.02);
        Assert.Equal(Vector3.Zero, camera.LocalPosition);
        Assert.Equal(0f, rig.ShakeLeft);
    }

    [Fact]
    public void With_screen_shake_off_the_player_hurt_keeps_a_still_view_and_no_pulse_but_still_flashes_and_shows_the_number()
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(-10, 10));
        var feedback = arena.Flow.Hud.GetComponent<HitFeedback>()!;
        ComfortSettings.ScreenShake = false;
        arena.Run(2);

        arena.Player.TakeDamage(10);
        arena.Run(3);

        Assert.False(feedback.edgePulse!.ActiveSelf);
        Assert.Equal(Vector3.Zero, EnemyArena.Level.cameraController.shakeNode!.LocalPosition);
        Assert.True(feedback.IsFlashing(arena.Player.bodyMaterial));
        Assert.Contains(feedback.numbers, n => n.SceneObject.ActiveSelf && n.Text == "10");
    }
}
