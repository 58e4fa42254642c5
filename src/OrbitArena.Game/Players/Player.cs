using System.Globalization;
using System.Numerics;
using OrbitArena.Core;
using OrbitArena.Engine.Animation;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Timing;
using OrbitArena.Engine.Tweening;
using OrbitArena.Levels;
using OrbitArena.Platform;
using OrbitArena.Services;

namespace OrbitArena.Players;

/// <summary>
/// The avatar the user controls: steering from the on-screen joystick with a smoothed turn of the body, the weapon
/// ring that spins while it moves and grows with every kill, the damage it takes with its stun and blinking, and
/// the victory celebration. The root never turns; only <see cref="bodyTransform"/> faces the way it runs.
/// </summary>
public class Player : Avatar
{
    /// <summary>Speeds below this, in world units per second, count as standing still.</summary>
    public const float MinMoveSpeed = 0.1f;

    public const float MinOrbitRadius = 3f;
    public const float MaxOrbitRadius = 8f;
    public const float MinMovementSpeed = 5f;
    public const float MaxMovementSpeed = 10f;
    public const float MinSwingSpeed = 1f;
    public const float MaxSwingSpeed = 5f;

    /// <summary>Orbit radius of the ring during the victory pose.</summary>
    public const float CelebrationOrbitRadius = 4f;

    /// <summary>Height, duration and blinking of the knock-back when stunned.</summary>
    public const float BounceJumpPower = 5f;
    public const float BounceDuration = 0.5f;
    public const float BlinkDuration = 1f;
    public const int BlinkRepeat = 30;

    /// <summary>How far short of a wall in its way the knock-back hop lands, so the body stays inside the arena.</summary>
    public const float KnockBackWallClearance = 0.6f;

    /// <summary>Source of the tuning record; level data.</summary>
    public PlayerScriptableObj player_sObj = null!;

    /// <summary>The steering control; level data.</summary>
    public VariableJoystick joystick = null!;

    /// <summary>Ring effect showing the weapons' reach; its parent node is scaled to the orbit radius.</summary>
    public ParticleEffect? attackRange_PE;

    /// <summary>The body's animator ("animID" and "throw").</summary>
    public Animator? animator;

    /// <summary>The weapon ring and the bomb and spear counters.</summary>
    public Arsenal arsenal = null!;

    /// <summary>The visual body, turned to face the movement direction.</summary>
    public Transform bodyTransform = null!;

    /// <summary>Template copied for each bomb thrown or planted.</summary>
    public SceneObject? bombPrefab;

    /// <summary>Template copied for each spear thrown.</summary>
    public SceneObject? spearPrefab;

    // Thrown items are copies of the templates: spent ones (of any level's player) are recycled for the next throw.
    private static readonly RunLocal<CopyPool> ThrownItems = new(static () => new CopyPool(32));

    /// <summary>
    /// Thrown items of one make that can be out at once: a spear stays for <see cref="ThrowableSpear.LifeTime"/> (4 s)
    /// and a player with spears to spare throws about one a second.
    /// </summary>
    public const int ThrowsInFlight = 4;

    // The blink after a stun and the knock-back hop, kept for the next stun.
    private Routine? _blinkRun;
    private JumpTween? _knockBack;

    /// <summary>Spear held in the hand during a spear throw.</summary>
    public SceneObject? fakeSpearGO;

    /// <summary>Sword held in the hand during the victory pose.</summary>
    public SceneObject? fakeSwordGO;

    /// <summary>Bomb held in the hand during a bomb throw.</summary>
    public SceneObject? fakeBombGO;

    /// <summary>Marker whose world position is where the knock-back hop lands.</summary>
    public SceneObject? bouceBackGO;

    /// <summary>Solid collider of the body; switched on at every reset.</summary>
    public Collider? bodyCollider;

    /// <summary>Blinked while stunned; switched on at every reset.</summary>
    public MeshRenderer? bodyRenderer;

    /// <summary>Played when weapons are gained.</summary>
    public ParticleEffect? weaponGainEffect;

    /// <summary>Played on every hit taken.</summary>
    public ParticleEffect? damageEffect;

    /// <summary>Played on every pick-up and at the celebration.</summary>
    public ParticleEffect? collectableEffect;

