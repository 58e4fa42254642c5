using OrbitArena.Core;
using OrbitArena.Engine.Animation;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Timing;
using OrbitArena.Levels;
using OrbitArena.Players;
using OrbitArena.Services;

namespace OrbitArena.Enemies;

/// <summary>
/// The avatar of an opponent: its weapon ring, the damage it takes from the player's weapons and thrown items, the
/// stun and the player's loss on body contact, its death with the hand-over of its weapons, and its report of every
/// hit to the level. What it does over time lives in the states its <see cref="StateManager"/> runs.
/// </summary>
public class Enemy : Avatar
{
    /// <summary>Game seconds from death to the body's hiding.</summary>
    public const float HideDelay = 2f;

    /// <summary>The tuning record; level data.</summary>
    public EnemyScriptableObj enemy_sObj = null!;

    /// <summary>Start patrolling at once instead of waiting idle; level data.</summary>
    public bool patrolOnAwake;

    /// <summary>Patrol points visited in order; level data, may be none or empty.</summary>
    public Transform[]? waypoints;

    /// <summary>Marks the reach of the weapons; its parent node is scaled to the orbit radius. Level data.</summary>
    public ParticleEffect attackRange_PE = null!;

    /// <summary>The body's animator; level data.</summary>
    public Animator animator = null!;

    /// <summary>The weapon ring; level data.</summary>
    public Arsenal arsenal = null!;

    /// <summary>The visible body, turned toward where the enemy goes; level data.</summary>
    public Transform bodyTransform = null!;

    /// <summary>Length of a stun in seconds; level data.</summary>
    public float stunnedDuration = 2f;

    /// <summary>Played on every hit; optional.</summary>
    public ParticleEffect? damageEffect;

    /// <summary>Played on death; optional.</summary>
    public ParticleEffect? deathEffect;

    /// <summary>The machine on the same scene object, found by <see cref="InitStateManager"/>.</summary>
    public StateManager stateManager = null!;

    /// <summary>The animator's identifier for "animID".</summary>
    public int animParameter = Animator.StringToHash("animID");

    /// <summary>Owner of the weapon whose hit is being applied; null at all other times.</summary>
    public Avatar? hitAvatar;

    /// <summary>True while stunned; see <see cref="IsStunned"/>.</summary>
    public bool stunned;

    // The running stun, ended by a reset so that it cannot cut short a stun that starts after it.
    private Routine? stunRoutine;

    // The stun routine kept for the next stun.
    private Routine? _stunRun;
    private Action? _hideBody;

    public bool IsAlive { get; protected set; }

    /// <summary>Current health; may go below zero on the fatal hit and stays there until the next reset.</summary>
    public int Health { get; protected set; }

    /// <summary>The player this enemy reacts to.</summary>
    public Player? TargetPlayer { get; protected set; }

    /// <summary>The last animation state sent to the animator.</summary>
    public CharacterAnimState AnimState { get; protected set; } = CharacterAnimState.Idle;

    public bool IsStunned => stunned;

    /// <summary>A copy of the tuning record.</summary>
    public EnemyProperties EnemyProperty => enemy_sObj.enemyProperty;

    /// <summary>Only the player's weapons hurt an enemy.</summary>
    protected override AvatarType HurtByWeaponsOf => AvatarType.Player;

    private static AudioManager? Audio => Singleton<GameManager>.Instance?.audioManager;

    /// <summary>
    /// Takes a hit: the effect, the clang and a heavy pulse; a fatal one forces the dead state, hands the weapons to
    /// the player whose weapon struck (not for thrown items), hides the ring and the body 2 s later. Every hit on a
    /// living enemy is reported to the level.
    /// </summary>
    public override void TakeDamage(int damageAmt)
    {
        if (!IsAlive)
        {
            return;
        }

        Health -= damageAmt;
        damageEffect?.Play();
        Audio?.PlaySound("MetalHit", true);
        HapticTouchManager.HeavyHapticTouch();
        if (Health <= 0)
        {
            IsAlive = false;
            stateManager.ForcedSwitchToNewState(typeof(DeadState));
            hitAvatar?.YieldNewWeapons(EnemyProperty.weaponIDs);
            HideWeapons();
            deathEffect?.Play();
            Schedule(nameof(HideDeadEnemyBody), HideBodyAction, HideDelay);
        }

        ReportHit(damageAmt, !IsAlive);
        LevelController.CurrentLevelEngine?.OnEnemyGetHit(this);
    }

    /// <summary>Nothing to do at creation: the level engine sets the enemy up.</summary>
    protected override void Awake()
    {
    }

    /// <summary>First set-up in a level: records the start pose, builds the states and applies the defaults.</summary>
    public virtual void InitEnemy()
    {
        // Made at set-up, so that the first kill or stun in play makes nothing.
        _hideBody ??= HideDeadEnemyBody;
        PrepareSteps(ref _stunRun, MakeStun);
        _ = Wait.Seconds(stunnedDuration); // the stun's wait, shared, made now rather than at the first stun
        SaveStartPose(bodyTransform);
        InitStateManager();
        SetDefaultValues(true);
    }

    /// <summary>Back to the start pose and the defaults; the target player stays.</summary>
    public virtual void ResetEnemy()
    {
        RestoreStartPose(bodyTransform);
        SetDefaultValues(false);
    }

