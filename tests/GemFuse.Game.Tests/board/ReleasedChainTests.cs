using GemFuse.Game.Tests.Harness;

namespace GemFuse.Game.Tests.Board;

public sealed class ReleasedChainTests
{
    // A row of four 3s on top; nothing else on the board makes a chain with them.
    private static readonly string[] Board = ["33331", "24245", "15452", "42514", "21125"];

    /// <summary>
    /// Once released, a chain is taken off one gem every 0.1 s. A touch of a link trigger in that time (a gem's size
    /// pulse, a gem jumping past) used to cut the chain back under the take-off: the take-off failed halfway and
    /// input never came back. Found by the soak.
    /// </summary>
    [Fact]
    public void A_trigger_touch_during_the_take_off_leaves_the_released_chain_alone()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));
        play.Press((0, 4));
        play.DragTo((1, 4));
        play.DragTo((2, 4));
        play.DragTo((3, 4));
        Assert.Equal([(0, 4), (1, 4), (2, 4), (3, 4)], play.Chain);
        play.Release();

        // The last cell's link touches the chain gem before it, still on the board, as a drag back would.
        play.Cell(3, 4)._gridTrigger.OnTriggerEnter(play.Cell(2, 4).GetGem()!._collider);
        play.WaitForInput();

        Assert.Equal(19, play.Goals.moveCount);
        play.AssertBoardFull();
        Assert.Empty(play.Chain);
    }
}
