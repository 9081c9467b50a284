/*
 * Drives the tuning of one level's move budget with made-up game results, so no bot plays.
 * NextGames hands out the games to run, and Take receives their results in the same order and
 * moves the tuning on. A calibration round of 30 games picks a budget, then a check round of 10
 * accepts it or shifts it.
 */
using GemFuse.Game.Content;
using GemFuse.Tools.Bot;
using GemFuse.Tools.Generate;

namespace GemFuse.Tools.Tests.Generate;

public sealed class LevelTuningTests
{
    private static BotGame Won(int moves) => new(true, moves, 0, []);

    private static BotGame Lost(int moves) => new(false, moves, 0, []);

    /// <summary>
    /// countsMayChange stays false here, yet isNew turns on fitLength, which still lets the first
    /// calibration rescale the goal counts.
    /// </summary>
    private static LevelTuning Tuning(double low, double high, bool isNew = false) =>
        new(GameContent.LoadShipped().Levels["Level03"], 3, new DifficultyBand(3, low, high, 10), countsMayChange: false, fitLength: isNew, checkSeed: 1, extraSeed: 2, games: 10);

    [Fact]
    public void One_round_with_a_wide_budget_sets_the_budget_and_a_check_round_confirms_it()
    {
        var tuning = Tuning(0.6, 0.8);
        var calibration = tuning.NextGames();
        Assert.Equal(30, calibration.Count);
        Assert.All(calibration, r => Assert.Equal(30, r.Level.Data.moveCount));

        // Games that need 8 to 17 moves, three times over (check games, then the second seed's).
        tuning.Take([.. Enumerable.Range(0, 30).Select(i => Won(8 + (i % 10)))]);
        var check = tuning.NextGames();

        // A budget of 14 wins 7 of 10, the centre of the band, on both seeds.
        Assert.Equal(10, check.Count);
        Assert.All(check, r => Assert.Equal(14, r.Level.Data.moveCount));
        Assert.Equal(calibration.Take(10).Select(r => r.Seed), check.Select(r => r.Seed));

        tuning.Take([.. Enumerable.Range(0, 10).Select(i => i < 7 ? Won(9) : Lost(14))]);
        Assert.True(tuning.IsDone);
        Assert.Equal((14, 0.7, 2), (tuning.Level.Data.moveCount, tuning.CheckRate, tuning.Rounds));
    }

    [Fact]
    public void A_check_outside_the_band_moves_the_budget_a_step_and_a_fault_is_kept()
    {
        var tuning = Tuning(0.6, 0.8);
        tuning.Take([.. Enumerable.Range(0, 30).Select(i => Won(8 + (i % 10)))]);

        // Three wins in ten is 0.3, below the low of 0.6, so the budget goes from 14 to 15. The
        // last lost game carries the fault, which is reported with round and game counted from 1.
        tuning.Take([.. Enumerable.Range(0, 10).Select(i => i < 3 ? Won(9) : new BotGame(false, 14, 0, i == 9 ? ["the board broke"] : []))]);

        Assert.False(tuning.IsDone);
        Assert.All(tuning.NextGames(), r => Assert.Equal(15, r.Level.Data.moveCount));
        Assert.Equal(["round 2, game 10: the board broke"], tuning.Faults);
    }

    [Fact]
    public void A_new_level_s_goal_counts_are_scaled_to_the_curve_s_game_length_first()
    {
        var tuning = Tuning(0.55, 0.75, isNew: true);
        var before = tuning.Level.Data.GemOptionsList.Select(g => g.targetGemCount).ToArray();

        // Median game of 20 moves where the curve asks 10: the counts are halved and calibrated again.
        tuning.Take([.. Enumerable.Range(0, 30).Select(_ => Won(20))]);

        // The factor is 10 / 20 = 0.5. Math.Round sends halves to the even number, so a count of
        // 25 becomes 12, not 13.
        Assert.Equal(before.Select(c => (int)Math.Round(c * 0.5)), tuning.Level.Data.GemOptionsList.Select(g => g.targetGemCount));
        Assert.All(tuning.NextGames(), r => Assert.Equal(30, r.Level.Data.moveCount));
    }
}
