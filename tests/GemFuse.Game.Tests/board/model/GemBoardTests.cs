/*
 * Checks the rules of GemBoard on small boards drawn as text: which chains count as valid, how
 * gems fall past holes, and which model is the rarest. The Board helper turns a drawing into a
 * GemBoard, and the tests address its cells as (x, y) with y = 0 in the bottom row.
 */
using GemFuse.Game.Board;
using GemFuse.Game.Board.Model;

namespace GemFuse.Game.Tests.Board.Model;

public sealed class GemBoardTests
{
    // Top row first: '.' a hole, '0' an empty cell, a digit a gem of that model.
    private static readonly string[] Rows = ["11.2", "1022", "3331"];

    private static GemBoard Board(string[] rows)
    {
        var board = new GemBoard(rows[0].Length, rows.Length);
        for (var line = 0; line < rows.Length; line++)
        {
            for (var x = 0; x < rows[line].Length; x++)
            {
                var y = rows.Length - 1 - line;
                if (rows[line][x] == '.')
                {
                    board.SetHole(x, y);
                }
                else
                {
                    board.SetCell(x, y, rows[line][x] == '0' ? null : (GemModels)(rows[line][x] - '0'));
                }
            }
        }

        return board;
    }

    /// <summary>
    /// Coordinates refer to Rows: the corner step goes diagonally from (1, 2) to (0, 1), all on 1s,
    /// while "two models" runs 3, 3, 1 along the bottom row.
    /// </summary>
    public static TheoryData<string, (int X, int Y)[], bool> Chains => new()
    {
        { "three in a row", [(0, 0), (1, 0), (2, 0)], true },
        { "a corner step", [(0, 2), (1, 2), (0, 1)], true },
        { "too short", [(0, 0), (1, 0)], false },
        { "two models", [(1, 0), (2, 0), (3, 0)], false },
        { "a gap between links", [(0, 2), (0, 1), (2, 0)], false },
        { "a cell twice", [(0, 0), (1, 0), (0, 0)], false },
        { "through an empty cell", [(0, 1), (1, 1), (2, 1)], false },
        { "through a hole", [(1, 2), (2, 2), (3, 2)], false },
        { "off the board", [(3, 2), (4, 2), (3, 1)], false },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void A_chain_is_valid_only_as_a_path_of_three_or_more_neighbours_of_one_model(string name, (int X, int Y)[] chain, bool valid)
    {
        Assert.True(Board(Rows).IsValidChain(chain) == valid, name);
    }

    [Fact]
    public void A_gem_falls_past_holes_into_the_nearest_empty_cell_below_and_the_rarest_model_is_the_first_met_on_a_tie()
    {
        // Column 0 bottom up: empty, hole, 2, empty, 4.
        var board = Board(["4", "0", "2", ".", "0"]);

        // The empty bottom cell looks past the hole at y = 1 and finds the 2 at y = 2; a hole
        // itself takes no gem, hence -1.
        Assert.Equal(2, board.FallSource(0, 0, board.Height));
        Assert.Equal(-1, board.FallSource(0, 1, board.Height));
        board.Fall();

        Assert.Equal((2, 4, 0, 0), (board.ModelAt(0, 0), board.ModelAt(0, 2), board.ModelAt(0, 3), board.ModelAt(0, 4)));
        Assert.False(board.HasCell(0, 1));
        Assert.Equal(2, board.RarestModel());
        Assert.Equal(-1, new GemBoard(2, 2).RarestModel());
    }
}
