/*
 * Checks that a frame of tween work allocates nothing while a hundred endless tweens run. The test
 * fills one host with seven kinds of tween, runs it for two seconds so that first-use costs are
 * paid, and then measures direct calls to the tween update.
 */
using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Tweens;

namespace GemFuse.Engine.Tests.Tweens;

public sealed class TweenAllocationTests
{
    [Fact]
    public void Advancing_a_hundred_running_tweens_allocates_nothing()
    {
        using var host = TestHost.Create();
        var counter = 0;
        var number = 0d;
        for (var i = 0; i < 100; i++)
        {
            var obj = new GameObject(host, "gem");
            var t = obj.Transform;
            Tween tween = (i % 7) switch
            {
                0 => t.TweenMove(new Vector3(i, 1f, 2f), 0.5f),
                1 => t.TweenScale(0.5f, 0.3f).SetEase(Ease.OutBack).OnUpdate(() => counter++),
                2 => t.TweenPunchScale(new Vector3(0.025f), 0.5f, 10, 1f),
                3 => t.TweenJump(new Vector3(5f, 6.5f, 4.5f), 1.5f, 1, 0.6f),
                4 => t.TweenRotate(new Vector3(0f, 0f, 120f), 0.6f).SetEase(Ease.InCubic),
                5 => host.Tweens.To(() => number, v => number = v, 1000d, 1f),
                _ => host.Tweens.Sequence()
                    .Append(t.TweenLocalMoveX(-10f, 0.25f))
                    .AppendCallback(() => counter++)
                    .Append(t.TweenLocalMoveX(0f, 0.25f)),
            };
            // Endless loops hold the count at 100 during the two seconds; with a single round even
            // the longest, the 1 s number tween, would have ended.
            tween.SetLoops(-1);
        }

        host.RunFrames(120);
        var allocated = AllocationProbe.SteadyStateBytes(() => host.Tweens.Update(TestHost.Frame, TestHost.Frame), warmUpRounds: 0);

        // A sequence counts once here: the two moves inside it are not added to the 100.
        Assert.Equal(100, host.Tweens.ActiveCount);
        Assert.Equal(0, allocated);
    }
}
