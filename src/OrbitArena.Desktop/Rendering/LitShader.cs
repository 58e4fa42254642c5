using System.Numerics;
using System.Reflection;
using OrbitArena.Engine.Rendering;
using Raylib_cs;

namespace OrbitArena.Desktop.Rendering;

/// <summary>
/// The surface shaders (Shaders/lit.vs and lit.fs, GLSL 330) and their light and material uniforms: the lit one, and
/// the same source built for unlit surfaces, which does none of the light's work per pixel (a software rasteriser
/// would pay for both sides of a branch on every pixel of the land).
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>How much the corners of the view darken (0 none).</summary>
    public const float Vignette = 0.22f;

    private readonly Program _lit;
    private readonly Program _unlit;

    public LitShader()
    {
        string vertex = Source("lit.vs");
        string fragment = Source("lit.fs");
        _lit = new Program(Load(vertex, fragment), lit: true);
        _unlit = new Program(Load(vertex, Defining("UNLIT", fragment)), lit: false);
    }

    /// <summary>The lit surfaces' shader.</summary>
    public Shader Shader => _lit.Shader;

    /// <summary>The unlit surfaces' shader.</summary>
    public Shader UnlitShader => _unlit.Shader;

    /// <summary>
    /// The light, fog and view for one camera: <paramref name="viewport"/> is its pixel rectangle (x, y from the
    /// bottom, width, height), which places the vignette and the background gradient the fog fades to. Fog goes by
    /// the distance out from the world's vertical axis.
    /// </summary>
    public void SetLight(SceneLighting lighting, Vector3 viewPosition, Vector4 viewport)
    {
        _lit.SetLight(lighting, viewPosition, viewport);
        _unlit.SetLight(lighting, viewPosition, viewport);
    }

    /// <summary>Sets the emission of the surfaces drawn next and returns the shader to draw them with.</summary>
    public Shader SetSurface(Engine.Mathematics.Color emission, bool unlit)
    {
        var program = unlit ? _unlit : _lit;
        program.SetEmission(emission);
        return program.Shader;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_lit.Shader);
        Raylib.UnloadShader(_unlit.Shader);
    }

    private static Shader Load(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The lit shader did not compile on this OpenGL driver.");
        }

        return shader;
    }

    /// <summary>The source with <paramref name="symbol"/> defined right after its #version line.</summary>
    internal static string Defining(string symbol, string source)
    {
        int end = source.IndexOf('\n', StringComparison.Ordinal);
        if (!source.StartsWith("#version", StringComparison.Ordinal) || end < 0)
        {
            throw new InvalidOperationException("A shader source must begin with its #version line.");
        }

        return source[..(end + 1)] + "#define " + symbol + "\n" + source[(end + 1)..];
    }

    private static string Source(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("OrbitArena.Desktop.Shaders." + name)
            ?? throw new InvalidOperationException($"The shader '{name}' is missing from the program.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>One built shader and the places of its uniforms (-1 for those it does not use).</summary>
    private sealed class Program
    {
        private readonly int _lightDirection = -1;
        private readonly int _lightColor = -1;
        private readonly int _ambient = -1;
        private readonly int _viewPosition = -1;
        private readonly int _sky = -1;
        private readonly int _ground = -1;
        private readonly int _emission;
        private readonly int _fogBottom;
        private readonly int _fogTop;
        private readonly int _fogRange;
        private readonly int _viewport;
        private readonly int _vignette;
        private Engine.Mathematics.Color _lastEmission = new(-1f, -1f, -1f);

        public Program(Shader shader, bool lit)
        {
            Shader = shader;
            if (lit)
            {
                _lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
                _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
                _ambient = Raylib.GetShaderLocation(shader, "ambientColor");
                _viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
                _sky = Raylib.GetShaderLocation(shader, "skyColor");
                _ground = Raylib.GetShaderLocation(shader, "groundColor");
            }

            _emission = Raylib.GetShaderLocation(shader, "emission");
            _fogBottom = Raylib.GetShaderLocation(shader, "fogBottom");
            _fogTop = Raylib.GetShaderLocation(shader, "fogTop");
            _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
            _viewport = Raylib.GetShaderLocation(shader, "viewport");
            _vignette = Raylib.GetShaderLocation(shader, "vignette");
        }

        public Shader Shader { get; }

        public void SetLight(SceneLighting lighting, Vector3 viewPosition, Vector4 viewport)
        {
            if (_lightDirection >= 0)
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
            }

            var bottom = lighting.BackgroundColor;
            Raylib.SetShaderValue(Shader, _fogBottom, Rgb(bottom), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _fogTop, Rgb(lighting.BackgroundTopColor ?? bottom), ShaderUniformDataType.Vec3);
            var range = lighting.HasFog ? new Vector2(lighting.FogStart, 1f / (lighting.FogEnd - lighting.FogStart)) : Vector2.Zero;
            Raylib.SetShaderValue(Shader, _fogRange, range, ShaderUniformDataType.Vec2);
            var inverse = new Vector4(viewport.X, viewport.Y, 1f / MathF.Max(1f, viewport.Z), 1f / MathF.Max(1f, viewport.W));
            Raylib.SetShaderValue(Shader, _viewport, inverse, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, _vignette, Vignette, ShaderUniformDataType.Float);
        }

        public void SetEmission(Engine.Mathematics.Color emission)
        {
            if (emission != _lastEmission)
            {
                Raylib.SetShaderValue(Shader, _emission, new Vector3(emission.R, emission.G, emission.B), ShaderUniformDataType.Vec3);
                _lastEmission = emission;
            }
        }

        private static Vector3 Rgb(Engine.Mathematics.Color c) => new(c.R, c.G, c.B);
    }
}
