/*
 * Checks how carried weapons shape the ring, its radius and the two speeds, and what a reset
 * restores. The live values sit in player._properties, apart from the loaded record in
 * data.Player.playerProperty, which a reset reads again. Each new weapon kind adds 0.5 to the
 * radius and takes 0.4 off the movement speed and 0.3 off the swing speed, and the results are
 * held within the setters' limits. AssertSlot checks the first holder, whose place shows whether
 * the ring was really laid out for the stored radius.
 */
using System.Numerics;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Players;

namespace OrbitArena.Game.Tests.Players;

[Collection("Game")]
public sealed class PlayerWeaponTests
{
    /// <summary>
    /// The rows show the limits 3 to 8 for the radius, 5 to 10 for movement and 1 to 5 for swing. A
    /// radius of 12 is stored as 8, while 5.5 lies inside and is kept.
    /// </summary>
    [Theory]
    [InlineData("orbit", 2.5f, 3f)]
    [InlineData("orbit", 12f, 8f)]
    [InlineData("orbit", 5.5f, 5.5f)]
    [InlineData("move", 4f, 5f)]
    [InlineData("move", 10.5f, 10f)]
    [InlineData("swing", 0.2f, 1f)]
    [InlineData("swing", 6f, 5f)]
    public void The_setters_keep_their_limits(string setter, float value, float stored)
    {
        using var flow = new PlayerFlow();
        var player = PlayerFlow.Player;
        switch (setter)
        {
            case "orbit":
                player.SetOrbitRadius(value);
                Assert.Equal(stored, player._properties.orbitRadius);
                // The range effect is sized through its parent, scaled evenly on all axes to the
                // stored radius and not to the requested one.
                Assert.Equal(new Vector3(stored), player.attackRange_PE!.Transform.Parent!.LocalScale);
                AssertSlot(player.arsenal.weaponHolders![0], stored);
                break;
            case "move":
                player.SetMovementSpeed(value);
                Assert.Equal(stored, player._properties.moveSpeed);
                break;
            default:
                player.SetSwingSpeed(value);
                Assert.Equal(stored, player._properties.weaponSwingSpeed);
                break;
        }
    }

    [Fact]
    public void Gaining_weapons_already_carried_changes_nothing_but_the_limits_and_a_reset_starts_from_the_asset()
    {
        // Designer data is held to the limits at load; a record made in code can break them, and a speed of 12 and a
        // radius of 2 then stand until a setter runs.
        var data = PlayerFlow.WithPlayer(p => p["weaponIDs"] = new System.Text.Json.Nodes.JsonArray(1, 2));
        data.Player.playerProperty.moveSpeed = 12;
        data.Player.playerProperty.orbitRadius = 2;
        using var flow = new PlayerFlow(data);
        var player = PlayerFlow.Player;
        Assert.Equal(12f, player._properties.moveSpeed);
        Assert.Equal(2f, player._properties.orbitRadius);
        AssertSlot(player.arsenal.weaponHolders![0], 2f);

        // No id is new, so there is no bonus or penalty, yet the limits are still applied: 12
        // drops to 10 and 2 rises to 3, while the swing speed of 4 already fits.
        player.AddWeapons([2, 1, 2]);
        Assert.Equal([1, 2], player.EquippedWeaponIDs);
        Assert.Equal(10f, player._properties.moveSpeed);
        Assert.Equal(3f, player._properties.orbitRadius);
        Assert.Equal(4f, player._properties.weaponSwingSpeed);
        AssertSlot(player.arsenal.weaponHolders[0], 3f);

        player.ResetPlayer();
        Assert.Equal(12f, player._properties.moveSpeed);
        // The earlier clamping must not have reached the loaded record, or the reset would bring
        // back 10.
        Assert.Equal(12f, data.Player.playerProperty.moveSpeed);
        Assert.Equal([1, 2], data.Player.playerProperty.weaponIDs);
    }

