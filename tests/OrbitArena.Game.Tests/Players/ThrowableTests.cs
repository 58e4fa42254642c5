/*
 * Follows bombs, spears and mines from the player's hand to their removal. ThrowBomb and
 * ThrowSpear take the item off its counter and into the hand; a later release,
 * ThrowAnimEventFunction, creates the flying Throwable and frees the hand. DeployBomb plants a
 * mine at the player's feet without using the hand. The tests run the host until a state is
 * reached, then measure in game seconds, because flight, arming and removal all take time. The
 * Throw helper covers the path up to the release, and Collect picks an item up through real
 * contact.
 */
using System.Numerics;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Tweening;
using OrbitArena.Game.Tests.Levels;
using OrbitArena.Levels;
using OrbitArena.Players;
using OrbitArena.UI;

namespace OrbitArena.Game.Tests.Players;

/// <summary>
/// Shares one collection with the other player tests so that they run one after another; they use
/// static state such as Throwable.ThrownCount and LevelController's restart event.
/// </summary>
[Collection("Game")]
public sealed class ThrowableTests
{
    [Fact]
    public void A_bomb_throw_with_no_bomb_does_nothing()
    {
        using var flow = new PlayerFlow(LevelFlow.Fixture());
        var player = PlayerFlow.Player;
        player.ThrowBomb();
        Assert.True(player.readyToThrow);
        Assert.Equal(ThrowableKind.None, player.throwableType);
        Assert.False(player.fakeBombGO!.ActiveSelf);
        // A release comes some time after the throw call, so a second passes before the test
        // concludes that nothing was thrown.
        flow.Flow.RunGameSeconds(1);
        Assert.Null(flow.Engine.FindFirstActive<Throwable>());
        Assert.Equal(0, Throwable.ThrownCount);
    }

    [Fact]
    public void A_bomb_throw_lowers_the_counter_at_once_and_the_release_updates_the_hud_and_frees_the_next_throw()
    {
        using var flow = new PlayerFlow(LevelFlow.Fixture());
        var player = PlayerFlow.Player;
        var hud = flow.Flow.Hud;
        // Picking the bomb up by contact brings the HUD into step as well, which the text and
        // button checks below depend on.
        Collect<CollectableBomb>(flow);
        Assert.True(hud.bombBtn.Interactable);

        player.ThrowBomb();
        Assert.Equal(0, player.arsenal.BombCount);
        Assert.False(player.readyToThrow);
        Assert.Equal(ThrowableKind.Bomb, player.throwableType);
        Assert.True(player.fakeBombGO!.ActiveInHierarchy);
        // Between throw and release the arsenal already holds 0 while the HUD still shows 1 and an
        // enabled button; the HUD catches up at the release.
        Assert.Equal("1", hud.bombCount.Text);
        Assert.True(hud.bombBtn.Interactable);

        // A second press while the first throw is under way is refused.
        player.arsenal.SetBombCount(1);
        player.ThrowBomb();
        Assert.Equal(1, player.arsenal.BombCount);
        // Takes the extra bomb away again, so the count shown at the release is 0.
        player.arsenal.SetBombCount(-1);

        Assert.True(flow.Host.RunUntil(() => flow.Engine.FindFirstActive<ThrowableBomb>() is not null, 2));
        var bomb = flow.Engine.FindFirstActive<ThrowableBomb>()!;
        Assert.True(bomb.thrown);
        Assert.False(player.fakeBombGO.ActiveInHierarchy);
        Assert.Equal(ThrowableKind.None, player.throwableType);
        Assert.True(player.readyToThrow);
        Assert.Equal("0", hud.bombCount.Text);
        Assert.False(hud.bombBtn.Interactable);
        Assert.Equal(1, Throwable.ThrownCount);
        // The bomb takes its heading from bodyTransform, the part that turns, and not from the
        // root.
        Assert.Equal(player.bodyTransform.Rotation, bomb.Transform.Rotation);
    }

