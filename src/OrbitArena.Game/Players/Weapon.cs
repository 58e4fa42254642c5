using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Players;

/// <summary>
/// One weapon object inside a slot of a weapon ring. It never deals damage itself: the avatar it touches reads its
/// owner and damage and decides. Its material shows the owner's side.
/// </summary>
public sealed class Weapon : Component
{
    /// <summary>What this weapon is; level data.</summary>
    public WeaponDetails weaponDetails;

    /// <summary>Shows the weapon; its material is swapped to the owner's side.</summary>
    public MeshRenderer? meshRenderer;

    /// <summary>The owner, set when the ring is bound.</summary>
    public Avatar? avatar;

    public Avatar? GetAvatar => avatar;

    /// <summary>A copy of the record.</summary>
    public WeaponDetails Weapon_Detail => weaponDetails;

    /// <summary>Binds the weapon to its owner, shows or hides it and gives it the owner's colour.</summary>
    public void InitWeapon(Avatar _avatar, bool visibility)
    {
        avatar = _avatar;
        SetVisibility(visibility);
        ApplyMaterial();
    }

    public void SetVisibility(bool flag) => SceneObject.SetActive(flag);

    /// <summary>Hands the weapon to another owner; the visibility stays as it is.</summary>
    public void ChangeWeaponAvatar(Avatar _avatar)
    {
        avatar = _avatar;
        ApplyMaterial();
    }

    public void OverrideWeaponDetails(WeaponDetails _weaponDetails) => weaponDetails = _weaponDetails;

    private void ApplyMaterial()
    {
        if (meshRenderer is null)
        {
            return;
        }

        meshRenderer.Material = avatar?.avatarType == Avatar.AvatarType.Player ? weaponDetails.blueMat : weaponDetails.redMat;
    }

    /// <summary>What a weapon is: its kind, its damage and the two materials of the sides.</summary>
    public struct WeaponDetails
    {
        /// <summary>The weapon kind; equipped lists hold these ids.</summary>
        public int weaponId;

        /// <summary>Health taken from an avatar of the other side per damaging contact.</summary>
        public int damage;

        /// <summary>Shown while the owner is the player.</summary>
        public Material? blueMat;

        /// <summary>Shown while the owner is an enemy.</summary>
        public Material? redMat;
    }
}
