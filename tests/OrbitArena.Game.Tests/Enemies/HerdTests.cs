/*
 * Checks a herd: one enemy whose body is a group of pocket enemies, each with its own share of
 * health, while the herd keeps a total of its own. A hit goes to a pocket enemy, which passes the
 * full damage on to the herd. The herd's number and its life are separate things: it lives as long
 * as one pocket enemy stands, even at 0 or below. Each test builds the level from HerdData in a
 * PlayerFlow, acts on the pocket enemies or moves the player, and reads both sides.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using OrbitArena.Enemies;
using OrbitArena.Game.Tests.Data;
using OrbitArena.Game.Tests.Levels;
using OrbitArena.Game.Tests.Players;
using OrbitArena.Levels;
using OrbitArena.Players;

namespace OrbitArena.Game.Tests.Enemies;

[Collection("Game")]
public sealed class HerdTests
{
    /// <summary>
    /// The share is a whole number: 100 / 3 gives 33, so the three shares add up to 99 and not to
    /// the herd's 100.
    /// </summary>
    [Fact]
    public void Herd_health_100_over_3_pocket_enemies_gives_33_each_while_the_herd_keeps_100()
    {
        using var flow = new PlayerFlow(HerdData());
        var herd = Herd;
        Assert.Equal(100, herd.Health);
        Assert.True(herd.IsAlive);
        Assert.Equal(3, herd.pocketEnemies!.Length);
        Assert.Equal(herd.pocketEnemies, herd.alivePE_list);
        Assert.All(herd.pocketEnemies, p =>
        {
            Assert.Equal(33, p.Health);
            Assert.Equal(33, p.health);
            Assert.True(p.IsAlive);
            Assert.Same(herd, p.herd);
            Assert.Same(herd.enemyPocket, p.Transform.Parent);
        });
        Assert.Equal(CharacterAnimState.Idle, herd.AnimState);
    }

    [Fact]
    public void The_herd_loses_every_hit_in_full_reports_after_reaching_0_with_a_pocket_enemy_alive_and_is_paid_once()
    {
        using var flow = new PlayerFlow(HerdData());
        var herd = Herd;
        var level = LevelFlow.Level;
        var p = herd.pocketEnemies!;

        // The hit exceeds the pocket enemy's 33, but the herd loses all 60: 100 - 60 = 40.
        p[0].TakeDamage(60);
        Assert.False(p[0].IsAlive);
        Assert.Equal(40, herd.Health);
        Assert.Equal(2, herd.alivePE_list!.Count);
        // A fallen pocket enemy leaves the parent it shared with the others, so its body no longer
        // moves with the herd.
        Assert.NotSame(herd.enemyPocket, p[0].Transform.Parent);
        Assert.Equal(0, level.EarnedCoins);

        // A dead pocket enemy takes nothing more and reports nothing.
        p[0].TakeDamage(60);
        Assert.Equal(40, herd.Health);

        p[1].TakeDamage(50);
        // 40 - 50 = -10. The herd is reported and paid at this point, yet it stays alive because
        // p[2] still stands.
        Assert.Equal(-10, herd.Health);
        Assert.True(herd.IsAlive);
        Assert.True(p[2].IsAlive);
        Assert.Equal(LevelEngine.RewardCoin, level.EarnedCoins);
        Assert.DoesNotContain(herd, level.enemiesAlive!);

        p[2].TakeDamage(5);
        Assert.Equal(-15, herd.Health);
        Assert.True(herd.IsAlive);
        p[2].TakeDamage(40);
        Assert.False(herd.IsAlive);
        // When the last one falls the herd's health is set to 0, instead of staying at -15 - 40 =
        // -55.
        Assert.Equal(0, herd.Health);
        // The reward was paid when the total ran out, so the actual death must not pay again.
        Assert.Equal(LevelEngine.RewardCoin, level.EarnedCoins);
        Assert.False(herd.arsenal.SceneObject.ActiveSelf);

        flow.Flow.RunGameSeconds(2.1);
        Assert.False(herd.SceneObject.ActiveSelf);
        Assert.All(p, e => Assert.False(e.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Killing_every_pocket_enemy_with_the_players_ring_kills_the_herd_and_yields_no_weapons()
    {
        using var flow = new PlayerFlow(HerdData());
        var herd = Herd;
        var player = PlayerFlow.Player;
        int[] before = player.EquippedWeaponIDs;
        var weapon = player.arsenal.GetComponentInChildren<Weapon>()!;

        // Loops over the fixed array, since alivePE_list loses an entry with each death.
        foreach (var pocket in herd.pocketEnemies!)
        {
            while (pocket.IsAlive)
            {
                // Bring the pocket enemy onto the weapon, then away again, for one entry each time.
                herd.Transform.Position += Flat(weapon.Transform.Position - pocket.Transform.Position);
                flow.Step();
                // Contacts count on entry, so the herd has to leave the weapon for a step before
                // it can be hit again.
                herd.Transform.Position += new Vector3(0f, 0f, 20f);
                flow.Step();
            }
        }

        Assert.False(herd.IsAlive);
        Assert.Equal(before, player.EquippedWeaponIDs);
        // Unlike a single grunt, a herd that dies does not enter the dead state; its pocket
        // enemies play the death pose instead.
        Assert.IsNotType<DeadState>(herd.stateManager.CurrentState);
        Assert.All(herd.pocketEnemies, p => Assert.Equal(CharacterAnimState.Die, p.AnimState));
    }

    [Fact]
    public void A_bomb_on_a_pocket_enemy_counts_as_a_hit_and_explodes()
    {
        using var flow = new PlayerFlow(HerdData());
        var herd = Herd;
        var pocket = herd.pocketEnemies![0];
        var bomb = flow.Engine.Instantiate(PlayerFlow.Player.bombPrefab!, pocket.Transform.Position + new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        flow.Step();
        Assert.False(pocket.IsAlive);
        // The bomb took the whole 100 from the herd although its target held only 33. With two
        // others standing, the herd lives on at 0.
        Assert.Equal(0, herd.Health);
        Assert.True(herd.IsAlive);
        Assert.Equal(2, herd.alivePE_list!.Count);
        Assert.True(bomb.GetComponent<ThrowableBomb>()!.HasExploded);
    }

    [Fact]
    public void Body_contact_stuns_only_when_the_herd_itself_stands_within_one_unit_of_the_player()
    {
        using var flow = new PlayerFlow(HerdData());
        var herd = Herd;
        var player = PlayerFlow.Player;
        var pocket = herd.pocketEnemies![0];
        var centre = herd.Transform.Position;
        // The direction from the herd's root through the pocket enemy, flattened to the ground, so
        // the player can be set on the far side of it.
        var outward = Vector3.Normalize(Flat(pocket.Transform.Position - centre));

        // Touching the pocket enemy from outside: the herd's own root is 1.45 away.
        player.Transform.Position = Flat(pocket.Transform.Position) + (outward * 0.6f);
        flow.Step();
        Assert.False(herd.IsStunned);
        Assert.Equal(player.MaxHealth, player.Health);

        // Ends the first contact, so that the next step brings a new entry.
        PlayerFlow.MoveAway(player.SceneObject);
        flow.Step();
        // Gives one pocket enemy another animation first, so the idle check below shows that the
        // stun reset it.
        herd.pocketEnemies[1].PlayAnimation(CharacterAnimState.Run, true);
        // On the pocket enemy's own spot the player is 1.45 - 0.6 = 0.85 from the herd's root,
        // inside the limit of 1.
        player.Transform.Position = Flat(pocket.Transform.Position);
        flow.Step();
        Assert.True(herd.IsStunned);
        Assert.Equal(player.MaxHealth - player.BodyHitDamage, player.Health);
        Assert.True(player.stunned);
        Assert.All(herd.pocketEnemies, p => Assert.Equal(CharacterAnimState.Idle, p.AnimState));
    }

    [Fact]
    public void A_fallen_pocket_enemy_or_a_fallen_herd_hurts_nobody_with_its_body()
    {
        using var flow = new PlayerFlow(HerdData());
        var herd = Herd;
        var player = PlayerFlow.Player;
        var body = player.GetComponent<OrbitArena.Engine.Physics.CapsuleCollider>()!;
        var p = herd.pocketEnemies!;
        // On the herd's root the distance is 0, so reach cannot be the reason if nothing happens.
        player.Transform.Position = Flat(herd.Transform.Position);

        // The herd lives on, within reach, but the touch is that of a fallen pocket enemy.
        p[0].TakeDamage(100);
        flow.Flow.Touch(p[0], body);
        Assert.False(herd.IsStunned);
        Assert.Equal(player.MaxHealth, player.Health);

        // The whole herd down: the player stands among the bodies, on the herd's own root.
        PlayerFlow.MoveAway(player.SceneObject);
        p[1].TakeDamage(100);
        p[2].TakeDamage(100);
        Assert.False(herd.IsAlive);
        flow.Flow.RunGameSeconds(0.2);
        player.Transform.Position = Flat(herd.Transform.Position);
        // Only 0.7 s since the last death, less than the 2 s before the hide, so the bodies are
        // still there to be touched.
        flow.Flow.RunGameSeconds(0.5);
        Assert.All(p, e => flow.Flow.Touch(e, body));
        // Even a direct call must leave a dead herd unstunned and the player unhurt.
        herd.StunPocketEnemies();

        Assert.True(herd.SceneObject.ActiveSelf);
        Assert.False(herd.IsStunned);
        Assert.Equal(player.MaxHealth, player.Health);
        Assert.False(player.stunned);
    }

    [Fact]
    public void A_restart_ends_a_running_herd_stun_so_the_next_contact_stuns_for_the_whole_duration()
    {
        using var flow = new PlayerFlow(HerdData());
        var herd = Herd;
        var player = PlayerFlow.Player;
        var pocket = herd.pocketEnemies![0];
        player.Transform.Position = Flat(pocket.Transform.Position);
        flow.Step();
        Assert.True(herd.IsStunned);
        flow.Flow.RunGameSeconds(1.5);

        LevelController.RestartLevel();
        flow.Flow.RunGameSeconds(0.1);
        Assert.False(herd.IsStunned);
        player.Transform.Position = Flat(pocket.Transform.Position);
        flow.Step();
        Assert.True(herd.IsStunned);

        // The stun begun before the restart would have run out by now.
        flow.Flow.RunGameSeconds(1.0);
        // About 2.6 s have passed since the first contact but only 1 s since the second, so a
        // leftover routine would have ended this stun by now.
        Assert.True(herd.IsStunned);
    }

    [Fact]
    public void A_restart_brings_every_pocket_enemy_back_under_the_herd_at_its_pose_and_cancels_a_pending_hide()
    {
        using var flow = new PlayerFlow(HerdData());
        var herd = Herd;
        var p = herd.pocketEnemies!;
        // Taken before anything is hurt or moved; the positions are held against the restored ones
        // at the end.
        var poses = p.Select(e => (e.Transform.Position, e.Transform.Rotation)).ToArray();
        p[0].TakeDamage(100);
        p[1].TakeDamage(100);
        flow.Flow.RunGameSeconds(2.1);
        Assert.False(p[0].SceneObject.ActiveSelf);
        // The three end up in different conditions: two hidden, and one hurt that is later killed
        // with its hide still to come.
        p[2].TakeDamage(1);
        herd.Transform.Position += new Vector3(2f, 0f, 1f);
        flow.Flow.RunGameSeconds(0.5);

        // Dies just before the retry: its hide is still pending.
        p[2].TakeDamage(100);
        Assert.False(herd.IsAlive);
        LevelController.RestartLevel();
        // Longer than the 2 s of the pending hide, which would otherwise switch p[2] off again
        // after the restart.
        flow.Flow.RunGameSeconds(2.5);

        Assert.True(herd.IsAlive);
        Assert.Equal(100, herd.Health);
        Assert.Equal(p, herd.alivePE_list);
        for (int i = 0; i < p.Length; i++)
        {
            Assert.Same(herd.enemyPocket, p[i].Transform.Parent);
            Assert.True(p[i].SceneObject.ActiveInHierarchy);
            Assert.True(p[i].IsAlive);
            Assert.Equal(33, p[i].Health);
            // The place is worked out again through the parent, so a small rounding error is
            // allowed.
            Assert.True(Vector3.Distance(poses[i].Position, p[i].Transform.Position) < 1e-3f);
        }
    }

    [Fact]
    public void A_restart_stands_every_fallen_pocket_enemy_up_in_its_idle_pose_at_once()
    {
        using var flow = new PlayerFlow(HerdData());
        var herd = Herd;
        var p = herd.pocketEnemies!;
        p[0].TakeDamage(100);
        // Past the hide for p[0], whereas p[1] is killed afterwards and still lies visible at the
        // restart, so both cases are covered.
        flow.Flow.RunGameSeconds(2.1);
        p[1].TakeDamage(100);
        flow.Flow.RunGameSeconds(0.5);
        Assert.Equal(CharacterAnimState.Die, p[0].AnimState);
        Assert.Equal(CharacterAnimState.Die, p[1].AnimState);

        // No frame runs before the checks below, so the pose has to be set within this call.
        LevelController.RestartLevel();

        // The herd stays idle (its chase range is 0), so nothing but the reset itself stands them up.
        Assert.All(p, e =>
        {
            Assert.Equal(CharacterAnimState.Idle, e.AnimState);
            Assert.Equal((int)CharacterAnimState.Idle, e.animator.GetInteger("animID"));
        });
        flow.Flow.RunGameSeconds(1);
        Assert.IsType<IdleState>(herd.stateManager.CurrentState);
        Assert.All(p, e => Assert.Equal(CharacterAnimState.Idle, e.AnimState));
    }

    /// <summary>
    /// Looks the herd up in the current level at each use; Single throws unless there is exactly
    /// one.
    /// </summary>
    private static GoonHerd Herd => LevelFlow.Level.enemies!.OfType<GoonHerd>().Single();

    /// <summary>
    /// Drops the height, so that moves and distances stay on the ground plane.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>One level: the player, a still, unarmed herd of three sharing 100 ahead of it and a grunt far off.</summary>
    private static OrbitArena.Data.DesignerData HerdData()
    {
        var data = new DataFixture();
        // A chase range of 0 keeps the herd idle where it stands, and the empty weapon list means
        // that nothing but its bodies can hurt the player.
        data.Enemies["goons"] = JsonNode.Parse("""
            { "figure": "goon", "enemyProperty": { "enemyType": "Basic", "weaponIDs": [], "chaseRange": 0, "moveSpeed": 2, "rotateSpeed": 180,
              "orbitRadius": 3, "weaponSwingSpeed": 2, "health": 100 } }
            """);
        // The grunt must not come over and disturb the counts, so its chase range is set to 0 as
        // well.
        data.Enemies["grunt"]!["enemyProperty"]!["chaseRange"] = 0;
        var level = JsonNode.Parse(DataFixture.Level("Pen", 1))!;
        level["enemies"] = JsonNode.Parse("""
            [ { "record": "goons", "kind": "herd", "pockets": 3, "position": [0, 0, 2] },
              { "record": "grunt", "position": [8, 0, 8] } ]
            """);
        data.Levels["levels"] = new JsonArray(level);
        return data.Parse();
    }
}