    /// <summary>
    /// Both rows start with one bomb and one spear and differ only in the call made, so a release
    /// that chose by counter would fail one of them.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, typeof(ThrowableSpear), 1, 0)]
    [InlineData(1, 1, false, typeof(ThrowableBomb), 0, 1)]
    public void The_item_taken_into_the_hand_decides_the_release_not_the_counters(
        int bombs, int spears, bool spear, Type released, int bombsLeft, int spearsLeft)
    {
        using var flow = new PlayerFlow(LevelFlow.Fixture());
        var player = PlayerFlow.Player;
        player.arsenal.SetBombCount(bombs);
        player.arsenal.SetSpearCount(spears);
        if (spear)
        {
            player.ThrowSpear();
        }
        else
        {
            player.ThrowBomb();
        }

        Assert.True(flow.Host.RunUntil(() => flow.Engine.FindFirstActive<Throwable>() is not null, 2));
        var items = new List<Throwable>();
        flow.Engine.FindAll(items);
        // Assert.Single also proves that one throw releases one item.
        Assert.Equal(released, Assert.Single(items).GetType());
        Assert.Equal(bombsLeft, player.arsenal.BombCount);
        Assert.Equal(spearsLeft, player.arsenal.SpearCount);
    }

    [Fact]
    public void A_release_with_nothing_held_does_nothing()
    {
        using var flow = new PlayerFlow(LevelFlow.Fixture());
        var player = PlayerFlow.Player;
        player.arsenal.SetBombCount(1);
        // Calls the release directly with no throw before it. A bomb is in stock, so the empty
        // hand alone must stop the release, and the stock must stay at 1.
        player.ThrowAnimEventFunction();
        flow.Host.RunFrame();
        Assert.Null(flow.Engine.FindFirstActive<Throwable>());
        Assert.Equal(1, player.arsenal.BombCount);
    }

    [Fact]
    public void A_thrown_bomb_leaves_the_throwers_trigger_flies_a_falling_straight_line_and_explodes_on_the_floor()
    {
        using var flow = new PlayerFlow(LevelFlow.Fixture());
        var player = PlayerFlow.Player;
        // Facing 90 degrees sends the flight along plus X, which leaves Z as the axis that must
        // not change.
        player.bodyTransform.Rotation = OrbitArena.Engine.Mathematics.Mathx.Yaw(90f);
        var bomb = Throw<ThrowableBomb>(flow, player);
        Assert.False(bomb.sphereCollider!.Enabled);

        var start = bomb.Transform.Position;
        double t0 = flow.Flow.GameTime;
        // The collider is off at the release and comes on during the flight, so the bomb can leave
        // the thrower's own trigger without exploding.
        Assert.True(flow.Host.RunUntil(() => bomb.sphereCollider.Enabled, 1));
        Assert.False(bomb.HasExploded);

        flow.Host.RunFrames(3);
        var now = bomb.Transform.Position;
        double dt = flow.Flow.GameTime - t0;
        Assert.Equal(start.X + (bomb.throwVelocity * dt), now.X, 2);
        Assert.Equal(start.Z, now.Z, 3);
        // The drop is gravity × time, not half of gravity × time squared: gravity works as a
        // constant falling speed, which makes the path a straight line.
        Assert.Equal(start.Y - (bomb.gravity * dt), now.Y, 2);

        Assert.True(flow.Host.RunUntil(() => bomb.HasExploded, 3));
        Assert.True(bomb.isGoundHit);
        Assert.True(bomb.explosionGO!.ActiveInHierarchy);
        Assert.True(bomb.explosionGO.GetComponent<OrbitArena.Engine.Effects.ParticleEffect>()!.IsPlaying);
        Assert.False(bomb.bombGO!.ActiveInHierarchy);
        Assert.False(bomb.sphereCollider.Enabled);
        // The bomb's centre must stop between the floor and one radius above it, so it may neither
        // sink through nor explode early.
        Assert.InRange(bomb.Transform.Position.Y, 0f, ThrowableBuilderRadius);
        Assert.Equal(player.MaxHealth, player.Health);

        // On the ground it stays put and is gone two seconds after the blast.
        var landed = bomb.Transform.Position;
        // The checks at 1.9 and 2.05 seconds bracket the removal two seconds after the blast.
        flow.Flow.RunGameSeconds(1.9);
        Assert.Equal(landed, bomb.Transform.Position);
        Assert.False(bomb.IsDestroyed);
        flow.Flow.RunGameSeconds(0.15);
        Assert.True(bomb.IsDestroyed);
    }

