using System.Numerics;
using OrbitArena.Core;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Tweening;

namespace OrbitArena.Players;

/// <summary>
/// A bomb thrown from the hand or planted as a mine. Thrown, it explodes on the ground or on whatever avatar it
/// touches; planted, it hops in place, arms itself and explodes on the first avatar that touches it. The explosion
/// hurts nobody itself: whoever the bomb touched took its damage.
/// </summary>
public class ThrowableBomb : Throwable
{
    /// <summary>Game seconds an explosion shows before the bomb is removed.</summary>
    public const float ExplosionTime = 2f;

    /// <summary>The planted bomb's hop: height, number of hops, seconds.</summary>
    public const float PlantJumpPower = 10f;
    public const int PlantJumps = 1;
    public const float PlantJumpDuration = 1.5f;

    /// <summary>The bomb's visual; level data.</summary>
    public SceneObject? bombGO;

    /// <summary>The explosion's visual, shown when the bomb explodes; level data.</summary>
    public SceneObject? explosionGO;

    /// <summary>World units per second along the bomb's own forward axis; level data.</summary>
    public float throwVelocity = 12f;

    /// <summary>World units per second by which the bomb sinks; level data.</summary>
    public float gravity = 2f;

    /// <summary>The bomb's trigger; level data.</summary>
    public SphereCollider? sphereCollider;

    /// <summary>The bomb is in flight.</summary>
    public bool thrown;

    /// <summary>The bomb has touched the ground.</summary>
    public bool isGoundHit;

    /// <summary>
    /// The avatar whose hand this bomb just left. The trigger stays off until the bomb is clear of every collider of
    /// that avatar, so a thrower never blows itself up with its own throw.
    /// </summary>
    public Avatar? thrower;

    // Whether the bomb waits to clear the thrower's colliders (those on the thrower's own object).
    private bool _leavingThrower;

    protected override void OnCopied(Component original)
    {
        base.OnCopied(original);
        _leavingThrower = false;
    }

    /// <summary>The bomb went off (its trigger is off and the explosion shows).</summary>
    public bool HasExploded { get; private set; }

    /// <summary>A planted bomb whose hop is over: it explodes on touch.</summary>
    public bool IsArmed { get; private set; }

    /// <summary>Sends the bomb flying the way <paramref name="dirRotattion"/> faces.</summary>
    public void ThrowBomb(Quaternion dirRotattion)
    {
        Transform.Rotation = dirRotattion;
        thrown = true;
        if (thrower is not null && sphereCollider is not null)
        {
            _leavingThrower = true;
            sphereCollider.Enabled = false;
            ReleaseWhenClear();
        }

        RaiseItemThrown();
    }

    /// <summary>Makes the bomb a mine where it stands: it hops once, then arms.</summary>
    public void PlantBomb()
    {
        SetTrigger(false);
        explosionGO?.SetActive(false);
        Tweens.Jump(Transform, Transform.Position, PlantJumpPower, PlantJumps, PlantJumpDuration)
            .SetEase(Ease.OutBounce)
            .OnComplete(() =>
            {
                IsArmed = true;
                SetTrigger(true);
            });
        RaiseItemThrown();
    }

    /// <summary>Blows the bomb up: its trigger goes off, the explosion shows, and the bomb is removed 2 seconds later.</summary>
    public void Explode()
    {
        HasExploded = true;
        thrower = null;
        SetTrigger(false);
        if (explosionGO is not null)
        {
            explosionGO.SetActive(true);
            explosionGO.GetComponent<ParticleEffect>()?.Play();
        }

        bombGO?.SetActive(false);
        Schedule(nameof(OnLevelRestart), RemoveAction, ExplosionTime);
    }

    /// <summary>
    /// Removes the bomb, with its own tween (a mine's hop). Nothing else is cut short: another mine still arms,
    /// a knock-back hop lands, and the win panel's coins finish counting.
    /// </summary>
    public override void OnLevelRestart()
    {
        thrown = false;
        isGoundHit = false;
        Tweens.Kill(Transform);
        CancelScheduled();
        Engine.Destroy(SceneObject);
    }

    protected override void Update()
    {
        if (thrown && !isGoundHit)
        {
            Fly(throwVelocity, gravity);
        }

        if (thrower is not null)
        {
            ReleaseWhenClear();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Only a bomb in flight lands: a planted mine rests on the floor and waits for an avatar.
        if (other.CompareTag(Tags.Ground) && !isGoundHit && thrown)
        {
            isGoundHit = true;
            Explode();
        }
    }

    private void SetTrigger(bool on)
    {
        if (sphereCollider is not null)
        {
            sphereCollider.Enabled = on;
        }
    }

    /// <summary>Switches the trigger on once no collider of the thrower overlaps it any more.</summary>
    private void ReleaseWhenClear()
    {
        if (sphereCollider is null)
        {
            thrower = null;
            return;
        }

        if (thrower is { IsDestroyed: false } && _leavingThrower)
        {
            // Read from the thrower's object each time rather than copied into a list of this bomb's at the throw.
            var components = thrower.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Collider { IsActiveAndEnabled: true } collider && sphereCollider.Overlaps(collider))
                {
                    return;
                }
            }
        }

        thrower = null;
        _leavingThrower = false;
        sphereCollider.Enabled = true;
    }
}
