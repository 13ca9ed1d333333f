/*
 * Checks that per-frame averages count every frame added, beyond what the ring keeps, until a
 * restart.
 */
using KavoHome.Desktop.Host;

namespace KavoHome.Desktop.Tests;

public class FrameStatsTests
{
    /// <summary>
    /// With 20,000 frames, 39,940 ms over 19,970 frames gives 2.0; dividing by the 3,600 kept would
    /// give about 11.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(3600)]
    [InlineData(20_000)]
    public void A_total_per_frame_divides_by_every_frame_not_by_the_ring(int frames)
    {
        var stats = new FrameStats(capacity: 3600);
        for (int i = 0; i < frames; i++) stats.Add(1f);
        // 2 ms of CPU in each frame after the first 30.
        Assert.Equal(2.0, stats.PerFrameAfter(30, 2.0 * (frames - 30)), 6);
        Assert.Equal(Math.Min(frames, 3600), stats.Kept);
        stats.Restart();
        Assert.Equal(0, stats.AddedSinceRestart);
    }
}
