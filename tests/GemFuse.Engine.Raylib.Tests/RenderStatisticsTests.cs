/*
 * Feeds RenderStatistics ten costly loading frames and a skip, then four light ones after
 * BeginPlay, and expects the figures to describe those four alone.
 */
namespace GemFuse.Engine.Raylib.Tests;

public sealed class RenderStatisticsTests
{
    [Fact]
    public void Once_play_begins_the_figures_leave_out_the_start_and_the_loading()
    {
        var statistics = new RenderStatistics { WarmUpFrames = 2 };
        var loading = new DrawCounter();
        loading.Add(3, 64);
        for (var i = 0; i < 10; i++)
        {
            statistics.RecordDraw(loading, allocatedBytes: 1000);
            // The single 120 ms frame would surface as Percentile(1.0) if loading times were kept.
            statistics.RecordFrameTime(i == 5 ? 120.0 : 1.0);
        }

        statistics.RecordSkip();
        statistics.BeginPlay();
        var level = new DrawCounter();
        level.Add(2, 32);
        for (var i = 0; i < 4; i++)
        {
            statistics.RecordDraw(level, allocatedBytes: 0);
            statistics.RecordFrameTime(8.0);
        }

        Assert.True(statistics.PlayBegan);
        Assert.Equal(4, statistics.PlayFrames);
        Assert.Equal(0, statistics.SkippedFrames);
        Assert.Equal(0, statistics.DrawAllocatedBytes);
        // Loading peaked higher, at 3 calls and 64 vertices, so these values show the peaks start
        // afresh.
        Assert.Equal((2, 32), (statistics.PeakDrawCalls, statistics.PeakVertices));
        Assert.Equal(8.0, statistics.Percentile(1.0));
        Assert.Equal(4, statistics.FrameMilliseconds.Length);
    }
}
