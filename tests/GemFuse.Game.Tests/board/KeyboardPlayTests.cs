using GemFuse.Engine.Input;
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Levels;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Ui;
using GemFuse.Tools.Bot;

namespace GemFuse.Game.Tests.Board;

/// <summary>Levels played with the keys alone: the cursor works the pointer, and the game does the rest.</summary>
public sealed class KeyboardPlayTests
{
    private static readonly string[] Board = ["34534", "45245", "53453", "42534", "11125"];

    private static string ShippedLevel(string file) => Path.Combine(AppContext.BaseDirectory, "content", "levels", file);

    [Fact]
    public void The_first_level_is_won_and_left_for_the_next_through_keys_alone()
    {
        var level = LevelFileLoader.Load(ShippedLevel("Level01.json"), "content/levels/Level01.json");
        using var play = LevelHarness.Start(level, seed: 3);
        var keys = new KeyDriver(play);

        var moves = 0;
        while (!BotPlayer.IsWinScreenOpen)
        {
            Assert.False(BotPlayer.IsLoseScreenOpen, $"lost after {moves} moves");
            var left = play.Goals.moveCount;
            var chain = BotPlayer.ChooseChain();
            if (chain is null)
            {
                // No chain on the board: the hint shuffles it after a few idle seconds.
                play.RunFor(1.0);
                continue;
            }

            keys.DrawChain(chain);
            Assert.Equal(left - 1, play.Goals.moveCount);
            moves++;
            play.RunUntil(() => BotPlayer.CanPress || BotPlayer.IsWinScreenOpen || BotPlayer.IsLoseScreenOpen);
            play.RunFor(0.1);
        }

        // Enter presses the win screen's next-level button, which pays and moves on two seconds later.
        keys.Press(Key.Enter);
        play.RunFor(2.5);
        Assert.Equal(2, play.Host.Settings.GetInt(LevelManager.TotalPlayedLevelKey));
        Assert.True(ScoresCoins(play));
    }

    [Fact]
    public void A_held_press_draws_through_the_link_triggers_and_a_short_chain_is_cancelled_as_a_drag_would()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, moves: 5));
        var keys = new KeyDriver(play);

        // Two gems of a kind: the chain is drawn and cancelled, and no move is spent.
        keys.GoTo((0, 0));
        keys.Press(Key.Space);
        keys.Press(Key.Right);
        Assert.Equal([(0, 0), (1, 0)], play.Chain);
        keys.Press(Key.Space);
        Assert.Empty(play.Chain);
        Assert.Equal(5, play.Goals.moveCount);
        play.RunFor(0.3);

        // The third through the keypad: pressed, moved, released, one move spent.
        keys.GoTo((0, 0));
        keys.Press(Key.Enter);
        keys.Press(Key.Keypad6);
        keys.Press(Key.Keypad6);
        Assert.Equal([(0, 0), (1, 0), (2, 0)], play.Chain);
        keys.Press(Key.Enter);
        Assert.Equal(4, play.Goals.moveCount);
    }

    [Fact]
    public void Keys_tapped_within_one_frame_draw_and_spend_a_chain_as_held_ones_do()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, moves: 5));
        var keys = new KeyDriver(play, withinOneFrame: true);

        keys.DrawChain([(0, 0), (1, 0), (2, 0)]);

        Assert.Equal(4, play.Goals.moveCount);
    }

    [Fact]
    public void The_cursor_shows_from_the_first_key_skips_the_board_edge_and_steps_aside_when_the_mouse_moves()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, moves: 5));
        var keys = new KeyDriver(play);
        var cursor = BoardCursor.Instance!;
        Assert.False(cursor.IsShown);

        play.Host.Input.Move(play.ScreenPointOf(4, 4));
        play.Step();
        keys.Press(Key.Left);
        Assert.True(cursor.IsShown);
        Assert.Equal((4, 4), cursor.Cell);
        Assert.True(cursor.marker!.GameObject.ActiveSelf);

        keys.Press(Key.Keypad9);
        Assert.Equal((4, 4), cursor.Cell);
        keys.Press(Key.Keypad1);
        Assert.Equal((3, 3), cursor.Cell);
        Assert.Equal(play.ScreenPointOf(3, 3), play.Host.Input.PointerPosition);

        play.Host.Input.Move(play.ScreenPointOf(0, 0));
        play.Step(2);
        Assert.False(cursor.IsShown);
        Assert.False(cursor.marker.GameObject.ActiveSelf);
    }

    private static bool ScoresCoins(LevelHarness play) => ScoreManager.Instance!.coin >= play.Level.TargetGold;

    /// <summary>Keys as a player types them: down for a frame, up, then the frames the cursor's glide takes; with
    /// <paramref name="withinOneFrame"/>, down and up again before one frame, as a quick tap on a slow frame.</summary>
    private sealed class KeyDriver(LevelHarness play, bool withinOneFrame = false)
    {
        private const int GlideFrames = 12;

        public void Press(Key key)
        {
            play.Host.Input.KeyPressed(key);
            if (!withinOneFrame)
            {
                play.Step();
            }

            play.Host.Input.KeyReleased(key);
            play.Step(GlideFrames);
        }

        /// <summary>Shows the cursor and walks it to <paramref name="cell"/>, diagonals first.</summary>
        public void GoTo((int X, int Y) cell)
        {
            var cursor = BoardCursor.Instance!;
            if (!cursor.IsShown)
            {
                Press(Key.Up);
            }

            for (var steps = 0; cursor.Cell != cell; steps++)
            {
                Assert.True(steps < 20, $"the cursor did not reach {cell}");
                Press(KeyFor(Math.Sign(cell.X - cursor.Cell.X), Math.Sign(cell.Y - cursor.Cell.Y)));
            }
        }

        public void DrawChain((int X, int Y)[] chain)
        {
            GoTo(chain[0]);
            Press(Key.Space);
            for (var i = 1; i < chain.Length; i++)
            {
                Press(KeyFor(chain[i].X - chain[i - 1].X, chain[i].Y - chain[i - 1].Y));
            }

            Press(Key.Space);
        }

        private static Key KeyFor(int dx, int dy) => DesktopKeys.KeyFor(dx, dy) is var key && key != Key.None
            ? key
            : throw new ArgumentException($"({dx}, {dy}) is no step to a neighbour.");
    }
}
