/*
 * Pins the frame-time figures of FrameStats on a hand-made series, and their zeros before any
 * frame is added.
 */
using Runner.App.Overlay;

namespace App.Tests.Overlay;

public sealed class FrameStatsTests
{
    [Fact]
    public void Mean_and_99th_percentile_by_nearest_rank()
    {
        var s = new FrameStats();
        for (var i = 1; i <= 200; i++) s.Add(i == 200 ? 100f : i == 199 ? 50f : 10f);
        Assert.Equal((198 * 10f + 150f) / 200f, s.Mean, 3);
        // 99 in 100 of 200 frames is 198 frames: the 198th smallest is still 10 ms.
        Assert.Equal(10f, s.P99);
        // One more slow frame moves the rank: 99 in 100 of 201 is 198.99, rounded up to the 199th
        // smallest, which is 50.
        s.Add(60f);
        Assert.Equal(50f, s.P99);
    }

    [Fact]
    public void Without_frames_the_figures_are_zero()
    {
        var s = new FrameStats();
        Assert.Equal((0f, 0f, 0f, 0f), (s.Mean, s.P99, s.RecentMean, s.RecentP99));
    }
}