    [Fact]
    public void The_next_bomb_is_the_spent_one_recycled_and_flies_and_explodes_as_a_new_one()
    {
        using var flow = new PlayerFlow(LevelFlow.Fixture());
        var player = PlayerFlow.Player;
        player.bodyTransform.Rotation = OrbitArena.Engine.Mathematics.Mathx.Yaw(90f);
        var first = Throw<ThrowableBomb>(flow, player);
        var spent = first.SceneObject;
        Assert.True(flow.Host.RunUntil(() => first.IsDestroyed, 6));
        flow.Host.RunFrames(1);

        var next = Throw<ThrowableBomb>(flow, player);
        Assert.Same(spent, next.SceneObject);
        // Scene object and component are both reused, so everything the first flight changed has
        // to be put back: the flags, the visible model, the explosion and the collider. A leftover
        // HasExploded would make the second bomb a dud.
        Assert.Same(first, next);
        Assert.Equal((true, false, false), (next.thrown, next.isGoundHit, next.HasExploded));
        Assert.True(next.bombGO!.ActiveInHierarchy);
        Assert.False(next.explosionGO!.ActiveInHierarchy);
        Assert.False(next.sphereCollider!.Enabled);
        // The recycled bomb must start near the player and not where the first one went off.
        Assert.InRange(Vector3.Distance(player.Transform.Position, next.Transform.Position), 0f, 3f);

        Assert.True(flow.Host.RunUntil(() => next.HasExploded, 3));
        Assert.True(next.isGoundHit);
        Assert.True(next.explosionGO.GetComponent<OrbitArena.Engine.Effects.ParticleEffect>()!.IsPlaying);
        Assert.Equal(player.MaxHealth, player.Health);
    }

    [Fact]
    public void A_bomb_flying_into_an_enemy_hurts_it_explodes_in_the_air_and_the_blast_travels_on()
    {
        var data = new OrbitArena.Game.Tests.Data.DataFixture();
        // A chase range of 0 keeps the enemy from chasing the player, and 150 health lets it
        // survive the hit so that the exact loss can be read.
        data.Enemies["grunt"]!["enemyProperty"]!["chaseRange"] = 0;
        data.Enemies["grunt"]!["enemyProperty"]!["health"] = 150;
        var level = System.Text.Json.Nodes.JsonNode.Parse(OrbitArena.Game.Tests.Data.DataFixture.Level("Range", 1))!;
        level["enemies"]![0]!["position"] = System.Text.Json.Nodes.JsonNode.Parse("[0, 0, -1]");
        data.Levels["levels"] = new System.Text.Json.Nodes.JsonArray(level);
        using var flow = new PlayerFlow(data.Parse());
        var player = PlayerFlow.Player;
        var enemy = LevelFlow.Level.enemies![0];

        var bomb = Throw<ThrowableBomb>(flow, player);
        Assert.True(flow.Host.RunUntil(() => bomb.HasExploded, 2));
        Assert.Equal(150 - bomb.Damage, enemy.Health);
        // The enemy and not the floor set this bomb off, so isGoundHit stays false, and it is this
        // flag's case that stops the movement in the floor tests.
        Assert.False(bomb.isGoundHit);
        var at = bomb.Transform.Position;
        Assert.True(at.Y > ThrowableBuilderRadius);

        flow.Flow.RunGameSeconds(1.5);
        // In 1.5 seconds the blast must cover at least 1.4 seconds' worth of throw speed, which
        // leaves room for frame rounding.
        Assert.True(bomb.Transform.Position.Z > at.Z + (bomb.throwVelocity * 1.4f));
        Assert.False(bomb.isGoundHit);
        // The health is the same as just after the hit, so the travelling blast does not hurt the
        // enemy again.
        Assert.Equal(150 - bomb.Damage, enemy.Health);
        flow.Flow.RunGameSeconds(0.6);
        Assert.True(bomb.IsDestroyed);
    }

    [Fact]
    public void A_bomb_exploding_in_the_air_travels_on_and_a_later_floor_contact_does_nothing()
    {
        using var flow = new PlayerFlow(LevelFlow.Fixture());
        var player = PlayerFlow.Player;
        var bomb = Throw<ThrowableBomb>(flow, player);
        flow.Host.RunFrames(6);
        // Sets the bomb off by hand after six frames, while it is still above the floor.
        bomb.Explode();
        var at = bomb.Transform.Position;
        flow.Flow.RunGameSeconds(1.5);
        Assert.True(bomb.Transform.Position.Z > at.Z + (bomb.throwVelocity * 1.4f));
        // A height below zero proves that the spent bomb went through the floor, and the flag
        // checked next shows that this contact was ignored.
        Assert.True(bomb.Transform.Position.Y < 0f);
        Assert.False(bomb.isGoundHit);
        Assert.False(bomb.IsDestroyed);
        // Brings the time since the blast to 2.1 seconds, just past the two-second removal.
        flow.Flow.RunGameSeconds(0.6);
        Assert.True(bomb.IsDestroyed);
    }

