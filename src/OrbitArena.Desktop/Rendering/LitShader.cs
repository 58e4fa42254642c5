using System.Numerics;
using System.Reflection;
using OrbitArena.Engine.Rendering;
using Raylib_cs;

namespace OrbitArena.Desktop.Rendering;

/// <summary>The lit surface shader (Shaders/lit.vs and lit.fs, GLSL 330) and its light and material uniforms.</summary>
internal sealed class LitShader : IDisposable
{
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _viewPosition;
    private readonly int _emission;
    private readonly int _unlit;
    private readonly int _sky;
    private readonly int _ground;
    private readonly int _fogBottom;
    private readonly int _fogTop;
    private readonly int _fogRange;
    private readonly int _viewport;
    private readonly int _vignette;

    /// <summary>How much the corners of the view darken (0 none).</summary>
    public const float Vignette = 0.22f;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Source("lit.vs"), Source("lit.fs"));
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The lit shader did not compile on this OpenGL driver.");
        }

        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _sky = Raylib.GetShaderLocation(Shader, "skyColor");
        _ground = Raylib.GetShaderLocation(Shader, "groundColor");
        _fogBottom = Raylib.GetShaderLocation(Shader, "fogBottom");
        _fogTop = Raylib.GetShaderLocation(Shader, "fogTop");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _viewport = Raylib.GetShaderLocation(Shader, "viewport");
        _vignette = Raylib.GetShaderLocation(Shader, "vignette");
    }

    public Shader Shader { get; }

    /// <summary>
    /// The light, fog and view for one camera: <paramref name="viewport"/> is its pixel rectangle (x, y from the
    /// bottom, width, height), which places the vignette and the background gradient the fog fades to. Fog goes by
    /// the distance out from the world's vertical axis.
    /// </summary>
    public void SetLight(SceneLighting lighting, Vector3 viewPosition, Vector4 viewport)
    {
        var c = lighting.LightColor;
        float k = lighting.LightIntensity;
        var a = lighting.AmbientColor;
        Raylib.SetShaderValue(Shader, _lightDirection, lighting.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, new Vector3(c.R * k, c.G * k, c.B * k), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, new Vector3(a.R, a.G, a.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sky, Rgb(lighting.SkyColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ground, Rgb(lighting.GroundColor), ShaderUniformDataType.Vec3);
        var bottom = lighting.BackgroundColor;
        Raylib.SetShaderValue(Shader, _fogBottom, Rgb(bottom), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogTop, Rgb(lighting.BackgroundTopColor ?? bottom), ShaderUniformDataType.Vec3);
        var range = lighting.HasFog ? new Vector2(lighting.FogStart, 1f / (lighting.FogEnd - lighting.FogStart)) : Vector2.Zero;
        Raylib.SetShaderValue(Shader, _fogRange, range, ShaderUniformDataType.Vec2);
        var inverse = new Vector4(viewport.X, viewport.Y, 1f / MathF.Max(1f, viewport.Z), 1f / MathF.Max(1f, viewport.W));
        Raylib.SetShaderValue(Shader, _viewport, inverse, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _vignette, Vignette, ShaderUniformDataType.Float);
    }

    private static Vector3 Rgb(Engine.Mathematics.Color c) => new(c.R, c.G, c.B);

    public void SetSurface(Engine.Mathematics.Color emission, bool unlit)
    {
        Raylib.SetShaderValue(Shader, _emission, new Vector3(emission.R, emission.G, emission.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private static string Source(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("OrbitArena.Desktop.Shaders." + name)
            ?? throw new InvalidOperationException($"The shader '{name}' is missing from the program.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
