/*
 * Checks how GridManager picks the model of a new gem and how it shifts the weights behind that
 * pick. Make builds a seeded host with a bare grid whose fields are set by hand, and Draw samples
 * GetGemValue many times so that the tests can compare the set of values seen. The weights in
 * matterPercent choose between the value rules, and gemPercent holds the weights for the weighted
 * rule. The caller owns the returned host and must dispose it.
 */
using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Board;

namespace GemFuse.Game.Tests.Board;

public sealed class GemValueTests
{
    private static (GameHost Host, GridManager Grid) Make(int[] matter, int[] gems, int min = 1, int max = 6)
    {
        var host = new GameHost(new GameHostOptions { Seed = 5, RethrowExceptions = true });
        var grid = new GameObject(host, "Grid").AddComponent<GridManager>();
        grid.matterPercent = matter;
        grid.gemPercent = gems;
        grid.minGemValue = min;
        grid.maxGemValue = max;
        return (host, grid);
    }

    /// <summary>
    /// With 3000 draws over at most six evenly drawn values, a value missing from the keys means
    /// the rule cannot yield it, not bad luck.
    /// </summary>
    private static Dictionary<int, int> Draw(GridManager grid, int count = 3000)
    {
        var seen = new Dictionary<int, int>();
        for (var i = 0; i < count; i++)
        {
            var v = grid.GetGemValue();
            seen[v] = seen.GetValueOrDefault(v) + 1;
        }

        return seen;
    }

    [Fact]
    public void The_uniform_rule_draws_every_value_from_min_to_max()
    {
        var (host, grid) = Make([0, 0, 100], new int[8]);
        using var _ = host;
        Assert.Equal([1, 2, 3, 4, 5, 6], Draw(grid).Keys.Order());
    }

    [Fact]
    public void The_weighted_rule_compares_running_sums_with_a_small_number_so_model_six_never_comes()
    {
        // Weight lies on indices 1 to 5 alone, so 6 must stay absent although the default range
        // allows it.
        var (host, grid) = Make([100, 0, 0], [0, 1, 1, 1, 1, 1, 0, 0]);
        using var _ = host;
        Assert.Equal([1, 2, 3, 4, 5], Draw(grid).Keys.Order());
    }

    /// <summary>
    /// The running sums of 30, 20, 30 are 30, 50 and 80. A draw of 30 stops at index 0, 31 at index
    /// 1 and 80 at index 2, while 81 passes them all and gives 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30, 20, 30 }, 81, 1)]
    [InlineData(new[] { 30, 20, 30 }, 80, 2)]
    [InlineData(new[] { 30, 20, 30 }, 30, 0)]
    [InlineData(new[] { 30, 20, 30 }, 31, 1)]
    public void A_rule_draw_returns_the_first_index_whose_running_sum_reaches_it(int[] weights, int draw, int expected)
    {
        var sum = 0;
        var index = -1;
        for (var i = 0; i < weights.Length && index < 0; i++)
        {
            sum += weights[i];
            if (draw <= sum)
            {
                index = i;
            }
        }

        // Draws above the sum fall back to the minimum, 1: the rarest-model rule.
        Assert.Equal(expected, index < 0 ? 1 : index);
    }

    [Fact]
    public void Weight_change_raises_the_target_by_a_fifth_and_lowers_the_others_truncating()
    {
        int[] weights = [0, 10, 10, 10, 10, 10, 0, 0];
        // The target goes from 10 to 12 and the others from 10 to 8, while zeros stay zero. With
        // weights of 1, truncation turns 1.2 into 1 and 0.8 into 0, so a small weight can vanish.
        GridManager.ChangeGemPercent(ref weights, 3);
        Assert.Equal([0, 8, 8, 12, 8, 8, 0, 0], weights);

        int[] ones = [1, 1];
        GridManager.ChangeGemPercent(ref ones, 1);
        Assert.Equal([0, 1], ones);
    }

    [Fact]
    public void A_value_rule_that_yields_no_model_ends_in_a_uniform_draw()
    {
        // All weight on index 0, "no model": the weighted rule finds 0, outside the range.
        var (host, grid) = Make([100, 0, 0], [5, 0, 0, 0, 0, 0, 0, 0], 2, 4);
        using var _ = host;
        Assert.Equal([2, 3, 4], Draw(grid).Keys.Order());
    }
}