    [Fact]
    public void A_spear_sticks_in_the_floor_and_stays_for_the_rest_of_its_four_seconds()
    {
        using var flow = new PlayerFlow(LevelFlow.Fixture());
        var player = PlayerFlow.Player;
        var spear = Throw<ThrowableSpear>(flow, player);
        // Throw returns once the spear has been released, so this is the start of its life.
        double thrownAt = flow.Flow.GameTime;
        Assert.True(flow.Host.RunUntil(() => spear.isGoundHit, 3));
        double stuckAfter = flow.Flow.GameTime - thrownAt;
        Assert.InRange(stuckAfter, 0.3, 2.0);

        var stuck = spear.Transform.Position;
        // The life is counted from the release, not from the landing. A spear stuck after 1 second
        // waits 2.95 more here and is checked at 3.95; the next 0.1 takes it past 4.
        flow.Flow.RunGameSeconds(ThrowableSpear.LifeTime - stuckAfter - 0.05);
        Assert.False(spear.IsDestroyed);
        Assert.Equal(stuck, spear.Transform.Position);
        Assert.Equal(player.MaxHealth, player.Health);
        flow.Flow.RunGameSeconds(0.1);
        Assert.True(spear.IsDestroyed);
    }

    [Fact]
    public void A_restart_removes_a_showing_explosion_and_a_flying_spear_at_once()
    {
        using var flow = new PlayerFlow(LevelFlow.Fixture());
        var player = PlayerFlow.Player;
        var bomb = Throw<ThrowableBomb>(flow, player);
        Assert.True(flow.Host.RunUntil(() => bomb.HasExploded, 3));
        var spear = Throw<ThrowableSpear>(flow, player);
        // The exploded bomb still has its removal pending, which the restart has to cancel as well
        // as the spear's.
        Assert.True(bomb.IsScheduled());

        LevelController.RestartLevel();
        // The pending work is gone as soon as RestartLevel returns, while the objects count as
        // destroyed only after the next frame.
        Assert.False(bomb.IsScheduled());
        Assert.False(spear.IsScheduled());
        flow.Host.RunFrame();
        Assert.True(bomb.IsDestroyed);
        Assert.True(spear.IsDestroyed);
        // Removed items must also leave this static event, or a later restart would still reach
        // them.
        Assert.Equal(0, LevelController.levelRestartedEvent.Count);
    }

    [Fact]
    public void A_planted_mine_hops_arms_after_its_hop_and_explodes_on_the_avatar_that_touches_it()
    {
        using var flow = new PlayerFlow(LevelFlow.Fixture());
        var player = PlayerFlow.Player;
        var hud = flow.Flow.Hud;
        Collect<CollectableBomb>(flow);
        var feet = player.Transform.Position;
        player.DeployBomb();
        Assert.Equal(0, player.arsenal.BombCount);
        Assert.False(hud.bombBtn.Interactable);
        // Planting does not occupy the hand, so a throw stays possible, and the HUD button is
        // updated at once instead of at a release.
        Assert.True(player.readyToThrow);
        flow.Host.RunFrame();
        var mine = flow.Engine.FindFirstActive<ThrowableBomb>()!;
        Assert.False(mine.thrown);
        Assert.False(mine.sphereCollider!.Enabled);
        Assert.False(mine.explosionGO!.ActiveInHierarchy);

        // Step aside while it hops; it lands where it was planted and arms.
        player.Transform.Position = feet + new Vector3(4f, 0f, 0f);
        flow.Flow.RunGameSeconds(0.3);
        Assert.True(mine.Transform.Position.Y > 1f);
        flow.Flow.RunGameSeconds(1.25);
        // About 1.55 seconds after planting the hop is over: the collider is on and the mine is
        // back exactly where the feet were.
        Assert.True(mine.IsArmed);
        Assert.True(mine.sphereCollider.Enabled);
        Assert.Equal(feet, mine.Transform.Position);

        // Resting on the floor is no reason to go off; an avatar is.
        flow.Flow.RunGameSeconds(0.5);
        Assert.False(mine.HasExploded);
        player.Transform.Position = feet;
        flow.Step();
        Assert.True(mine.HasExploded);
        // Unlike the thrown bombs above, which leave their thrower unhurt, a mine also damages the
        // player who planted it.
        Assert.Equal(player.MaxHealth - mine.Damage, player.Health);
    }

