/*
 * Checks when tweens start, advance, loop, pause and complete, counted in exact frames. A frame is
 * 1/60 s, so a 0.5 s tween takes 30 frames, and many tests stop one frame short to show that the
 * tween is still active before letting it finish. Linear easing is set where a value in mid-course
 * is compared, so that it can be worked out by hand. Most tests animate a local variable or a
 * transform and count callbacks in captured variables.
 */
using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Tweens;

namespace GemFuse.Engine.Tests.Tweens;

public sealed class TweenTimingTests
{
    [Fact]
    public void A_tween_completes_in_the_frame_it_has_advanced_its_duration_and_writes_the_end_before_the_callback()
    {
        using var host = TestHost.Create();
        var x = 0f;
        long completedFrame = 0;
        // NaN equals no expected value under ordinary rules and is far from 60, so a callback that
        // never ran cannot pass for one that saw the end value.
        var valueSeenByCallback = float.NaN;
        var tween = host.Tweens.To(() => x, v => x = v, 60f, 0.5f).SetEase(Ease.Linear).OnComplete(() =>
        {
            completedFrame = host.Time.FrameCount;
            valueSeenByCallback = x;
        });

        host.Step(TestHost.Frame);
        // 60 units over 30 frames is 2 per frame.
        Assert.Equal(2f, x, 1e-3f);
        // This makes 29 frames, one short of the end; the 30th is the one the callback must
        // record.
        host.RunFrames(28);
        Assert.True(tween.IsActive);
        host.RunFrames(5);

        Assert.Equal(30, completedFrame);
        Assert.Equal(60f, valueSeenByCallback);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_advances_in_the_next_frame()
    {
        using var host = TestHost.Create();
        var obj = new GameObject(host, "maker");
        var x = 0f;
        Tween? made = null;
        // The assignment happens once, so later frames do not start further tweens on x.
        obj.AddComponent<EveryFrame>().Action = () => made ??= host.Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear);
        var y = 0f;
        Tween? chained = null;
        // This tween lasts a single frame, so its callback creates the next one while tweens are
        // being updated. That covers creation from inside the update as well as from a component.
        host.Tweens.To(() => 0f, _ => { }, 1f, TestHost.Frame).OnComplete(() =>
            chained = host.Tweens.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear));

        host.Step(TestHost.Frame);
        Assert.Equal(0f, x);
        Assert.NotNull(chained);
        Assert.Equal(0f, y);

        host.Step(TestHost.Frame);
        Assert.Equal(1f / 60f, x, 1e-5f);
        Assert.Equal(1f / 60f, y, 1e-5f);
        Assert.NotNull(made);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_its_start_value_is_read_when_the_delay_ends()
    {
        using var host = TestHost.Create();
        var obj = new GameObject(host, "popup");
        // The delay takes frames 1 to 30 and the movement frames 31 to 60. The scale is changed to
        // 1.5 at frame 10, so halfway, at frame 45, it must be 1.75; a start value read at
        // creation would give 1.5.
        var tween = obj.Transform.TweenScale(2f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);

        host.RunFrames(10);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        obj.Transform.LocalScale = new Vector3(1.5f);
        host.RunFrames(20);
        Assert.Equal(1.5f, obj.Transform.LocalScale.X, 1e-5f);
        host.RunFrames(15);
        Assert.Equal(1.75f, obj.Transform.LocalScale.X, 1e-4f);
        host.RunFrames(14);
        Assert.True(tween.IsActive);
        host.Step(TestHost.Frame);
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
    }

    [Fact]
    public void A_later_tween_continues_from_where_an_earlier_one_left_the_value()
    {
        using var host = TestHost.Create();
        var obj = new GameObject(host, "coin");
        obj.Transform.LocalScale = Vector3.Zero;
        obj.Transform.TweenScale(0.12f, 0.5f).SetEase(Ease.OutBack);
        // The delay ends just as the first tween does, so this one must start from 0.12 and pass
        // 0.06 halfway. Had it read its start at creation, it would run from 0 to 0.
        obj.Transform.TweenScale(0f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);

        host.RunFrames(30);
        Assert.Equal(0.12f, obj.Transform.LocalScale.X, 1e-6f);
        host.RunFrames(15);
        Assert.Equal(0.06f, obj.Transform.LocalScale.X, 1e-4f);
        host.RunFrames(15);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
    }

    [Fact]
    public void A_zero_length_tween_writes_its_end_value_in_its_first_frame()
    {
        using var host = TestHost.Create();
        var obj = new GameObject(host, "panel");
        var done = 0;
        obj.Transform.TweenLocalMoveY(0f, 0f).OnComplete(() => done++);
        // The position is set after the tween was made, and X must stay 3: the tween writes Y
        // alone, onto the position it finds when it runs.
        obj.Transform.LocalPosition = new Vector3(3f, 800f, 0f);

        host.Step(TestHost.Frame);

        Assert.Equal(new Vector3(3f, 0f, 0f), obj.Transform.LocalPosition);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Finite_loops_restart_from_the_start_value_and_complete_once_after_the_last()
    {
        using var host = TestHost.Create();
        var x = 0f;
        var completions = 0;
        var tween = host.Tweens.To(() => x, v => x = v, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completions++);

        // Three loops of 30 frames end at frame 90. Frame 45 is the middle of the second loop, so
        // x is back at 5, and frame 89 is still one short.
        host.RunFrames(45);
        Assert.Equal(5f, x, 1e-3f);
        host.RunFrames(44);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completions);
        host.RunFrames(10);

        Assert.Equal(1, completions);
        Assert.Equal(10f, x);
    }

