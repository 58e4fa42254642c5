/*
 * Checks what hurts, stuns, kills or spares the player, and how it celebrates. Each test starts a
 * level through PlayerFlow, brings about a contact or calls the player directly, and then reads
 * health, stun state, position and renderers. Contacts need a physics step, so those tests move an
 * object and call Step, while blinking, hops and zooms are followed by frames or game seconds. A
 * stunned player takes no damage, which decides how many hits a test can expect. The level is
 * static state, so the class belongs to the same xUnit collection as its neighbours.
 */
using System.Numerics;
using OrbitArena.Core;
using OrbitArena.Engine.Physics;
using OrbitArena.Game.Tests.Levels;
using OrbitArena.Players;

namespace OrbitArena.Game.Tests.Players;

[Collection("Game")]
public sealed class PlayerCombatTests
{
    [Fact]
    public void Enemy_weapons_entering_the_trigger_hit_once_per_entry_and_never_stun()
    {
        using var flow = new PlayerFlow();
        var player = PlayerFlow.Player;
        // EnemyWeapon builds from this same first weapon record, so the expected loss follows the
        // data instead of a fixed number.
        int damage = flow.Flow.Data.Weapons[0].Damage;
        // Both weapons start far from the player so that being placed beside it later counts as an
        // entry.
        var (_, first) = flow.EnemyWeapon(new Vector3(20f, 0f, 20f));
        var (_, second) = flow.EnemyWeapon(new Vector3(20f, 0f, 20f));
        float barBefore = player.Health;

        // Both reach the trigger, not the body, in the same step: two hits, no stun.
        PlayerFlow.PlaceBeside(first, 0.58f);
        PlayerFlow.PlaceBeside(second, 0.6f);
        flow.Step();
        Assert.Equal(barBefore - (2 * damage), player.Health);
        Assert.False(player.stunned);

        // Staying inside is no new entry; leaving and coming back is.
        flow.Step();
        Assert.Equal(barBefore - (2 * damage), player.Health);
        PlayerFlow.MoveAway(first.SceneObject);
        flow.Step();
        PlayerFlow.PlaceBeside(first, 0.58f);
        flow.Step();
        Assert.Equal(barBefore - (3 * damage), player.Health);
        Assert.False(player.stunned);
        Assert.True(player.damageEffect!.IsPlaying);
    }

    /// <summary>
    /// The owner changes sides after the weapon was bound to it, so the hit has to be judged by the
    /// owner's side at the moment of contact. A gap of 0 puts the weapon's near face on the
    /// player's axis, deep enough to reach both trigger and body.
    /// </summary>
    [Fact]
    public void A_weapon_of_the_player_side_does_nothing_to_the_player()
    {
        using var flow = new PlayerFlow();
        var player = PlayerFlow.Player;
        var (owner, weapon) = flow.EnemyWeapon(new Vector3(20f, 0f, 20f));
        owner.avatarType = Avatar.AvatarType.Player;
        PlayerFlow.PlaceBeside(weapon, 0f);
        flow.Step();
        flow.Step();
        Assert.Equal(player.MaxHealth, player.Health);
    }

    /// <summary>
    /// The two cases lie on either side of the one-unit limit, measured to the owner and not to the
    /// weapon, which is placed at the same gap in both.
    /// </summary>
    [Theory]
    [InlineData(1.2f, false)]
    [InlineData(0.9f, true)]
    public void A_weapon_pressing_on_the_body_hurts_and_stuns_only_while_its_owner_stands_within_one_unit(float ownerDistance, bool hurts)
    {
        using var flow = new PlayerFlow();
        var player = PlayerFlow.Player;
        int damage = flow.Flow.Data.Weapons[0].Damage;
        // Only the lasting contact with the body is under test here, so the trigger is switched off.
        var trigger = player.SceneObject.Components.OfType<Collider>().Single(c => c.IsTrigger);
        trigger.Enabled = false;
        var (_, weapon) = flow.EnemyWeapon(player.Transform.Position + new Vector3(-ownerDistance, 0f, 0f));
        PlayerFlow.PlaceBeside(weapon, 0.2f);

        // Five steps of contact cost only one hit, because the first one stuns the player and the
        // stun shields it from the rest.
        for (int i = 0; i < 5; i++)
        {
            flow.Step();
        }

        Assert.Equal(hurts ? player.MaxHealth - damage : player.MaxHealth, player.Health);
        Assert.Equal(hurts, player.stunned);
    }