    /// <summary>State of the heading smoothing, degrees per second; never reset.</summary>
    public float turnVelocity;

    /// <summary>The live copy of the tuning record, refreshed from the asset at every reset.</summary>
    public PlayerProperties _properties;

    /// <summary>Ids of the weapons carried, in ring order.</summary>
    public List<int>? equipedWeaponIDs;

    /// <summary>A throw may start.</summary>
    public bool readyToThrow;

    /// <summary>Stunned and, meanwhile, not to be hurt.</summary>
    public bool stunned;

    /// <summary>Item held for a throw in progress.</summary>
    public ThrowableKind throwableType;

    /// <summary>Animator identifier of "animID".</summary>
    public int animParameter;

    /// <summary>Animator identifier of "throw".</summary>
    public int animSpearTrigger;

    /// <summary>Last state written to the animator.</summary>
    public CharacterAnimState currentAnimState = CharacterAnimState.Idle;

    /// <summary>True from every reset until health reaches zero.</summary>
    public bool IsAlive { get; private set; }

    /// <summary>Current health; may go below zero on the killing hit.</summary>
    public float Health { get; private set; }

    public float MaxHealth => _properties.health;

    /// <summary>
    /// What touching an enemy's body costs: a fifth of the maximum health, rounded up in single precision, so 100
    /// gives 20 and 37 gives 8.
    /// </summary>
    public int BodyHitDamage => (int)MathF.Ceiling(MaxHealth * BodyContactShare);

    /// <summary>The joystick control's enabled flag.</summary>
    public bool IsControlEnabled => joystick is not null && joystick.Enabled;

    /// <summary>A copy of the carried weapon ids, in ring order.</summary>
    public int[] EquippedWeaponIDs => equipedWeaponIDs is null ? [] : [.. equipedWeaponIDs];

    /// <summary>The tap is held and the joystick deflected: the ring spins, even below walking speed.</summary>
    public bool IsPlayerMoving => joystick is not null && joystick.IsTapHolded && joystick.Direction.Length() > 0f;

    /// <summary>Only enemies' weapons hurt the player.</summary>
    protected override AvatarType HurtByWeaponsOf => AvatarType.Enemy;

    private static AudioManager? Audio => Singleton<GameManager>.Instance?.audioManager;

    /// <summary>First set-up in a level: records the start pose and applies the defaults for the first time.</summary>
    public void Init()
    {
        SaveStartPose(bodyTransform);
        SetDefaultValues(true);
    }

    /// <summary>Back to the start pose and the defaults.</summary>
    public void ResetPlayer()
    {
        // A knock-back hop still under way would carry the player off the start point again.
        Tweens.Kill(Transform);
        RestoreStartPose(bodyTransform);
        SetDefaultValues(false);
    }

    /// <summary>Gives or takes away control. Taking it away lets go of the joystick and shows <c>Idle</c>.</summary>
    public void SetControlActive(bool flag)
    {
        if (!flag)
        {
            joystick.IsTapHolded = false;
            PlayAnimation(CharacterAnimState.Idle, false);
        }

        joystick.Enabled = flag;
    }

    /// <summary>Resizes the attack-range effect and lays the ring out at radius <paramref name="size"/>.</summary>
    public void SetRange(float size) => ShowRange(attackRange_PE, arsenal, equipedWeaponIDs, size);

    /// <summary>One spin step of the ring: turns by the swing speed once per frame, not scaled by the frame time.</summary>
    public void SpinWeapons()
    {
        SpinRing(arsenal, _properties.weaponSwingSpeed);
        var audio = Audio;
        audio?.SetSpinSpeed(_properties.weaponSwingSpeed / Engine.Time.UnscaledDeltaTime);
        audio?.PlaySound("WeaponSpin", false);
    }

    /// <summary>Takes over the weapons of an enemy this player killed.</summary>
    public override void YieldNewWeapons(List<int> weaponIDs)
    {
        weaponGainEffect?.Play();
        AddWeapons(weaponIDs);
        Audio?.PlaySound("WeaponAdded", true);
    }

