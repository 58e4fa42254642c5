/*
 * Checks how an enemy takes damage, dies, is stunned by body contact, turns its weapon ring and
 * comes back after a restart. Most tests place grunts in an EnemyArena and hand a contact straight
 * to the enemy with Flow.Touch, then read health, coins, sounds and state; a few let the game run
 * until the contact comes about by itself. Times are checked by running to just before and just
 * after a limit, such as the 2 s before a body hides. The level and its coins are reached through
 * statics, so the tests share one collection.
 */
using System.Numerics;
using OrbitArena.Core;
using OrbitArena.Enemies;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Physics;
using OrbitArena.Game.Tests.Levels;
using OrbitArena.Levels;
using OrbitArena.Players;

namespace OrbitArena.Game.Tests.Enemies;

[Collection("Game")]
public sealed class EnemyTests
{
    [Fact]
    public void A_weapon_of_another_enemy_sweeping_through_changes_nothing_and_reports_nothing()
    {
        // Far from the player: the first stands on its only waypoint, patrolling, so its ring spins over the second.
        using var arena = new EnemyArena(EnemyArena.Grunt(-10, 10, patrol: true, waypoints: "[[-10, 0, 10]]"), EnemyArena.Grunt(-7, 10));
        var (a, b) = (arena[0], arena[1]);
        var level = EnemyArena.Level;

        // A turn and a quarter of the ring.
        arena.Run(150);

        // 150 frames at a swing of 3 degrees are 450 degrees, so the ring has passed every angle.
        // The patrol state matters because an idle enemy's ring does not turn, and the sweep would
        // then prove nothing.
        Assert.IsType<PatrolState>(a.stateManager.CurrentState);
        Assert.Equal(b.EnemyProperty.health, b.Health);
        Assert.True(b.IsAlive);
        Assert.Equal(0, level.EarnedCoins);
        Assert.Equal(1f, arena.Flow.Hud.healthbarManager.healthbarList![b].slider!.Value);
    }