    /// <summary>
    /// A fifth of 37 is 7.4, rounded up to 8, which leaves 29; a fifth of 7 is 1.4, rounded up to
    /// 2, which leaves 5. Rounding down would leave 30 and 6.
    /// </summary>
    [Theory]
    [InlineData(100, 80f)]
    [InlineData(37, 29f)]
    [InlineData(7, 5f)]
    public void An_enemy_body_costs_a_fifth_of_the_maximum_health_rounded_up_and_stuns(int health, float left)
    {
        using var flow = new PlayerFlow(PlayerFlow.WithPlayer(p => p["health"] = health));
        var player = PlayerFlow.Player;

        player.StunAndTakeDamage(player.BodyHitDamage);

        Assert.Equal(left, player.Health);
        Assert.True(player.stunned);
    }

    [Fact]
    public void The_stun_hops_to_the_marker_and_keeps_the_player_unhurt_for_two_seconds_of_game_time()
    {
        using var flow = new PlayerFlow();
        var player = PlayerFlow.Player;
        // The marker moves with the player, so the landing point has to be read before the hop
        // begins.
        var landing = player.bouceBackGO!.Transform.Position;
        double start = flow.Engine.Time.TimeAsDouble;
        float full = player.Health;
        player.StunAndTakeDamage(20);
        Assert.Equal(full - 20f, player.Health);

        float highest = 0f;
        var blinks = new List<bool>();
        // Samples each frame of the first 0.6 seconds, because the top of the hop and the blinking
        // can't be seen from the end state.
        while (flow.Engine.Time.TimeAsDouble - start < 0.6)
        {
            flow.Host.RunFrame();
            highest = MathF.Max(highest, player.Transform.Position.Y);
            blinks.Add(player.bodyRenderer!.Enabled);
        }

        Assert.True(Vector3.Distance(landing, player.Transform.Position) < 1e-3f, $"landed at {player.Transform.Position}, marker at {landing}");
        // The peak is only as exact as the frames that sample it, hence a range and not one
        // height.
        Assert.InRange(highest, 4f, 5.01f);
        Assert.Contains(false, blinks);
        Assert.Contains(true, blinks);

        // A pause stops the clock of the stun as it stops the game.
        flow.Engine.Time.TimeScale = 0f;
        flow.Host.RunFrames(120);
        flow.Engine.Time.TimeScale = 1f;
        Assert.True(player.stunned);

        // Subtracting the time already spent brings the clock to 1.95 seconds after the hit, just
        // inside the stun. Both ways of dealing damage must be ignored there.
        flow.Flow.RunGameSeconds(1.95 - (flow.Engine.Time.TimeAsDouble - start));
        player.TakeDamage(10);
        player.StunAndTakeDamage(10);
        Assert.Equal(full - 20f, player.Health);
        Assert.True(player.stunned);

        // At 2.05 seconds the stun is over. The renderer must end switched on, whichever half of a
        // blink it was in.
        flow.Flow.RunGameSeconds(2.05 - (flow.Engine.Time.TimeAsDouble - start));
        Assert.False(player.stunned);
        Assert.True(player.bodyRenderer!.Enabled);
        Assert.All(player.bodyTransform.SceneObject.GetComponentsInChildrenList(), r => Assert.True(r.IsVisible));
        player.TakeDamage(10);
        Assert.Equal(full - 30f, player.Health);

        // The next stun blinks and lasts as long again (its blink routine runs once more).
        player.StunAndTakeDamage(10);
        var blinksAgain = new List<bool>();
        for (int i = 0; i < 30; i++)
        {
            flow.Host.RunFrame();
            blinksAgain.Add(player.bodyRenderer!.Enabled);
        }

        Assert.Contains(false, blinksAgain);
        // The 30 frames already run are taken off, so the checks fall at about 1.85 and 2.05
        // seconds of the second stun.
        flow.Flow.RunGameSeconds(1.85 - (30 * flow.Engine.Time.DeltaTime));
        Assert.True(player.stunned);
        flow.Flow.RunGameSeconds(0.2);
        Assert.False(player.stunned);
        Assert.True(player.bodyRenderer!.Enabled);
    }

