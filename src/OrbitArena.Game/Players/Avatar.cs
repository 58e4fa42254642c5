using OrbitArena.Engine.Scenes;

namespace OrbitArena.Players;

/// <summary>
/// Everything that fights in a level: the player, each enemy and each pocket enemy. The side decides which weapons
/// may hurt it and the colour of its own weapons.
/// </summary>
public abstract class Avatar : Component
{
    /// <summary>Friend or foe; set in level data, never changed by code.</summary>
    public AvatarType avatarType;

    /// <summary>The anchor the avatar's health bar follows on screen.</summary>
    public SceneObject? healthBarTarget;

    /// <summary>Friend-or-foe tag of an avatar.</summary>
    public enum AvatarType
    {
        Player = 0,
        Enemy = 1,
    }

    public abstract void TakeDamage(int damageAmt);

    /// <summary>Called on the avatar whose weapon dealt an enemy its killing blow, with that enemy's weapons.</summary>
    public virtual void YieldNewWeapons(List<int> weaponIDs)
    {
    }

    /// <summary>Called by the throw animation's release frame.</summary>
    public virtual void ThrowAnimEventFunction()
    {
    }
}
