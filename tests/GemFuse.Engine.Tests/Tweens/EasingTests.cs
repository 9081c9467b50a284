/*
 * Exercises the easing curves at three levels: known values at chosen points, the two ends of each
 * curve, and the curve a tween gets when it names none. The end test draws its cases from the Ease
 * enum, so a new member is covered there by itself, while the table of values has to be extended
 * by hand.
 */
using GemFuse.Engine.Tweens;

namespace GemFuse.Engine.Tests.Tweens;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    /// <summary>
    /// The Back curves overshoot, so results below 0 and above 1 are right and must not be clamped.
    /// Each Out value mirrors its In value: 1 - (-0.0876975) = 1.0876975.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InOutBack, 0.75f, 1.0996818f)]
    public void Curves_have_their_textbook_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_runs_from_0_to_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 1e-6f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 1e-6f);
    }

    [Fact]
    public void A_tween_without_an_ease_uses_the_library_default_out_quad()
    {
        Assert.Equal(Ease.OutQuad, Easing.Default);
        using var host = TestHost.Create();
        var value = 0f;
        host.Tweens.To(() => value, v => value = v, 1f, 1f);

        host.RunFrames(30);

        // Thirty frames are half of the one-second tween, where OutQuad gives 1 - 0.5 × 0.5 =
        // 0.75; a linear tween would stand at 0.5.
        Assert.Equal(0.75f, value, 1e-4f);
    }
}