    /// <summary>
    /// New kinds join the end of the ring; for each the orbit widens and movement and swing slow down, within
    /// their limits. The limits are applied again even when nothing new was gained.
    /// </summary>
    public void AddWeapons(List<int>? weaponIDs)
    {
        if (weaponIDs is null)
        {
            return;
        }

        equipedWeaponIDs ??= [];
        int gained = 0;
        foreach (int id in weaponIDs)
        {
            if (!equipedWeaponIDs.Contains(id))
            {
                equipedWeaponIDs.Add(id);
                gained++;
            }
        }

        SetOrbitRadius(_properties.orbitRadius + (_properties.increaseOR_rate * gained));
        SetMovementSpeed(_properties.moveSpeed - (_properties.decreaseMS_rate * gained));
        SetSwingSpeed(_properties.weaponSwingSpeed - (_properties.decreaseSwing_rate * gained));
        arsenal.ArrangeWeapons(equipedWeaponIDs, _properties.orbitRadius);
    }

    public void HideWeapons() => arsenal.SetWeaponParentVisibility(false);

    /// <summary>
    /// The HUD's bomb button: with a bomb held and no throw under way, takes the bomb into the hand, lowers the
    /// counter and starts the throw animation, whose release frame lets go of it.
    /// </summary>
    public void ThrowBomb()
    {
        if (arsenal.BombCount <= 0 || !readyToThrow)
        {
            return;
        }

        readyToThrow = false;
        fakeBombGO?.SetActive(true);
        arsenal.SetBombCount(-1);
        PlayAnimation(CharacterAnimState.ThrowSpear, true);
        throwableType = ThrowableKind.Bomb;
    }

    /// <summary>The HUD's spear button: as <see cref="ThrowBomb"/>, with a spear.</summary>
    public void ThrowSpear()
    {
        if (arsenal.SpearCount <= 0 || !readyToThrow)
        {
            return;
        }

        readyToThrow = false;
        fakeSpearGO?.SetActive(true);
        arsenal.SetSpearCount(-1);
        PlayAnimation(CharacterAnimState.ThrowSpear, true);
        throwableType = ThrowableKind.Spear;
    }

    /// <summary>
    /// The release frame of the throw: the item held for this throw (its type decides, not the counters) leaves
    /// the hand as a fresh copy flying the way the body faces. The release ends the throw, so the next may start.
    /// </summary>
    public override void ThrowAnimEventFunction()
    {
        if (throwableType <= ThrowableKind.None)
        {
            return;
        }

        if (throwableType == ThrowableKind.Spear)
        {
            fakeSpearGO?.SetActive(false);
            if (spearPrefab is not null)
            {
                var at = (fakeSpearGO ?? SceneObject).Transform.Position;
                var spear = ThrownItems.Value.Take(spearPrefab, at, Quaternion.Identity).GetComponent<ThrowableSpear>();
                spear?.ThrowSpear(bodyTransform.Rotation);
            }
        }
        else if (throwableType == ThrowableKind.Bomb)
        {
            fakeBombGO?.SetActive(false);
            if (bombPrefab is not null)
            {
                var at = (fakeBombGO ?? SceneObject).Transform.Position;
                var bomb = ThrownItems.Value.Take(bombPrefab, at, Quaternion.Identity).GetComponent<ThrowableBomb>();
                if (bomb is not null)
                {
                    bomb.thrower = this;
                    bomb.ThrowBomb(bodyTransform.Rotation);
                }
            }
        }

        throwableType = ThrowableKind.None;
        readyToThrow = true;
    }

    /// <summary>Plants a bomb at the player's feet as a mine. No throw animation; offered for a control to bind.</summary>
    public void DeployBomb()
    {
        if (arsenal.BombCount <= 0 || bombPrefab is null)
        {
            return;
        }

        var bomb = ThrownItems.Value.Take(bombPrefab, Transform.Position, Quaternion.Identity).GetComponent<ThrowableBomb>();
        arsenal.SetBombCount(-1);
        bomb?.PlantBomb();
    }

    public override void TakeDamage(int damageAmt)
    {
        if (!IsAlive || stunned)
        {
            return;
        }

        Log.Info("Player -- Taking Damage");
        damageEffect?.Play();
        Audio?.PlaySound("Hit", true);
        HapticTouchManager.HeavyHapticTouch();
        Health -= damageAmt;
        if (Health <= 0f)
        {
            IsAlive = false;
            PlayAnimation(CharacterAnimState.Die, false);
            HideWeapons();
        }

        ReportHit(damageAmt, !IsAlive);
        LevelController.CurrentLevelEngine?.OnPlayerGetHit();
    }

