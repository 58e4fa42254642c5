using OrbitArena.Engine.Scenes;

namespace OrbitArena.Players;

/// <summary>One slot of a weapon ring: one weapon object per kind the slot can show, at most one of them shown.</summary>
public sealed class WeaponHolder : Component
{
    /// <summary>The weapon objects of this slot; level data.</summary>
    public List<Weapon>? weapons;

    /// <summary>Binds every weapon to the owner, all hidden.</summary>
    public void InitWeapons(Avatar avatar)
    {
        if (weapons is null)
        {
            return;
        }

        foreach (var weapon in weapons)
        {
            weapon.InitWeapon(avatar, false);
        }
    }

    /// <summary>Shows the weapons of kind <paramref name="weaponIndex"/> and hides the rest; an unknown kind shows nothing.</summary>
    public void ShowWeapons(int weaponIndex)
    {
        if (weapons is null)
        {
            return;
        }

        foreach (var weapon in weapons)
        {
            weapon.SetVisibility(weapon.weaponDetails.weaponId == weaponIndex);
        }
    }

    public void HideWeapons()
    {
        if (weapons is null)
        {
            return;
        }

        foreach (var weapon in weapons)
        {
            weapon.SetVisibility(false);
        }
    }
}
