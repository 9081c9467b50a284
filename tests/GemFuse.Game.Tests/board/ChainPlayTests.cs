/*
 * Plays chains on a small fixed board through LevelHarness, from press through drag to release,
 * and checks the chain, move count, goals and input state. A release with three gems spends a move
 * and sends them to the collector, while a release with two cancels the chain. Cells are addressed
 * as column and row, and the level is already waiting for input when Start returns.
 */
using GemFuse.Game.Board;
using GemFuse.Game.Tests.Harness;

namespace GemFuse.Game.Tests.Board;

public sealed class ChainPlayTests
{
    // Row 0 is the bottom line: three 1s there, three 2s diagonally, the rest mixed so no accidental groups cross.
    private static readonly string[] Board =
    [
        "34534",
        "45245",
        "53453",
        "42534",
        "11125",
    ];

    [Fact]
    public void A_level_starts_with_a_full_board_and_takes_input_after_three_seconds()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));

        // The clock already stands near three seconds because Start runs the opening before it
        // returns.
        Assert.InRange(play.Host.Time.Elapsed, 2.9, 3.2);
        Assert.Equal(25, play.Grid.gridControllers.Count);
        Assert.Equal((5, 5), (play.Grid.Width, play.Grid.Height));
        // The last string, 11125, is row 0, so column 0 holds a 1 and column 4 holds a 5.
        Assert.Equal(GemModels.Model1, play.ModelAt(0, 0));
        Assert.Equal(GemModels.Model5, play.ModelAt(4, 0));
        play.AssertBoardFull();
    }

    [Fact]
    public void A_chain_of_three_spends_a_move_counts_its_gems_fills_the_collector_and_refills_the_board()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, moves: 20, goals: [(GemModels.Model1, 10)]));

        play.Press((0, 0));
        Assert.Equal([(0, 0)], play.Chain);
        play.DragTo((1, 0));
        play.DragTo((2, 0));
        Assert.Equal([(0, 0), (1, 0), (2, 0)], play.Chain);
        play.Release();

        // These values are checked right after the release, without waiting for gems to land:
        // input is off, moves drop from 20 to 19, and the goal of 10 drops by the three chained
        // gems to 7.
        Assert.False(play.Selection.isActive);
        Assert.Equal(19, play.Goals.moveCount);
        Assert.Equal(7, play.Goals.goalOptions[0].count);
        play.WaitForInput();
        // Input can return before the taken gems have settled, so another second passes before
        // their states are checked.
        play.RunFor(1.0);

        // Two of the three 1s may have met and fused into a 2: the tally counts what entered less what fused away.
        var fused = play.Tally.allGem.Count(g => g.GetGemModel() == GemModels.Model2);
        // A fusion removes two 1s and adds one 2, so it lowers the tally by one: with one fusion,
        // 3 - 1 = 2 gems remain.
        Assert.Equal(3 - fused, play.Tally.allGem.Count);
        Assert.All(play.Tally.allGem, g => Assert.Equal(GemStates.RigidbodyActive, g.GetGameStates()));
        play.AssertBoardFull();
    }

    [Fact]
    public void A_press_on_a_cell_the_refill_left_empty_is_ignored()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));
        // As a refill that found no template for the model leaves it: the cell without a gem.
        var cell = play.Cell(0, 0);
        // The gem is switched off as well as detached from its cell, so that no active gem is left
        // behind at that spot.
        cell.GetGem()!.GameObject.SetActive(false);
        cell.SetGem(null);

        play.Press((0, 0));
        play.Release();

        Assert.Empty(play.Chain);
        Assert.False(play.Selection.isRotate);
        Assert.Equal(20, play.Goals.moveCount);
        // The next press on a gem starts a chain as usual.
        play.Press((1, 0));
        Assert.Equal([(1, 0)], play.Chain);
    }

    [Fact]
    public void A_chain_of_two_is_cancelled_without_spending_a_move()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));

        play.Press((0, 0));
        play.DragTo((1, 0));
        Assert.Equal(2, play.Chain.Count);
        play.Release();

        // The chain is emptied and the move kept at once, but input stays off for a moment and
        // must be back within 0.25 s.
        Assert.Empty(play.Chain);
        Assert.Equal(20, play.Goals.moveCount);
        Assert.False(play.Selection.isActive);
        play.RunFor(0.25);
        Assert.True(play.Selection.isActive);
        Assert.Equal(GemStates.Normal, play.Cell(0, 0).GetGem()!.GetGameStates());
    }

    [Fact]
    public void Dragging_back_onto_an_earlier_gem_cuts_the_chain_back_to_it()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));

        play.Press((0, 0));
        play.DragTo((1, 0));
        play.DragTo((2, 0));
        play.RunFor(0.4);
        play.DragTo((1, 0));

        // Returning to the second gem removes the third from the chain and puts it back to its
        // normal state. The rotation target must follow to the cell that is now last.
        Assert.Equal([(0, 0), (1, 0)], play.Chain);
        Assert.Equal(GemStates.Normal, play.Cell(2, 0).GetGem()!.GetGameStates());
        Assert.Same(play.Cell(1, 0).GetCubeTransform(), play.Selection.rotateCubeTransform);
    }

    [Fact]
    public void A_link_reaches_a_diagonal_neighbour_but_never_a_gem_two_cells_away()
    {
        // The 2s of this board sit at (0, 0), (1, 1) and (2, 0). The outer two match but are two
        // columns apart, so they can be linked only through the middle one.
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(["345", "424", "232"]));

        play.Press((0, 0));
        play.DragTo((2, 0));
        Assert.Equal([(0, 0)], play.Chain);

        play.DragTo((1, 1));
        Assert.Equal([(0, 0), (1, 1)], play.Chain);
        // The same cell that was refused before is accepted now, because reach is measured from
        // the last gem in the chain, which is (1, 1).
        play.DragTo((2, 0));
        Assert.Equal([(0, 0), (1, 1), (2, 0)], play.Chain);
    }
}
