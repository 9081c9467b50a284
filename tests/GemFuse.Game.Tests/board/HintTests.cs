/*
 * Checks the hint that appears after five idle seconds: which group it picks, and what happens
 * when the board has none. Each test starts a small fixed board, lets time run without touching it
 * and reads the hinted cells from newGridControllers. A group of the goal's model is preferred,
 * and a board without a group is shuffled or, if that cannot help, given one.
 */
using GemFuse.Game.Board;
using GemFuse.Game.Tests.Harness;

namespace GemFuse.Game.Tests.Board;

public sealed class HintTests
{
    /// <summary>
    /// Sorting by column, then row, makes the comparison independent of the order in which the
    /// group was collected.
    /// </summary>
    private static List<(int, int)> Hinted(LevelHarness play) =>
        play.Grid.newGridControllers.Select(c => (c.positionX, c.positionY)).Order().ToList();

    [Fact]
    public void After_five_idle_seconds_the_first_goal_group_pulses_and_not_again_until_a_press()
    {
        // A group of 2s (diagonal) comes first in the scan, a group of 5s later; the goal asks for 5s.
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(["255", "325", "234"], goals: [(GemModels.Model5, 10)]));

        // The two runs, 4.9 s and then 5.1 s in total, bracket the five-second limit.
        play.RunFor(4.9);
        Assert.Empty(play.Grid.newGridControllers);
        play.RunFor(0.2);

        Assert.Equal([(1, 2), (2, 1), (2, 2)], Hinted(play));
        Assert.True(play.Selection.helpActive);
        play.RunFor(6.0);
        // The idle timer stays at zero while the hint is showing, so six more seconds do not start
        // a second one.
        Assert.Equal(0f, play.Selection.helpTime);

        play.Press((0, 0));
        Assert.False(play.Selection.helpActive);
    }

    [Fact]
    public void With_a_goal_of_any_model_the_first_group_in_scan_order_pulses()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(["255", "325", "234"], goals: [(GemModels.ModelAll, 10)]));
        play.RunFor(5.1);
        Assert.Equal([(0, 0), (0, 2), (1, 1)], Hinted(play));
    }

    [Fact]
    public void A_board_without_a_group_is_shuffled_until_one_exists_and_the_gems_glide_to_their_new_cells()
    {
        // Three 1s, three 2s, three 3s, none connected: a shuffle can join some.
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(["123", "231", "312"], goals: [(GemModels.Model4, 1)]));
        play.RunFor(5.1);

        Assert.True(play.Grid.newGridControllers.Count >= 3);
        // The hint is found before the gems have arrived, so the glide gets time to end before
        // positions are compared.
        play.RunFor(0.8);
        play.AssertBoardFull();
        foreach (var cell in play.Grid.gridControllers)
        {
            Assert.Equal(cell.Transform.Position, cell.GetGem()!.Transform.Position);
        }
    }

    [Fact]
    public void A_board_no_shuffle_can_fix_is_given_a_group_without_hanging()
    {
        // Four cells, four models: no arrangement holds three of one model.
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(["12", "34"], minGem: 1, maxGem: 4));
        play.RunFor(5.1);

        // Three of the four gems must now share a model. In a 2 by 2 board all cells touch,
        // diagonals included, so any three alike form a chain.
        Assert.Equal(3, play.Grid.newGridControllers.Count);
        var models = play.Grid.newGridControllers.Select(c => c.GetGem()!.GetGemModel()).Distinct();
        Assert.Single(models);
        play.AssertBoardFull();
        Assert.NotNull(play.FindChain(3));
    }
}
