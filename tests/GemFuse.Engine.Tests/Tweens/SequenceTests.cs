/*
 * Exercises tween sequences: how appended, joined and inserted parts are laid out on one timeline,
 * how the sequence drives its children, and what looping, killing and misuse do. A sequence starts
 * by itself with the host's next step and can be extended only until then. The tests run fixed
 * frames and compare positions, or the frame numbers noted by callbacks. At 60 frames a second
 * 0.25 s are 15 frames, from which the expected numbers follow.
 */
using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Tweens;

namespace GemFuse.Engine.Tests.Tweens;

public sealed class SequenceTests
{
    [Fact]
    public void Append_join_interval_and_callback_happen_at_their_times_in_order()
    {
        using var host = TestHost.Create();
        var gem = new GameObject(host, "gem");
        var other = new GameObject(host, "other");
        var events = new List<(string Name, long Frame)>();
        void Log(string name) => events.Add((name, host.Time.FrameCount));
        var sequence = host.Tweens.Sequence()
            .Append(gem.Transform.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => Log("A")))
            .Join(other.Transform.TweenMoveX(1f, 0.25f).OnComplete(() => Log("B")))
            .AppendInterval(0.25f)
            .AppendCallback(() => Log("callback"))
            .Append(gem.Transform.TweenMoveX(3f, 0.5f).SetEase(Ease.Linear).OnComplete(() => Log("C")))
            .OnComplete(() => Log("sequence"));
        // The joined tween runs beside the first and adds no time: 0.5 + 0.25 + 0.5 = 1.25.
        Assert.Equal(1.25f, sequence.Duration, 1e-6f);
        // The children belong to the sequence, so the host counts one active tween and not four.
        Assert.Equal(1, host.Tweens.ActiveCount);

        host.RunFrames(60);
        // Frame 60 is second 1.0. The last tween began at 0.75 s, so it is halfway from 1 to 3.
        Assert.Equal(2f, gem.Transform.Position.X, 1e-3f);
        host.RunFrames(30);

        // The last child and the sequence both end in frame 75, and the child must report first.
        Assert.Equal([("B", 15), ("A", 30), ("callback", 45), ("C", 75), ("sequence", 75)], events);
        Assert.Equal(3f, gem.Transform.Position.X);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void Children_capture_their_start_when_the_sequence_reaches_them()
    {
        using var host = TestHost.Create();
        var gem = new GameObject(host, "gem");
        var sequence = host.Tweens.Sequence()
            .Append(gem.Transform.TweenScale(2f, 0.25f))
            .Append(gem.Transform.TweenScale(3f, 0.5f).SetEase(Ease.Linear));
        // The scale changes after the tweens were built, so a start value read at build time would
        // now be out of date.
        gem.Transform.LocalScale = new Vector3(0.5f);

        host.RunFrames(15);
        Assert.Equal(new Vector3(2f), gem.Transform.LocalScale);
        host.RunFrames(15);

        // Halfway from 2, where the first tween ended, to 3. A start taken from the 0.5 set above
        // would give 1.75.
        Assert.Equal(2.5f, gem.Transform.LocalScale.X, 1e-4f);
        host.RunFrames(15);
        Assert.True(sequence.IsComplete);
        Assert.Equal(new Vector3(3f), gem.Transform.LocalScale);
    }

