using System.Globalization;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using Raylib_cs;

namespace OrbitArena.Desktop.Rendering;

/// <summary>
/// The F3 overlay: frames per second, frame time (mean and 99th percentile of the last frames, with a graph), draw
/// calls, scene objects and bytes allocated per frame. Its texts are rebuilt four times a second, into buffers of its
/// own, so that showing it does not change the bytes it shows.
/// </summary>
internal sealed class DebugOverlay
{
    private const int GraphFrames = 120;
    private const double RefreshSeconds = 0.25;

    // Room for the longest line: two frame times written out in full (the ring keeps floats, at most 39 digits each).
    private const int LineCapacity = 128;

    private readonly char[][] _lines = [new char[LineCapacity], new char[LineCapacity], new char[LineCapacity], new char[LineCapacity]];
    private readonly int[] _lengths = new int[4];
    private bool _refreshed;
    private double _nextRefresh;

    public bool Visible { get; set; }

    public void Draw(FrameStats stats, EngineLoop engine, FontLibrary fonts, ref DrawCounter counter)
    {
        double now = Raylib.GetTime();
        if (now >= _nextRefresh || !_refreshed)
        {
            _nextRefresh = now + RefreshSeconds;
            Refresh(Raylib.GetFPS(), stats, engine.ObjectCount, counter.Count);
        }

        const int x = 10;
        const int y = 10;
        const int width = 300;
        const int graphHeight = 60;
        Raylib.DrawRectangle(x - 6, y - 6, width + 12, (_lines.Length * 20) + graphHeight + 18, new Color(0, 0, 0, 170));
        for (int i = 0; i < _lines.Length; i++)
        {
            UiRenderer.DrawLine(fonts.Regular, Line(i), new System.Numerics.Vector2(x, y + (i * 20)), 17, 0f, Color.RayWhite);
        }

        // Frame-time graph: one bar per frame, 33 ms at the top; the line marks 16.7 ms.
        int gy = y + (_lines.Length * 20) + 6;
        Raylib.DrawRectangle(x, gy, width, graphHeight, new Color(255, 255, 255, 30));
        float barWidth = width / (float)GraphFrames;
        for (int i = 0; i < GraphFrames; i++)
        {
            float ms = stats.FrameMsAgo(GraphFrames - 1 - i);
            if (ms <= 0f)
            {
                continue;
            }

            float h = MathF.Min(ms / 33.3f, 1f) * graphHeight;
            var colour = ms > 20f ? new Color(235, 90, 70, 230) : new Color(110, 220, 120, 230);
            Raylib.DrawRectangleV(new System.Numerics.Vector2(x + (i * barWidth), gy + graphHeight - h), new System.Numerics.Vector2(MathF.Max(barWidth - 0.5f, 1f), h), colour);
        }

        int sixty = gy + graphHeight - (int)(16.7f / 33.3f * graphHeight);
        Raylib.DrawLine(x, sixty, x + width, sixty, new Color(255, 255, 255, 120));
    }

    /// <summary>Line <paramref name="index"/> as last written.</summary>
    internal ReadOnlySpan<char> Line(int index) => _lines[index].AsSpan(0, _lengths[index]);

    internal void Refresh(int fps, FrameStats stats, int objects, int drawCalls)
    {
        var c = CultureInfo.InvariantCulture;
        double mean = stats.MeanFrameMs(GraphFrames);
        double p99 = stats.P99FrameMs(GraphFrames);
        double bytes = stats.MeanAllocatedBytes(GraphFrames);
        _lines[0].AsSpan().TryWrite(c, $"{fps} fps", out _lengths[0]);
        _lines[1].AsSpan().TryWrite(c, $"frame {mean:0.00} ms mean, {p99:0.00} ms p99", out _lengths[1]);
        _lines[2].AsSpan().TryWrite(c, $"{drawCalls} draw calls, {objects} objects", out _lengths[2]);
        _lines[3].AsSpan().TryWrite(c, $"{bytes:0} bytes allocated per frame", out _lengths[3]);
        _refreshed = true;
    }
}
