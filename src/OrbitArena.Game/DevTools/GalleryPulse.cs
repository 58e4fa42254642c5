using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.DevTools;

/// <summary>Plays a one-shot effect of its object over and over in the gallery.</summary>
internal sealed class GalleryPulse : Component
{
    public float Interval = 1.5f;

    public float Offset;

    private ParticleEffect? _effect;
    private float _wait;

    protected override void Start()
    {
        _effect = SceneObject.GetComponent<ParticleEffect>();
        _wait = Offset;
    }

    protected override void Update()
    {
        _wait -= Time.DeltaTime;
        if (_wait > 0f)
        {
            return;
        }

        _wait = Interval;
        _effect?.Play();
    }
}
