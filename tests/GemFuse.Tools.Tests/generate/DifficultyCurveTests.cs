/*
 * Checks the difficulty curve from two sides. The shipped curve is loaded beside the shipped
 * levels and walked level by level, so a level added without a band fails here. Inline JSON texts
 * then go through the curve's parser, which must reject them with a message that leads to the bad
 * field.
 */
using GemFuse.Game.Content;
using GemFuse.Tools.Generate;

namespace GemFuse.Tools.Tests.Generate;

public sealed class DifficultyCurveTests
{
    [Fact]
    public void The_shipped_curve_gives_every_level_a_band_and_boss_levels_the_hardest()
    {
        var curve = DifficultyCurve.Load(Path.Combine(GameContentPaths.ShippedContentDirectory, DifficultyCurve.FileName));
        var content = GameContent.LoadShipped();

        for (var level = 1; level <= content.LevelCount; level++)
        {
            var band = curve.Band(level);
            Assert.NotNull(band);
            Assert.True(band.Low < band.High);
            if (level % 5 == 0 && level > 1)
            {
                // A boss is harder than the level before it, and the level after it gives the player a breather.
                Assert.True(band.High < curve.Band(level - 1)!.Low);
                // The pattern lets a boss be the last level with a band: Band then returns null
                // for the level after it and the comparison is skipped. Where a next band exists,
                // only its centre has to lie above the pre-boss centre, so the two bands may
                // overlap.
                Assert.True(curve.Band(level + 1) is not { } next || next.Centre > curve.Band(level - 1)!.Centre);
            }
        }
    }

    [Theory]
    [InlineData("""{"casualWinRate": [{"level": 1, "low": 0.9, "high": 0.8, "moves": 8}]}""", "$.casualWinRate[0].high: must not be below low")]
    [InlineData("""{"casualWinRate": [{"level": 1, "low": 0.5, "high": 1.5, "moves": 8}]}""", "$.casualWinRate[0].high: must be from 0 to 1")]
    [InlineData("""{"casualWinRate": [{"level": 2, "low": 0.5, "high": 0.6, "moves": 8}, {"level": 2, "low": 0.5, "high": 0.6, "moves": 8}]}""", "$.casualWinRate[1].level: level 2 has a band already")]
    [InlineData("""{"casualWinRate": [{"level": 1, "low": 0.5, "high": 0.6}]}""", "$.casualWinRate[0]")]
    [InlineData("""{"casualWinRate": []}""", "$.casualWinRate")]
    public void A_broken_curve_is_refused_with_the_field_at_fault(string text, string expected)
    {
        var ex = Assert.Throws<ContentException>(() => DifficultyCurve.Parse("content/difficulty-curve.json", text));

        Assert.StartsWith("content/difficulty-curve.json: ", ex.Message, StringComparison.Ordinal);
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }
}
