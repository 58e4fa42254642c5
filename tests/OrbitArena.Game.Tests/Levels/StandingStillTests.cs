/*
 * Plays a whole defeat without input: grunts attack a player who never moves until the fail panel
 * opens. The completion event notes the frame and game time of the loss, while the polling
 * condition notes the frame in which health ran out. Comparing them shows that the loss comes in
 * the same frame and the panel follows after the result delay.
 */
using OrbitArena.Game.Tests.Enemies;
using OrbitArena.Levels;

namespace OrbitArena.Game.Tests.Levels;

[Collection("Game")]
public sealed class StandingStillTests
{
    [Fact]
    public void A_player_standing_still_among_enemies_loses_the_moment_its_health_is_gone_and_sees_the_result_1_5_s_later()
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(-3, -9), EnemyArena.Grunt(3, -9), EnemyArena.Grunt(0, -16));
        var flow = arena.Flow;
        var player = arena.Player;
        long deadFrame = -1;
        long lostFrame = -1;
        double lostAt = 0;
        LevelController.levelCompletionEvent.Add(success =>
        {
            if (!success)
            {
                lostFrame = flow.Engine.Time.FrameCount;
                lostAt = flow.GameTime;
            }
        });

        Assert.True(flow.Host.RunUntil(
            () =>
            {
                if (deadFrame < 0 && player.Health <= 0f)
                {
                    // The condition runs after a frame, when the counter has already moved on,
                    // whereas the event handler reads it during the frame. Subtracting 1 makes the
                    // two comparable.
                    deadFrame = flow.Engine.Time.FrameCount - 1;
                }

                return flow.Hud.resultUI.SceneObject.ActiveSelf;
            },
            120));

        Assert.False(player.IsAlive);
        Assert.Equal(deadFrame, lostFrame);
        // Two frames of 1/60 s are allowed because the delay can end between frames.
        Assert.InRange(flow.GameTime - lostAt, LevelController.ResultDelay, LevelController.ResultDelay + (2.0 / 60));
        Assert.True(flow.Hud.resultUI.failPanel.ActiveSelf);
        Assert.False(flow.Hud.resultUI.winPanel.ActiveSelf);
        Assert.Equal(1, PlayRecord.LevelsLost);
        Assert.Equal(0, PlayRecord.LevelsWon);
    }
}
