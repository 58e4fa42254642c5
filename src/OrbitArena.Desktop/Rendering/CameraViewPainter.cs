using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.UI;
using Raylib_cs;

namespace OrbitArena.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="CameraView"/>: its camera renders into an offscreen texture of the element's size (cleared to
/// clear, with its own depth buffer), which is then laid over the UI in the element's rectangle, so whatever the UI
/// drew under it shows where the camera sees nothing.
/// </summary>
internal sealed class CameraViewPainter : IDisposable
{
    private readonly SceneRenderer _scene;
    private readonly Dictionary<CameraView, RenderTexture2D> _targets = [];
    private readonly List<CameraView> _gone = [];

    public CameraViewPainter(SceneRenderer scene)
    {
        _scene = scene;
    }

    /// <summary>Draws the view; <paramref name="screenHeight"/> turns the UI's y-up pixels into the window's y-down ones.</summary>
    public void Draw(EngineLoop engine, CameraView view, UiRect rect, float screenHeight, ref DrawCounter counter)
    {
        var camera = view.Camera;
        if (camera is null || !camera.IsActiveAndEnabled)
        {
            return;
        }

        view.FitViewport();
        float scaleX = Raylib.GetRenderWidth() / MathF.Max(1f, Raylib.GetScreenWidth());
        float scaleY = Raylib.GetRenderHeight() / MathF.Max(1f, Raylib.GetScreenHeight());
        int width = Math.Max(1, (int)MathF.Round(rect.Width * scaleX));
        int height = Math.Max(1, (int)MathF.Round(rect.Height * scaleY));
        var target = TargetFor(view, width, height);

        counter.Flush();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        _scene.DrawCameraInto(engine, camera, width, height, ref counter);
        Raylib.EndTextureMode();

        // The texture is stored bottom row first: a negative source height turns it the right way up.
        var source = new Rectangle(0f, 0f, width, -height);
        var dest = new Rectangle(rect.X, screenHeight - (rect.Y + rect.Height), rect.Width, rect.Height);
        var tint = view.DrawColor.ToRaylib();
        Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, tint);
        counter.Flush();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Frees the textures of views that are gone.</summary>
    public void Sweep()
    {
        foreach (var (view, target) in _targets)
        {
            if (view.IsDestroyed)
            {
                Raylib.UnloadRenderTexture(target);
                _gone.Add(view);
            }
        }

        foreach (var view in _gone)
        {
            _targets.Remove(view);
        }

        _gone.Clear();
    }

    public void Dispose()
    {
        foreach (var target in _targets.Values)
        {
            Raylib.UnloadRenderTexture(target);
        }

        _targets.Clear();
    }

    private RenderTexture2D TargetFor(CameraView view, int width, int height)
    {
        if (_targets.TryGetValue(view, out var existing))
        {
            if (existing.Texture.Width == width && existing.Texture.Height == height)
            {
                return existing;
            }

            Raylib.UnloadRenderTexture(existing);
        }

        var created = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(created.Texture, TextureFilter.Bilinear);
        _targets[view] = created;
        return created;
    }
}
