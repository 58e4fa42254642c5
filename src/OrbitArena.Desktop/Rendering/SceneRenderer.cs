using System.Numerics;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Rendering;
using OrbitArena.Desktop.Platform;
using Raylib_cs;
using Camera = OrbitArena.Engine.Rendering.Camera;
using EngineMaterial = OrbitArena.Engine.Rendering.Material;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using UiColor = OrbitArena.Engine.Mathematics.Color;

namespace OrbitArena.Desktop.Rendering;

/// <summary>
/// Draws the scene through every active camera, in depth order: opaque renderers with the lit shader, soft round
/// shadows on the ground under renderers that cast one, transparent renderers back to front, then the particles as
/// quads that face the camera. Renderers' enabled flags and materials are read every frame, so switching one off or
/// swapping its material shows at once. Moving meshes are drawn with as many facets as their size on the screen
/// needs (<see cref="MeshDetails.ForScreenRadius"/>).
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Height of the ground the blob shadows lie on (the arena floors are at y = 0).</summary>
    public const float GroundY = 0f;

    private readonly MeshCache _meshes = new();
    private readonly StaticBatches _statics = new();
    private readonly DynamicBatches _dynamic;
    private readonly LitShader _shader = new();
    private readonly List<Camera> _cameras = [];
    private static readonly Comparison<Sorted> FarthestFirst = static (x, y) => y.Depth.CompareTo(x.Depth);
    private readonly Texture2D _shadowTexture;
    private readonly Texture2D _particleTexture;
    private RMaterial _material;
    private Sorted[] _transparent = new Sorted[64];
    private int _transparentCount;

    public SceneRenderer()
    {
        _dynamic = new DynamicBatches(DrawWorldMesh);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _shadowTexture = SoftDisc(0.0f, new RColor(0, 0, 0, 255));
        _particleTexture = SoftDisc(0.45f, new RColor(255, 255, 255, 255));
    }

    /// <summary>The background the frame is cleared to before the cameras draw.</summary>
    public static RColor Background(EngineLoop engine) => engine.Rendering.Lighting.BackgroundColor.ToRaylib();

    public void Draw(EngineLoop engine, ref DrawCounter counter)
    {
        var world = engine.Rendering;
        _cameras.Clear();
        world.GetActiveCameras(_cameras);
        if (_cameras.Count == 0)
        {
            return;
        }

        var lighting = world.Lighting;
        _statics.Update(world);
        int renderWidth = WindowSize.RenderWidth;
        int renderHeight = WindowSize.RenderHeight;
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        foreach (var camera in _cameras)
        {
            if (camera.DrawnByView is { IsDestroyed: false })
            {
                // Drawn into its UI element, in the UI's order.
                continue;
            }

            var screen = world.ScreenSize;
            float sx = renderWidth / screen.X;
            float sy = renderHeight / screen.Y;
            var r = camera.PixelRect;
            int vx = (int)MathF.Round(r.X * sx);
            int vy = (int)MathF.Round(r.Y * sy);
            int vw = Math.Max(1, (int)MathF.Round(r.Z * sx));
            int vh = Math.Max(1, (int)MathF.Round(r.W * sy));
            DrawCamera(world, camera, lighting, vx, vy, vw, vh, camera.ClearsBackground, ref counter);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, renderWidth, renderHeight);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _statics.Dispose();
        _dynamic.Dispose();
        Raylib.UnloadTexture(_shadowTexture);
        Raylib.UnloadTexture(_particleTexture);
        _shader.Dispose();
    }

    /// <summary>
    /// The projection for the engine's view (x right, y up, looking along +z), as OpenGL wants it: row vectors,
    /// depth from the near plane (−1) to the far plane (+1).
    /// </summary>
    internal static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
        float a = (far + near) / (far - near);
        float b = -2f * far * near / (far - near);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, a, 1f,
            0f, 0f, b, 0f);
    }

    private static Texture2D SoftDisc(float solidFraction, RColor colour)
    {
        var image = Raylib.GenImageGradientRadial(64, 64, solidFraction, colour, new RColor(colour.R, colour.G, colour.B, (byte)0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private static bool OnLayer(Camera camera, int layer) => layer is >= 0 and < 32 && (camera.CullingMask & (1 << layer)) != 0;

    private static Vector3 Translation(in Matrix4x4 m) => new(m.M41, m.M42, m.M43);

    private static float AxisLength(float x, float y, float z) => MathF.Sqrt((x * x) + (y * y) + (z * z));

    private static void Quad(Vector3 centre, Vector3 right, Vector3 up, RColor colour)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        var a = centre - right - up;
        var b = centre + right - up;
        var c = centre + right + up;
        var d = centre - right + up;
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }

    /// <summary>
    /// Draws one camera's view into the current render target (a view's texture) at (0, 0, width, height), which the
    /// caller has cleared; leaves depth testing off and back faces culled.
    /// </summary>
    public void DrawCameraInto(EngineLoop engine, Camera camera, int width, int height, ref DrawCounter counter)
    {
        var world = engine.Rendering;
        _statics.Update(world);
        DrawCamera(world, camera, world.Lighting, 0, 0, Math.Max(1, width), Math.Max(1, height), clear: false, ref counter);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawCamera(RenderWorld world, Camera camera, SceneLighting lighting, int vx, int vy, int vw, int vh, bool clear, ref DrawCounter counter)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        if (clear)
        {
            var bg = lighting.BackgroundColor.ToRaylib();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
            Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableScissorTest();
        }

        float aspect = vw / (float)vh;
        var projection = Projection(camera.EffectiveFieldOfView, aspect, camera.NearClip, camera.FarClip);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        // The same rectangle as the viewport: gl_FragCoord counts in it.
        _shader.SetLight(lighting, eye, new Vector4(vx, vy, vw, vh));
        _transparentCount = 0;
        var frustum = Frustum.Of(camera, aspect);
        DrawStatics(camera, frustum, ref counter);
        if (clear && lighting.BackgroundTopColor is { } top && top != lighting.BackgroundColor)
        {
            // After the scenery, so that only the pixels it left uncovered pay for it. The opaque meshes drawn after
            // it cover it where they stand, as they would cover the cleared background.
            SkyGradient(lighting.BackgroundColor.ToRaylib(), top.ToRaylib(), ref counter);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        }

        // The scenery and sky fill the view: the driver starts on them while the moving meshes are gathered below.
        DriverFlush.Now();

        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsVisible || StaticBatches.Merges(renderer) || !OnLayer(camera, renderer.SceneObject.Layer))
            {
                continue;
            }

            var (centre, radius) = world.WorldBounds(renderer);
            if (!frustum.Intersects(centre, radius))
            {
                continue;
            }

            var material = renderer.Material;
            if (material is not null && material.IsTransparent)
            {
                AddTransparent(renderer, Vector3.Dot(Translation(renderer.WorldMatrix) - eye, forward));
                continue;
            }

            float depth = Vector3.Dot(centre - eye, forward);
            var detail = MeshDetails.ForScreenRadius(MeshDetails.ScreenRadius(radius, depth, camera.EffectiveFieldOfView, vh));
            if (renderer.Detail > detail)
            {
                detail = renderer.Detail;
            }

            AddToBatch(world, renderer, material, detail, ref counter);
        }

        _dynamic.Flush(ref counter);
        DrawShadows(world, camera, frustum, ref counter);

        if (_transparentCount > 0)
        {
            // A span sort with a cached comparison allocates nothing (Array.Sort with a comparer wraps it in a new delegate).
            _transparent.AsSpan(0, _transparentCount).Sort(FarthestFirst);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparentCount; i++)
            {
                var renderer = _transparent[i].Renderer!;
                DrawRenderer(world, renderer, renderer.Material, ref counter);
                _transparent[i] = default;
            }

            Rlgl.EnableDepthMask();
        }

        DrawParticles(world, camera, ref counter);
    }

    /// <summary>
    /// The background as a vertical gradient over the viewport, behind everything: on the far plane, drawn where the
    /// depth is still as cleared. Leaves depth testing on, depth writes and back-face culling as they were before the
    /// opaque pass (on), and the matrices at identity.
    /// </summary>
    private static void SkyGradient(RColor bottom, RColor top, ref DrawCounter counter)
    {
        counter.Flush();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.End();
        counter.Flush();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void AddTransparent(MeshRenderer renderer, float depth)
    {
        if (_transparentCount == _transparent.Length)
        {
            Array.Resize(ref _transparent, _transparent.Length * 2);
        }

        _transparent[_transparentCount++] = new Sorted(renderer, depth);
    }

    private unsafe void DrawRenderer(RenderWorld world, MeshRenderer renderer, EngineMaterial? material, ref DrawCounter counter)
    {
        if (!_meshes.TryGet(renderer.Mesh, world.Models, out var mesh))
        {
            return;
        }

        SetSurface(material?.Color ?? UiColor.White, material?.Emission ?? UiColor.Black, material?.Unlit ?? false);
        var matrix = renderer.WorldMatrix;
        bool mirrored = matrix.GetDeterminant() < 0f;
        if (mirrored)
        {
            Rlgl.DisableBackfaceCulling();
        }

        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(matrix));
        counter.Add();
        if (mirrored)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void AddToBatch(RenderWorld world, MeshRenderer renderer, EngineMaterial? material, MeshDetail detail, ref DrawCounter counter)
    {
        var id = renderer.Mesh;
        var matrix = renderer.WorldMatrix;
        var colour = material?.Color ?? UiColor.White;
        var emission = material?.Emission ?? UiColor.Black;
        bool unlit = material?.Unlit ?? false;
        if (!id.IsModel)
        {
            _dynamic.Add(PrimitiveGeometry.Get(id.Primitive, detail), matrix, colour, emission, unlit, ref counter);
            return;
        }

        if (!world.Models.TryGet(id.Model!, out var model))
        {
            // Reports the missing model once.
            _meshes.TryGet(id, world.Models, out _);
            return;
        }

        if (!model.AllDetailsBuilt)
        {
            // Once, the first time the model shows: not again when it later shows at another size.
            model.BuildAllDetails();
        }

        // A model tinted in part: its own parts as under a plain white surface, the tinted ones in the material.
        if (model.BuildUntinted(detail) is { } own)
        {
            _dynamic.Add(own, matrix, UiColor.White, UiColor.Black, false, ref counter);
        }

        _dynamic.Add(model.BuildTinted(detail), matrix, colour, emission, unlit, ref counter);
    }

    private void DrawWorldMesh(Mesh mesh, UiColor emission, bool unlit)
    {
        SetSurface(UiColor.White, emission, unlit);
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
    }

    private unsafe void SetSurface(UiColor colour, UiColor emission, bool unlit)
    {
        _material.Shader = _shader.SetSurface(emission, unlit);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = colour.ToRaylib();
    }

    /// <summary>The merged scenery: its colours are in its vertices, its triangles in world space.</summary>
    private void DrawStatics(Camera camera, in Frustum frustum, ref DrawCounter counter)
    {
        var batches = _statics.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (!OnLayer(camera, batch.Key.Layer) || !frustum.Intersects(batch.Centre, batch.Radius))
            {
                continue;
            }

            DrawWorldMesh(batch.Mesh, batch.Key.Emission, batch.Key.Unlit);
            counter.Add();
        }
    }

    /// <summary>
    /// One soft dark disc on the ground straight under each shadow caster's middle, the same for every caster:
    /// smaller and fainter the higher its lowest point is above where it rests.
    /// </summary>
    private void DrawShadows(RenderWorld world, Camera camera, in Frustum frustum, ref DrawCounter counter)
    {
        var renderers = world.Renderers;
        bool begun = false;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.CastsShadow || !renderer.IsVisible || !OnLayer(camera, renderer.SceneObject.Layer))
            {
                continue;
            }

            var (min, max) = world.LocalBounds(renderer.Mesh);
            var m = renderer.WorldMatrix;
            var centre = Vector3.Transform((min + max) * 0.5f, m);
            float halfY = 0.5f * ((MathF.Abs(m.M12) * (max.X - min.X)) + (MathF.Abs(m.M22) * (max.Y - min.Y)) + (MathF.Abs(m.M32) * (max.Z - min.Z)));
            float height = centre.Y - halfY - GroundY - renderer.ShadowRest;
            if (height < -0.25f)
            {
                continue;
            }

            float radius = renderer.ShadowRadius;
            if (radius <= 0f)
            {
                float scaleX = AxisLength(m.M11, m.M12, m.M13);
                float scaleZ = AxisLength(m.M31, m.M32, m.M33);
                radius = 0.5f * MathF.Max((max.X - min.X) * scaleX, (max.Z - min.Z) * scaleZ);
            }

            float fade = Math.Clamp(1f - (MathF.Max(0f, height) / 4f), 0.2f, 1f);
            radius *= 0.6f + (0.4f * fade);
            var at = new Vector3(centre.X, GroundY + 0.02f, centre.Z);
            if (!frustum.Intersects(at, radius * 1.4143f))
            {
                continue;
            }

            if (!begun)
            {
                begun = true;
                counter.Flush();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(_shadowTexture.Id);
            }

            Quad(at, new Vector3(radius, 0f, 0f), new Vector3(0f, 0f, radius), new RColor((byte)0, (byte)0, (byte)0, (byte)(165 * fade)));
        }

        if (begun)
        {
            counter.Flush();
            Rlgl.SetTexture(0);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawParticles(RenderWorld world, Camera camera, ref DrawCounter counter)
    {
        var effects = world.Effects;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        bool begun = false;
        for (int i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            if (!effect.IsActiveAndEnabled || effect.ParticleCount == 0 || !OnLayer(camera, effect.SceneObject.Layer))
            {
                continue;
            }

            if (!begun)
            {
                begun = true;
                counter.Flush();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(_particleTexture.Id);
            }

            foreach (Particle p in effect.Particles)
            {
                float half = p.Size * 0.5f;
                Quad(p.Position, right * half, up * half, p.Color.ToRaylib());
            }
        }

        if (begun)
        {
            counter.Flush();
            Rlgl.SetTexture(0);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private readonly record struct Sorted(MeshRenderer? Renderer, float Depth);

}