    [Fact]
    public void New_kinds_join_the_end_of_the_ring_which_respaces_widens_and_slows()
    {
        using var flow = new PlayerFlow();
        var player = PlayerFlow.Player;
        // Remembers the length of the log so that only sounds made by the gain are searched.
        int before = flow.Flow.Shell.Audio.Log.Count;

        // Weapon 1 is already carried and 3 comes twice, so just two kinds are new: radius 3 + 1 =
        // 4, movement 7 - 0.8 = 6.2, swing 4 - 0.6 = 3.4.
        player.YieldNewWeapons([3, 1, 3, 5]);

        Assert.Equal([1, 3, 5], player.EquippedWeaponIDs);
        Assert.Equal(3f + (0.5f * 2), player._properties.orbitRadius, 5);
        Assert.Equal(7f - (0.4f * 2), player._properties.moveSpeed, 5);
        Assert.Equal(4f - (0.3f * 2), player._properties.weaponSwingSpeed, 5);
        Assert.True(player.weaponGainEffect!.IsPlaying);
        // Single fails unless exactly one weapon is active in the holder, so this also rules out
        // two models showing in one slot.
        int[] shown = [.. player.arsenal.weaponHolders!.Take(3).Select(h => h.weapons!.Single(w => w.SceneObject.ActiveSelf).weaponDetails.weaponId)];
        Assert.Equal([1, 3, 5], shown);
        Assert.All(player.arsenal.weaponHolders!.Skip(3), h => Assert.False(h.SceneObject.ActiveSelf));
        Assert.All(player.arsenal.weaponHolders!.SelectMany(h => h.weapons!), w => Assert.Same(w.weaponDetails.blueMat, w.meshRenderer!.Material));
        Assert.Contains(flow.Flow.Shell.Audio.Log.Skip(before), e => e.Kind == OrbitArena.Engine.Audio.AudioDeviceEventKind.Play && e.ClipName == "WeaponAdded");
    }

    [Fact]
    public void More_ids_than_holders_are_still_recorded_and_still_change_radius_and_speeds_but_not_the_ring()
    {
        using var flow = new PlayerFlow();
        var player = PlayerFlow.Player;
        player.AddWeapons([2, 3]);
        // ToArray takes the values now; a lazy query would read the holders again after the second
        // gain and compare them with themselves.
        var layout = player.arsenal.weaponHolders!.Select(h => (h.Transform.LocalPosition, h.SceneObject.ActiveSelf)).ToArray();

        player.AddWeapons([4, 5, 6, 7, 8, 9]);

        Assert.Equal(9, player.EquippedWeaponIDs.Length);
        Assert.Equal(3f + (0.5f * 8), player._properties.orbitRadius, 5);
        // Eight gains would give 7 - 3.2 = 3.8, so the lower limit of 5 holds. The swing speed
        // ends at 4 - 2.4 = 1.6, above its limit of 1.
        Assert.Equal(5f, player._properties.moveSpeed);
        Assert.Equal(4f - (0.3f * 8), player._properties.weaponSwingSpeed, 5);
        // The holders keep their old places although the stored radius and the range effect grow
        // to 7.
        Assert.Equal(layout, player.arsenal.weaponHolders!.Select(h => (h.Transform.LocalPosition, h.SceneObject.ActiveSelf)).ToArray());
        Assert.Equal(new Vector3(7f), player.attackRange_PE!.Transform.Parent!.LocalScale);
    }

    [Fact]
    public void A_reset_brings_back_the_asset_ring_radius_counters_and_shows_the_ring()
    {
        using var flow = new PlayerFlow();
        var player = PlayerFlow.Player;
        player.AddWeapons([2, 3, 4]);
        player.arsenal.SetBombCount(2);
        // The blow takes the ring out of view, which gives the reset something to bring back.
        player.TakeDamage(1000);
        Assert.False(player.arsenal.SceneObject.ActiveSelf);

        player.ResetPlayer();

        Assert.True(player.arsenal.SceneObject.ActiveSelf);
        Assert.Equal([1], player.EquippedWeaponIDs);
        Assert.Equal(0, player.arsenal.BombCount);
        Assert.Equal(3f, player._properties.orbitRadius);
        AssertSlot(player.arsenal.weaponHolders![0], 3f);
        Assert.False(player.arsenal.weaponHolders[1].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The first slot lies at angle zero: out along X by the radius, 0.5 up and unturned. Distance
    /// and angle are compared with a tolerance because the layout is computed in floats.
    /// </summary>
    private static void AssertSlot(WeaponHolder slot, float radius)
    {
        Assert.True(Vector3.Distance(new Vector3(radius, 0.5f, 0f), slot.Transform.LocalPosition) < 1e-4f, $"slot at {slot.Transform.LocalPosition}");
        Assert.Equal(0f, Mathx.Angle(Quaternion.Identity, slot.Transform.LocalRotation), 2);
    }
}
