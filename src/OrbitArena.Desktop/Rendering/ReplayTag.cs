using System.Globalization;
using System.Numerics;
using OrbitArena.Desktop.Platform;
using OrbitArena.Engine.Hosting;
using Raylib_cs;

namespace OrbitArena.Desktop.Rendering;

/// <summary>
/// The small tag a replay in the window shows at the bottom left: a red dot, "Replay" and the frame counter. Its text
/// is rewritten every few frames into a buffer of its own, so a replay in the window allocates no more than the play did.
/// </summary>
internal sealed class ReplayTag
{
    private const int RefreshFrames = 6;
    private static readonly Color Backdrop = new(0, 0, 0, 150);
    private static readonly Color Dot = new(230, 60, 50, 255);

    // "Replay   frame " and two longs of at most 20 characters each, with room to spare.
    private readonly char[] _text = new char[64];
    private int _length;
    private long _shownFrame = -RefreshFrames;
    private float _shownSize;
    private Vector2 _textSize;

    public void Draw(ReplayPlayer replay, FontLibrary fonts)
    {
        long frame = replay.Frame;
        float scale = MathF.Max(0.5f, WindowSize.ScreenHeight / 720f);
        float size = 18f * scale;
        float pad = 8f * scale;
        if (frame - _shownFrame >= RefreshFrames || frame < _shownFrame || frame == replay.FrameCount || size != _shownSize)
        {
            _shownFrame = frame;
            _shownSize = size;
            _text.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"Replay   frame {frame} / {replay.FrameCount}", out _length);
            _textSize = new Vector2(UiRenderer.Measure(fonts.Bold, Text, size, 0f), size);
        }

        var textSize = _textSize;
        float height = textSize.Y + (2 * pad);
        float width = textSize.X + (3 * pad) + size;
        var at = new Vector2(12f * scale, WindowSize.ScreenHeight - (12f * scale) - height);
        Raylib.DrawRectangleRounded(new Rectangle(at.X, at.Y, width, height), 0.4f, 8, Backdrop);
        Raylib.DrawCircleV(new Vector2(at.X + pad + (size / 2f), at.Y + (height / 2f)), size * 0.32f, Dot);
        UiRenderer.DrawLine(fonts.Bold, Text, new Vector2(at.X + (2 * pad) + size, at.Y + pad), size, 0f, Color.RayWhite);
    }

    /// <summary>The tag's text as last written.</summary>
    internal ReadOnlySpan<char> Text => _text.AsSpan(0, _length);
}
