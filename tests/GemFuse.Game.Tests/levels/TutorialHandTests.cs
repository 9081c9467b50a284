using System.Numerics;
using GemFuse.Engine.Storage;
using GemFuse.Engine.UI;
using GemFuse.Game.Board;
using GemFuse.Game.Levels;
using GemFuse.Game.Tests.Harness;

namespace GemFuse.Game.Tests.Levels;

/// <summary>The tutorial's hand draws a real chain over the board: through the group the move hint finds, and the next
/// one once the board has changed.</summary>
public sealed class TutorialHandTests
{
    // Row 0 (the bottom) holds the first group of the hint's scan: three gems of model 1.
    private static readonly string[] Board = ["34534", "45245", "53453", "42534", "11125"];

    [Fact]
    public void The_hand_draws_the_hinted_group_as_a_chain_and_after_a_move_the_next_group()
    {
        using var play = Start();
        var hand = TutorialManager.Instance!.handUI!.GetComponent<TutorialHand>()!;

        var drawn = AssertDrawsTheHintedGroup(play, hand);
        Assert.Equal([(0, 0), (1, 0), (2, 0)], drawn);

        // The chain the hand draws is one the player can draw: it spends a move.
        var moves = play.Goals.moveCount;
        play.DrawChain([.. drawn]);
        Assert.Equal(moves - 1, play.Goals.moveCount);
        play.Step();
        Assert.False(Picture(hand).Enabled);

        play.WaitForInput();
        play.Step();
        AssertDrawsTheHintedGroup(play, hand);
    }

    /// <summary>Follows the hand through one drawing of its chain: every point lies over the group the hint finds, and
    /// the cells it rests on, in order, are that group's cells as a chain of neighbours of one model. Answers them.</summary>
    private static List<(int X, int Y)> AssertDrawsTheHintedGroup(LevelHarness play, TutorialHand hand)
    {
        play.Grid.FindGem();
        var hinted = play.Grid.newGridControllers.ToList();
        Assert.True(hinted.Count >= 3);
        play.Grid.SetPunchActiveGem(false);

        var rect = hand.GetComponent<RectTransform>()!;
        var spacing = Vector2.Distance(play.ScreenPointOf(0, 0), play.ScreenPointOf(1, 0));
        var rests = new List<GridController>();
        var loop = TutorialHand.PressSeconds + ((hinted.Count - 1) * TutorialHand.LinkSeconds) + TutorialHand.LiftSeconds;

        // Two drawings, as the first one seen may have begun before.
        for (var frame = 0; frame < (int)(2f * loop * 60f) + 2; frame++)
        {
            play.Step();
            Assert.True(Picture(hand).Enabled);
            var finger = rect.GetScreenPosition();
            var nearest = hinted.MinBy(cell => Vector2.Distance(finger, play.ScreenPointOf(cell.positionX, cell.positionY)))!;
            var distance = Vector2.Distance(finger, play.ScreenPointOf(nearest.positionX, nearest.positionY));

            // Over the group: on a cell, or on the way between two neighbouring ones (a diagonal's middle is farthest).
            Assert.True(distance <= spacing * 0.75f, $"the hand is {distance / spacing:0.00} cells from the group");
            if (distance <= spacing * 0.05f && (rests.Count == 0 || rests[^1] != nearest))
            {
                rests.Add(nearest);
            }
        }

        // One drawing starts where the hand jumped back from the last cell to the first.
        var start = Enumerable.Range(1, rests.Count - 1).FirstOrDefault(i => !ChainPath.AreNeighbours(rests[i - 1], rests[i]));
        var visited = new List<GridController>();
        foreach (var cell in rests.Skip(start).TakeWhile(cell => !visited.Contains(cell)))
        {
            visited.Add(cell);
        }

        Assert.Equal(hand.Path.Count, visited.Count);
        Assert.True(visited.Count >= 3);
        Assert.All(visited, cell => Assert.Contains(cell, hinted));
        var model = visited[0].GetGem()!.GetGemModel();
        Assert.All(visited, cell => Assert.Equal(model, cell.GetGem()!.GetGemModel()));
        for (var i = 1; i < visited.Count; i++)
        {
            Assert.True(ChainPath.AreNeighbours(visited[i - 1], visited[i]));
        }

        return visited.Select(cell => (cell.positionX, cell.positionY)).ToList();
    }

    private static Image Picture(TutorialHand hand) => hand.GetComponent<Image>()!;

    private static LevelHarness Start()
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt(LevelManager.TotalPlayedLevelKey, 1);
        return LevelHarness.Start(
            LevelHarness.MakeLevel(Board, goals: [(GemModels.ModelAll, 500)]),
            options: new Engine.GameHostOptions { Settings = settings },
            beforeStart: host => TuningFile.Shipped!.CreateManager(host).isTutorialOn = true);
    }
}