    /// <summary>Takes the damage and, if still alive, is knocked back and stunned. Enemies' bodies use it.</summary>
    public void StunAndTakeDamage(int dmgAmt)
    {
        TakeDamage(dmgAmt);
        if (IsAlive)
        {
            StunPlayer();
        }
    }

    /// <summary>Hops back to the bounce-back marker and blinks, unhurt, for two seconds of game time.</summary>
    public void StunPlayer()
    {
        if (stunned)
        {
            return;
        }

        stunned = true;
        if (bouceBackGO is not null)
        {
            var end = KnockBackTarget(bouceBackGO.Transform.Position);
            _knockBack = _knockBack is { IsActive: false } done && done.Target == Transform
                ? done.Restart(end)
                : Tweens.Jump(Transform, end, BounceJumpPower, 1, BounceDuration, false);
        }

        StopAllRoutines();
        RunSteps(ref _blinkRun, MakeBlink);
    }

    /// <summary>The victory celebration: faces the camera, narrows the ring, zooms in and strikes one of two poses.</summary>
    public void Celebrate()
    {
        bodyTransform.LocalRotation = Mathx.Euler(0f, 180f, 0f);
        SetOrbitRadius(CelebrationOrbitRadius);
        collectableEffect?.Play();
        LevelController.CurrentLevelEngine?.cameraController?.SetCelebrationFOV();
        fakeSwordGO?.SetActive(true);
        int draw = Engine.Random.Next(0, 10);
        PlayAnimation(draw % 2 == 0 ? CharacterAnimState.VictoryPose1 : CharacterAnimState.VictoryPose2, false);
    }

    /// <summary>Shows an animation state; the state already shown is written again only when forced.</summary>
    internal void PlayAnimation(CharacterAnimState animState, bool forcePlay)
    {
        if (!forcePlay && animState == currentAnimState)
        {
            return;
        }

        currentAnimState = animState;
        if (animator is null)
        {
            return;
        }

        animator.SetInteger(animParameter, (int)animState);
        if (animState == CharacterAnimState.ThrowSpear)
        {
            animator.SetTrigger(animSpearTrigger);
        }
    }

    /// <summary>Logs a changed setting; the text is made only when the log is on.</summary>
    private static void LogSetting(string name, float value)
    {
        if (Log.Enabled || Log.Verbose)
        {
            Log.Info(name + " - " + value.ToString(CultureInfo.InvariantCulture));
        }
    }

    internal void SetOrbitRadius(float value)
    {
        _properties.orbitRadius = Limit(value, MinOrbitRadius, MaxOrbitRadius);
        LogSetting("SetOrbitRadius", _properties.orbitRadius);
        SetRange(_properties.orbitRadius);
    }

    internal void SetMovementSpeed(float value)
    {
        _properties.moveSpeed = Limit(value, MinMovementSpeed, MaxMovementSpeed);
        LogSetting("SetMovementSpeed", _properties.moveSpeed);
    }

    internal void SetSwingSpeed(float value)
    {
        _properties.weaponSwingSpeed = Limit(value, MinSwingSpeed, MaxSwingSpeed);
        LogSetting("SetSwingSpeed", _properties.weaponSwingSpeed);
    }

    /// <summary>Blinks the body <paramref name="repeat"/> times over twice <paramref name="duration"/>, then ends the stun.</summary>
    internal IEnumerator<Wait> BlinkBody(float duration, int repeat) => new BlinkSteps(duration, repeat);

    /// <summary><paramref name="repeat"/> times hidden and shown again over <paramref name="duration"/>, then no longer stunned.</summary>
    // One delegate for making the blink, for the set-up and every stun (a lambda at each call would be made at its first run).
    private static readonly Func<BlinkSteps> MakeBlink = static () => new BlinkSteps(BlinkDuration, BlinkRepeat);

    private sealed class BlinkSteps(float duration, int repeat) : RoutineSteps
    {
        protected override Wait? Step(int step)
        {
            var player = (Player)Owner!;
            float rate = duration / repeat;
            if (step / 2 >= repeat)
            {
                player.stunned = false;
                return null;
            }

            player.SetBodyVisible(step % 2 == 1);
            return Wait.Seconds(rate);
        }
    }