    [Fact]
    public void A_player_weapon_in_the_trigger_hurts_reports_and_the_fatal_one_hands_over_the_whole_weapon_list()
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(-10, 10));
        var enemy = arena[0];
        var weapon = EnemyArena.ShownWeapon(arena.Player.arsenal);
        var audio = arena.Flow.Shell.Audio;

        // The weapon is still in the player's ring, some 24 units away: Touch delivers the contact
        // without the colliders having to meet.
        arena.Flow.Touch(enemy, weapon);
        Assert.Equal(25, enemy.Health);
        // The weapon takes 25 of 50, so the bar stands at 25 / 50 = 0.5.
        Assert.Equal(0.5f, arena.Flow.Hud.healthbarManager.healthbarList![enemy].slider!.Value);
        Assert.Null(enemy.hitAvatar);

        arena.Flow.Touch(enemy, weapon);
        Assert.False(enemy.IsAlive);
        Assert.Equal(0, enemy.Health);
        Assert.IsType<DeadState>(enemy.stateManager.CurrentState);
        Assert.Equal(CharacterAnimState.Die, enemy.AnimState);
        Assert.Equal((int)CharacterAnimState.Die, enemy.animator.GetInteger("animID"));
        Assert.False(enemy.arsenal.SceneObject.ActiveSelf);
        // The player starts with weapon 1; the fatal hit appends the grunt's weapon 2.
        Assert.Equal([1, 2], arena.Player.EquippedWeaponIDs);
        Assert.Equal(20, EnemyArena.Level.EarnedCoins);
        // One sound for each hit, the fatal one included.
        Assert.Equal(2, audio.PlayCount("MetalHit"));
        Assert.Null(enemy.hitAvatar);

        // The body stays with its die pose for 2 s of game time, then hides.
        arena.RunSeconds(1.9);
        Assert.True(enemy.SceneObject.ActiveSelf);
        arena.RunSeconds(0.2);
        Assert.False(enemy.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Two_hits_in_one_step_the_first_kills_and_reports_the_second_finds_it_dead()
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(-10, 10), EnemyArena.Grunt(10, 10));
        var enemy = arena[0];
        var weapon = EnemyArena.ShownWeapon(arena.Player.arsenal);
        var sword = weapon.GetComponent<Weapon>()!;
        // The copy raises the damage to 60, above the grunt's 50, so that a single hit kills and
        // overshoots.
        sword.OverrideWeaponDetails(sword.weaponDetails with { damage = 60 });

        arena.Flow.Touch(enemy, weapon);
        arena.Flow.Touch(enemy, weapon);

        // 50 - 60 = -10: health is not clamped at 0, and a second hit that counted would have left
        // -70.
        Assert.Equal(-10, enemy.Health);
        // One reward of 20; a second report of the same death would have made it 40.
        Assert.Equal(20, EnemyArena.Level.EarnedCoins);
        Assert.Single(EnemyArena.Level.enemiesAlive!);
        Assert.Equal(1, arena.Flow.Shell.Audio.PlayCount("MetalHit"));

        // Below zero it stays until the next reset.
        arena.Run(10);
        Assert.Equal(-10, enemy.Health);
    }

    [Theory]
    [InlineData("bomb")]
    [InlineData("spear")]
    public void A_kill_by_a_thrown_item_yields_no_weapons_and_the_item_is_used_up(string kind)
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(-10, 10), EnemyArena.Grunt(10, 10));
        var enemy = arena[0];
        // The item is put together by hand, so no ring and no weapon list stand behind the hit.
        var item = arena.Flow.Engine.CreateObject("Thrown " + kind);
        item.Tag = Tags.Lethal;
        var collider = item.AddComponent<SphereCollider>();
        Throwable throwable = kind == "bomb" ? item.AddComponent<ThrowableBomb>() : item.AddComponent<ThrowableSpear>();

        arena.Flow.Touch(enemy, collider);
        // The item needs a frame after the contact before its end can be checked.
        arena.Run(1);

        Assert.False(enemy.IsAlive);
        // As with weapons the full damage is subtracted, so the health may end below 0.
        Assert.Equal(50 - throwable.Damage, enemy.Health);
        Assert.Equal([1], arena.Player.EquippedWeaponIDs);
        // A bomb goes off (and shows its blast a while); a spear is gone at once.
        Assert.True(throwable is ThrowableBomb bomb ? bomb.HasExploded : item.IsDestroyed);
        Assert.Equal(20, EnemyArena.Level.EarnedCoins);

        // The same through TakeDamage with nobody's weapon behind it.
        var other = arena[1];
        other.TakeDamage(1000);
        Assert.False(other.IsAlive);
        Assert.Equal([1], arena.Player.EquippedWeaponIDs);
    }

    /// <summary>
    /// The limit is inclusive: exactly 1.0 counts and 1.05 does not. A contact that counts costs
    /// 100 / 5 = 20 and stuns both sides; one that does not changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1.05f, false)]
    [InlineData(1.0f, true)]
    [InlineData(0.4f, true)]
    public void A_body_contact_counts_only_within_1_of_the_roots_and_costs_a_fifth_of_the_players_health(float distance, bool counts)
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(-10, 10));
        var enemy = arena[0];
        enemy.Transform.Position = arena.Player.Transform.Position + new Vector3(distance, 0f, 0f);

        arena.Flow.Touch(enemy, arena.PlayerBody);

        Assert.Equal(counts, enemy.IsStunned);
        Assert.Equal(counts ? 80f : 100f, arena.Player.Health);
        Assert.Equal(counts, arena.Player.stunned);
    }

    /// <summary>
    /// The body costs 20 and each axe blow 30, so the player may end at 80 or, after one blow, at
    /// 50. The remainder check accepts both: (100 - 50 - 20) % 30 is 0.
    /// </summary>
    [Fact]
    public void A_chasing_enemy_that_runs_into_the_standing_player_is_stunned_and_the_player_pays_a_fifth()
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(0, -7));
        var enemy = arena[0];
        var player = arena.Player;

        float closest = float.PositiveInfinity;
        Assert.True(arena.Flow.Host.RunUntil(
            () =>
            {
                // The distance is recorded before the stun is read, so the step in which the
                // contact counts is part of the minimum.
                closest = MathF.Min(closest, Vector3.Distance(enemy.Transform.Position, player.Transform.Position));
                return enemy.IsStunned;
            },
            5));

        // The contact counted once the two all but touched, not when the outer colliders first met.
        Assert.InRange(closest, 0.75f, Enemy.OverlapDistance);
        // Whatever the ring took on the way in came in whole axe blows of 30.
        Assert.Equal(0f, (100f - player.Health - 20f) % 30f);
        Assert.True(player.stunned);
    }

    [Fact]
    public void A_fallen_enemy_hurts_nobody_with_its_body_or_its_ring_while_it_lies_there()
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(-10, 10), EnemyArena.Grunt(10, 10));
        var enemy = arena[0];
        var player = arena.Player;
        var axe = EnemyArena.ShownWeapon(enemy.arsenal);
        LevelFlow.Kill(enemy);

        // The player walks onto the body, and the ring's axe is laid across the player as well.
        arena.RunSeconds(0.5);
        // The distance of the roots is now 0, so only the enemy's death can keep the contact from
        // counting.
        player.Transform.Position = enemy.Transform.Position;
        axe.Transform.Position = player.Transform.Position + new Vector3(0f, 1f, 0f);
        arena.RunSeconds(0.5);

        // Half a second twice is less than the 2 s before the hide. If the body were already gone,
        // the checks below would prove nothing.
        Assert.True(enemy.SceneObject.ActiveSelf);
        Assert.Equal(player.MaxHealth, player.Health);
        Assert.False(player.stunned);
        Assert.False(enemy.IsStunned);
    }

    [Fact]
    public void The_share_of_a_body_contact_is_rounded_up()
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(-10, 10));
        var player = arena.Player;
        // Only the property changes; the current health stays 100. The share is taken from the
        // property: 37 / 5 = 7.4, rounded up to 8, which leaves 92.
        player._properties.health = 37;
        var enemy = arena[0];
        enemy.Transform.Position = player.Transform.Position;

        arena.Flow.Touch(enemy, arena.PlayerBody);

        Assert.Equal(100f - 8f, player.Health);
    }

    [Fact]
    public void A_stun_lasts_its_duration_and_a_contact_during_it_neither_hurts_nor_extends_it()
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(-10, 10));
        var enemy = arena[0];
        var player = arena.Player;
        enemy.Transform.Position = player.Transform.Position + new Vector3(0.5f, 0f, 0f);
        double start = arena.Flow.GameTime;

        arena.Flow.Touch(enemy, arena.PlayerBody);
        arena.RunSeconds(1.0);
        // Puts the enemy back within reach, so that nothing but the running stun can make the
        // second contact void.
        enemy.Transform.Position = player.Transform.Position;
        arena.Flow.Touch(enemy, arena.PlayerBody);
        Assert.True(enemy.IsStunned);

        arena.Flow.Host.RunUntil(() => !enemy.IsStunned, 5);
        // The margin of 0.02 is little more than one frame at 60 per second. Had the contact at
        // 1.0 s restarted the stun, it would end about a second later.
        Assert.InRange(arena.Flow.GameTime - start, enemy.stunnedDuration, enemy.stunnedDuration + 0.02);
        // One fifth was paid; a second payment would have left 60.
        Assert.Equal(80f, player.Health);
    }

    [Fact]
    public void The_pause_stops_the_stun_clock()
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(-10, 10));
        var enemy = arena[0];
        enemy.Transform.Position = arena.Player.Transform.Position;
        arena.Flow.Touch(enemy, arena.PlayerBody);

        arena.Flow.Engine.Time.TimeScale = 0f;
        // At 60 frames per second this is 5 s, well over the 2 s stun, yet no game time passes.
        arena.Run(300);
        Assert.True(enemy.IsStunned);
        arena.Flow.Engine.Time.TimeScale = 1f;
        // The stun still has its full 2 s to run, since the pause used up none of it.
        arena.RunSeconds(2.05);
        Assert.False(enemy.IsStunned);
    }

    [Fact]
    public void A_restart_ends_a_running_stun_so_the_next_contact_stuns_for_the_whole_duration()
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(-10, 10));
        var enemy = arena[0];
        var player = arena.Player;
        enemy.Transform.Position = player.Transform.Position;
        arena.Flow.Touch(enemy, arena.PlayerBody);
        // Leaves half a second of the first stun. If its routine outlived the restart, it would
        // end the second stun early.
        arena.RunSeconds(1.5);

        LevelController.RestartLevel();
        arena.Run(2);
        Assert.False(enemy.IsStunned);
        enemy.Transform.Position = player.Transform.Position;
        arena.Flow.Touch(enemy, arena.PlayerBody);
        Assert.True(enemy.IsStunned);

        // The stun from before the restart would have run out here.
        arena.RunSeconds(1.0);
        Assert.True(enemy.IsStunned);
        // Together with the second before it this makes 2.05 s since the new contact, just over
        // the full duration.
        arena.RunSeconds(1.05);
        Assert.False(enemy.IsStunned);
    }

    [Fact]
    public void A_restart_within_2_s_of_a_death_cancels_the_hide_and_brings_the_enemy_back_whole_at_its_pose()
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(-10, 10), EnemyArena.Grunt(10, 10));
        var enemy = arena[0];
        var start = enemy.Transform.Position;
        var facing = enemy.bodyTransform.Rotation;
        // Place and facing are changed before the kill, so the pose checks below can pass only if
        // the restart restores them.
        enemy.Transform.Position += new Vector3(2f, 0f, 1f);
        enemy.bodyTransform.Rotation = Mathx.Yaw(33f);
        LevelFlow.Kill(enemy);
        arena.RunSeconds(1.0);

        LevelController.RestartLevel();
        // Runs to 4 s after the death, far past the moment at which the cancelled hide would have
        // struck.
        arena.RunSeconds(3.0);

        Assert.True(enemy.SceneObject.ActiveSelf);
        Assert.True(enemy.IsAlive);
        Assert.Equal(enemy.EnemyProperty.health, enemy.Health);
        Assert.Equal(start, enemy.Transform.Position);
        Assert.True(Mathx.Angle(facing, enemy.bodyTransform.Rotation) < 0.01f);
        Assert.True(enemy.arsenal.SceneObject.ActiveSelf);
        Assert.IsType<IdleState>(enemy.stateManager.CurrentState);
        Assert.Equal(CharacterAnimState.Idle, enemy.AnimState);
        Assert.Equal(2, EnemyArena.Level.enemiesAlive!.Count);
    }

    [Fact]
    public void The_ring_turns_by_the_swing_speed_each_frame_only_while_patrolling_or_chasing_in_play()
    {
        // The waypoint is 10 units off, so the walker is still on its way throughout the test,
        // while the first grunt has neither a patrol nor a player in range.
        using var arena = new EnemyArena(EnemyArena.Grunt(-10, 10), EnemyArena.Grunt(10, 10, patrol: true, waypoints: "[[10, 0, 0]]"));
        var (idle, walker) = (arena[0], arena[1]);
        // One frame to leave idle and one for the first patrol tick; from then on each frame turns
        // the ring.
        arena.Run(2);
        float idleYaw = Mathx.YawOf(idle.arsenal.Transform.Rotation);
        float walkerYaw = Mathx.YawOf(walker.arsenal.Transform.Rotation);

        arena.Run(10);

        Assert.Equal(idleYaw, Mathx.YawOf(idle.arsenal.Transform.Rotation), 3);
        // 10 frames of 3 degrees each. DeltaAngle keeps the difference right even if the yaw wraps
        // round.
        Assert.Equal(30f, Mathx.DeltaAngle(walkerYaw, Mathx.YawOf(walker.arsenal.Transform.Rotation)), 2);

        // Paused: the state machine still ticks, but the ring stands.
        LevelFlow.Manager.Pause();
        walkerYaw = Mathx.YawOf(walker.arsenal.Transform.Rotation);
        arena.Run(10);
        Assert.Equal(walkerYaw, Mathx.YawOf(walker.arsenal.Transform.Rotation), 3);
    }

    [Fact]
    public void The_built_enemy_has_its_tag_body_marker_solid_body_smaller_trigger_ring_and_effects()
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(-10, 10), """{ "record": "boss", "position": [10, 0, 10] }""");
        foreach (var enemy in EnemyArena.Level.enemies!)
        {
            var obj = enemy.SceneObject;
            Assert.Equal(Tags.Enemy, obj.Tag);
            Assert.NotNull(obj.GetComponent<Body>());
            var colliders = new List<CapsuleCollider>();
            obj.GetComponents(colliders);
            // Single with a condition demands exactly one match: one small trigger for hits and,
            // below, one solid capsule.
            Assert.Single(colliders, c => c.IsTrigger && c.Radius <= 0.5f);
            Assert.Single(colliders, c => !c.IsTrigger);
            Assert.Same(obj.GetComponent<StateManager>(), enemy.stateManager);
            Assert.NotNull(enemy.damageEffect);
            Assert.NotNull(enemy.deathEffect);
            // The range effect is sized through its parent, scaled alike on all axes by the orbit
            // radius.
            Assert.Equal(new Vector3(enemy.EnemyProperty.orbitRadius), enemy.attackRange_PE.Transform.Parent!.LocalScale);
            // A holder is active for each weapon ID and the rest are switched off.
            Assert.Equal(enemy.EnemyProperty.weaponIDs.Count, enemy.arsenal.weaponHolders!.Count(h => h.SceneObject.ActiveSelf));
            Assert.Same(arena.Player, enemy.TargetPlayer);
        }

        // The boss record must yield a visibly larger body than the grunt.
        Assert.True(arena[1].bodyTransform.LocalScale.X > arena[0].bodyTransform.LocalScale.X);
    }
}
