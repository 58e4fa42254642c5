using System.Numerics;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Players;

/// <summary>
/// An avatar's ring of weapons, on a child node of the avatar's root, and its bomb and spear counters. The ring is
/// laid out on a circle by <see cref="ArrangeWeapons"/>; the owner spins this node.
/// </summary>
public sealed class Arsenal : Component
{
    /// <summary>Local height of the ring's slots above the arsenal node.</summary>
    public const float SlotHeight = 0.5f;

    /// <summary>The slots of the ring in ring order; their number is the most weapons the avatar can show. Level data.</summary>
    public WeaponHolder[]? weaponHolders;

    /// <summary>Bombs held; never negative.</summary>
    public int BombCount { get; private set; }

    /// <summary>Spears held; never negative.</summary>
    public int SpearCount { get; private set; }

    /// <summary>Binds every weapon of the ring to its owner, shows the ring and empties the counters.</summary>
    public void InitArsenal(Avatar avatar)
    {
        if (weaponHolders is not null)
        {
            foreach (var holder in weaponHolders)
            {
                holder.InitWeapons(avatar);
            }

            SetWeaponParentVisibility(true);
        }

        BombCount = 0;
        SpearCount = 0;
    }

    /// <summary>Shows or hides the whole ring; holders and weapons keep their own flags.</summary>
    public void SetWeaponParentVisibility(bool flag) => SceneObject.SetActive(flag);

    public void ResetThrowableCount()
    {
        BombCount = 0;
        SpearCount = 0;
    }

    /// <summary>Adds <paramref name="incrValue"/> to the bombs held, stopping at 0.</summary>
    public void SetBombCount(int incrValue) => BombCount = Math.Max(0, BombCount + incrValue);

    /// <summary>Adds <paramref name="incrValue"/> to the spears held, stopping at 0.</summary>
    public void SetSpearCount(int incrValue) => SpearCount = Math.Max(0, SpearCount + incrValue);

    /// <summary>
    /// Lays the first n slots evenly on a horizontal circle of radius <paramref name="range"/> (whole-degree steps,
    /// the first on +x, the rest towards +z), each turned to face outwards and showing the kind of its id; the other
    /// slots are hidden. A missing list, or more ids than slots, leaves the ring as it is.
    /// </summary>
    public void ArrangeWeapons(List<int>? equipedIDs, float range)
    {
        if (equipedIDs is null || weaponHolders is null || equipedIDs.Count > weaponHolders.Length)
        {
            return;
        }

        int n = equipedIDs.Count;
        var centre = Transform.LocalPosition;
        for (int i = 0; i < weaponHolders.Length; i++)
        {
            var holder = weaponHolders[i];
            if (i < n)
            {
                // Whole degrees on purpose: 7 slots step by 51, leaving a wider gap before the first.
                int step = 360 / n;
                float theta = step * i;
                float rad = theta * Mathx.Deg2Rad;
                holder.Transform.LocalPosition = new Vector3(
                    centre.X + (range * MathF.Cos(rad)), SlotHeight, centre.Y + (range * MathF.Sin(rad)));
                holder.Transform.LocalRotation = Mathx.Euler(0f, 360f - theta, 0f);
                holder.ShowWeapons(equipedIDs[i]);
                holder.SceneObject.SetActive(true);
            }
            else
            {
                holder.SceneObject.SetActive(false);
            }
        }
    }
}