    [Fact]
    public void Removing_a_bomb_cuts_short_no_other_tween_a_mine_being_planted_still_arms()
    {
        using var flow = new PlayerFlow(LevelFlow.Fixture());
        var player = PlayerFlow.Player;
        var bomb = Throw<ThrowableBomb>(flow, player);
        Assert.True(flow.Host.RunUntil(() => bomb.HasExploded, 3));
        // Uses up about half of the two seconds before the spent bomb's removal, so that the
        // removal falls within the mine's hop.
        flow.Flow.RunGameSeconds(1);
        player.arsenal.SetBombCount(1);
        player.DeployBomb();
        flow.Host.RunFrame();
        var mines = new List<ThrowableBomb>();
        flow.Engine.FindAll(mines);
        // Both bombs are found at this point; only the planted one has thrown unset.
        var mine = mines.Single(m => !m.thrown);
        // Off the mine, so it stays whole once armed.
        player.Transform.Position += new Vector3(6f, 0f, 0f);

        Assert.True(flow.Host.RunUntil(() => bomb.IsDestroyed, 2));
        // Confirms the overlap: the bomb was removed before the mine had armed, so the arming
        // below happened in spite of it.
        Assert.False(mine.IsArmed);
        flow.Flow.RunGameSeconds(2);
        Assert.True(mine.IsArmed);
        Assert.True(mine.sphereCollider!.Enabled);
    }

    // A bomb thrown in the moment of the win goes off while the win panel counts the coins up: the count ends on
    // the saved total instead of stopping part-way with the flying coins frozen in the air.
    [Fact]
    public void A_bomb_removed_while_the_win_panel_counts_lets_the_count_reach_the_saved_total()
    {
        using var flow = new PlayerFlow(LevelFlow.Fixture());
        var player = PlayerFlow.Player;
        var result = flow.Flow.Hud.resultUI;
        flow.Flow.KillAllEnemies();
        Assert.True(flow.Host.RunUntil(() => result.SceneObject.ActiveSelf, 10));
        var bomb = Throw<ThrowableBomb>(flow, player);
        // It goes off as it would on the floor; its removal comes while the count runs.
        bomb.Explode();
        Assert.True(flow.Host.RunUntil(() => bomb.IsDestroyed, 5));
        Assert.NotNull(result.CoinCounter);
        // The counter must still be running after the removal; otherwise the final total would say
        // nothing about an interrupted count.
        Assert.True(result.CoinCounter.IsActive);

        flow.Flow.RunGameSeconds(ResultUI.CountDelay + ResultUI.CountDuration + 0.1);
        int saved = LevelFlow.Manager.PlayerData.coin;
        Assert.True(saved > 0);
        // The panel groups thousands in the invariant culture, so 1250 would read 1,250 whatever
        // the machine's locale.
        Assert.Equal(saved.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), result.totalCoinText!.Text);
    }

    /// <summary>
    /// Upper bound for the centre of a bomb that has landed, and the height above which a blast
    /// counts as being in the air.
    /// </summary>
    private const float ThrowableBuilderRadius = OrbitArena.Content.Builders.ThrowableBuilder.BombRadius;

    /// <summary>Walks the player onto the level's first pick-up of the kind, through the real contact.</summary>
    private static void Collect<T>(PlayerFlow flow)
        where T : Collectables
    {
        var item = LevelFlow.Level.collectables!.OfType<T>().First();
        // Only the position is set; the pick-up has to notice the contact itself as frames run,
        // and the assertion fails if it does not in time.
        PlayerFlow.Player.Transform.Position = item.Transform.Position;
        Assert.True(flow.Host.RunUntil(() => item.IsCollected, 1));
    }

    /// <summary>Gives the player one item, throws it and runs to the release; returns the new item.</summary>
    private static T Throw<T>(PlayerFlow flow, Player player)
        where T : Throwable
    {
        // Notes the items already present, so an older bomb or spear still in the scene is not
        // mistaken for the new one. A recycled item is the same object as before, but it counts as
        // new because a destroyed one is not in this list.
        var before = new List<T>();
        flow.Engine.FindAll(before);
        if (typeof(T) == typeof(ThrowableBomb))
        {
            player.arsenal.SetBombCount(1);
            player.ThrowBomb();
        }
        else
        {
            player.arsenal.SetSpearCount(1);
            player.ThrowSpear();
        }

        var found = new List<T>();
        Assert.True(flow.Host.RunUntil(
            () =>
            {
                // The list is reused for each poll, so it is emptied first; otherwise results of
                // earlier frames could pile up and make Single fail.
                found.Clear();
                flow.Engine.FindAll(found);
                return found.Except(before).Any();
            },
            2));
        return found.Except(before).Single();
    }
}
