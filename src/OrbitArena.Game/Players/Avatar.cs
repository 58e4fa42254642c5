using System.Numerics;
using OrbitArena.Core;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Players;

/// <summary>
/// Everything that fights in a level: the player, each enemy and each pocket enemy. The side decides which weapons
/// may hurt it and the colour of its own weapons. What all of them do alike lives here: the start pose, the range
/// ring and the spin of the weapons, the body-contact reach, and the sorting of contacts by the other's tag.
/// </summary>
public abstract class Avatar : Component
{
    /// <summary>Two avatars' roots this close, or closer, count as touching.</summary>
    public const float OverlapDistance = 1.0f;

    /// <summary>Share of the player's maximum health that touching an enemy's body costs (rounded up).</summary>
    public const float BodyContactShare = 0.2f;

    /// <summary>Friend or foe; set in level data, never changed by code.</summary>
    public AvatarType avatarType;

    /// <summary>The anchor the avatar's health bar follows on screen.</summary>
    public SceneObject? healthBarTarget;

    /// <summary>The figure's own material (not shared with other figures); a hit brightens it for a moment.</summary>
    public Material? bodyMaterial;

    /// <summary>World position of the root, taken at the first set-up in a level.</summary>
    public Vector3 og_position;

    /// <summary>World rotation of the body (the root itself for a pocket enemy), taken with <see cref="og_position"/>.</summary>
    public Quaternion og_rotation = Quaternion.Identity;

    /// <summary>Horizontal reach from the body's axis at which a hit shows: about the body's half width.</summary>
    public const float HitSurface = 0.5f;

    private Vector3 _strikeFrom;
    private Vector3 _strikeDirection;
    private bool _hasStrike;

    /// <summary>Friend-or-foe tag of an avatar.</summary>
    public enum AvatarType
    {
        Player = 0,
        Enemy = 1,
    }

    /// <summary>The side whose weapons hurt this avatar: the other side; a weapon of its own side never does.</summary>
    protected virtual AvatarType HurtByWeaponsOf => avatarType == AvatarType.Player ? AvatarType.Enemy : AvatarType.Player;

    public abstract void TakeDamage(int damageAmt);

    /// <summary>Called on the avatar whose weapon dealt an enemy its killing blow, with that enemy's weapons.</summary>
    public virtual void YieldNewWeapons(List<int> weaponIDs)
    {
    }

    /// <summary>Called by the throw animation's release frame.</summary>
    public virtual void ThrowAnimEventFunction()
    {
    }

    /// <summary>True when <paramref name="body"/> exists and its root stands within 1.0 of this avatar's root.</summary>
    public bool IsAvatarOverlaping(Transform? body) =>
        body is not null && !body.SceneObject.IsDestroyed && Vector3.Distance(Transform.Position, body.Position) <= OverlapDistance;