    [Fact]
    public void Insert_places_a_tween_at_a_time_and_nested_sequences_play_inside()
    {
        using var host = TestHost.Create();
        var frames = new List<(string, long)>();
        var a = 0f;
        var b = 0f;
        // An interval and a tween of 0.25 s each make this 0.5 s long. Inserted at 0.25 s, its
        // tween runs from 0.5 s to 0.75 s and ends at frame 45.
        var inner = host.Tweens.Sequence()
            .AppendInterval(0.25f)
            .Append(host.Tweens.To(() => b, v => b = v, 1f, 0.25f).OnComplete(() => frames.Add(("inner tween", host.Time.FrameCount))));
        // The length is set by the part that ends last: the tween inserted at 0.5 s ends at 1.0 s,
        // frame 60, after the inner sequence's 0.75 s.
        host.Tweens.Sequence()
            .Append(host.Tweens.To(() => a, v => a = v, 1f, 0.25f))
            .Insert(0.5f, host.Tweens.To(() => a, v => a = v, 2f, 0.5f).OnComplete(() => frames.Add(("inserted", host.Time.FrameCount))))
            .Insert(0.25f, inner)
            .OnComplete(() => frames.Add(("outer", host.Time.FrameCount)));

        host.RunFor(1.1);

        Assert.Equal([("inner tween", 45), ("inserted", 60), ("outer", 60)], frames);
        Assert.Equal(2f, a);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void Children_do_not_advance_on_their_own()
    {
        using var host = TestHost.Create();
        var x = 0f;
        var child = host.Tweens.To(() => x, v => x = v, 1f, 0.5f);
        // Appending takes the child over from the host. Left alone it would be finished after 30
        // frames; here it waits behind the interval.
        var sequence = host.Tweens.Sequence().AppendInterval(1f).Append(child);

        host.RunFrames(30);

        Assert.Equal(0f, x);
        Assert.Equal(1, host.Tweens.ActiveCount);
        sequence.Pause();
        // Ninety frames in total would be enough for the interval and the child, so x staying at 0
        // shows that the pause holds the children too.
        host.RunFrames(60);
        Assert.Equal(0f, x);
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void A_looping_sequence_replays_its_callbacks_and_completes_after_the_last_loop()
    {
        using var host = TestHost.Create();
        var x = 0f;
        var calls = new List<long>();
        var completed = 0;
        host.Tweens.Sequence()
            .AppendCallback(() => calls.Add(host.Time.FrameCount))
            .Append(host.Tweens.To(() => x, v => x = v, 1f, 0.25f))
            .SetLoops(3)
            .OnComplete(() => completed++);

        // Three loops of 15 frames end at frame 45, so one frame earlier the sequence must not
        // have completed.
        host.RunFrames(44);
        Assert.Equal(0, completed);
        host.RunFrames(10);

        // The callback sits at time 0: it first runs in frame 1, then in the frames where a loop
        // ends and the next begins. Frame 45 ends the last loop, so there is no fourth call.
        Assert.Equal([1, 15, 30], calls);
        Assert.Equal(1, completed);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void A_child_killed_inside_a_looping_sequence_stays_dead_while_the_rest_loops_on()
    {
        using var host = TestHost.Create();
        var kept = new GameObject(host, "kept");
        var stopped = new GameObject(host, "stopped");
        var stoppedLoops = 0;
        var sequence = host.Tweens.Sequence()
            .Append(kept.Transform.TweenMoveX(1f, 0.25f))
            .Join(stopped.Transform.TweenMoveX(1f, 0.25f).OnComplete(() => stoppedLoops++))
            .SetLoops(-1);
        host.RunFrames(5);

        // Killed with completion in mid-loop, the child jumps to its end value and reports once.
        stopped.Transform.KillTweens(complete: true);
        var x = stopped.Transform.Position.X;
        // A hundred frames are more than six loops. Rewinding a loop must not revive the dead
        // child, which would move the object or raise the count.
        host.RunFrames(100);

        Assert.Equal(1f, x);
        Assert.Equal(1, stoppedLoops);
        Assert.Equal(x, stopped.Transform.Position.X);
        Assert.True(sequence.IsActive);
        Assert.True(host.Tweens.IsTweening(kept.Transform));
        Assert.False(host.Tweens.IsTweening(stopped.Transform));
    }

    [Fact]
    public void An_endless_punch_sequence_keeps_pulsing_and_returns_to_rest_each_loop()
    {
        using var host = TestHost.Create();
        var gem = new GameObject(host, "gem");
        gem.Transform.LocalScale = new Vector3(0.51f);
        var loops = 0;
        var sequence = host.Tweens.Sequence()
            .Append(gem.Transform.TweenPunchScale(new Vector3(0.025f), 0.5f, 1, 1f).OnComplete(() => loops++))
            .SetLoops(-1);

        host.RunFor(10.0);
        Assert.True(sequence.IsActive);
        // Ten seconds hold 20 loops of 0.5 s; 19 is accepted because rounding in the summed frame
        // times can put the last end just past the run.
        Assert.InRange(loops, 19, 20);
        Assert.InRange(gem.Transform.LocalScale.X, 0.51f - 1e-6f, 0.535f + 1e-6f);

        // Killed without completion, the sequence leaves the scale wherever the pulse had it, and
        // the next tween has to start from there.
        sequence.Kill();
        var left = gem.Transform.LocalScale;
        gem.Transform.TweenScale(0.51f, 0.2f);
        host.Step(TestHost.Frame);
        // The new tween leads down to 0.51, so a rise here would mean that the killed punch is
        // still writing the scale.
        Assert.True(gem.Transform.LocalScale.X <= left.X + 1e-6f);
        host.RunFor(0.2);
        Assert.Equal(new Vector3(0.51f), gem.Transform.LocalScale);
    }

    [Fact]
    public void Killing_a_sequence_with_completion_runs_the_rest_of_its_timeline()
    {
        using var host = TestHost.Create();
        var gem = new GameObject(host, "gem");
        var order = new List<string>();
        var sequence = host.Tweens.Sequence()
            .Append(gem.Transform.TweenMoveX(2f, 1f))
            .AppendCallback(() => order.Add("callback"))
            .Append(gem.Transform.TweenScale(0f, 1f).OnComplete(() => order.Add("scale")))
            .OnComplete(() => order.Add("sequence"));
        // Ten frames are well inside the first tween, so the callback, the second tween and the
        // completion are still ahead.
        host.RunFrames(10);

        sequence.Kill(complete: true);

        // Killing with completion plays the remaining timeline in order, running callbacks on the
        // way, and does not just jump to the final values.
        Assert.Equal(["callback", "scale", "sequence"], order);
        Assert.Equal(2f, gem.Transform.Position.X);
        Assert.Equal(Vector3.Zero, gem.Transform.LocalScale);
    }

    [Fact]
    public void Misuse_is_refused_with_clear_errors()
    {
        using var host = TestHost.Create();
        var x = 0f;
        var running = host.Tweens.To(() => x, v => x = v, 1f, 1f);
        var sequence = host.Tweens.Sequence();
        var child = host.Tweens.To(() => x, v => x = v, 1f, 1f);
        sequence.Append(child);
        host.Step(TestHost.Frame);
        // Created after the step, so it has not started yet and its endless loops are the reason
        // for the refusal: it has no end for a next part to follow.
        var endless = host.Tweens.To(() => x, v => x = v, 1f, 1f).SetLoops(-1);

        // New sequences are used here, so the refusal is due to the tween passed in: one already
        // running, one endless, one that has a parent.
        Assert.Throws<ArgumentException>(() => host.Tweens.Sequence().Append(running));
        Assert.Throws<ArgumentException>(() => host.Tweens.Sequence().Append(endless));
        Assert.Throws<ArgumentException>(() => host.Tweens.Sequence().Append(child));
        // Here the tween is acceptable but the sequence has started and is closed to additions,
        // hence the different exception type.
        Assert.Throws<InvalidOperationException>(() => sequence.Append(host.Tweens.To(() => x, v => x = v, 1f, 1f)));
        Assert.Throws<InvalidOperationException>(() => child.SetDelay(1f));
        var fresh = host.Tweens.Sequence();
        // A sequence that contained itself would have no finite length.
        Assert.Throws<ArgumentException>(() => fresh.Append(fresh));
        Assert.Throws<ArgumentOutOfRangeException>(() => fresh.AppendInterval(-1f));
    }
}
