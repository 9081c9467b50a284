/*
 * Runs tweens marked with SetAmbient on a headless host stepped at 60 frames a second and counts
 * the frames in which their value changes. The tests set such a tween beside an unmarked twin,
 * beside another ambient tween started a frame later, and inside a looping sequence marked as a
 * whole. The setters write captured locals, so a change is found by comparing a local with its
 * value after the previous frame.
 */
using GemFuse.Engine.Tweens;

namespace GemFuse.Engine.Tests.Tweens;

/// <summary>An ambient tween (an idle pulse) shows a new value only at the clock's ambient steps, all such tweens at
/// the same steps, and keeps its timing and its end.</summary>
public sealed class AmbientTweenTests
{
    /// <summary>
    /// Frames from one ambient step to the next at 60 frames a second, by integer division.
    /// </summary>
    private const int FramesPerStep = 60 / TweenOptions.AmbientStepsPerSecond;

    [Fact]
    public void It_shows_a_new_value_only_at_the_ambient_steps_and_ends_when_and_where_a_plain_one_does()
    {
        using var host = TestHost.Create();
        var (plain, ambient) = (0f, 0f);
        long plainDone = 0, ambientDone = 0;
        host.Tweens.To(() => plain, v => plain = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => plainDone = host.Time.FrameCount);
        host.Tweens.To(() => ambient, v => ambient = v, 1f, 0.5f).SetEase(Ease.Linear).SetAmbient().OnComplete(() => ambientDone = host.Time.FrameCount);

        var changes = 0;
        var last = ambient;
        // A tween of 0.5 s ends in frame 30, so these 29 frames stop just short of its final
        // value.
        for (var frame = 0; frame < 29; frame++)
        {
            host.Step(TestHost.Frame);
            if (ambient != last)
            {
                changes++;
                last = ambient;
                Assert.Equal(plain, ambient);
            }
        }

        // One step either way is allowed, because the tween's start need not line up with the
        // ambient steps.
        Assert.InRange(changes, (29 / FramesPerStep) - 1, (29 / FramesPerStep) + 1);
        host.RunFrames(5);
        Assert.Equal(1f, ambient);
        Assert.Equal(plainDone, ambientDone);
        Assert.Equal(30, ambientDone);
    }

    [Fact]
    public void Ambient_tweens_started_at_different_moments_change_in_the_same_frames()
    {
        using var host = TestHost.Create();
        var (a, b) = (0f, 0f);
        host.Tweens.To(() => a, v => a = v, 1f, 0.7f).SetLoops(-1).SetAmbient();
        host.Step(TestHost.Frame);
        host.Tweens.To(() => b, v => b = v, 1f, 0.6f).SetLoops(-1).SetAmbient();
        host.RunFrames(FramesPerStep * 2);

        var (lastA, lastB) = (a, b);
        var changed = 0;
        for (var frame = 0; frame < 60; frame++)
        {
            host.Step(TestHost.Frame);
            Assert.Equal(a != lastA, b != lastB);
            changed += a != lastA ? 1 : 0;
            (lastA, lastB) = (a, b);
        }

        Assert.InRange(changed, TweenOptions.AmbientStepsPerSecond - 1, TweenOptions.AmbientStepsPerSecond + 1);
    }

    [Fact]
    public void A_looping_sequence_marked_ambient_steps_all_it_holds_and_a_tween_inside_one_cannot_be_marked()
    {
        using var host = TestHost.Create();
        var x = 0f;
        var inner = host.Tweens.To(() => x, v => x = v, 1f, 0.3f);
        var sequence = host.Tweens.Sequence().Append(inner).Append(host.Tweens.To(() => x, v => x = v, 0f, 0.3f)).SetLoops(-1);

        Assert.Throws<InvalidOperationException>(() => inner.SetAmbient());

        sequence.SetAmbient();
        var changes = 0;
        var last = x;
        for (var frame = 0; frame < 60; frame++)
        {
            host.Step(TestHost.Frame);
            changes += x != last ? 1 : 0;
            last = x;
        }

        // The lower bound is looser here: two steps at equal heights either side of the peak at
        // 0.3 s leave x unchanged and go uncounted.
        Assert.InRange(changes, TweenOptions.AmbientStepsPerSecond - 2, TweenOptions.AmbientStepsPerSecond + 1);
    }
}