    /// <summary>Sorts a contact by the other collider's tag and hands it to the matching handler below.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.Tag)
        {
            case Tags.Weapon:
                var weapon = other.GetComponent<Weapon>();
                if (weapon is not null)
                {
                    OnWeaponContact(weapon);
                }

                break;
            case Tags.Collectable:
                OnCollectableContact(other);
                break;
            case Tags.Lethal:
                OnLethalContact(other);
                break;
            case Tags.Player:
                OnPlayerContact(other);
                break;
        }
    }

    /// <summary>A weapon touched the avatar: a weapon of the other side deals its damage.</summary>
    protected virtual void OnWeaponContact(Weapon weapon)
    {
        if (weapon.GetAvatar is { } owner && owner.avatarType == HurtByWeaponsOf)
        {
            NoteWeaponStrike(weapon, owner);
            TakeDamage(weapon.Weapon_Detail.damage);
            ClearStrike();
        }
    }

    /// <summary>
    /// Says where the blow about to be dealt comes from and which way it moves, for the hit's report; a blow with
    /// nothing noted is shown as coming straight at the body.
    /// </summary>
    internal void NoteStrike(Vector3 from, Vector3 direction)
    {
        _strikeFrom = from;
        _strikeDirection = direction;
        _hasStrike = true;
    }

    internal void ClearStrike() => _hasStrike = false;

    /// <summary>A ring's weapon strikes moving round its owner, the way the rings spin.</summary>
    internal void NoteWeaponStrike(Weapon weapon, Avatar owner)
    {
        var from = weapon.Transform.Position;
        NoteStrike(from, Vector3.Cross(Vector3.UnitY, from - owner.Transform.Position));
    }

    /// <summary>Tells what shows hits that a hit of <paramref name="damage"/> landed; rules never hear of it.</summary>
    protected void ReportHit(int damage, bool fatal)
    {
        var hits = Levels.HitReports.Hit;
        if (!hits.HasSubscribers)
        {
            _hasStrike = false;
            return;
        }

        var root = Transform.Position;
        var top = healthBarTarget is { IsDestroyed: false } anchor ? anchor.Transform.Position : root + Vector3.UnitY;
        var centre = (root + top) * 0.5f;
        var towards = _hasStrike ? Level(_strikeFrom - centre) : Vector3.Zero;
        var direction = _hasStrike ? Level(_strikeDirection) : Vector3.Zero;
        if (direction == Vector3.Zero)
        {
            direction = towards == Vector3.Zero ? Vector3.UnitZ : -towards;
        }

        _hasStrike = false;
        hits.Raise(new Levels.HitReport(this, damage, centre + (towards * HitSurface), direction, fatal));

        static Vector3 Level(Vector3 v)
        {
            v.Y = 0f;
            float length = v.Length();
            return length > 1e-4f ? v / length : Vector3.Zero;
        }
    }

    /// <summary>A thrown item touched the avatar: it takes the item's damage and the item learns it hit.</summary>
    protected virtual void OnLethalContact(Collider other)
    {
        var throwable = other.GetComponent<Throwable>();
        if (throwable is not null)
        {
            NoteStrike(throwable.Transform.Position, throwable.Transform.Forward);
            TakeDamage(throwable.Damage);
            ClearStrike();
            throwable.OnEnemyHit();
        }
    }

    /// <summary>The player's body touched the avatar; nothing by default.</summary>
    protected virtual void OnPlayerContact(Collider other)
    {
    }

    /// <summary>A pick-up touched the avatar; nothing by default.</summary>
    protected virtual void OnCollectableContact(Collider other)
    {
    }

    /// <summary>Takes the start pose: where the root stands and how <paramref name="body"/> is turned.</summary>
    protected void SaveStartPose(Transform body)
    {
        og_position = Transform.Position;
        og_rotation = body.Rotation;
    }

    /// <summary>Puts the root and <paramref name="body"/> back in the start pose.</summary>
    protected void RestoreStartPose(Transform body)
    {
        Transform.Position = og_position;
        body.Rotation = og_rotation;
    }

    /// <summary>
    /// Scales the range effect's parent node to <paramref name="size"/>, shows the effect and lays the ring's weapons
    /// out at that radius.
    /// </summary>
    protected static void ShowRange(ParticleEffect? rangeEffect, Arsenal ring, List<int>? weaponIDs, float size)
    {
        if (rangeEffect is not null)
        {
            var parent = rangeEffect.Transform.Parent;
            if (parent is not null)
            {
                parent.LocalScale = new Vector3(size, size, size);
            }

            if (!rangeEffect.SceneObject.ActiveInHierarchy)
            {
                rangeEffect.SceneObject.SetActive(true);
            }
        }

        ring.ArrangeWeapons(weaponIDs, size);
    }

    /// <summary>One spin step of a ring: turns it about the vertical through the root, not scaled by the frame time.</summary>
    protected void SpinRing(Arsenal ring, float degrees) => ring.Transform.RotateAround(Transform.Position, Vector3.UnitY, degrees);
}
