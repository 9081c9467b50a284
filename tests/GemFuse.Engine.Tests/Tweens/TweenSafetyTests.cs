/*
 * Checks when tweens stop other than by finishing: their object, component or scene goes away, a
 * callback throws, or they are killed by target. Each test starts tweens that should stop beside
 * others that should go on, then runs enough frames for a survivor to reach its end. The final
 * state of both groups therefore shows how far the stop reached. Failing callbacks are tried on a
 * host that logs exceptions and on one that rethrows them.
 */
using System.Numerics;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Tweens;
using GemFuse.Engine.UI;

namespace GemFuse.Engine.Tests.Tweens;

public sealed class TweenSafetyTests
{
    [Fact]
    public void A_tween_of_a_destroyed_object_dies_silently()
    {
        using var host = TestHost.Create();
        var gem = new GameObject(host, "gem");
        var group = new GameObject(host, "panel").AddComponent<CanvasGroup>();
        var updates = 0;
        var completions = 0;
        var move = gem.Transform.TweenMoveX(10f, 1f).OnUpdate(() => updates++).OnComplete(() => completions++);
        var fade = group.TweenFade(0f, 1f).OnComplete(() => completions++);
        var calls = 0;
        var sequence = host.Tweens.Sequence()
            .Append(gem.Transform.TweenScale(2f, 0.5f))
            .AppendCallback(() => calls++)
            .OnComplete(() => calls++);
        host.RunFrames(10);

        // Two ways to lose a target: the first destroys the whole object, the second removes just
        // the component that the fade writes to.
        host.Scenes.Destroy(gem);
        group.Destroy(group);
        host.Step(TestHost.Frame);
        var seenUpdates = updates;
        var x = gem.Transform.Position.X;
        // Ninety frames are 1.5 s, longer than what remained of the tweens, so any that had
        // survived would have moved X or run a completion callback by now.
        host.RunFrames(90);

        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.False(sequence.IsActive);
        Assert.False(move.IsComplete);
        Assert.Equal(seenUpdates, updates);
        Assert.Equal(x, gem.Transform.Position.X);
        Assert.Equal(0, completions);
        Assert.Equal(0, calls);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_without_a_scene_target_dies_with_its_scene_unless_tied_to_a_kept_object()
    {
        var scenes = new SceneList([new SceneDefinition("First", "first", _ => { }), new SceneDefinition("Second", "second", _ => { })]);
        using var host = TestHost.Create(scenes);
        host.Start();
        var kept = new GameObject(host, "keeper");
        host.Scenes.DontDestroyOnLoad(kept);
        var plain = 0f;
        var tied = 0f;
        var plainTween = host.Tweens.To(() => plain, v => plain = v, 1f, 1f);
        // Setting the kept object as target ties the tween's life to it instead of to the current
        // scene. Nothing else differs from the plain tween above.
        var tiedTween = host.Tweens.To(() => tied, v => tied = v, 1f, 1f).SetTarget(kept);
        host.RunFrames(10);

        host.Scenes.LoadScene(1);
        // The value is read after one frame with the load requested, so progress made up to that
        // point is not counted as a failure.
        host.Step(TestHost.Frame);
        var left = plain;
        // With the 11 frames before, this makes 71, enough for the tied tween's 60.
        host.RunFrames(60);

        Assert.False(plainTween.IsActive);
        Assert.Equal(left, plain);
        Assert.True(tiedTween.IsComplete);
        Assert.Equal(1f, tied);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_kills_only_its_own_tween()
    {
        var log = new GameLog();
        // This host is built directly because exceptions must be logged here, whereas the host
        // from TestHost rethrows them, as the next test relies on.
        using var host = new GameHost(new GameHostOptions { Seed = 7, RethrowExceptions = false, Log = log });
        var x = 0f;
        var updates = 0;
        // The throwing tween is a child, so the test also shows that the failure ends the sequence
        // that holds it.
        var broken = host.Tweens.Sequence()
            .Append(host.Tweens.To(() => x, v => x = v, 1f, 1f).OnUpdate(() =>
            {
                updates++;
                throw new InvalidOperationException("boom");
            }));
        var y = 0f;
        var healthy = host.Tweens.To(() => y, v => y = v, 1f, 0.5f);

        host.RunFrames(40);

        // A single update proves the broken tween was not stepped again after it threw.
        Assert.Equal(1, updates);
        Assert.False(broken.IsActive);
        Assert.True(healthy.IsComplete);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_callback_propagates_when_the_host_rethrows()
    {
        using var host = TestHost.Create();
        host.Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));

        Assert.Throws<InvalidOperationException>(() => host.RunFrames(10));
    }

    [Fact]
    public void Killing_by_target_stops_every_animation_of_it_and_nothing_else()
    {
        using var host = TestHost.Create();
        var gem = new GameObject(host, "gem");
        var rect = gem.AddComponent<RectTransform>();
        var group = gem.AddComponent<CanvasGroup>();
        var other = new GameObject(host, "other");
        var move = gem.Transform.TweenMove(new Vector3(1f, 2f, 3f), 1f);
        var scale = gem.Transform.TweenScale(2f, 1f);
        var anchor = rect.TweenAnchorPos(new Vector2(5f, 5f), 1f);
        var fade = group.TweenFade(0f, 1f);
        var otherMove = other.Transform.TweenMoveX(1f, 1f);
        var sequenceDone = false;
        var sequence = host.Tweens.Sequence()
            .Append(gem.Transform.TweenLocalMoveY(4f, 0.5f))
            .Join(other.Transform.TweenScale(3f, 0.5f))
            .OnComplete(() => sequenceDone = true);
        host.RunFrames(5);
        var scaleBefore = gem.Transform.LocalScale;

        Assert.True(host.Tweens.IsTweening(gem.Transform));
        // The four are the move, the scale, the anchor tween and the sequence's local move. The
        // fade is not among them because its target is the canvas group, not the transform.
        Assert.Equal(4, gem.Transform.KillTweens());
        host.RunFrames(60);

        Assert.False(move.IsActive);
        Assert.False(scale.IsActive);
        Assert.False(anchor.IsActive);
        Assert.Equal(scaleBefore, gem.Transform.LocalScale);
        Assert.True(fade.IsComplete);
        Assert.True(otherMove.IsComplete);
        // The sequence outlives its killed child: the joined scale on the other object still
        // reaches 3 and the completion callback runs.
        Assert.True(sequenceDone);
        Assert.Equal(new Vector3(3f), other.Transform.LocalScale);
        Assert.NotEqual(4f, gem.Transform.LocalPosition.Y);
        // Asking about the object rather than its transform also covers the fade, which has
        // finished by now.
        Assert.False(host.Tweens.IsTweening(gem));
    }

    [Fact]
    public void Killing_an_object_stops_the_tweens_of_its_components_too()
    {
        using var host = TestHost.Create();
        var widget = new GameObject(host, "widget");
        var group = widget.AddComponent<CanvasGroup>();
        var slider = widget.AddComponent<Slider>();
        var fade = group.TweenFade(0f, 1f);
        var fill = slider.TweenValue(1f, 1f);
        var scale = widget.Transform.TweenScale(0f, 1f);

        // Called on the object, this reaches the group and slider tweens as well as the
        // transform's. No frame is run afterwards, so the end values must be written during the
        // call itself.
        var killed = widget.KillTweens(complete: true);

        Assert.Equal(3, killed);
        Assert.True(fade.IsComplete && fill.IsComplete && scale.IsComplete);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1f, slider.Value);
    }
}
