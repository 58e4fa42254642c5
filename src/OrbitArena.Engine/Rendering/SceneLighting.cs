using System.Numerics;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Rendering;

/// <summary>
/// The light of a scene: one directional light, a hemisphere ambient (<see cref="AmbientColor"/> tinted by
/// <see cref="SkyColor"/> from above and <see cref="GroundColor"/> from below), the background as a vertical
/// gradient from <see cref="BackgroundColor"/> at the bottom to <see cref="BackgroundTopColor"/> at the top, and
/// fog towards that background far out from the origin. Content puts one on an object of each scene; the host uses the first
/// active one (<see cref="RenderWorld.Lighting"/>), else the defaults.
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

    /// <summary>The background at the bottom of the view, and the colour far surfaces fade to there.</summary>
    public Color BackgroundColor { get; set; } = new(0.53f, 0.74f, 0.92f);

    /// <summary>The background at the top of the view; the same as <see cref="BackgroundColor"/> when not set.</summary>
    public Color? BackgroundTopColor { get; set; }

    /// <summary>Tint of the ambient light on faces turned up (white leaves it as it is).</summary>
    public Color SkyColor { get; set; } = new(1f, 1f, 1f);

    /// <summary>Tint of the ambient light on faces turned down, the light the ground bounces back.</summary>
    public Color GroundColor { get; set; } = new(1f, 1f, 1f);

    /// <summary>
    /// Horizontal distance from the origin (where a level's ground is centred) at which fog begins: what lies
    /// nearer is never fogged, wherever the camera stands.
    /// </summary>
    public float FogStart { get; set; }

    /// <summary>Horizontal distance from the origin at which a surface has the background's colour; no fog unless above <see cref="FogStart"/>.</summary>
    public float FogEnd { get; set; }

    /// <summary>Whether the scene has fog.</summary>
    public bool HasFog => FogEnd > FogStart && FogEnd > 0f;
}
