using GemFuse.Engine.Mathematics;
using GemFuse.Game.Board;
using GemFuse.Game.Board.Model;
using GemFuse.Game.Tests.Harness;

namespace GemFuse.Game.Tests.Board.Model;

public sealed class BoardModelTests
{
    /// <summary>A model of the board drawn as rows, top row first: '.' a hole, a digit a gem of that model.</summary>
    private static BoardModel Model(string[] rows, params (GemModels Model, int Left)[] goals)
    {
        var level = LevelHarness.MakeLevel(rows, minGem: 4, maxGem: 4);
        var board = new BoardModel(rows[0].Length, rows.Length, level.GemPercent, level.MatterPercent, level.MinGemValue, level.MaxGemValue, goals) { MovesLeft = 10 };
        for (var line = 0; line < rows.Length; line++)
        {
            for (var x = 0; x < rows[line].Length; x++)
            {
                if (rows[line][x] != '.')
                {
                    board.Board.SetCell(x, rows.Length - 1 - line, (GemModels)(rows[line][x] - '0'));
                }
            }
        }

        return board;
    }

    [Fact]
    public void Gems_fall_past_holes_and_the_emptied_cells_refill_by_the_level_rules()
    {
        var board = Model(["23", ".3", "11", "11"], (GemModels.ModelAll, 100));

        board.Play([(0, 0), (0, 1), (1, 1)], new GameRandom(1));

        // The 2 above the hole falls to the bottom of its column, the 3 above the emptied cell to it.
        Assert.Equal((GemModels.Model2, GemModels.Model3), (board.Board.GemAt(0, 0), board.Board.GemAt(1, 1)));
        // Refilled cells draw from the level's range (model 4 only); the hole stays a hole.
        Assert.Equal([GemModels.Model4, GemModels.Model4, GemModels.Model4], new[] { board.Board.GemAt(0, 1), board.Board.GemAt(0, 3), board.Board.GemAt(1, 3) });
        Assert.Null(board.Board.GemAt(0, 2));
        Assert.Equal(9, board.MovesLeft);
        // Three gems and the 2 that two of them fuse into.
        Assert.Equal(96, board.Goals.Left(0));
    }

    [Fact]
    public void A_chain_fuses_in_the_collector_up_the_models_and_every_fused_gem_counts()
    {
        var board = Model(["111", "222"], (GemModels.ModelAll, 100), (GemModels.Model3, 1), (GemModels.Model1, 2));
        board.Collector.AddLoose(GemModels.Model2);

        board.Play([(0, 1), (1, 1), (2, 1)], new GameRandom(1));

        // Three 1s: a pair fuses into a 2, which fuses with the loose 2 into a 3; one 1 is left.
        Assert.Equal((1, 0, 1), (board.Collector.Loose(GemModels.Model1), board.Collector.Loose(GemModels.Model2), board.Collector.Loose(GemModels.Model3)));
        Assert.Equal(100 - 3 - 1 - 1, board.Goals.Left(0));
        Assert.Equal((0, 0), (board.Goals.Left(1), board.Goals.Left(2)));
        Assert.False(board.Goals.IsWon);
    }

    [Fact]
    public void Chains_are_paths_of_neighbours_of_one_model_and_a_clone_plays_apart()
    {
        var board = Model(["11.2", "1222", "3331"], (GemModels.ModelAll, 100));

        var chains = new ChainSearch().Chains(board.Board, searchBudget: 4000);

        Assert.Equal(3, chains.Count);
        foreach (var chain in chains)
        {
            Assert.True(chain.Length >= 3);
            Assert.Single(chain.Select(c => board.Board.GemAt(c.X, c.Y)).Distinct());
            for (var i = 1; i < chain.Length; i++)
            {
                Assert.Equal(1, Math.Max(Math.Abs(chain[i].X - chain[i - 1].X), Math.Abs(chain[i].Y - chain[i - 1].Y)));
            }
        }

        var clone = board.Clone();
        clone.Play(chains[0], new GameRandom(2));
        Assert.Equal(10, board.MovesLeft);
        Assert.Equal(100, board.Goals.Left(0));
    }
}
