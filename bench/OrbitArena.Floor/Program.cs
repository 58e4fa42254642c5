using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Raylib_cs;

// The floor of the game's window frame: a bare window with the game's window flags and lit shader, drawing N small
// meshes for F frames with nothing else going on. Prints the mean and 99th percentile frame time over the second half
// of the run and the time from process start to the first frame shown.
//
//   orbit-arena-floor --objects N [--frames F] [--msaa 0|4] [--width W --height H]
var culture = CultureInfo.InvariantCulture;
int objects = 100;
int frames = 900;
int msaa = 4;
int width = 1280;
int height = 720;
for (int i = 0; i < args.Length; i++)
{
    string value = i + 1 < args.Length ? args[i + 1] : string.Empty;
    switch (args[i])
    {
        case "--objects":
            objects = int.Parse(value, culture);
            i++;
            break;
        case "--frames":
            frames = int.Parse(value, culture);
            i++;
            break;
        case "--msaa":
            msaa = int.Parse(value, culture);
            i++;
            break;
        case "--width":
            width = int.Parse(value, culture);
            i++;
            break;
        case "--height":
            height = int.Parse(value, culture);
            i++;
            break;
        default:
            Console.Error.WriteLine($"orbit-arena-floor: unknown option '{args[i]}' (--objects N --frames F --msaa 0|4 --width W --height H)");
            return 2;
    }
}

if (objects < 0 || frames < 2 || msaa is not (0 or 4))
{
    Console.Error.WriteLine("orbit-arena-floor: --objects ≥ 0, --frames ≥ 2, --msaa 0 or 4");
    return 2;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
if (msaa == 4)
{
    flags |= ConfigFlags.Msaa4xHint;
}

Raylib.SetConfigFlags(flags);
Raylib.InitWindow(width, height, "Orbit Arena floor");
var shader = Raylib.LoadShaderFromMemory(Source("lit.vs"), Source("lit.fs"));
SetVec3(shader, "lightDirection", Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)));
SetVec3(shader, "lightColor", new Vector3(1f, 0.97f, 0.9f));
SetVec3(shader, "ambientColor", new Vector3(0.45f, 0.47f, 0.55f));
SetVec3(shader, "viewPosition", new Vector3(0f, 14f, -12f));
SetVec3(shader, "emission", Vector3.Zero);
// The game's hemisphere ambient, fog and vignette, so the floor pays for the same fragment work.
SetVec3(shader, "skyColor", new Vector3(0.9f, 0.95f, 1f));
SetVec3(shader, "groundColor", new Vector3(1f, 0.9f, 0.8f));
SetVec3(shader, "fogBottom", new Vector3(0.13f, 0.16f, 0.2f));
SetVec3(shader, "fogTop", new Vector3(0.3f, 0.4f, 0.5f));
Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), new Vector2(30f, 1f / 30f), ShaderUniformDataType.Vec2);
Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "viewport"), new Vector4(0f, 0f, 1f / width, 1f / height), ShaderUniformDataType.Vec4);
Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "vignette"), 0.22f, ShaderUniformDataType.Float);

// A small cube; raylib feeds white for the vertex colours it lacks.
var mesh = Raylib.GenMeshCube(1f, 1f, 1f);
var material = Raylib.LoadMaterialDefault();
material.Shader = shader;
var camera = new Camera3D(new Vector3(0f, 14f, -12f), Vector3.Zero, Vector3.UnitY, 50f, CameraProjection.Perspective);

// The objects on a grid in view, as the game's arena shows them.
int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(objects)));
var placed = new Matrix4x4[objects];
for (int i = 0; i < objects; i++)
{
    float x = ((i % side) - ((side - 1) / 2f)) * (16f / side);
    float z = ((i / side) - ((side - 1) / 2f)) * (12f / side);
    placed[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateTranslation(x, 0.4f, z));
}

var times = new double[frames];
double firstFrameMs = 0;
long previous = Stopwatch.GetTimestamp();
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(34, 40, 52, 255));
    Raylib.BeginMode3D(camera);
    for (int i = 0; i < placed.Length; i++)
    {
        unsafe
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(120 + (i * 37 % 120)), (byte)150, (byte)200, (byte)255);
        }

        Raylib.DrawMesh(mesh, material, placed[i]);
    }

    Raylib.EndMode3D();
    Raylib.EndDrawing();
    long now = Stopwatch.GetTimestamp();
    times[f] = Stopwatch.GetElapsedTime(previous, now).TotalMilliseconds;
    previous = now;
    if (f == 0)
    {
        firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }
}

Raylib.UnloadMaterial(material);
Raylib.CloseWindow();

var steady = times[(frames / 2)..];
Array.Sort(steady);
double mean = steady.Average();
double p99 = steady[Math.Min(steady.Length - 1, (int)Math.Ceiling(steady.Length * 0.99) - 1)];
Console.WriteLine(string.Format(culture, "{{\"objects\": {0}, \"frames\": {1}, \"msaa\": {2}, \"frameMsMean\": {3:0.###}, \"frameMsP99\": {4:0.###}, \"firstFrameMs\": {5:0}}}", objects, frames, msaa, mean, p99, firstFrameMs));
return 0;

static void SetVec3(Shader shader, string name, Vector3 value) =>
    Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), value, ShaderUniformDataType.Vec3);

static string Source(string name)
{
    using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Floor.Shaders." + name)
        ?? throw new InvalidOperationException($"The shader '{name}' is missing.");
    using var reader = new StreamReader(stream);
    return reader.ReadToEnd();
}
