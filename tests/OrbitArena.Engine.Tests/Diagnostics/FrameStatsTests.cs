using OrbitArena.Engine.Diagnostics;

namespace OrbitArena.Engine.Tests.Diagnostics;

public class FrameStatsTests
{
    [Fact]
    public void Sections_hold_their_own_frames_from_the_frame_they_begin_in_and_average_their_second_half()
    {
        var stats = new FrameStats();
        stats.Record(100, 5000, 90);    // before any section: in none
        stats.BeginSection(0, "First");
        stats.Record(99, 4096, 80);     // the first half of a section is its start-up
        stats.Record(10, 0, 20);
        stats.Record(20, 0, 30);
        stats.BeginSection(0, "First"); // a retry is an attempt of its own
        stats.Record(4, 64, 10);
        stats.BeginSection(3, "Fourth");
        stats.Record(8, 0, 40);

        var sections = stats.Sections();

        Assert.Equal(
            [(0, "First", 3L, 15.0, 20.0, 25.0, 0.0), (0, "First", 1L, 4.0, 4.0, 10.0, 64.0), (3, "Fourth", 1L, 8.0, 8.0, 40.0, 0.0)],
            sections.Select(s => (s.Index, s.Name, s.Frames, s.FrameMsMean, s.FrameMsP99, s.DrawCallsPerFrame, s.AllocatedBytesPerFrame)));

        // The section in progress goes on counting; those ended stay as they were.
        stats.Record(12, 0, 40);
        stats.Record(16, 0, 40);
        var later = stats.Sections();
        Assert.Equal((3L, 14.0), (later[2].Frames, later[2].FrameMsMean));
        Assert.Equal(sections[0], later[0]);
    }

    [Fact]
    public void Frames_after_a_section_is_ended_count_in_none_until_the_next_begins()
    {
        var stats = new FrameStats();
        stats.BeginSection(2, "Last");
        stats.Record(10, 0, 5);
        stats.Record(10, 0, 5);
        stats.EndSection();
        stats.Record(900, 14_000_000, 1); // a scene rebuilt between two attempts
        stats.EndSection();               // nothing open: nothing added
        stats.BeginSection(0, "First");
        stats.Record(20, 0, 7);

        Assert.Equal(
            [(2, "Last", 2L, 10.0, 0.0), (0, "First", 1L, 20.0, 0.0)],
            stats.Sections().Select(s => (s.Index, s.Name, s.Frames, s.FrameMsMean, s.AllocatedBytesPerFrame)));
        Assert.Equal(4, stats.Frames);
    }

    [Fact]
    public void A_section_longer_than_the_ring_counts_every_frame_and_averages_its_last_ones()
    {
        var stats = new FrameStats();
        stats.BeginSection(1, "Long");
        for (int k = 0; k < FrameStats.Capacity; k++)
        {
            stats.Record(50, 0, 1);
        }

        for (int k = 0; k < FrameStats.Capacity; k++)
        {
            stats.Record(5, 0, 1);
        }

        var section = Assert.Single(stats.Sections());
        Assert.Equal(2L * FrameStats.Capacity, section.Frames);
        Assert.Equal(5.0, section.FrameMsMean);
        Assert.Empty(new FrameStats().Sections());
    }

    [Fact]
    public void Collections_count_those_during_the_window_only()
    {
        var stats = new FrameStats();
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        stats.Record(1, 0, 0);
        stats.Record(1, 0, 0);
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        stats.Record(1, 0, 0);
        stats.Record(1, 0, 0);

        // Other tests may collect meanwhile: at least the forced ones, and the window of the last frame alone none
        // of the forced ones.
        Assert.InRange(stats.Collections(0, 4), 2, int.MaxValue);
        Assert.InRange(stats.Collections(1, 2), 1, int.MaxValue);
        Assert.InRange(stats.Collections(1, 4), stats.Collections(1, 2), int.MaxValue);
        Assert.Equal(0, stats.Collections(0, 0));
    }
}
