/*
 * Plays levels through pointer input and checks the drawn chain, the moves left and the
 * selection's flags. The Click helpers turn a cell or an interface element into a screen point,
 * and ClickAt sends press and release together before stepping the host. The smaller tests cover
 * growing, cutting back, releasing and cancelling a chain on a fixed board. The last one lets
 * BotPlayer choose chains until a real level is won, then moves on to the next level.
 */
using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Levels;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Ui;
using GemFuse.Tools.Bot;

namespace GemFuse.Game.Tests.Board;

/// <summary>Chains made of clicks alone: the button goes down and up again before one frame, never held.</summary>
public sealed class ClickPlayTests
{
    // Row 0 is the bottom line: three 1s there, a 1 above the first, the rest mixed.
    private static readonly string[] Board = ["34534", "45245", "53453", "12534", "11125"];

    /// <summary>
    /// A click goes one of three ways: on a fitting neighbour it extends the chain, on the last gem
    /// it cuts the chain back by one, and on the first gem of a longer chain it ends it. Other gems
    /// leave the chain as it was.
    /// </summary>
    [Fact]
    public void Clicks_grow_the_chain_from_neighbour_to_neighbour_and_a_click_on_its_last_gem_takes_that_gem_off()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, moves: 5));

        Click(play, (0, 0));
        Assert.Equal([(0, 0)], play.Chain);
        Assert.True(play.Selection.IsHeldByClicks);
        Click(play, (1, 0));
        Click(play, (2, 0));
        Assert.Equal([(0, 0), (1, 0), (2, 0)], play.Chain);

        // The last gem again: cut back by one, each time.
        Click(play, (2, 0));
        Assert.Equal([(0, 0), (1, 0)], play.Chain);
        Click(play, (1, 0));
        Assert.Equal([(0, 0)], play.Chain);
        // A gem that is cut off must return to its normal state, or it would still look and act as
        // chosen.
        Assert.Equal(GemStates.Normal, play.Cell(1, 0).GetGem()!.GetGameStates());

        // A gem of the model out of reach, or one in reach of another model, changes nothing.
        Click(play, (2, 0));
        // The first click is on a 1 two cells away, the second on a neighbouring 2; neither may
        // join.
        Click(play, (1, 1));
        Assert.Equal([(0, 0)], play.Chain);

        // Up, then the diagonal back down; the first gem releases and spends one move.
        Click(play, (0, 1));
        Click(play, (1, 0));
        Assert.Equal([(0, 0), (0, 1), (1, 0)], play.Chain);
        Click(play, (0, 0));
        Assert.False(play.Selection.isRotate);
        Assert.False(play.Selection.IsHeldByClicks);
        // Three gems are enough for a release to count, so one of the five moves is spent.
        Assert.Equal(4, play.Goals.moveCount);
    }

    /// <summary>
    /// The names select a case in the test's switch. Escape is handled by the default branch, so a
    /// new name needs a case of its own.
    /// </summary>
    public static TheoryData<string> ShortEnds() => ["first gem", "off the board", "escape"];

    [Theory]
    [MemberData(nameof(ShortEnds))]
    public void A_short_chain_held_by_clicks_ends_as_a_short_drag_does_without_spending_a_move(string end)
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, moves: 5));
        Click(play, (0, 0));
        Click(play, (1, 0));

        switch (end)
        {
            case "first gem":
                Click(play, (0, 0));
                break;
            case "off the board":
                // A window point close to the corner, where no cell lies.
                ClickAt(play, new Vector2(4f, 4f));
                break;
            default:
                // Pressed and released before the step, as the clicks are, so the key is never
                // held across a frame.
                play.Host.Input.KeyPressed(Engine.Input.Key.Escape);
                play.Host.Input.KeyReleased(Engine.Input.Key.Escape);
                play.Step();
                break;
        }

        Assert.Empty(play.Chain);
        Assert.False(play.Selection.isRotate);
        // Input stays off for a moment after the cancel and is back within 0.25 s.
        Assert.False(play.Selection.isActive);
        Assert.Equal(5, play.Goals.moveCount);
        Assert.All(new[] { (0, 0), (1, 0) }, c => Assert.Equal(GemStates.Normal, play.Cell(c.Item1, c.Item2).GetGem()!.GetGameStates()));
        play.RunFor(0.25);
        Assert.True(play.Selection.isActive);
        Assert.False(play.Selection.IsHeldByClicks);
    }

    /// <summary>
    /// Guards the difference between a click and a drag: coming back to the first gem leaves a
    /// chain of one, as a single click does, but the release must drop it instead of keeping it
    /// held.
    /// </summary>
    [Fact]
    public void A_drag_that_comes_back_to_its_first_gem_is_cancelled_on_release_as_before()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, moves: 5));

        play.Press((0, 0));
        play.DragTo((1, 0));
        play.DragTo((0, 0));
        play.Release();

        Assert.Empty(play.Chain);
        Assert.False(play.Selection.IsHeldByClicks);
        Assert.Equal(5, play.Goals.moveCount);
    }

    [Fact]
    public void The_first_level_is_won_and_the_next_one_started_with_clicks_only()
    {
        // The level is read from the content folder beside the test binaries, so it has to be
        // copied there by the build.
        var level = LevelFileLoader.Load(
            Path.Combine(AppContext.BaseDirectory, "content", "levels", "Level01.json"), "content/levels/Level01.json");
        using var play = LevelHarness.Start(level, seed: 3);
        var ui = UIManager.Instance!;

        // A popup on the way: the settings menu opened and closed by clicks.
        play.RunUntil(() => ui.optionUI is { ActiveInHierarchy: true });
        play.RunFor(1.0);
        ClickOn(play, ui.optionUI!);
        Assert.True(ui.settingsMenu!.ActiveSelf);
        ClickOn(play, ui.settingsMenu.GetComponent<PopupKeys>()!.closeButton!.GameObject);
        Assert.False(ui.settingsMenu.ActiveSelf);
        // The popup must be closed and the board ready before the bot is asked for a chain.
        play.RunUntil(() => BotPlayer.CanPress);

        var moves = 0;
        while (!BotPlayer.IsWinScreenOpen)
        {
            Assert.False(BotPlayer.IsLoseScreenOpen, $"lost after {moves} moves");
            // No chain is available at this moment, for instance while the board is not ready;
            // time has to pass before asking again, or the loop would spin without progress.
            if (BotPlayer.ChooseChain() is not { } chain)
            {
                play.RunFor(1.0);
                continue;
            }

            var left = play.Goals.moveCount;
            foreach (var cell in chain)
            {
                Click(play, cell);
                // The clicked cell must now be the last in the chain. Checking here names the
                // first click that failed to join, before the comparison of the whole chain.
                Assert.Equal(cell, play.Chain[^1]);
            }

            Assert.True(chain.SequenceEqual(play.Chain), $"{string.Join(" ", chain)} drew {string.Join(" ", play.Chain)}");
            // Clicking the first cell again releases the chain, which costs exactly one move.
            Click(play, chain[0]);
            Assert.Equal(left - 1, play.Goals.moveCount);
            moves++;
            // Waits for the next turn or for either end screen; without the end screens in the
            // condition a finished level would never satisfy it.
            play.RunUntil(() => BotPlayer.CanPress || BotPlayer.IsWinScreenOpen || BotPlayer.IsLoseScreenOpen);
            play.RunFor(0.1);
        }

        play.RunFor(1.0);
        ClickOn(play, ui.winParent!.GetComponent<PopupKeys>()!.mainButton!.GameObject);
        play.RunFor(2.5);
        // The stored level number has moved on to 2, so the win button did start the next level.
        Assert.Equal(2, play.Host.Settings.GetInt(LevelManager.TotalPlayedLevelKey));
        Assert.True(ScoreManager.Instance!.coin >= play.Level.TargetGold);
    }

    private static void Click(LevelHarness play, (int X, int Y) cell) => ClickAt(play, play.ScreenPointOf(cell.X, cell.Y));

    /// <summary>
    /// Needs an element with a RectTransform and clicks the middle of its rectangle.
    /// </summary>
    private static void ClickOn(LevelHarness play, GameObject element) =>
        ClickAt(play, element.GetComponent<RectTransform>()!.GetScreenRect().Center);

    /// <summary>Down and up before one frame: a click that holds the button across no frame at all.</summary>
    private static void ClickAt(LevelHarness play, Vector2 point)
    {
        play.Host.Input.Press(point);
        play.Host.Input.Release(point);
        play.Step();
        // The pointer may read as held in this frame only if its release is reported in the same
        // frame.
        Assert.False(play.Host.Input.PointerHeld && !play.Host.Input.PointerUp);
        play.Step(2);
    }
}
