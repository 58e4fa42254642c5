using System.Numerics;
using OrbitArena.Core;
using OrbitArena.Engine.Physics;

namespace OrbitArena.Players;

/// <summary>
/// A thrown spear: it flies until it sticks in the ground, where it stays until 4 seconds after the throw, or
/// vanishes at once into the enemy it hits.
/// </summary>
public class ThrowableSpear : Throwable
{
    /// <summary>Game seconds from the throw to the spear's removal.</summary>
    public const float LifeTime = 4f;

    /// <summary>World units per second along the spear's own forward axis; level data.</summary>
    public float throwVelocity = 14f;

    /// <summary>World units per second by which the spear sinks; level data.</summary>
    public float gravity = 2f;

    /// <summary>The spear is in flight.</summary>
    public bool thrown;

    /// <summary>The spear has stuck in the ground.</summary>
    public bool isGoundHit;

    /// <summary>Sends the spear flying the way <paramref name="dirRotattion"/> faces; it is removed 4 seconds later.</summary>
    public void ThrowSpear(Quaternion dirRotattion)
    {
        Transform.Rotation = dirRotattion;
        thrown = true;
        RaiseItemThrown();
        Schedule(nameof(OnLevelRestart), RemoveAction, LifeTime);
    }

    /// <summary>The spear struck an enemy: it is gone at once.</summary>
    public void SpearHit()
    {
        thrown = false;
        OnLevelRestart();
    }

    /// <summary>Removes the spear.</summary>
    public override void OnLevelRestart()
    {
        thrown = false;
        isGoundHit = false;
        CancelScheduled();
        Engine.Destroy(SceneObject);
    }

    protected override void Update()
    {
        if (thrown && !isGoundHit)
        {
            Fly(throwVelocity, gravity);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Ground) && !isGoundHit)
        {
            isGoundHit = true;
        }
    }
}
