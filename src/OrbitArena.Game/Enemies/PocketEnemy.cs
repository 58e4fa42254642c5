using OrbitArena.Core;
using OrbitArena.Engine.Animation;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Players;
using OrbitArena.Services;

namespace OrbitArena.Enemies;

/// <summary>
/// One of the small enemies a <see cref="GoonHerd"/> carries. It has no behaviour of its own: it rides along, is
/// what the player hits, holds its share of the herd's health and reports every hit to its herd.
/// </summary>
public class PocketEnemy : Avatar
{
    private Action? _hideBody;

    /// <summary>Game seconds from death to the body's hiding.</summary>
    public const float HideDelay = 2f;

    /// <summary>The pocket enemy's animator; level data.</summary>
    public Animator animator = null!;

    /// <summary>Played on every hit; level data.</summary>
    public ParticleEffect damageEffect = null!;

    /// <summary>Played on death; level data.</summary>
    public ParticleEffect deathEffect = null!;

    /// <summary>The herd it belongs to, set by <see cref="InitPE"/>.</summary>
    public GoonHerd? herd;

    /// <summary>Its share of the herd's health: what it starts every attempt with.</summary>
    public int health;

    /// <summary>The animator's identifier for "animID".</summary>
    public int animParameter = Animator.StringToHash("animID");

    /// <summary>The last animation state sent.</summary>
    public CharacterAnimState AnimState { get; private set; } = CharacterAnimState.Idle;

    public int Health { get; private set; }

    public bool IsAlive { get; private set; }

    /// <summary>Only the player's weapons hurt a pocket enemy.</summary>
    protected override AvatarType HurtByWeaponsOf => AvatarType.Player;

    private static AudioManager? Audio => Singleton<GameManager>.Instance?.audioManager;

    /// <summary>First set-up by its herd: records the pose, takes its share of health, shows itself standing idle.</summary>
    public void InitPE(int _health, GoonHerd goonHerd)
    {
        // Made at set-up, so that the first kill in play makes nothing.
        _hideBody ??= HideDeadEnemyBody;
        SaveStartPose(Transform);
        herd = goonHerd;
        health = _health;
        Health = _health;
        IsAlive = true;
        SetEnemyVisibility(true);
        damageEffect.Stop();
        deathEffect.Stop();
        PlayAnimation(CharacterAnimState.Idle, true);
    }

    /// <summary>
    /// Back at the saved pose, alive with its share and standing idle, so a fallen pocket enemy does not come back
    /// lying in its death pose; a hide still pending from a death is cancelled.
    /// </summary>
    public void ResetPE()
    {
        CancelScheduled();
        RestoreStartPose(Transform);
        IsAlive = true;
        Health = health;
        SetEnemyVisibility(true);
        PlayAnimation(CharacterAnimState.Idle, true);
    }

    /// <summary>Sends a state to the animator when it differs from the last one, or always when forced.</summary>
    public void PlayAnimation(CharacterAnimState animState, bool forcePlay)
    {
        if (!forcePlay && animState == AnimState)
        {
            return;
        }

        AnimState = animState;
        animator.SetInteger(animParameter, (int)animState);
    }

    public void SetEnemyVisibility(bool flag) => SceneObject.SetActive(flag);

    public void HideDeadEnemyBody()
    {
        CancelScheduled();
        SetEnemyVisibility(false);
    }

    /// <summary>A copy makes its own delegates.</summary>
    protected override void OnCopied(Component original)
    {
        base.OnCopied(original);
        _hideBody = null;
    }

    /// <summary>Takes a hit while alive: effect, clang and pulse, death at 0 or below, and a report to the herd.</summary>
    public override void TakeDamage(int damageAmt)
    {
        if (!IsAlive)
        {
            return;
        }

        Health -= damageAmt;
        damageEffect.Play();
        Audio?.PlaySound("MetalHit", true);
        HapticTouchManager.HeavyHapticTouch();
        if (Health <= 0)
        {
            IsAlive = false;
            Schedule(nameof(HideDeadEnemyBody), _hideBody ??= HideDeadEnemyBody, HideDelay);
            PlayAnimation(CharacterAnimState.Die, false);
            deathEffect.Play();
        }

        ReportHit(damageAmt, !IsAlive);
        herd?.OnPocketEnemyGetHit(this, damageAmt);
    }

    /// <summary>Only a living pocket enemy's touch counts; a fallen one lies where it fell until it hides.</summary>
    protected override void OnPlayerContact(Collider other)
    {
        if (IsAlive)
        {
            herd?.StunPocketEnemies();
        }
    }
}
