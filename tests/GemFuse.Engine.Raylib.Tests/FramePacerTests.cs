namespace GemFuse.Engine.Raylib.Tests;

public sealed class FramePacerTests
{
    private const int Rate = 60;

    [Theory]
    // milliseconds of work a frame, milliseconds each sleep overshoots the whole milliseconds asked for
    [InlineData(1.0, 0.0)]
    [InlineData(1.0, 0.08)]
    [InlineData(4.3, 0.6)]
    [InlineData(12.0, 0.95)]
    public void Frames_keep_the_capped_rate_though_sleeps_come_in_whole_milliseconds_and_overshoot(double work, double overshoot)
    {
        var pacer = new FramePacer();
        var now = TimeSpan.Zero;
        for (var frame = 0; frame < 10 * Rate; frame++)
        {
            var frameStart = now;
            now += TimeSpan.FromMilliseconds(work);
            now += Sleep(pacer.Rest(frameStart, now, Rate), overshoot);
        }

        Assert.InRange(now.TotalSeconds, 10.0 - (1.0 / Rate), 10.0 + (1.0 / Rate));
    }

    [Fact]
    public void A_stalled_frame_starts_the_schedule_again_rather_than_rushing_the_frames_after_it()
    {
        var pacer = new FramePacer();
        var period = TimeSpan.FromSeconds(1.0 / Rate);
        var work = TimeSpan.FromMilliseconds(2);
        var now = TimeSpan.Zero;
        _ = pacer.Rest(now, now + work, Rate);
        now += period;

        // A frame that took half a second: no rest after it, and a whole period for the frame that follows.
        Assert.Equal(TimeSpan.Zero, pacer.Rest(now, now + TimeSpan.FromSeconds(0.5), Rate));
        now += TimeSpan.FromSeconds(0.5);
        Assert.Equal(period - work, pacer.Rest(now, now + work, Rate));
    }

    [Fact]
    public void Uncapped_frames_do_not_wait()
    {
        var pacer = new FramePacer();

        Assert.Equal(TimeSpan.Zero, pacer.Rest(TimeSpan.Zero, TimeSpan.FromMilliseconds(1), 0));
    }

    /// <summary>What the window's sleep of whole milliseconds takes, on a system whose sleeps run over.</summary>
    private static TimeSpan Sleep(TimeSpan rest, double overshoot)
    {
        var milliseconds = Math.Round(rest.TotalMilliseconds);
        return milliseconds > 0 ? TimeSpan.FromMilliseconds(milliseconds + overshoot) : TimeSpan.Zero;
    }
}