    /// <summary>
    /// Puts every run-time value back. The first time it also finds the player, binds the ring and lays it out;
    /// later it empties the counters, shows the ring and forces the idle state.
    /// </summary>
    public virtual void SetDefaultValues(bool isFirstTime)
    {
        CancelScheduled();
        StopRoutine(stunRoutine);
        stunRoutine = null;
        stunned = false;
        IsAlive = true;
        Health = EnemyProperty.health;
        if (isFirstTime)
        {
            TargetPlayer = Engine.FindFirstActive<Player>();
            arsenal.InitArsenal(this);
            SetRange(EnemyProperty.orbitRadius);
        }
        else
        {
            arsenal.ResetThrowableCount();
            arsenal.SetWeaponParentVisibility(true);
            stateManager.ForcedSwitchToNewState(typeof(IdleState));
        }

        PlayAnimation(CharacterAnimState.Idle, true);
        damageEffect?.Stop();
        deathEffect?.Stop();
        SetEnemyVisibility(true);
    }

    /// <summary>The ring turns while the enemy patrols or chases in play, once per frame by the swing speed.</summary>
    protected override void Update()
    {
        var manager = Singleton<GameManager>.Instance;
        if (IsAlive && manager is { GameplayStarted: true, IsPause: false } &&
            stateManager?.CurrentState is PatrolState or ChaseState)
        {
            SpinWeapons();
        }
    }

    /// <summary>A player's weapon hurts; its owner is <see cref="hitAvatar"/> while the hit is applied.</summary>
    protected override void OnWeaponContact(Weapon weapon)
    {
        hitAvatar = weapon.GetAvatar;
        base.OnWeaponContact(weapon);
        hitAvatar = null;
    }

    /// <summary>The player's body, close enough, stuns this enemy and costs the player; a fallen body hurts nobody.</summary>
    protected override void OnPlayerContact(Collider other)
    {
        if (IsAlive && !stunned && IsAvatarOverlaping(other.Transform))
        {
            ClashWith(other.GetComponent<Player>());
        }
    }

    /// <summary>Sends a state to the animator when it differs from the last one, or always when forced.</summary>
    public virtual void PlayAnimation(CharacterAnimState animState, bool forcePlay)
    {
        if (!forcePlay && animState == AnimState)
        {
            return;
        }

        AnimState = animState;
        animator?.SetInteger(animParameter, (int)animState);
    }

    /// <summary>Finds the machine beside this enemy and installs a new registry of the five states, idle first.</summary>
    public void InitStateManager()
    {
        stateManager = GetComponent<StateManager>()
            ?? throw new InvalidOperationException($"The enemy '{Name}' has no state machine on its object.");
        var states = new OrderedDictionary<Type, FSMBaseState>
        {
            { typeof(IdleState), new IdleState(this) },
            { typeof(PatrolState), new PatrolState(this) },
            { typeof(ChaseState), new ChaseState(this) },
            { typeof(AttackState), new AttackState(this) },
            { typeof(DeadState), new DeadState(this) },
        };
        stateManager.SetState(states);

        // The replay's checkpoints hash the state's type name: each name is made here, not at the state's first use.
        foreach (var type in states.Keys)
        {
            _ = GameStateHash.StateName(type);
        }
    }

    /// <summary>One spin step: the ring turns about the vertical through the enemy, not scaled by the frame time.</summary>
    public void SpinWeapons() => SpinRing(arsenal, EnemyProperty.weaponSwingSpeed);

    public void HideWeapons() => arsenal.SetWeaponParentVisibility(false);

    /// <summary>Shows or hides the whole enemy; hidden, its updates, states and routines stop.</summary>
    public void SetEnemyVisibility(bool flag) => SceneObject.SetActive(flag);

    public void HideDeadEnemyBody()
    {
        CancelScheduled();
        SetEnemyVisibility(false);
    }

    /// <summary><see cref="HideDeadEnemyBody"/> as a delegate, made once.</summary>
    protected Action HideBodyAction => _hideBody ??= HideDeadEnemyBody;

    /// <summary>A copy makes its own delegates.</summary>
    protected override void OnCopied(Component original)
    {
        base.OnCopied(original);
        _hideBody = null;
    }

    /// <summary>Scales the range ring to <paramref name="size"/>, shows it and lays the weapons out at that radius.</summary>
    public void SetRange(float size) => ShowRange(attackRange_PE, arsenal, EnemyProperty.weaponIDs, size);

    /// <summary>Stunned for <paramref name="duration"/> seconds of game time; the pause stops the clock.</summary>
    public IEnumerator<Wait> StunEnemy(float duration) => new StunSteps(duration);

    /// <summary>Starts a stun for <see cref="stunnedDuration"/>, the one a reset ends; an ended stun runs again.</summary>
    protected void StartStun() => stunRoutine = RunSteps(ref _stunRun, MakeStun);

    /// <summary>Stunned, the wait, not stunned; for a given time or the enemy's own when none is given.</summary>
    // One delegate for making the stun, for the set-up and every stun (a lambda at each call would be made at its first run).
    private static readonly Func<StunSteps> MakeStun = static () => new StunSteps(null);

    private sealed class StunSteps(float? duration) : RoutineSteps
    {
        protected override Wait? Step(int step)
        {
            var enemy = (Enemy)Owner!;
            if (step == 0)
            {
                enemy.stunned = true;
                return Wait.Seconds(duration ?? enemy.stunnedDuration);
            }

            enemy.stunned = false;
            return null;
        }
    }

    /// <summary>A body contact that counts: this enemy is stunned, the player pays its body-hit damage and is stunned too.</summary>
    protected void ClashWith(Player? player)
    {
        StartStun();
        if (player is not null)
        {
            var from = Transform.Position;
            player.NoteStrike(from, player.Transform.Position - from);
            player.StunAndTakeDamage(player.BodyHitDamage);
            player.ClearStrike();
        }
    }
}
