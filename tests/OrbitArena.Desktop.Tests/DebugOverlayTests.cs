/*
 * Refreshes a DebugOverlay twice and compares its four lines with the same text built by
 * string.Format in the invariant culture. The first refresh shows large figures and the second the
 * ones under test, so digits or averages left over from the first would show up.
 */
using System.Globalization;
using OrbitArena.Desktop.Rendering;
using OrbitArena.Engine.Diagnostics;

namespace OrbitArena.Desktop.Tests;

public class DebugOverlayTests
{
    [Theory]
    [InlineData(2.5, 1_500L, 60, 17, 42)]
    [InlineData(0.004, 0L, 0, 0, 1)]
    // The largest figures written out in full: the longest lines must still be whole.
    [InlineData(3.4e38, long.MaxValue, int.MaxValue, int.MinValue, int.MaxValue)]
    public void The_lines_read_as_the_figures_say_and_are_written_whole_again_at_each_refresh(double frameMs, long bytes, int fps, int drawCalls, int objects)
    {
        var overlay = new DebugOverlay();
        var stats = new FrameStats();
        stats.Record(123_456.789, 987_654_321, 999_999);
        // In the row with 0 fps the line shrinks from "999999 fps" to "0 fps", so a line that was
        // only partly overwritten would be caught.
        overlay.Refresh(999_999, stats, 999_999, 999_999);

        // The overlay averages the last 120 frames: these replace the first one's figures.
        for (int i = 0; i < 120; i++)
        {
            stats.Record(frameMs, bytes, drawCalls);
        }

        overlay.Refresh(fps, stats, objects, drawCalls);

        var c = CultureInfo.InvariantCulture;
        Assert.Equal(string.Format(c, "{0} fps", fps), overlay.Line(0).ToString());
        // The cast to float gives the expectation the rounding of single precision. All 120 frames
        // are equal, so mean and p99 are the same number; 0.004 reads "0.00".
        Assert.Equal(string.Format(c, "frame {0:0.00} ms mean, {0:0.00} ms p99", (double)(float)frameMs), overlay.Line(1).ToString());
        Assert.Equal(string.Format(c, "{0} draw calls, {1} objects", drawCalls, objects), overlay.Line(2).ToString());
        // The mean comes from the same FrameStats, so this line checks the formatting and not the
        // averaging.
        Assert.Equal(string.Format(c, "{0:0} bytes allocated per frame", stats.MeanAllocatedBytes(120)), overlay.Line(3).ToString());
    }
}
