/*
 * Checks the reuse of finished tween objects, which is switched on per host through
 * RecyclesFinished. The tests play tweens to their end or kill them, then look at the spare count,
 * at allocations, and at whether handles still reach the right tween.
 */
using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Tweens;

namespace GemFuse.Engine.Tests.Tweens;

public sealed class TweenRecyclingTests
{
    /// <summary>
    /// The counter arrives as an argument and the delegate is kept in a field, so attaching the
    /// callback creates no closure that would spoil the measurement.
    /// </summary>
    private static readonly Action<object> CountOne = static c => ((Counter)c).Value++;

    [Fact]
    public void Tweens_and_sequences_made_after_earlier_ones_finished_allocate_nothing()
    {
        using var host = TestHost.Create();
        host.Tweens.RecyclesFinished = true;
        var obj = new GameObject(host, "gem");
        var counter = new Counter();
        void Play()
        {
            var t = obj.Transform;
            t.TweenMove(new Vector3(1f, 2f, 3f), 0.1f).OnComplete(counter, CountOne);
            t.TweenRotate(new Vector3(0f, 0f, 90f), 0.1f);
            t.TweenJump(new Vector3(5f, 6.5f, 4.5f), 1.5f, 1, 0.1f);
            host.Tweens.Sequence()
                .Append(t.TweenPunchScale(new Vector3(0.025f), 0.1f, 10, 1f))
                .AppendCallback(counter, CountOne)
                .Append(t.TweenScale(0.5f, 0.1f));
            // The longest item is the sequence at 0.2 s, or 12 frames, so 20 frames let a whole
            // round finish and become reusable.
            host.RunFrames(20);
        }

        // This first round creates the objects that the measured rounds reuse.
        Play();
        var allocated = AllocationProbe.SteadyStateBytes(Play);

        Assert.Equal(0, allocated);
        // One round adds 2, so a larger value proves the callbacks also ran on reused tweens.
        Assert.True(counter.Value > 2);
        Assert.Equal(0, host.Tweens.ActiveCount);
        // A round needs six objects: move, rotation, jump, sequence, punch and scale.
        Assert.True(host.Tweens.SpareCount >= 6);
    }

    [Fact]
    public void A_handle_to_a_finished_tween_does_not_reach_the_tween_that_reuses_its_object()
    {
        using var host = TestHost.Create();
        host.Tweens.RecyclesFinished = true;
        var first = new GameObject(host, "first").Transform;
        var second = new GameObject(host, "second").Transform;
        TweenHandle old = first.TweenMove(Vector3.One, 0.05f);
        host.RunFrames(10);
        var reused = second.TweenMove(new Vector3(4f, 0f, 0f), 1f);

        // If the old handle reached the new tween, this would stop it and the second object would
        // never arrive at X = 4.
        old.Kill();
        host.RunFrames(120);

        Assert.False(old.IsActive);
        Assert.Null(old.Tween);
        Assert.Equal(new Vector3(4f, 0f, 0f), second.Position);
        Assert.False(reused.IsActive);
    }

    [Fact]
    public void Without_recycling_a_finished_tween_keeps_telling_how_it_ended()
    {
        using var host = TestHost.Create();
        var t = new GameObject(host, "gem").Transform;
        var tween = t.TweenMove(Vector3.One, 0.05f);
        TweenHandle handle = tween;
        host.RunFrames(10);
        t.TweenMove(Vector3.Zero, 0.05f);

        Assert.True(tween.IsComplete);
        Assert.Same(tween, handle.Tween);
        Assert.Equal(0, host.Tweens.SpareCount);
    }

    [Fact]
    public void A_sequence_killed_in_the_frame_it_was_made_gives_back_each_child_once()
    {
        using var host = TestHost.Create();
        host.Tweens.RecyclesFinished = true;
        var t = new GameObject(host, "gem").Transform;
        var sequence = host.Tweens.Sequence().Append(t.TweenMoveX(1f, 0.1f)).Append(t.TweenMoveX(2f, 0.1f));
        sequence.Kill();
        host.RunFrames(2);

        // One sequence and its two children make three. A child returned twice would raise the
        // count and could be handed out as both a and b below.
        Assert.Equal(3, host.Tweens.SpareCount);

        var a = t.TweenMoveX(5f, 0.1f);
        var b = t.TweenMoveX(6f, 0.1f);
        Assert.NotSame(a, b);
    }

    private sealed class Counter
    {
        public int Value;
    }
}
