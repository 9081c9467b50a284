/*
 * Pins down how a Gradient turns separate lists of colour and alpha keys into one colour for a
 * given time. The theory feeds three colour keys and two alpha keys and compares each channel on
 * its own. The facts after it cover keys that stop short of 0 and 1, a gradient that was given no
 * keys, and the key limit.
 */
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.UI;

namespace GemFuse.Engine.Tests.UI;

public sealed class GradientTests
{
    private const float Tolerance = 1e-5f;

    // The goal effect of a slot that counts every model: green, yellow, cyan.
    private static readonly Color Green = new(0.57254905f, 0.94509804f, 0.09019608f);
    private static readonly Color Yellow = new(0.99607843f, 1f, 0.19607843f);
    private static readonly Color Cyan = new(0.050980393f, 0.93333334f, 1f);

    /// <summary>
    /// Rows at 0.25 and 0.75 fall halfway between two colour keys: red at 0.25 is (0.57254905 +
    /// 0.99607843) / 2 = 0.78431374, while alpha, with keys only at 0 and 1, is 1 - 0.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.57254905f, 0.94509804f, 0.09019608f, 1f)]
    [InlineData(0.5f, 0.99607843f, 1f, 0.19607843f, 0.5f)]
    [InlineData(1f, 0.050980393f, 0.93333334f, 1f, 0f)]
    [InlineData(0.25f, 0.78431374f, 0.97254902f, 0.14313725f, 0.75f)]
    [InlineData(0.75f, 0.52352941f, 0.96666667f, 0.59803921f, 0.25f)]
    [InlineData(-1f, 0.57254905f, 0.94509804f, 0.09019608f, 1f)]
    [InlineData(2f, 0.050980393f, 0.93333334f, 1f, 0f)]
    public void Evaluate_hits_the_keys_blends_linearly_between_them_and_holds_outside(float time, float r, float g, float b, float a)
    {
        var gradient = new Gradient();
        // The colour keys go in as 1, 0, 0.5, so the rows pass only if the order of the array does
        // not matter.
        gradient.SetKeys(
            [new GradientColorKey(Cyan, 1f), new GradientColorKey(Green, 0f), new GradientColorKey(Yellow, 0.5f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);

        var color = gradient.Evaluate(time);

        Assert.Equal(r, color.R, Tolerance);
        Assert.Equal(g, color.G, Tolerance);
        Assert.Equal(b, color.B, Tolerance);
        Assert.Equal(a, color.A, Tolerance);
    }

    [Fact]
    public void Keys_inside_the_range_hold_their_value_towards_the_ends()
    {
        var gradient = new Gradient();
        // With no alpha keys the result stays opaque.
        gradient.SetKeys([new GradientColorKey(Color.Black, 0.2f), new GradientColorKey(Color.White, 0.8f)], []);

        Assert.Equal(Color.Black, gradient.Evaluate(0.1f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), gradient.Evaluate(0.5f));
        Assert.Equal(Color.White, gradient.Evaluate(0.9f));
    }

    [Fact]
    public void New_gradient_is_white_and_opaque() => Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));

    [Fact]
    public void More_than_eight_keys_of_a_kind_are_refused()
    {
        var keys = new GradientColorKey[Gradient.MaxKeys + 1];

        Assert.Throws<ArgumentException>(() => new Gradient().SetKeys(keys, []));
    }
}
