/*
 * Checks how a column closes its gaps after gems are taken out and GemDown is called. Gems are
 * compared by reference, which tells a fallen gem from a new one of the same model. Equal minGem
 * and maxGem make the model of each refill known.
 */
using GemFuse.Game.Board;
using GemFuse.Game.Tests.Harness;

namespace GemFuse.Game.Tests.Board;

public sealed class GravityTests
{
    [Fact]
    public void Gems_fall_one_at_a_time_bottom_first_and_the_top_cells_are_refilled()
    {
        // One column, rows 0 to 4 bottom up: 1, 2, 3, 4, 5.
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(["5", "4", "3", "2", "1"], minGem: 1, maxGem: 1));
        var row2 = play.Cell(0, 2).GetGem()!;
        var row4 = play.Cell(0, 4).GetGem()!;
        // The gem is switched off while its cell still refers to it; after SetGem(null) the cell
        // no longer leads to it.
        play.Cell(0, 1).GetGem()!.GameObject.SetActive(false);
        play.Cell(0, 3).GetGem()!.GameObject.SetActive(false);
        play.Cell(0, 1).SetGem(null);
        play.Cell(0, 3).SetGem(null);

        play.Grid.GemDown(1, 5);
        play.Step();

        Assert.Same(row2, play.Cell(0, 1).GetGem());
        Assert.Null(play.Cell(0, 2).GetGem());
        // The 3 has dropped from row 2 to row 1, and only now does the 5 follow from row 4 to row
        // 2.
        play.RunFor(0.06);
        Assert.Same(row4, play.Cell(0, 2).GetGem());
        Assert.Same(play.Cell(0, 2), row4.GetGridController());

        play.WaitForInput();
        Assert.Equal(GemModels.Model1, play.ModelAt(0, 3));
        Assert.Equal(GemModels.Model1, play.ModelAt(0, 4));
        // Input returns before the position is checked, so the gems get time to come to rest.
        play.RunFor(0.5);
        play.AssertBoardFull();
        Assert.Equal(play.Cell(0, 2).Transform.Position, row4.Transform.Position);
    }

    [Fact]
    public void A_gem_above_a_hole_still_falls_to_the_emptied_cell_below_it()
    {
        // Column 0 has a hole at row 2.
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(["3", "2", ".", "4", "1"], minGem: 5, maxGem: 5));
        // This is the 2 in row 3. It passes the hole to row 1, the 3 drops from row 4 to row 3,
        // and a new 5 fills row 4.
        var top = play.Cell(0, 3).GetGem()!;
        play.Cell(0, 1).GetGem()!.GameObject.SetActive(false);
        play.Cell(0, 1).SetGem(null);

        play.Grid.GemDown(1, 5);
        play.WaitForInput();

        Assert.Same(top, play.Cell(0, 1).GetGem());
        Assert.Equal(GemModels.Model3, play.ModelAt(0, 3));
        Assert.Equal(GemModels.Model5, play.ModelAt(0, 4));
        play.AssertBoardFull();
    }
}
