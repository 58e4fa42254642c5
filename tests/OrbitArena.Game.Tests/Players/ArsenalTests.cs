/*
 * Checks how an arsenal spreads its weapon holders on a circle, which weapon each holder shows,
 * how weapons take the colour of their owner's side, and how the bomb and spear counters move.
 * Each test calls Ring to build a fresh headless engine with an avatar, an arsenal below it and a
 * weapon of each kind in each holder, then calls the arsenal and reads the scene objects back.
 * Shown turns a holder into the ids of its active weapons, and AssertNear absorbs rounding in
 * positions.
 */
using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Players;

namespace OrbitArena.Game.Tests.Players;

[Collection("Game")]
public sealed class ArsenalTests
{
    /// <summary>
    /// The materials are shared instances because the colour test compares them by reference with
    /// Assert.Same, not by name.
    /// </summary>
    private static readonly Material Blue = new() { Name = "blue" };
    private static readonly Material Red = new() { Name = "red" };

    /// <summary>
    /// A single id takes angle 0, so with radius 3 it lands at (3, 0.5, 0), and the seven holders
    /// left over must be switched off.
    /// </summary>
    [Fact]
    public void One_id_sits_on_plus_x_at_height_half_with_yaw_360()
    {
        var (_, arsenal, _) = Ring(holders: 8, kinds: 3);
        arsenal.ArrangeWeapons([2], 3f);

        var slot = arsenal.weaponHolders![0];
        AssertNear(new Vector3(3f, 0.5f, 0f), slot.Transform.LocalPosition);
        // Quaternions of opposite sign describe the same rotation, so the check measures the angle
        // between the two instead of comparing components.
        Assert.Equal(0f, Mathx.Angle(Mathx.Yaw(360f), slot.Transform.LocalRotation), 2);
        Assert.Equal([2], Shown(slot));
        Assert.All(arsenal.weaponHolders.Skip(1), h => Assert.False(h.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The step is 360 / 7 cut to 51, so the last slot stands at 6 * 51 = 306 and the gap back to
    /// the first is 54 degrees. Slot 1 at radius 4 is near (2.52, 0.5, 3.11). A positive turn about
    /// y carries +x towards -z, so facing outwards there takes a yaw of -51, the same as 309.
    /// </summary>
    [Fact]
    public void Seven_ids_step_by_whole_degrees_and_face_outwards()
    {
        var (_, arsenal, _) = Ring(holders: 8, kinds: 7);
        List<int> ids = [1, 2, 3, 4, 5, 6, 7];
        arsenal.ArrangeWeapons(ids, 4f);

        int[] expected = [0, 51, 102, 153, 204, 255, 306];
        for (int i = 0; i < 7; i++)
        {
            var slot = arsenal.weaponHolders![i];
            float rad = expected[i] * Mathx.Deg2Rad;
            AssertNear(new Vector3(4f * MathF.Cos(rad), 0.5f, 4f * MathF.Sin(rad)), slot.Transform.LocalPosition);
            // The slot's own +x points straight away from the centre, its +z along the circle.
            var outward = Vector3.Transform(Vector3.UnitX, slot.Transform.LocalRotation);
            AssertNear(new Vector3(MathF.Cos(rad), 0f, MathF.Sin(rad)), outward);
            Assert.Equal([ids[i]], Shown(slot));
            Assert.True(slot.SceneObject.ActiveSelf);
        }

        Assert.False(arsenal.weaponHolders![7].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Four ids for three holders must be refused as a whole, not filled as far as they go. Radius
    /// 6 differs from the 3 used first, so even a partial rearrangement would show up as a moved
    /// holder.
    /// </summary>
    [Fact]
    public void More_ids_than_holders_or_no_list_changes_nothing()
    {
        var (_, arsenal, _) = Ring(holders: 3, kinds: 4);
        arsenal.ArrangeWeapons([1, 2], 3f);
        // ToArray runs the query now, which freezes the state before the refused calls; a lazy
        // query would read the later state on both sides.
        var before = arsenal.weaponHolders!.Select(h => (h.Transform.LocalPosition, h.SceneObject.ActiveSelf, Shown(h).ToArray())).ToArray();

        arsenal.ArrangeWeapons([3, 4, 1, 2], 6f);
        arsenal.ArrangeWeapons(null, 6f);

        var after = arsenal.weaponHolders!.Select(h => (h.Transform.LocalPosition, h.SceneObject.ActiveSelf, Shown(h).ToArray())).ToArray();
        Assert.Equal(before.Length, after.Length);
        for (int i = 0; i < before.Length; i++)
        {
            Assert.Equal(before[i].LocalPosition, after[i].LocalPosition);
            Assert.Equal(before[i].ActiveSelf, after[i].ActiveSelf);
            Assert.Equal(before[i].Item3, after[i].Item3);
        }
    }

    /// <summary>
    /// An empty list is a valid request for no weapons, unlike null, which leaves the ring alone.
    /// Id 9 lies outside the kinds 1 to 3, yet its holder still takes a place on the circle with no
    /// weapon active in it.
    /// </summary>
    [Fact]
    public void An_empty_list_hides_every_holder_and_an_unknown_id_shows_an_empty_slot()
    {
        var (_, arsenal, _) = Ring(holders: 4, kinds: 3);
        arsenal.ArrangeWeapons([1, 2, 3], 3f);
        arsenal.ArrangeWeapons([], 3f);
        Assert.All(arsenal.weaponHolders!, h => Assert.False(h.SceneObject.ActiveSelf));

        arsenal.ArrangeWeapons([9], 3f);
        Assert.True(arsenal.weaponHolders![0].SceneObject.ActiveSelf);
        Assert.Empty(Shown(arsenal.weaponHolders[0]));
    }

    [Fact]
    public void Binding_hides_every_weapon_and_colours_it_by_the_owner_side()
    {
        var (host, arsenal, owner) = Ring(holders: 2, kinds: 2);
        // A count of two and a switched-off arsenal give InitArsenal something to undo; otherwise
        // the checks below could pass without it.
        arsenal.SetBombCount(2);
        arsenal.SceneObject.SetActive(false);
        arsenal.InitArsenal(owner);

        Assert.True(arsenal.SceneObject.ActiveSelf);
        Assert.Equal(0, arsenal.BombCount);
        var weapons = arsenal.weaponHolders!.SelectMany(h => h.weapons!).ToList();
        Assert.All(weapons, w =>
        {
            Assert.False(w.SceneObject.ActiveSelf);
            Assert.Same(owner, w.GetAvatar);
            Assert.Same(Blue, w.meshRenderer!.Material);
        });

        var enemy = host.Engine.CreateObject("Foe").AddComponent<TestAvatar>();
        enemy.avatarType = Avatar.AvatarType.Enemy;
        // The weapon is shown first so that the last check proves a change of owner recolours it
        // without hiding it.
        weapons[0].SetVisibility(true);
        weapons[0].ChangeWeaponAvatar(enemy);
        Assert.Same(Red, weapons[0].meshRenderer!.Material);
        Assert.True(weapons[0].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The setters add their argument to the count and stop at zero. The start value is itself such
    /// a change from zero: 2 then -1 leaves 1, while 1 then -5 gives 0 and not -4.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 0)]
    [InlineData(0, 1, 1)]
    [InlineData(2, -1, 1)]
    [InlineData(1, -5, 0)]
    public void Counters_never_go_below_zero(int start, int change, int expected)
    {
        var (_, arsenal, _) = Ring(holders: 1, kinds: 1);
        arsenal.SetBombCount(start);
        arsenal.SetSpearCount(start);
        arsenal.SetBombCount(change);
        arsenal.SetSpearCount(change);
        Assert.Equal(expected, arsenal.BombCount);
        Assert.Equal(expected, arsenal.SpearCount);
    }

    /// <summary>
    /// Reads each weapon's own active flag, so a weapon left on inside a hidden holder still
    /// counts.
    /// </summary>
    private static int[] Shown(WeaponHolder holder) =>
        holder.weapons!.Where(w => w.SceneObject.ActiveSelf).Select(w => w.weaponDetails.weaponId).ToArray();

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>An arsenal under an avatar root: every holder carries one weapon of each kind 1..kinds.</summary>
    private static (HeadlessHost Host, Arsenal Arsenal, TestAvatar Owner) Ring(int holders, int kinds)
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        Arsenal arsenal = null!;
        TestAvatar owner = null!;
        engine.Build(() =>
        {
            var root = engine.CreateObject("Avatar");
            owner = root.AddComponent<TestAvatar>();
            var node = engine.CreateObject("Arsenal", root.Transform);
            arsenal = node.AddComponent<Arsenal>();
            arsenal.weaponHolders = new WeaponHolder[holders];
            for (int i = 0; i < holders; i++)
            {
                var slot = engine.CreateObject($"Holder {i}", node.Transform);
                var holder = slot.AddComponent<WeaponHolder>();
                holder.weapons = [];
                // Ids start at 1, so the weapon with id k is at index k - 1 of the holder's list.
                for (int k = 1; k <= kinds; k++)
                {
                    var w = engine.CreateObject($"Weapon {k}", slot.Transform);
                    var weapon = w.AddComponent<Weapon>();
                    weapon.weaponDetails = new Weapon.WeaponDetails { weaponId = k, damage = 10 * k, blueMat = Blue, redMat = Red };
                    weapon.meshRenderer = w.AddComponent<MeshRenderer>();
                    holder.weapons.Add(weapon);
                }

                arsenal.weaponHolders[i] = holder;
            }
        });
        return (host, arsenal, owner);
    }

    /// <summary>
    /// Supplies a concrete avatar to own weapons; damage is ignored because no test here deals any.
    /// </summary>
    private sealed class TestAvatar : Avatar
    {
        public override void TakeDamage(int damageAmt)
        {
        }
    }
}
