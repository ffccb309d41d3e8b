using System.Diagnostics;
using Salvo.Desktop.Hosting;

namespace Salvo.Desktop.Tests;

/// <summary>The closing line of a window run: warm-up frames left out, the medians, the slow frames and the draw calls.</summary>
public class FrameStatsTests
{
    private static long Ms(double ms) => (long)(ms * Stopwatch.Frequency / 1000);

    [Fact]
    public void The_summary_leaves_out_the_warm_up_and_counts_slow_frames_and_draw_calls()
    {
        var stats = new FrameStats();
        Assert.Null(stats.Summary());
        for (var i = 0; i < FrameStats.WarmUpFrames; i++)
        {
            // Slow first frames: none of them may show in the figures.
            stats.Record(Ms(50), Ms(50), Ms(50), 500);
        }
        Assert.Null(stats.Summary());
        for (var i = 0; i < 9; i++)
        {
            stats.Record(Ms(1), Ms(2), Ms(3), 10 + i);
        }
        stats.Record(Ms(1), Ms(2), Ms(20), 40);

        var line = stats.Summary();
        Assert.NotNull(line);
        Assert.Contains("Frames: 10 timed", line);
        Assert.Contains("median 6.00 ms (update 1.00, draw submission 2.00, present 3.00)", line);
        Assert.Contains("slowest 23.00 ms, 1 over 16.7 ms", line);
        Assert.Contains("draw calls a frame: median 15, most 40", line);
    }

    [Fact]
    public void Frames_whose_draw_calls_were_not_counted_say_so()
    {
        var stats = new FrameStats();
        for (var i = 0; i < FrameStats.WarmUpFrames + 3; i++)
        {
            stats.Record(Ms(1), Ms(1), Ms(1), -1);
        }
        Assert.EndsWith("draw calls not counted.", stats.Summary());
    }
}