    /// <summary>
    /// Puts every run-time value back: the first time it also builds the carried list and binds the ring to this
    /// player; later it refills the list from the asset, empties the counters and shows the ring again.
    /// </summary>
    protected virtual void SetDefaultValues(bool isFirstTime)
    {
        StopAllRoutines();
        IsAlive = true;
        readyToThrow = true;
        stunned = false;
        if (bodyCollider is not null)
        {
            bodyCollider.Enabled = true;
        }

        SetBodyVisible(true);
        _properties = player_sObj.playerProperty;
        PlayAnimation(CharacterAnimState.Idle, true);
        Health = _properties.health;
        if (isFirstTime || equipedWeaponIDs is null)
        {
            equipedWeaponIDs = [.. _properties.weaponIDs ?? []];
            if (isFirstTime)
            {
                arsenal.InitArsenal(this);
            }
        }
        else
        {
            equipedWeaponIDs.Clear();
            equipedWeaponIDs.AddRange(_properties.weaponIDs ?? []);
            arsenal.ResetThrowableCount();
            arsenal.SetWeaponParentVisibility(true);
        }

        // Room for every slot of the ring, so that weapons won in play grow nothing.
        equipedWeaponIDs.EnsureCapacity(arsenal.weaponHolders?.Length ?? 0);

        // The asset's radius stands as authored, without the limits of the setters.
        SetRange(_properties.orbitRadius);
        fakeSpearGO?.SetActive(false);
        fakeSwordGO?.SetActive(false);
        fakeBombGO?.SetActive(false);
        throwableType = ThrowableKind.None;
        weaponGainEffect?.Stop();
        damageEffect?.Stop();
        collectableEffect?.Stop();
        joystick.Enabled = true;
    }

    /// <summary>
    /// Spare copies of the thrown items and particle arrays for their effects, for as many as can fly at once, made
    /// while the level is set up so that no throw in play builds anything. <paramref name="roots"/> are the other
    /// trees whose effects the arrays are kept for (the level's, the HUD's): the pool keeps enough for all together.
    /// </summary>
    public void ReserveForThrows(EffectsSystem effects, ReadOnlySpan<SceneObject> roots)
    {
        ArgumentNullException.ThrowIfNull(effects);
        var pool = ThrownItems.Value;
        Span<SceneObject> templates = new SceneObject[2];
        int n = 0;
        foreach (var template in (ReadOnlySpan<SceneObject?>)[spearPrefab, bombPrefab])
        {
            if (template is not null)
            {
                pool.Reserve(template, ThrowsInFlight);
                templates[n++] = template;
            }
        }

        effects.ReserveFor(roots, templates[..n], ThrowsInFlight);

        // A thrown item listens for the level's restart while it flies: room for all of them at once.
        LevelController.levelRestartedEvent.Reserve(n * ThrowsInFlight);
    }

    protected override void Awake()
    {
        animParameter = Animator.StringToHash("animID");
        animSpearTrigger = Animator.StringToHash("throw");

        // The blink after a stun and the knock-back hop are made now, stopped, so that the first stun in play runs them.
        PrepareSteps(ref _blinkRun, MakeBlink);
        _ = Wait.Seconds(BlinkDuration / BlinkRepeat); // the blink's wait, shared, made now rather than at the first stun
        if (_knockBack is null || _knockBack.Target != Transform)
        {
            _knockBack = Tweens.Jump(Transform, Transform.Position, BounceJumpPower, 1, BounceDuration, false);
            _knockBack.Kill();
        }

        // Ready to recycle thrown items while the level is set up, not at the first throw.
        if (spearPrefab is not null)
        {
            CopyPool.Prepare(spearPrefab);
        }

        if (bombPrefab is not null)
        {
            CopyPool.Prepare(bombPrefab);
        }
    }

    protected override void Update()
    {
        var manager = Singleton<GameManager>.Instance;
        if (manager is null || !manager.GameplayStarted || !IsAlive)
        {
            return;
        }

        PlayerMovement();

        // The spin is a step per frame, not per second, so a stopped clock (the settings panel, the exit dialog)
        // has to hold the ring and its sound itself.
        if (IsPlayerMoving && Time.TimeScale > 0f)
        {
            SpinWeapons();
        }
    }

