using System.Numerics;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Rendering;

/// <summary>
/// The light of a scene: one directional light, an ambient colour and the background colour. Content puts one on an
/// object of each scene; the host uses the first active one (<see cref="RenderWorld.Lighting"/>), else the defaults.
/// </summary>
public sealed class SceneLighting : Component
{
    private Vector3 _direction = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));

    /// <summary>Unit direction the light travels in (from the light towards the scene), in world space.</summary>
    public Vector3 LightDirection
    {
        get => _direction;
        set => _direction = value.LengthSquared() > 1e-12f && float.IsFinite(value.X + value.Y + value.Z) ? Vector3.Normalize(value) : _direction;
    }

    public Color LightColor { get; set; } = new(1f, 0.96f, 0.9f);

    /// <summary>Multiplier of <see cref="LightColor"/>.</summary>
    public float LightIntensity { get; set; } = 1f;

    public Color AmbientColor { get; set; } = new(0.45f, 0.48f, 0.55f);

    public Color BackgroundColor { get; set; } = new(0.53f, 0.74f, 0.92f);
}
