/*
 * Plays whole levels through the pointer, with fixed seeds so that each run repeats. Both tests
 * loop over the same path: find a chain, draw it, wait for input to return and check the board.
 * The first plays until its goal is met and expects the win screen. The second makes 25 moves and
 * watches the invariants of board, move counter and tally.
 */
using GemFuse.Game.Board;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Tests.Board;

public sealed class ScriptedLevelTests
{
    private static readonly string[] Board = ["XXXXX", "XXXXX", "XXXXX", "XXXXX", "XXXXX", "XXXXX"];

    [Fact]
    public void A_level_is_played_through_the_pointer_until_its_goal_is_met_and_the_win_screen_opens()
    {
        var level = LevelHarness.MakeLevel(Board, moves: 30, goals: [(GemModels.ModelAll, 12)], maxGem: 3, matter: [100, 0, 0]);
        using var play = LevelHarness.Start(level, seed: 3);
        var ui = UIManager.Instance!;

        var moves = 0;
        while (play.Goals.goalOptions[0].active)
        {
            var chain = play.FindChain(3) ?? throw new InvalidOperationException("no chain on the board");
            play.DrawChain(chain);
            moves++;
            Assert.Equal(30 - moves, play.Goals.moveCount);
            // After the winning move there is no next move to wait for, so the board check is
            // skipped and the loop ends.
            if (play.Goals.goalOptions[0].active)
            {
                play.WaitForInput();
                play.AssertBoardFull();
            }
        }

        // Each chain has at least three gems, so a goal of 12 takes four moves at most.
        Assert.InRange(moves, 1, 4);
        // The win screen is still closed when the goal is met and opens within the next 1.9 s.
        Assert.False(ui.winParent!.ActiveSelf);
        play.RunFor(1.9);
        Assert.True(ui.winParent.ActiveSelf);
        Assert.False(ui.loseParent!.ActiveSelf);
    }

    [Fact]
    public void Many_moves_keep_the_board_full_the_tally_honest_and_input_coming_back()
    {
        // A goal of 10,000 is out of reach in 25 moves, and 60 moves leave some over, so the level
        // cannot end during the loop.
        var level = LevelHarness.MakeLevel(Board, moves: 60, goals: [(GemModels.ModelAll, 10_000)], maxGem: 4, matter: [60, 30, 10]);
        using var play = LevelHarness.Start(level, seed: 9);
        var entered = new HashSet<Gem>();

        for (var move = 0; move < 25; move++)
        {
            // The wanted length cycles through 3, 4 and 5, falling back to 3 when no longer chain
            // is found.
            var chain = play.FindChain(3 + (move % 3)) ?? play.FindChain(3);
            if (chain is null)
            {
                // Waiting past the five idle seconds brings up the hint, which shuffles a board
                // without a group.
                play.RunFor(5.5);
                chain = play.FindChain(3)!;
            }

            play.DrawChain(chain);
            play.WaitForInput(timeoutSeconds: 10);
            play.AssertBoardFull();

            // The tally may run past maxValue, but by no more than 8, and must not hold the same
            // gem twice.
            Assert.True(play.Tally.allGem.Count <= play.Tally.maxValue + 8);
            Assert.Equal(play.Tally.allGem.Count, play.Tally.allGem.Distinct().Count());
            foreach (var gem in play.Tally.allGem)
            {
                Assert.NotEqual(GemStates.Normal, gem.GetGameStates());
                entered.Add(gem);
            }
        }

        Assert.Equal(35, play.Goals.moveCount);
        Assert.NotEmpty(entered);
    }
}
