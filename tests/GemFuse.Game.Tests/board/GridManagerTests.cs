/*
 * Checks the grid's basic rules: its size and holes, the order in which neighbours are listed, the
 * gold counter, how a cell derives its column and row, and the angle used by GridTrigger. Most
 * tests start a small level through LevelHarness, whose text rows run from the top of the board to
 * the bottom. The angle rule is a static calculation and needs no level.
 */
using GemFuse.Game.Board;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Tests.Board;

public sealed class GridManagerTests
{
    [Fact]
    public void The_array_spans_the_largest_column_and_row_and_positions_without_a_cell_are_holes()
    {
        // Cells at (0,0), (2,0) and (1,3).
        using var play = LevelHarness.Start(LevelHarness.MakeLevel([".1.", "...", "...", "2.3"]));

        // The highest column is 2 and the highest row 3, so the size is 3 by 4. Holes and
        // positions outside the array both answer null instead of throwing.
        Assert.Equal((3, 4), (play.Grid.Width, play.Grid.Height));
        Assert.Null(play.Grid.GetGridAtPosition(1, 0));
        Assert.Null(play.Grid.GetGridAtPosition(0, 3));
        Assert.NotNull(play.Grid.GetGridAtPosition(1, 3));
        Assert.Null(play.Grid.GetGridAtPosition(-1, 0));
        Assert.Null(play.Grid.GetGridAtPosition(3, 0));
    }

    [Fact]
    public void Same_model_neighbours_come_left_column_up_then_below_and_above_then_right_column_up()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(["111", "111", "111"], minGem: 1, maxGem: 1));
        var around = play.Grid.CheckSameGem(1, 1, GemModels.Model1).Select(c => (c.positionX, c.positionY));
        // The centre cell is not among its own neighbours. This order matters to callers that take
        // the first match.
        Assert.Equal([(0, 0), (0, 1), (0, 2), (1, 0), (1, 2), (2, 0), (2, 1), (2, 2)], around);

        var corner = play.Grid.CheckSameGem(0, 0, GemModels.Model1).Select(c => (c.positionX, c.positionY));
        Assert.Equal([(0, 1), (1, 0), (1, 1)], corner);
    }

    /// <summary>
    /// The level's target is 100: 20 - 30 = -10 is raised to 0, and 50 + 500 = 550 is cut to 100.
    /// </summary>
    [Theory]
    [InlineData(20, -30, 0)]
    [InlineData(50, 500, 100)]
    [InlineData(10, 5, 15)]
    public void Gold_stays_between_zero_and_the_target_and_the_label_follows(int start, int add, int expected)
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(["1"]));
        play.Grid.addedGold = start;
        play.Grid.AddGold(add);
        Assert.Equal(expected, play.Grid.addedGold);
        Assert.Equal($"{expected} $", UIManager.Instance!.goldText!.Text);
        Assert.Equal("Target 100 $", UIManager.Instance.targetGoldText!.Text);
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2, 3.5 becomes 4 and -0.5 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3.5f, 2, 4)]
    [InlineData(-0.5f, 1.49f, 0, 1)]
    public void A_cell_takes_its_column_and_row_from_its_position_halves_to_even(float x, float y, int column, int row)
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(["1"]));
        var cell = play.Cell(0, 0);
        cell.Transform.LocalPosition = new System.Numerics.Vector3(x, y, 0f);
        cell.SetPositions();
        Assert.Equal((column, row), (cell.positionX, cell.positionY));
    }

    /// <summary>
    /// The angle is that of the direction from the first point to the second. From (1, 1) to (0, 0)
    /// it is -135 degrees, given as 225. The last case lies just past the half turn, where the sign
    /// of the raw angle flips.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 0f, 225f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 0f, -1f, -0.0001f, 180.0057f)]
    public void The_angle_rule_gives_degrees_in_a_half_open_turn(float fx, float fy, float tx, float ty, float expected)
    {
        var angle = GridTrigger.CalculateAngle(new System.Numerics.Vector2(fx, fy), new System.Numerics.Vector2(tx, ty));
        Assert.Equal(expected, angle, 3);
        Assert.InRange(angle, 0f, 359.9999f);
    }
}
