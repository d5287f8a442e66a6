/*
 * Checks two helpers of the desktop host: FrameStats, which turns recorded frame times into
 * medians and percentiles, and DisplayCheck, which tells whether a window can be opened. Frame
 * times and environment values are supplied by the tests, so the results depend neither on the
 * machine's speed nor on its display.
 */
using System.Text.Json;
using Velmar.Engine.Desktop.Diagnostics;

namespace Velmar.Engine.Desktop.Tests;

public sealed class HostSupportTests
{
    /// <summary>
    /// The rank is q * (count - 1) in the sorted samples. For 10 to 50 at 0.95 it is 3.8, giving 40
    /// + 0.8 * 10 = 48; the unsorted 4, 1, 3, 2 has rank 1.5 and gives 2.5. No samples give 0.
    /// </summary>
    [Theory]
    [InlineData(new double[] { }, 0.5, 0.0)]
    [InlineData(new double[] { 7 }, 0.95, 7.0)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 0.5, 2.5)]
    [InlineData(new double[] { 10, 20, 30, 40, 50 }, 0.95, 48.0)]
    [InlineData(new double[] { 10, 20, 30, 40, 50 }, 0.0, 10.0)]
    public void Percentiles_interpolate_between_the_nearest_ranks(double[] samples, double q, double expected) =>
        Assert.Equal(expected, FrameStats.Percentile(samples, q), 6);

    [Fact]
    public void The_stats_summary_leaves_out_the_warm_up_and_writes_every_field()
    {
        var stats = new FrameStats();
        for (var i = 0; i < FrameStats.WarmUpFrames; i++)
        {
            // These slow frames would drag the medians far up if they were sampled; they appear
            // only in the frame count.
            stats.Record(500, 400);
        }

        for (var i = 0; i < 9; i++)
        {
            stats.Record(10, 4, 1);
        }

        stats.Record(20, 8, 1);
        using var json = JsonDocument.Parse(stats.ToJson());
        var root = json.RootElement;

        Assert.Equal(FrameStats.WarmUpFrames + 10, root.GetProperty("frames").GetInt32());
        Assert.Equal(100.0, root.GetProperty("fps_median").GetDouble(), 3);
        Assert.Equal(10.0, root.GetProperty("frame_ms_median").GetDouble(), 3);
        // Ten samples put the 95th percentile at rank 8.55, between 10 and 20, so it is 10 + 0.55
        // * 10 = 15.5.
        Assert.Equal(15.5, root.GetProperty("frame_ms_p95").GetDouble(), 3);
        Assert.Equal(4.0, root.GetProperty("render_ms_median").GetDouble(), 3);
        Assert.Equal(1.0, root.GetProperty("physics_ms_median").GetDouble(), 3);
    }

    [Fact]
    public void A_long_session_keeps_a_bounded_sample_that_still_tells_the_median_and_the_tail()
    {
        // Ten capacities' worth of frames: 90 % take 10 ms, every tenth takes 30 ms.
        var stats = new FrameStats();
        var frames = FrameStats.WarmUpFrames + 10 * FrameStats.Capacity;
        for (var i = 0; i < frames; i++)
        {
            // Slow frames recur with period 10, so a sample that kept just every tenth frame would
            // see only one of the two durations and miss the median or the tail.
            stats.Record(i % 10 == 9 ? 30 : 10, 4);
        }

        Assert.Equal(frames, stats.Frames);
        Assert.Equal(FrameStats.Capacity, stats.Kept);
        Assert.Equal(10.0, stats.FrameMsMedian, 6);
        Assert.Equal(30.0, stats.FrameMsP95, 6);
    }

    /// <summary>
    /// An empty variable counts as unset, a Wayland display alone is not enough, and without a Unix
    /// desktop no display variable is needed.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true, false)]
    [InlineData("", "", true, true, false)]
    [InlineData(":99", null, true, true, true)]
    [InlineData(":987", null, true, false, false)]
    [InlineData(null, "wayland-0", true, true, false)]
    [InlineData(null, null, false, false, true)]
    public void A_window_opens_only_with_a_reachable_display(string? display, string? wayland, bool unixDesktop, bool reachable, bool canOpen)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var problem = DisplayCheck.Problem(name => env.GetValueOrDefault(name), unixDesktop, () => reachable);

        Assert.Equal(canOpen, problem is null);
        if (problem is not null)
        {
            Assert.Contains("xvfb-run", problem, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', problem);
        }
    }
}