    /// <summary>
    /// From z = -11.8 the marker lies at -14.3, beyond the wall face at -13. The hop has to be cut
    /// short so that the player ends between -12.5, half a unit from the wall, and its starting
    /// point, with no drift sideways.
    /// </summary>
    [Fact]
    public void A_knock_back_towards_a_wall_lands_short_of_it_inside_the_arena()
    {
        using var flow = new PlayerFlow();
        var player = PlayerFlow.Player;
        // The first level's back wall has its inner face at z = -13; the marker sits 2.5 behind a body facing +z.
        player.Transform.Position = new Vector3(0f, 0f, -11.8f);
        player.bodyTransform.Rotation = OrbitArena.Engine.Mathematics.Mathx.Yaw(0f);
        Assert.True(player.bouceBackGO!.Transform.Position.Z < -13f);

        player.StunPlayer();
        flow.Flow.RunGameSeconds(1);

        Assert.InRange(player.Transform.Position.Z, -13f + 0.5f, -11.8f);
        Assert.Equal(0f, player.Transform.Position.X, 3);
    }

    /// <summary>
    /// The reset comes ten frames into the stun. The 30 frames after it would let a hop or blink
    /// that was still running move or hide the player again.
    /// </summary>
    [Fact]
    public void A_reset_during_the_hop_puts_the_player_back_at_the_start_unstunned_and_visible()
    {
        using var flow = new PlayerFlow();
        var player = PlayerFlow.Player;
        var start = player.og_position;
        player.StunPlayer();
        flow.Host.RunFrames(10);

        player.ResetPlayer();
        flow.Host.RunFrames(30);

        Assert.Equal(start, player.Transform.Position);
        Assert.False(player.stunned);
        Assert.True(player.bodyRenderer!.Enabled);
    }

    [Fact]
    public void While_blinking_every_part_of_the_figure_follows_the_body_renderer()
    {
        using var flow = new PlayerFlow();
        var player = PlayerFlow.Player;
        player.StunPlayer();
        var parts = player.bodyTransform.SceneObject.GetComponentsInChildrenList();
        // Assert.All passes on an empty list, so this makes sure there are parts to check.
        Assert.True(parts.Count > 3);
        // No frame has run since StunPlayer, so the first blink switches the renderer off within
        // the call itself.
        Assert.False(player.bodyRenderer!.Enabled);
        Assert.All(parts, r => Assert.False(r.IsVisible));
    }

    /// <summary>
    /// Health isn't held at zero: 10 - 25 leaves -15, and a later hit on the dead player must not
    /// lower it further.
    /// </summary>
    [Fact]
    public void A_killing_hit_shows_die_hides_the_ring_reports_and_stops_the_steering()
    {
        using var flow = new PlayerFlow(PlayerFlow.WithPlayer(p => p["health"] = 10));
        var player = PlayerFlow.Player;
        // Starting from null tells a reported failure from no report, since Assert.False rejects
        // null as well.
        bool? success = null;
        OrbitArena.Levels.LevelController.levelCompletionEvent.Add(s => success = s);

        player.TakeDamage(25);

        Assert.Equal(-15f, player.Health);
        Assert.False(player.IsAlive);
        Assert.Equal(CharacterAnimState.Die, player.currentAnimState);
        Assert.False(player.arsenal.SceneObject.ActiveSelf);
        Assert.False(success);
        Assert.True(player.bodyCollider!.Enabled);

        var at = player.Transform.Position;
        // Holds a steering key for ten frames; a living player would move, so an unchanged
        // position shows that death cut off the input.
        flow.Input.Frame(s => s.PressKey(OrbitArena.Engine.Input.Key.D)).Wait(10);
        flow.Play();
        Assert.Equal(at, player.Transform.Position);
        player.TakeDamage(5);
        Assert.Equal(-15f, player.Health);
    }

