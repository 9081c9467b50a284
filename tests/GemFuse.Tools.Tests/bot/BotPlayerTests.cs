/*
 * Tests the bot in whole games of shipped levels, played through BotRunner, and in single
 * decisions and checks on a small fixed board from LevelHarness. ChooseChain, CheckBoard and
 * CheckTally are static and take no level, so the harness has to be started before they are
 * called. The two checks return a line for each broken rule, and Play reports a jam among the
 * faults of its game.
 */
using GemFuse.Engine.Scenes;
using GemFuse.Game.Board;
using GemFuse.Game.Content;
using GemFuse.Game.Tests.Harness;
using GemFuse.Tools.Bot;

namespace GemFuse.Tools.Tests.Bot;

public sealed class BotPlayerTests
{
    // A long snake of 3s over the top two rows, a row of three 1s at the bottom.
    private static readonly string[] Board = ["33333", "24343", "53453", "42534", "11125"];

    [Fact]
    public void The_bot_plays_a_shipped_level_to_its_end_through_the_pointer_and_repeats_itself_for_a_seed()
    {
        var content = GameContent.LoadShipped();
        var runner = new BotRunner(content);

        var first = runner.PlayGame(content.Levels["Level02"], 2, 7);
        // Level, number and seed are the same as in the first call, so a result that hung on real
        // time or on what the earlier game left behind would differ here.
        var again = runner.PlayGame(content.Levels["Level02"], 2, 7);

        Assert.Empty(first.Faults);
        Assert.InRange(first.MovesUsed, 1, content.Levels["Level02"].Data.moveCount);
        Assert.Equal(first.Won, again.Won);
        Assert.Equal(first.MovesUsed, again.MovesUsed);
        Assert.Equal(first.CoinsGained, again.CoinsGained);
        if (first.Won)
        {
            Assert.True(first.CoinsGained >= content.Levels["Level02"].TargetGold);
        }
    }

    [Fact]
    public void A_level_report_gives_the_share_of_wins_and_medians()
    {
        var report = new BotRunner(GameContent.LoadShipped()).RunLevel(1, 3, 5);

        Assert.Equal((1, "Level01", 3), (report.Level, report.Scene, report.Games));
        Assert.Contains(report.WinRate, new[] { 0, 1 / 3.0, 2 / 3.0, 1 });
        Assert.True(report.MedianMoves >= 1);
        Assert.Empty(report.Faults);
    }

    [Theory]
    [InlineData(GemModels.Model1, GemModels.Model1)]
    [InlineData(GemModels.ModelAll, GemModels.Model3)]
    [InlineData(GemModels.Model4, GemModels.Model4)]
    public void The_bot_takes_chains_of_goal_models_first_then_longer_ones(GemModels goal, GemModels chosen)
    {
        // With Model1 as the goal, the three 1s at the bottom must beat the longer snake of 3s;
        // ModelAll prefers no model, so length decides and the 3s win. The 4s make a chain only
        // over corners: the 4 of 53453 lies diagonally between the two of 24343.
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, goals: [(goal, 50)]));

        var chain = BotPlayer.ChooseChain()!;

        Assert.All(chain, c => Assert.Equal(chosen, play.ModelAt(c.X, c.Y)));
        Assert.True(chain.Length >= 3);
        for (var i = 1; i < chain.Length; i++)
        {
            // The larger of the two distances must be 1, so a side or corner neighbour passes,
            // while 0 (the same cell again) and 2 (a jump) fail.
            Assert.InRange(Math.Max(Math.Abs(chain[i].X - chain[i - 1].X), Math.Abs(chain[i].Y - chain[i - 1].Y)), 1, 1);
        }
    }

    [Fact]
    public void Broken_board_and_tally_promises_are_each_reported()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));
        Assert.Empty(BotPlayer.CheckBoard());
        Assert.Empty(BotPlayer.CheckTally());

        var taken = play.Cell(0, 0).GetGem()!;
        play.Cell(0, 0).SetGem(null);
        play.Cell(4, 4).GetGem()!.SetGridController(play.Cell(3, 4));
        // Added straight to the list, the gem keeps its Normal state and the label keeps its old
        // text, which gives two separate tally problems.
        play.Tally.allGem.Add(taken);

        Assert.Equal(["cell 0,0 is empty after the refill", "the gem on cell 4,4 names cell 3,4"], BotPlayer.CheckBoard().Order(StringComparer.Ordinal));
        Assert.Contains(BotPlayer.CheckTally(), p => p.StartsWith("the collector counts a Model1 gem in state Normal", StringComparison.Ordinal));
        Assert.Contains(BotPlayer.CheckTally(), p => p == "the collector label reads \"0 / 15\" for 1 / 15");
    }

    [Fact]
    public void Input_that_never_comes_back_is_a_fault_after_twenty_seconds_of_game_time()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));
        new GameObject(play.Host, "Jam").AddComponent<InputJam>();

        var start = play.Host.Time.Elapsed;
        var game = new BotPlayer(play.Host).Play();

        var fault = Assert.Single(game.Faults);
        Assert.Contains("input did not come back within 20 s", fault, StringComparison.Ordinal);
        // The bot tries one chain (the press is ignored), then waits out the twenty seconds.
        Assert.InRange(play.Host.Time.Elapsed - start, 20.0, 22.0);
    }

    /// <summary>
    /// Takes the hold again at every update, so letting go of it once does not bring the input back
    /// for good.
    /// </summary>
    private sealed class InputJam : Component
    {
        protected override void Update()
        {
            if (SelectionManager.Instance is { } selection)
            {
                selection.TakeHold(InputHolds.CollectorEmptying);
            }
        }
    }
}
