using GemFuse.Game.Board;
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

    /// <summary>
    /// Input goes off under a drawing finger when the collector fills with the last move's fusions. The drawn chain
    /// used to stay held: the lifted finger was not seen, and the next touch (even a click on the lose screen's
    /// buy button) released it, or the next chain grew out of it. Found by the soak, as bought moves that came one short.
    /// </summary>
    [Fact]
    public void A_chain_being_drawn_when_input_goes_off_is_dropped_without_spending_a_move()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));
        play.Press((0, 4));
        play.DragTo((1, 4));
        play.DragTo((2, 4));
        play.Selection.TakeHold(InputHolds.CollectorEmptying);
        play.Step();
        play.Release();
        play.Selection.LetGo(InputHolds.CollectorEmptying);
        play.Step();

        // A tap somewhere later must not release anything.
        play.Host.Input.Press(play.ScreenPointOf(4, 0));
        play.Step();
        play.Host.Input.Release(play.ScreenPointOf(4, 0));
        play.Step(2);

        // The tap only starts a chain of its own gem, held open for more clicks.
        Assert.Equal([(4, 0)], play.Chain);
        play.Selection.CancelChain();
        play.Step();
        Assert.Equal(20, play.Goals.moveCount);
        Assert.Empty(play.Chain);
        Assert.False(play.Selection.isRotate);
        play.AssertBoardFull();
        Assert.All(play.Grid.gridControllers, c => Assert.Equal(GemFuse.Game.Board.GemStates.Normal, c.GetGem()!.GetGameStates()));
    }

    /// <summary>
    /// Focus loss, minimising or a pause in the middle of a drag drops the chain as the release of a short one does.
    /// A window that loses focus lets go of its buttons, so the release may come in the same frame as the notice.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pause_while_a_valid_chain_is_drawn_cancels_it_as_a_short_release_does(bool releaseOnTheWayOut)
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));
        play.Press((0, 4));
        play.DragTo((1, 4));
        play.DragTo((2, 4));
        Assert.Equal(3, play.Chain.Count);

        play.Host.NotifyApplicationPause(true);
        if (releaseOnTheWayOut)
        {
            play.Release();
        }
        else
        {
            play.Step();
        }

        Assert.False(play.Selection.isRotate);
        Assert.Empty(play.Chain);
        Assert.False(play.Selection.isActive);
        play.RunFor(0.1);
        play.Host.NotifyApplicationPause(false);
        if (!releaseOnTheWayOut)
        {
            play.Release();
        }

        play.RunFor(0.2);
        Assert.True(play.Selection.isActive);
        Assert.Equal(20, play.Goals.moveCount);
        Assert.Null(play.Selection.rotateCubeTransform);
        play.AssertBoardFull();
        Assert.All(play.Grid.gridControllers, c =>
        {
            Assert.Equal(GemFuse.Game.Board.GemStates.Normal, c.GetGem()!.GetGameStates());
            Assert.False(c.GetCubeTransform().GameObject.ActiveSelf, $"the link of {c.Name} is still open");
        });

        // Play goes on: the same chain drawn again spends its move.
        play.DrawChain((0, 4), (1, 4), (2, 4));
        play.WaitForInput();
        Assert.Equal(19, play.Goals.moveCount);
    }
}
