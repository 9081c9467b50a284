using GemFuse.Engine.Mathematics;
using GemFuse.Game.Board.Model;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Tests.Levels;
using GemFuse.Tools.Bot;

namespace GemFuse.Game.Tests.Board.Model;

/// <summary>The same seeded moves played through the level scene and through a model of it end on the same boards.</summary>
public sealed class SideBySideTests
{
    private const int Moves = 4;

    [Theory]
    [MemberData(nameof(ShippedLevelTests.LevelFiles), MemberType = typeof(ShippedLevelTests))]
    public void The_scene_and_the_model_end_every_move_on_the_same_board(string file)
    {
        var level = ShippedLevelTests.Load(file);
        using var play = LevelHarness.Start(level, seed: 23);
        var model = SceneBoard.Snapshot()!;
        var search = new ChainSearch();
        for (var move = 1; move <= Moves && play.Goals.moveCount > 0 && !BotPlayer.IsWon; move++)
        {
            var chains = search.Chains(model.Board, BotPlayer.SearchBudgetPerGroup);
            if (chains.Count == 0)
            {
                break;
            }

            var chain = chains.MaxBy(c => CasualScore.Of(model, c))!;
            play.DrawChain(chain);
            model.TakeChain(chain);
            RefillSideBySide(play, model, (ulong)move);
            play.WaitForInput();

            Assert.Equal(Cells(play.Grid.ReadBoard()), Cells(model.Board));
            Assert.Equal(play.Grid.gemPercent, model.GemPercent.ToArray());
        }
    }

    /// <summary>Steps the released move through its refill, giving the game's random source a known seed before
    /// every frame (the gems landing in the collector draw from it too); each new gem the scene places, the model
    /// places with the seed of that frame.</summary>
    private static void RefillSideBySide(LevelHarness play, BoardModel model, ulong move)
    {
        var filled = Filled(play.Grid.ReadBoard());
        for (var frame = 0UL; frame < 3600 && play.Selection.IsResolvingMove; frame++)
        {
            var seed = (move << 32) | frame;
            play.Host.Random.Reseed(seed);
            play.Step();
            var now = Filled(play.Grid.ReadBoard());
            if (now > filled)
            {
                Assert.Equal(filled + 1, now);
                Assert.NotNull(model.RefillNext(new GameRandom(seed)));
            }

            filled = now;
        }

        Assert.False(play.Selection.IsResolvingMove, "the move never ended");
    }

    private static int Filled(GemBoard board)
    {
        var count = 0;
        for (var x = 0; x < board.Width; x++)
        {
            for (var y = 0; y < board.Height; y++)
            {
                count += board.ModelAt(x, y) == 0 ? 0 : 1;
            }
        }

        return count;
    }

    /// <summary>The board as rows of text, top row first: '.' a hole, '_' an empty cell, a digit a gem.</summary>
    private static string Cells(GemBoard board)
    {
        var rows = new List<string>();
        for (var y = board.Height - 1; y >= 0; y--)
        {
            var row = new char[board.Width];
            for (var x = 0; x < board.Width; x++)
            {
                row[x] = !board.HasCell(x, y) ? '.' : board.ModelAt(x, y) is var m and > 0 ? (char)('0' + m) : '_';
            }

            rows.Add(new string(row));
        }

        return string.Join('\n', rows);
    }
}
