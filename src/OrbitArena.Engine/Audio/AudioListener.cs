namespace OrbitArena.Engine.Audio;

/// <summary>The ears of one loop: its <see cref="Volume"/> scales everything that plays, and sounds go on underneath.</summary>
public sealed class AudioListener
{
    private readonly AudioSystem _system;
    private float _volume = 1f;

    internal AudioListener(AudioSystem system) => _system = system;

    /// <summary>Global volume, 0..1 (0 mutes without stopping anything). Reaches the device at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume)
            {
                return;
            }

            _volume = v;
            _system.Device.SetMasterVolume(v);
        }
    }
}