    [Fact]
    public void An_endless_loop_keeps_running_and_never_completes()
    {
        using var host = TestHost.Create();
        var alpha = 1f;
        var completed = false;
        var tween = host.Tweens.To(() => alpha, a => alpha = a, 0.2f, 0.25f).SetLoops(-1).OnComplete(() => completed = true);

        // Sixty seconds are 240 rounds of 0.25 s.
        host.RunFor(60.0);

        Assert.True(tween.IsActive);
        Assert.True(tween.IsPlaying);
        Assert.False(completed);
        Assert.InRange(alpha, 0.2f, 1f);
    }

    [Fact]
    public void Kill_leaves_the_value_where_it_was_and_skips_the_callback()
    {
        using var host = TestHost.Create();
        var obj = new GameObject(host, "gem");
        var completed = 0;
        var tween = obj.Transform.TweenMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        host.RunFrames(30);
        var x = obj.Transform.Position.X;

        tween.Kill();
        host.RunFrames(60);

        Assert.Equal(5f, x, 1e-3f);
        Assert.Equal(x, obj.Transform.Position.X);
        Assert.Equal(0, completed);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_runs_the_callback_once()
    {
        using var host = TestHost.Create();
        var obj = new GameObject(host, "gem");
        var completed = 0;
        var running = obj.Transform.TweenMoveX(10f, 1f).OnComplete(() => completed++);
        var waiting = obj.Transform.TweenScale(3f, 1f).SetDelay(5f).OnComplete(() => completed++);
        host.RunFrames(10);

        running.Kill(complete: true);
        // This tween is still in its 5 s delay, yet completing it must write the end scale and run
        // its callback.
        waiting.Kill(complete: true);
        // Completing a finished tween again must do nothing, which keeps the count at 2.
        running.Kill(complete: true);
        host.RunFrames(60);

        Assert.Equal(10f, obj.Transform.Position.X);
        Assert.Equal(new Vector3(3f), obj.Transform.LocalScale);
        Assert.Equal(2, completed);
        Assert.True(running.IsComplete);
    }

    [Fact]
    public void A_tween_that_completes_itself_from_its_own_step_callback_completes_once()
    {
        using var host = TestHost.Create();
        var x = 0f;
        var completions = 0;
        Tween? tween = null;
        // The callback can use the variable because it first runs during a later frame, after the
        // assignment. Completing from inside a step must not lead the same step to complete the
        // tween a second time.
        tween = host.Tweens.To(() => x, v => x = v, 5f, 1f)
            .OnUpdate(() => tween!.Kill(complete: true))
            .OnComplete(() => completions++);

        host.RunFrames(3);

        Assert.Equal(1, completions);
        Assert.Equal(5f, x);
    }

    [Fact]
    public void A_real_time_tween_runs_while_time_is_stopped_and_a_game_time_one_waits()
    {
        using var host = TestHost.Create();
        var menu = new GameObject(host, "menu");
        var board = new GameObject(host, "board");
        var real = menu.Transform.TweenMoveY(1f, 0.5f).SetUpdate(realTime: true);
        var game = board.Transform.TweenMoveY(1f, 0.5f);
        host.Time.TimeScale = 0f;

        host.RunFrames(30);

        Assert.True(real.IsComplete);
        Assert.Equal(1f, menu.Transform.Position.Y);
        Assert.True(game.IsActive);
        Assert.Equal(0f, board.Transform.Position.Y);

        // At half speed the 0.5 s tween needs 60 frames. Being active after 59 and complete after
        // 60 also shows that it gained no time while the scale was 0.
        host.Time.TimeScale = 0.5f;
        host.RunFrames(59);
        Assert.True(game.IsActive);
        host.Step(TestHost.Frame);
        Assert.True(game.IsComplete);
    }

    [Fact]
    public void A_paused_tween_holds_until_played_again()
    {
        using var host = TestHost.Create();
        var x = 0f;
        var tween = host.Tweens.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear);
        host.RunFrames(15);
        tween.Pause();
        // Just 15 frames of movement remain, so 30 would finish the tween if pausing did not hold
        // it.
        host.RunFrames(30);
        Assert.Equal(0.5f, x, 1e-4f);
        Assert.False(tween.IsPlaying);

        tween.Play();
        host.RunFrames(15);

        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Bad_settings_are_refused_with_clear_errors()
    {
        using var host = TestHost.Create();
        var x = 0f;
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Tweens.To(() => x, v => x = v, 1f, -1f));
        // NaN compares false with any number, so a plain check for a negative duration would let
        // it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Tweens.To(() => x, v => x = v, 1f, float.NaN));
        var tween = host.Tweens.To(() => x, v => x = v, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(0));
        // Of the negative counts, -1 means endless, as other tests use it; -2 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-0.1f));
        Assert.Throws<ArgumentNullException>(() => host.Tweens.To(null!, v => x = v, 1f, 1f));
    }

    private sealed class EveryFrame : Component
    {
        /// <summary>
        /// Set after the component has been added; while it is null, the update does nothing.
        /// </summary>
        public Action? Action { get; set; }

        protected override void Update() => Action?.Invoke();
    }
}