    [Theory]
    [InlineData(4, CharacterAnimState.VictoryPose1)]
    [InlineData(7, CharacterAnimState.VictoryPose2)]
    public void Celebrate_faces_the_camera_narrows_the_ring_and_strikes_the_pose_of_the_draw(int draw, CharacterAnimState pose)
    {
        using var flow = new PlayerFlow();
        var player = PlayerFlow.Player;
        player.AddWeapons([2, 3, 4, 5]);
        // Replacing the engine's random source makes the choice of pose predictable: a draw of 4
        // must give the first pose and 7 the second.
        flow.Engine.Random = new FixedDraw(draw);

        player.Celebrate();

        Assert.Equal(pose, player.currentAnimState);
        Assert.Equal((int)pose, player.animator!.GetInteger("animID"));
        Assert.Equal(180f, player.bodyTransform.LocalEulerAngles.Y, 3);
        Assert.Equal(4f, player._properties.orbitRadius);
        Assert.True(player.fakeSwordGO!.ActiveSelf);
        Assert.True(player.collectableEffect!.IsPlaying);
        // The zoom takes time to arrive, so the field of view is compared only after 90 frames.
        flow.Host.RunFrames(90);
        Assert.Equal(LevelFlow.Level.cameraController.celebrationFOV, LevelFlow.Level.cameraController.gameCamera.FieldOfView, 2);
    }

    [Fact]
    public void A_stunned_player_still_collects_and_a_bomb_on_it_explodes_without_hurting()
    {
        using var flow = new PlayerFlow();
        var player = PlayerFlow.Player;
        var pickup = LevelFlow.Level.collectables!.First();
        player.StunPlayer();
        // Gives the hop time to finish, since a hop still under way would overwrite the position
        // set next.
        flow.Host.RunFrames(40);

        player.Transform.Position = pickup.Transform.Position;
        flow.Step();
        flow.Step();
        Assert.True(pickup.IsCollected);
        // The first pick-up of the level may be of either kind, and only a bomb raises the bomb
        // count.
        Assert.Equal(pickup is CollectableBomb ? 1 : 0, player.arsenal.BombCount);

        OrbitArena.Engine.Scenes.SceneObject bomb = null!;
        flow.Engine.Build(() =>
        {
            bomb = flow.Engine.CreateObject("Bomb");
            bomb.Tag = Tags.Lethal;
            // One unit above the player's origin places the trigger sphere within the figure, so
            // the next physics step reports the contact.
            bomb.Transform.Position = player.Transform.Position + new Vector3(0f, 1f, 0f);
            var c = bomb.AddComponent<SphereCollider>();
            c.IsTrigger = true;
            c.Radius = 0.3f;
            bomb.AddComponent<ThrowableBomb>();
        });
        flow.Step();
        flow.Host.RunFrame();
        Assert.True(bomb.GetComponent<ThrowableBomb>()!.HasExploded);
        // StunPlayer and the pick-up cost no health, so the full amount shows that the explosion
        // took nothing.
        Assert.Equal(player.MaxHealth, player.Health);
    }

    /// <summary>
    /// The player isn't stunned here, so its unchanged health can't be put down to the protection
    /// of a stun. The spear must also remain in flight, neither destroyed nor with its thrown flag
    /// cleared.
    /// </summary>
    [Fact]
    public void A_flying_spear_passing_through_the_player_neither_hurts_it_nor_is_used_up()
    {
        using var flow = new PlayerFlow();
        var player = PlayerFlow.Player;
        ThrowableSpear spear = null!;
        flow.Engine.Build(() =>
        {
            var obj = flow.Engine.CreateObject("Spear");
            obj.Tag = Tags.Lethal;
            obj.Transform.Position = player.Transform.Position + new Vector3(0f, 1f, 0f);
            var c = obj.AddComponent<SphereCollider>();
            c.IsTrigger = true;
            c.Radius = 0.3f;
            spear = obj.AddComponent<ThrowableSpear>();
            spear.thrown = true;
        });
        flow.Step();
        flow.Step();

        Assert.Equal(player.MaxHealth, player.Health);
        Assert.False(spear.IsDestroyed);
        Assert.True(spear.thrown);
    }

    /// <summary>
    /// Only the overload with two bounds is fixed, and it ignores them; code that draws through
    /// another method of Random still gets random values.
    /// </summary>
    private sealed class FixedDraw(int value) : Random
    {
        public override int Next(int minValue, int maxValue) => value;
    }
}

/// <summary>
/// Gathers the mesh renderers below a node into one list by searching from each of its children, so
/// a renderer on the node itself is left out.
/// </summary>
internal static class FigureExtensions
{
    public static List<OrbitArena.Engine.Rendering.MeshRenderer> GetComponentsInChildrenList(this OrbitArena.Engine.Scenes.SceneObject obj)
    {
        var list = new List<OrbitArena.Engine.Rendering.MeshRenderer>();
        foreach (var child in obj.Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(list);
        }

        return list;
    }
}
