/*
 * Asks a TamoTimer for its repeat signal frame by frame on the scene's clock, checking the first
 * answer, the count and the spacing.
 */
using GemFuse.Game.Ui.Panels;

namespace GemFuse.Game.Tests.Ui.Panels;

public sealed class TamoTimerTests
{
    [Theory]
    [InlineData(1f, 3.5, 4)]
    [InlineData(0.5f, 2.2, 5)]
    [InlineData(0f, 0.1, 6)]
    public void Asked_every_frame_it_is_true_at_once_then_once_per_period(float period, double seconds, int expected)
    {
        using var scene = new PanelTestScene();
        var timer = new TamoTimer(scene.Host.Time);
        var trueAt = new List<double>();
        // Keeps rounding in the summed frame times from letting in one frame too many, which would
        // make the zero period count 7 instead of 6.
        var end = seconds - 1e-9;
        while (scene.Host.Time.Elapsed < end)
        {
            scene.Step();
            if (timer.Repeat(period))
            {
                trueAt.Add(scene.Host.Time.Elapsed);
            }
        }

        Assert.Equal(expected, trueAt.Count);
        Assert.Equal(PanelTestScene.Frame, trueAt[0], 6);
        for (var i = 1; i < trueAt.Count; i++)
        {
            // The timer is asked once a frame, so a signal can come up to one frame late.
            Assert.InRange(trueAt[i] - trueAt[i - 1], period - 1e-4, period + PanelTestScene.Frame + 1e-4);
        }
    }

    [Fact]
    public void A_new_timer_has_not_started()
    {
        using var scene = new PanelTestScene();
        scene.RunFor(5.0);
        var timer = new TamoTimer(scene.Host.Time);

        Assert.False(timer.repeatBool);
        Assert.True(timer.Repeat(1f));
        Assert.False(timer.Repeat(1f));
    }
}
