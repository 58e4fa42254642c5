using OrbitArena.Engine.Animation;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.DevTools;

/// <summary>Throws again and again in the gallery: shows the held item, fires the throw trigger, hides the item at the release.</summary>
internal sealed class GalleryThrower : Component
{
    public Animator? Animator;

    public SceneObject? HeldItem;

    public float Interval = 1.6f;

    private float _wait = 0.5f;

    /// <summary>Releases seen, for the gallery's caption.</summary>
    public int Releases { get; private set; }

    /// <summary>Called by the throw clip's release event.</summary>
    public void ThrowAnimEventFunction()
    {
        Releases++;
        HeldItem?.SetActive(false);
    }

    protected override void Update()
    {
        _wait -= Time.DeltaTime;
        if (_wait > 0f || Animator is null)
        {
            return;
        }

        _wait = Interval;
        HeldItem?.SetActive(true);
        Animator.SetTrigger("throw");
    }
}
