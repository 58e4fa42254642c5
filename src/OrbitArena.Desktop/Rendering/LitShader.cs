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
        // The light's uniforms first: the unlit build has none of them.
        private const int LightDirection = 0, LightColor = 1, Ambient = 2, ViewPosition = 3, Sky = 4, Ground = 5;
        private const int Emission = 6, FogBottom = 7, FogTop = 8, FogRange = 9, Viewport = 10, VignetteAt = 11;
        private const int LightUniforms = 6;

        private static readonly string[] Names =
        [
            "lightDirection", "lightColor", "ambientColor", "viewPosition", "skyColor", "groundColor",
            "emission", "fogBottom", "fogTop", "fogRange", "viewport", "vignette",
        ];

        private readonly int[] _at = new int[Names.Length];
        private Engine.Mathematics.Color _lastEmission = new(-1f, -1f, -1f);

        public Program(Shader shader, bool lit)
        {
            Shader = shader;
            for (int i = 0; i < Names.Length; i++)
            {
                _at[i] = lit || i >= LightUniforms ? Raylib.GetShaderLocation(shader, Names[i]) : -1;
            }
        }

        public Shader Shader { get; }

        public void SetLight(SceneLighting lighting, Vector3 viewPosition, Vector4 viewport)
        {
            if (_at[LightDirection] >= 0)
            {
                var c = lighting.LightColor;
                float k = lighting.LightIntensity;
                var a = lighting.AmbientColor;
                Set(LightDirection, lighting.LightDirection);
                Set(LightColor, new Vector3(c.R * k, c.G * k, c.B * k));
                Set(Ambient, new Vector3(a.R, a.G, a.B));
                Set(ViewPosition, viewPosition);
                Set(Sky, Rgb(lighting.SkyColor));
                Set(Ground, Rgb(lighting.GroundColor));
            }

            var bottom = lighting.BackgroundColor;
            Set(FogBottom, Rgb(bottom));
            Set(FogTop, Rgb(lighting.BackgroundTopColor ?? bottom));
            var range = lighting.HasFog ? new Vector2(lighting.FogStart, 1f / (lighting.FogEnd - lighting.FogStart)) : Vector2.Zero;
            Raylib.SetShaderValue(Shader, _at[FogRange], range, ShaderUniformDataType.Vec2);
            var inverse = new Vector4(viewport.X, viewport.Y, 1f / MathF.Max(1f, viewport.Z), 1f / MathF.Max(1f, viewport.W));
            Raylib.SetShaderValue(Shader, _at[Viewport], inverse, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, _at[VignetteAt], Vignette, ShaderUniformDataType.Float);
        }

        public void SetEmission(Engine.Mathematics.Color emission)
        {
            if (emission != _lastEmission)
            {
                Set(Emission, new Vector3(emission.R, emission.G, emission.B));
                _lastEmission = emission;
            }
        }

        private void Set(int uniform, Vector3 value) => Raylib.SetShaderValue(Shader, _at[uniform], value, ShaderUniformDataType.Vec3);

        private static Vector3 Rgb(Engine.Mathematics.Color c) => new(c.R, c.G, c.B);
    }
}