    /// <summary>A pick-up not yet collected raises its counter and is collected.</summary>
    protected override void OnCollectableContact(Collider other)
    {
        var item = other.GetComponent<Collectables>();
        if (item is not null && !item.IsCollected)
        {
            if (item is CollectableBomb)
            {
                arsenal.SetBombCount(1);
            }
            else if (item is CollectableSpear)
            {
                arsenal.SetSpearCount(1);
            }

            item.OnItemCollected();
            collectableEffect?.Play();
        }
    }

    /// <summary>Of the thrown items only a bomb hurts the player: it goes off and deals its damage.</summary>
    protected override void OnLethalContact(Collider other)
    {
        var bomb = other.GetComponent<ThrowableBomb>();
        if (bomb is not null)
        {
            bomb.Explode();
            NoteStrike(bomb.Transform.Position, Transform.Position - bomb.Transform.Position);
            TakeDamage(bomb.Damage);
            ClearStrike();
        }
    }

    protected override void OnCollisionStay(Collider other)
    {
        if (!other.CompareTag(Tags.Weapon))
        {
            return;
        }

        var weapon = other.GetComponent<Weapon>();
        var owner = weapon?.GetAvatar;
        if (weapon is null || owner is null || owner.IsDestroyed || owner.avatarType != AvatarType.Enemy ||
            !IsAvatarOverlaping(owner.Transform))
        {
            return;
        }

        NoteWeaponStrike(weapon, owner);
        TakeDamage(weapon.weaponDetails.damage);
        ClearStrike();
        if (IsAlive)
        {
            StunPlayer();
        }
    }

    private static float Limit(float value, float min, float max) => value < min ? min : MathF.Min(value, max);

    private void PlayerMovement()
    {
        var v = Vector3.Zero;
        if (joystick.IsTapHolded)
        {
            v = new Vector3(_properties.moveSpeed * joystick.Horizontal, 0f, _properties.moveSpeed * joystick.Vertical);
        }

        if (v.Length() < MinMoveSpeed)
        {
            PlayAnimation(CharacterAnimState.Idle, false);
            return;
        }

        var hud = LevelController.InGameHUD;
        if (hud is not null && hud.IsTutorialVisible)
        {
            hud.SetTutorialPanelVisibility(false);
            AnalyticsReports.LevelStarted(LevelController.currentLevelIndex);
        }

        float heading = MathF.Atan2(v.X, v.Z) * Mathx.Rad2Deg;
        float yaw = Mathx.SmoothDampAngle(bodyTransform.EulerAngles.Y, heading, ref turnVelocity, _properties.turnDumpness, Time.DeltaTime);
        bodyTransform.Rotation = Mathx.Euler(0f, yaw, 0f);
        Transform.Translate(v * Time.DeltaTime, Space.Self);
        PlayAnimation(CharacterAnimState.Run, false);
    }

    /// <summary>
    /// Where the hop lands: the marker, unless a wall stands between the root and the marker; then a little short of
    /// that wall. Hopping through a wall would leave the player outside the arena for good.
    /// </summary>
    private Vector3 KnockBackTarget(Vector3 marker)
    {
        var from = Transform.Position;
        var flat = new Vector3(marker.X - from.X, 0f, marker.Z - from.Z);
        float distance = flat.Length();
        var world = Engine.GetSystem<PhysicsWorld>();
        if (distance < 1e-4f || world is null)
        {
            return marker;
        }

        var direction = flat / distance;
        var origin = from + new Vector3(0f, 1f, 0f);
        if (!world.Raycast(origin, direction, distance + KnockBackWallClearance, PhysicsLayers.MaskOf(PhysicsLayers.Wall), out var hit, includeTriggers: false))
        {
            return marker;
        }

        float allowed = MathF.Max(0f, hit.Distance - KnockBackWallClearance);
        return new Vector3(from.X + (direction.X * allowed), marker.Y, from.Z + (direction.Z * allowed));
    }

    private void SetBodyVisible(bool visible)
    {
        if (bodyRenderer is not null)
        {
            bodyRenderer.Enabled = visible;
        }
    }
}
