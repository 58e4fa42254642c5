/*
 * Checks the life of the pick-ups in a running level: they spin, stop and vanish when collected,
 * hide after a delay, and return on a restart. PlayerFlow starts the level, and the tests then
 * either call OnItemCollected directly or move the player onto a pick-up and run a physics step so
 * that the contact is delivered. The level is reached through static members of LevelFlow, so the
 * tests share one xUnit collection, which keeps them from running in parallel.
 */
using OrbitArena.Engine.Tweening;
using OrbitArena.Game.Tests.Levels;
using OrbitArena.Levels;
using OrbitArena.Players;

namespace OrbitArena.Game.Tests.Players;

[Collection("Game")]
public sealed class CollectableTests
{
    [Fact]
    public void Pick_ups_turn_a_quarter_turn_per_spin_duration_above_their_playing_ring()
    {
        using var flow = new PlayerFlow(LevelFlow.Fixture());
        var spear = LevelFlow.Level.collectables!.OfType<CollectableSpear>().Single();
        // The spin turns the parent of the visible model, so rotations are read from that node.
        var node = spear.spearGO!.Transform.Parent!;
        Assert.True(spear.circle_PE!.IsPlaying);
        Assert.True(spear.spearGO.ActiveInHierarchy);

        float start = node.EulerAngles.Y;
        flow.Flow.RunGameSeconds(spear.spinDuration * 2.5);
        // 2.5 quarter turns on from where it was, at an even pace: 225 degrees.
        Assert.Equal(225f, Mod360(node.EulerAngles.Y - start), 2f);
    }

    /// <summary>
    /// Three other movements are under way when the bomb is collected: the spear's spin, the camera
    /// zoom and the player's hop. Stopping more than the bomb's own spin would freeze one of them
    /// and fail a check below.
    /// </summary>
    [Fact]
    public void Collecting_one_pick_up_stops_its_own_spin_and_nothing_else()
    {
        using var flow = new PlayerFlow(LevelFlow.Fixture());
        var level = LevelFlow.Level;
        var player = level.player;
        var bomb = level.collectables!.OfType<CollectableBomb>().Single();
        var spear = level.collectables!.OfType<CollectableSpear>().Single();
        var camera = level.cameraController.gameCamera;

        level.cameraController.SetCelebrationFOV();
        player.StunPlayer();
        flow.Host.RunFrames(6);
        // Proves the player is in the air at the moment of collecting; without this the landing
        // check could pass with no hop at all.
        Assert.True(player.Transform.Position.Y > 0.1f);

        player.arsenal.SetBombCount(1);
        bomb.OnItemCollected();
        var bombTurn = bomb.bombGO!.Transform.Parent!.Rotation;
        var spearTurn = spear.spearGO!.Transform.Parent!.Rotation;
        flow.Flow.RunGameSeconds(1.5);
        Assert.Equal(bombTurn, bomb.bombGO.Transform.Parent!.Rotation);
        // The other pick-up turns on, the zoom arrives and the knock-back hop lands instead of hanging in the air.
        Assert.NotEqual(spearTurn, spear.spearGO.Transform.Parent!.Rotation);
        Assert.Equal(level.cameraController.celebrationFOV, camera.FieldOfView, 3);
        Assert.Equal(0f, player.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_collected_pick_up_vanishes_at_once_is_ignored_for_its_one_and_a_half_seconds_then_hides()
    {
        using var flow = new PlayerFlow(LevelFlow.Fixture());
        var player = PlayerFlow.Player;
        var bomb = LevelFlow.Level.collectables!.OfType<CollectableBomb>().Single();
        var hud = flow.Flow.Hud;

        // Setting the position alone collects nothing; the overlap is only noticed in the physics
        // step that follows.
        player.Transform.Position = bomb.Transform.Position;
        flow.Step();
        double collectedAt = flow.Flow.GameTime;
        Assert.True(bomb.IsCollected);
        Assert.Equal(1, player.arsenal.BombCount);
        Assert.False(bomb.bombGO!.ActiveInHierarchy);
        Assert.False(bomb.circle_PE!.IsEmitting);
        // Only the model is gone at this point. The pick-up's own object stays active until the
        // delay has run out.
        Assert.True(bomb.SceneObject.ActiveInHierarchy);
        Assert.True(hud.bombBtn.Interactable);
        Assert.Equal("1", hud.bombCount.Text);

        // Out and in again while it waits: no second bomb, no sparkle.
        PlayerFlow.MoveAway(player.SceneObject);
        // The wait also lets the effect of the first collection end, so an effect playing after
        // the return could only come from a second one.
        flow.Flow.RunGameSeconds(1.0);
        Assert.False(player.collectableEffect!.IsPlaying);
        player.Transform.Position = bomb.Transform.Position;
        flow.Step();
        Assert.Equal(1, player.arsenal.BombCount);
        Assert.False(player.collectableEffect.IsPlaying);
        Assert.True(bomb.SceneObject.ActiveInHierarchy);

        // Time is counted from the collection, not from now, so the two checks fall about 0.05
        // seconds before and after HideDelay: near 1.45 and 1.55 for a delay of 1.5.
        flow.Flow.RunGameSeconds(collectedAt + Collectables.HideDelay - flow.Flow.GameTime - 0.05);
        Assert.True(bomb.SceneObject.ActiveInHierarchy);
        flow.Flow.RunGameSeconds(0.1);
        Assert.False(bomb.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_restart_brings_every_pick_up_back_turning()
    {
        using var flow = new PlayerFlow(LevelFlow.Fixture());
        var level = LevelFlow.Level;
        var bomb = level.collectables!.OfType<CollectableBomb>().Single();
        var spear = level.collectables!.OfType<CollectableSpear>().Single();
        // OnItemCollected is called without a player contact, so the count is raised by hand to
        // give the restart something to clear.
        level.player.arsenal.SetSpearCount(1);
        spear.OnItemCollected();
        flow.Flow.RunGameSeconds(2);
        Assert.False(spear.SceneObject.ActiveInHierarchy);

        LevelController.RestartLevel();
        flow.Host.RunFrame();
        Assert.All(level.collectables!, item =>
        {
            Assert.False(item.IsCollected);
            Assert.True(item.SceneObject.ActiveInHierarchy);
        });
        Assert.True(spear.spearGO!.ActiveInHierarchy);
        Assert.True(spear.circle_PE!.IsEmitting);
        Assert.Equal(0, level.player.arsenal.SpearCount);

        var bombTurn = bomb.bombGO!.Transform.Parent!.Rotation;
        var spearTurn = spear.spearGO.Transform.Parent!.Rotation;
        flow.Flow.RunGameSeconds(0.5);
        Assert.NotEqual(bombTurn, bomb.bombGO.Transform.Parent!.Rotation);
        Assert.NotEqual(spearTurn, spear.spearGO.Transform.Parent!.Rotation);
        // One spin, not one more per restart: half a quarter turn in half a pass.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(System.Numerics.Quaternion.Dot(spearTurn, spear.spearGO.Transform.Parent!.Rotation)), 0f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned / (Collectables.SpinStep * 0.5f / spear.spinDuration), 0.9f, 1.1f);

        // And it can be collected again.
        level.player.Transform.Position = spear.Transform.Position;
        flow.Step();
        Assert.Equal(1, level.player.arsenal.SpearCount);
    }

    /// <summary>
    /// The remainder in C# keeps the sign of its left side, so 360 is added before the second
    /// remainder. A turn from 200 to 65 gives -135, which becomes 225.
    /// </summary>
    private static float Mod360(float degrees) => ((degrees % 360f) + 360f) % 360f;

}
