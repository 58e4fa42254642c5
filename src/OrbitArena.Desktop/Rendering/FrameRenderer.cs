using System.Numerics;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Desktop.Platform;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace OrbitArena.Desktop.Rendering;

/// <summary>Draws one frame: the scene through its cameras, the UI layer on top, then the debug overlay.</summary>
internal sealed class FrameRenderer : IFrameDrawer, IDisposable
{
    private static readonly RColor Background = new(34, 40, 52, 255);

    private readonly EngineLoop _engine;
    private readonly FontLibrary _fonts;
    private readonly UiRenderer _ui;
    private readonly SceneRenderer _scene;
    private readonly CameraViewPainter _views;
    private readonly DebugOverlay _overlay = new();
    private readonly ReplayTag _replayTag = new();
    private readonly DrawBatch _batch;
    private readonly SceneUnderCover _covered = new();

    /// <summary>Draws <paramref name="engine"/>'s frames with <paramref name="faces"/> (read here when not given).</summary>
    public FrameRenderer(EngineLoop engine, FontFaces? faces = null)
    {
        _engine = engine;
        _batch = new DrawBatch();
        _fonts = FontLibrary.Load(faces ?? FontLibrary.Prepare());
        _scene = new SceneRenderer();
        _views = new CameraViewPainter(_scene);
        _ui = new UiRenderer(_fonts, _views);
    }

    public FrameStats? Stats { get; set; }

    /// <summary>The replay being played, shown by a small tag with its frame counter; null for play.</summary>
    public ReplayPlayer? Replay { get; set; }

    /// <summary>Where to save this frame's picture, or null.</summary>
    public string? CaptureTo { get; set; }

    /// <summary>True once a picture was saved.</summary>
    public bool Captured { get; private set; }

    /// <summary>Why the last picture asked for could not be saved, or null.</summary>
    public string? CaptureFailure { get; private set; }

    /// <summary>Whether the current frame was drawn.</summary>
    public bool Drawn { get; private set; }

    /// <summary>Draw calls of the last frame drawn.</summary>
    public int DrawCalls { get; private set; }

    public bool OverlayVisible
    {
        get => _overlay.Visible;
        set => _overlay.Visible = value;
    }

    /// <summary>
    /// Before the frame runs: tells the engine the window's drawable size as it is now, so layout and cameras follow
    /// a resize, a move to another monitor or a change of scale.
    /// </summary>
    public void BeginFrame()
    {
        Drawn = false;
        WindowSize.Update();
        var size = new Vector2(WindowSize.ScreenWidth, WindowSize.ScreenHeight);
        _engine.Ui.ScreenSize = size;
        _engine.Rendering.ScreenSize = size;
    }

    public void HandleDebugKeys()
    {
        if (WindowKeys.Pressed(KeyboardKey.F3))
        {
            _overlay.Visible = !_overlay.Visible;
        }
    }

    public void Draw()
    {
        var counter = _batch.NewCounter();
        Raylib.BeginDrawing();
        // The whole framebuffer of this frame, whatever size Raylib last heard of.
        Rlgl.Viewport(0, 0, WindowSize.RenderWidth, WindowSize.RenderHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, WindowSize.ScreenWidth, WindowSize.ScreenHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Raylib.ClearBackground(Background);
        var cover = _engine.Ui.ScreenCover();
        int firstShown = 0;
        if (_covered.Draws(cover))
        {
            _scene.Draw(_engine, ref counter);
        }
        else
        {
            // Nor the UI drawn before the cover.
            firstShown = IndexOf(_engine.Ui.DrawList, cover!);
        }

        _ui.Draw(_engine, ref counter, firstShown);
        if (Replay is not null)
        {
            _replayTag.Draw(Replay, _fonts);
        }

        if (_overlay.Visible && Stats is not null)
        {
            _overlay.Draw(Stats, _engine, _fonts, ref counter);
        }

        if (CaptureTo is not null)
        {
            // Shapes still waiting in the draw batch are not on the screen yet.
            counter.Flush();
            CaptureFailure = GameWindow.SaveScreen(CaptureTo);
            Captured = CaptureFailure is null;
            CaptureTo = null;
        }

        counter.Flush();
        Raylib.EndDrawing();
        DrawCalls = counter.Count;
        Drawn = true;
    }

    private static int IndexOf(IReadOnlyList<UiGraphic> list, UiGraphic graphic)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], graphic))
            {
                return i;
            }
        }

        return 0;
    }

    public void Dispose()
    {
        _views.Dispose();
        _scene.Dispose();
        _fonts.Dispose();
        _batch.Dispose();
    }
}
