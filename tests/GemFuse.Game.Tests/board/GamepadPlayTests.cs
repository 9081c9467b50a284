/*
 * Plays the game through its host's input and checks what a player would get: a level won, a
 * cursor cell reached, a heart bought. The board tests run on a LevelHarness, while the home
 * screen test boots the whole game through StartGame. PadDriver turns taps, chains and focus walks
 * into button or key events and runs the frames between them. The screens, cursor and focus are
 * reached through static Instance properties, so a harness or host must be started before they are
 * read.
 */
using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Input;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Economy.Spending;
using GemFuse.Game.Levels;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Ui;
using GemFuse.Game.Scenes;
using GemFuse.Game.Ui.Home;
using GemFuse.Tools.Bot;

namespace GemFuse.Game.Tests.Board;

/// <summary>The game played with a pad alone, reported through the engine's pad input as the window's backend does; the
/// home screen and the store also with the keys alone and with clicks alone.</summary>
public sealed class GamepadPlayTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// The strings run from the top row down, so "11125" is row 0 and cells (0, 0), (1, 0) and (2,
    /// 0) all hold a 1.
    /// </summary>
    private static readonly string[] Board = ["34534", "45245", "53453", "42534", "11125"];

    [Fact]
    public void The_first_level_is_won_and_left_for_the_next_with_the_pad_alone_past_the_settings_menu()
    {
        var level = LevelFileLoader.Load(
            Path.Combine(AppContext.BaseDirectory, "content", "levels", "Level01.json"), "content/levels/Level01.json");
        using var play = LevelHarness.Start(level, seed: 3);
        var pad = new PadDriver(play.Host);
        var ui = UIManager.Instance!;

        // Start opens the settings menu once the top bar is in; B closes it.
        play.RunUntil(() => ui.optionUI is { ActiveInHierarchy: true });
        play.RunFor(1.0);
        pad.Tap(PadButton.Start);
        Assert.True(ui.settingsMenu!.ActiveSelf);
        pad.Tap(PadButton.FaceRight);
        Assert.False(ui.settingsMenu.ActiveSelf);
        Assert.Equal(InputDevice.Gamepad, play.Host.Input.LastDevice);
        // With the menu closed, the board may still not take a press, so the first chain waits
        // until it can.
        play.RunUntil(() => BotPlayer.CanPress);

        var moves = 0;
        while (!BotPlayer.IsWinScreenOpen)
        {
            Assert.False(BotPlayer.IsLoseScreenOpen, $"lost after {moves} moves");
            // No chain means nothing to draw yet. Time has to pass for the idle hint to shuffle
            // the board, and the loop then checks the win and lose screens again.
            if (BotPlayer.ChooseChain() is not { } chain)
            {
                play.RunFor(1.0);
                continue;
            }

            var left = play.Goals.moveCount;
            pad.DrawChain(chain);
            // A chain that was cancelled instead of released would leave the count as it was, so
            // this proves each drawn chain was accepted.
            Assert.Equal(left - 1, play.Goals.moveCount);
            moves++;
            // The end screens are part of the condition because the last move may open one instead
            // of giving the board back.
            play.RunUntil(() => BotPlayer.CanPress || BotPlayer.IsWinScreenOpen || BotPlayer.IsLoseScreenOpen);
            play.RunFor(0.1);
        }

        // A presses the win screen's next-level button.
        play.RunFor(1.0);
        pad.Tap(PadButton.FaceDown);
        // The button moves on about two seconds after the press, so a shorter run would read the
        // old level number.
        play.RunFor(2.5);
        Assert.Equal(2, play.Host.Settings.GetInt(LevelManager.TotalPlayedLevelKey));
    }

    [Fact]
    public void The_stick_moves_the_cursor_eight_ways_and_repeats_while_held()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, moves: 5));
        var cursor = BoardCursor.Instance!;
        var pad = play.Host.Input.Pad;
        pad.SetConnected(true);
        // The cursor first shows at the pointer's cell, so parking the pointer on (0, 0) fixes
        // where the walk starts.
        play.Host.Input.Move(play.ScreenPointOf(0, 0));
        play.Step();

        // The first lean only shows the cursor; up and to the right is the diagonal.
        Lean(play, new Vector2(0.7f, 0.7f), frames: 2);
        Assert.True(cursor.IsShown);
        Assert.Equal((0, 0), cursor.Cell);
        Lean(play, new Vector2(0.7f, 0.7f), frames: 2);
        Assert.Equal((1, 1), cursor.Cell);

        // Held right: one step at once, the next after the first repeat wait, then one per repeat.
        pad.MoveStick(new Vector2(1f, 0.1f));
        play.Step();
        Assert.Equal((2, 1), cursor.Cell);
        // The stick has now been held for 23 frames without a repeat. The first comes by frame 26
        // and the next by frame 34, so a change to the repeat times has to stay within these
        // bounds.
        play.Step(22);
        Assert.Equal((2, 1), cursor.Cell);
        play.Step(3);
        Assert.Equal((3, 1), cursor.Cell);
        play.Step(8);
        Assert.Equal((4, 1), cursor.Cell);
        pad.MoveStick(Vector2.Zero);
        play.Step(BoardCursorGlideFrames);

        // A slight lean is rest.
        Lean(play, new Vector2(-0.3f, 0f), frames: 30);
        Assert.Equal((4, 1), cursor.Cell);
        Assert.True(pad.IsConnected);
    }

    [Fact]
    public void A_diagonal_on_the_dpad_is_one_step_though_its_buttons_come_a_frame_apart_and_a_pad_pulled_out_lets_go()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, moves: 5));
        var cursor = BoardCursor.Instance!;
        var pad = play.Host.Input.Pad;
        play.Host.Input.Move(play.ScreenPointOf(0, 0));
        play.Step();
        // This tap only brings up the cursor, which is why the cell is still (0, 0) after it.
        new PadDriver(play.Host).Tap(PadButton.DpadUp);
        Assert.Equal((0, 0), cursor.Cell);

        pad.ButtonPressed(PadButton.DpadUp);
        play.Step();
        pad.ButtonPressed(PadButton.DpadRight);
        play.Step(6);
        Assert.Equal((1, 1), cursor.Cell);

        // Pulled out while both are held: no button stays down, so nothing repeats.
        pad.SetConnected(false);
        // A full second is far longer than the wait before a held stick repeats. The buttons were
        // never released by the test, so the disconnect alone has to clear them.
        play.Step(60);
        Assert.Equal((1, 1), cursor.Cell);
        Assert.False(pad.GetButton(PadButton.DpadUp));
        Assert.False(pad.IsConnected);
    }

    [Theory]
    [InlineData("pad")]
    [InlineData("keys")]
    [InlineData("clicks")]
    public void The_home_screen_and_the_store_are_used_with_one_device_alone(string device)
    {
        using var host = StartGame(coins: 1000);
        var driver = new PadDriver(host, keys: device == "keys");
        var home = HomeTabUIManager.Instance!;
        var ui = UIManager.Instance!;
        Assert.True(ui.homeTabPopUp!.ActiveSelf);
        var focus = UiFocus.Instance!;

        // Activates a target the way the device would. A click goes down and up at its centre and
        // must not bring up the focus frame; pad and keys walk the frame there and press. The half
        // second afterwards lets the screen respond before the next use.
        void Use(GameObject target)
        {
            if (device == "clicks")
            {
                var point = target.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect().Center;
                host.Input.Press(point);
                host.Input.Release(point);
                host.RunFrames(3, Frame);
                Assert.False(focus.IsShown);
            }
            else
            {
                driver.MoveFocusTo(target);
                driver.Tap(PadButton.FaceDown);
            }

            host.RunFor(0.5, Frame);
        }

        // MoveFocusTo reads the focused object at once, so one has to be focused before the first
        // Use. Clicks need no focus and skip this.
        if (device != "clicks")
        {
            // The first press shows the frame on the play button, the home screen's main button.
            driver.Tap(PadButton.DpadDown);
            Assert.True(focus.IsShown);
            Assert.Same(home.playButton, focus.Focused);
            Assert.True(focus.marker!.GameObject.ActiveInHierarchy);
        }

        // The store's tab, then the first item's buy button: a heart for coins.
        Use(home.tabButtons[HomeTabs.Store].GameObject);
        Assert.True(home.tabs[HomeTabs.Store].ActiveSelf);
        var hearts = ScoreManager.Instance!.heart;
        Use(home.tabs[HomeTabs.Store].GetComponentsInChildren<HeartItemOnStore>()[0].button!.GameObject);
        Assert.True(ScoreManager.Instance.heart > hearts);

        // Back to the play tab and its button: the level starts.
        Use(home.tabButtons[HomeTabs.Play].GameObject);
        Use(home.playButton!);
        host.RunFor(0.5, Frame);
        Assert.False(ui.homeTabPopUp.ActiveSelf);
    }

    /// <summary>
    /// Tilts the stick, then lets it return to rest, so the next lean counts as a new one. Two
    /// frames are too few for a repeat, so such a lean gives one step at most.
    /// </summary>
    private static void Lean(LevelHarness play, Vector2 stick, int frames)
    {
        play.Host.Input.Pad.MoveStick(stick);
        play.Step(frames);
        play.Host.Input.Pad.MoveStick(Vector2.Zero);
        play.Step(BoardCursorGlideFrames);
    }

    /// <summary>
    /// Twelve frames at 1/60 s are 0.2 s.
    /// </summary>
    private const int BoardCursorGlideFrames = 12;

    /// <summary>Runs the shipped game from its loading scene until the home screen stands over the third level.</summary>
    private static GameHost StartGame(double coins)
    {
        // This is reached through a static call, so it is reset before the host starts, whatever
        // an earlier test did with it.
        LevelHelperRepository.Reset();
        var settings = StoredSettings.InMemory();
        settings.SetInt(LevelManager.TotalPlayedLevelKey, 3);
        settings.SetInt(ScenesManager.LevelIndexKey, 2);
        // Coins are stored as text. The invariant culture keeps a decimal point on machines that
        // would write a comma.
        settings.SetString(ScoreManager.CoinKey, coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var host = new GameHost(new GameHostOptions
        {
            Scenes = GameScenes.CreateList(),
            Settings = settings,
            Log = new GameLog(),
            RethrowExceptions = true,
        });
        host.Start();
        var end = host.Time.Elapsed + 10.0;
        // The static instance can outlast its object, hence the IsAlive check. The scene index and
        // the open popup must hold as well, and the deadline turns a stuck start into a failed
        // test instead of an endless loop.
        while (HomeTabUIManager.Instance is not { IsAlive: true } || host.Scenes.ActiveScene.BuildIndex < 2 || UIManager.Instance?.homeTabPopUp is not { ActiveSelf: true })
        {
            Assert.True(host.Time.Elapsed < end, "the home screen never opened");
            host.Step(Frame);
        }

        host.RunFor(1.0, Frame);
        return host;
    }

    /// <summary>A pad's buttons as a player presses them: down for a frame, up, then the frames the cursor's glide takes;
    /// with <paramref name="keys"/>, the keys of the same actions instead.</summary>
    private sealed class PadDriver(GameHost host, bool keys = false)
    {
        public void Tap(PadButton button)
        {
            if (keys)
            {
                // Every button without a key of its own becomes Escape, so Start and FaceRight are
                // the same key here.
                var key = button switch
                {
                    PadButton.DpadUp => Key.Up,
                    PadButton.DpadDown => Key.Down,
                    PadButton.DpadLeft => Key.Left,
                    PadButton.DpadRight => Key.Right,
                    PadButton.FaceDown => Key.Space,
                    _ => Key.Escape,
                };
                host.Input.KeyPressed(key);
                host.RunFrames(1, Frame);
                host.Input.KeyReleased(key);
                host.RunFrames(BoardCursorGlideFrames, Frame);
                return;
            }

            host.Input.Pad.ButtonPressed(button);
            // The frame between press and release lets the game see the button held down.
            host.RunFrames(1, Frame);
            host.Input.Pad.ButtonReleased(button);
            host.RunFrames(BoardCursorGlideFrames, Frame);
        }

        /// <summary>
        /// The first FaceDown starts the chain on its first cell, the steps extend it and the
        /// second releases it. Neighbours in the array must be one step apart: Step looks only at
        /// signs, so (0, 0) to (2, 0) would move just one cell.
        /// </summary>
        public void DrawChain((int X, int Y)[] chain)
        {
            GoTo(chain[0]);
            Tap(PadButton.FaceDown);
            for (var i = 1; i < chain.Length; i++)
            {
                Step(chain[i].X - chain[i - 1].X, chain[i].Y - chain[i - 1].Y);
            }

            Tap(PadButton.FaceDown);
        }

        /// <summary>Walks the focus frame to <paramref name="target"/> with the d-pad, trying each way in turn.</summary>
        public void MoveFocusTo(GameObject target)
        {
            var focus = UiFocus.Instance!;
            var centre = target.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect().Center;
            for (var steps = 0; focus.Focused != target; steps++)
            {
                Assert.True(steps < 20, $"the focus did not reach {target.Name}, it stays on {focus.Focused?.Name}");
                var at = focus.Focused!.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect().Center;
                var way = centre - at;
                // The longer distance decides the way, and a tie goes sideways. With the target 30
                // right and 80 below, way is (30, -80) and DpadDown is tapped. The focus is
                // measured again after each tap, since a tap may land anywhere.
                Tap(MathF.Abs(way.Y) > MathF.Abs(way.X)
                    ? (way.Y > 0 ? PadButton.DpadUp : PadButton.DpadDown)
                    : (way.X > 0 ? PadButton.DpadRight : PadButton.DpadLeft));
            }
        }

        private void GoTo((int X, int Y) cell)
        {
            var cursor = BoardCursor.Instance!;
            if (!cursor.IsShown)
            {
                // If the hidden cursor already stood on the cell, the loop below would press
                // nothing and leave it hidden.
                Tap(PadButton.DpadUp);
            }

            for (var steps = 0; cursor.Cell != cell; steps++)
            {
                Assert.True(steps < 20, $"the cursor did not reach {cell}");
                // Signs give diagonals first: (0, 0) to (3, 1) goes through (1, 1) and (2, 1).
                Step(Math.Sign(cell.X - cursor.Cell.X), Math.Sign(cell.Y - cursor.Cell.Y));
            }
        }

        /// <summary>One step of the cursor: a d-pad button, or two together for a diagonal.</summary>
        private void Step(int dx, int dy)
        {
            var buttons = new List<PadButton>();
            if (dx != 0)
            {
                buttons.Add(dx > 0 ? PadButton.DpadRight : PadButton.DpadLeft);
            }

            if (dy != 0)
            {
                buttons.Add(dy > 0 ? PadButton.DpadUp : PadButton.DpadDown);
            }

            // All buttons go down before any frame runs, so (1, -1) arrives as right and down
            // together. This presses the pad whatever keys says; only Tap heeds it.
            foreach (var button in buttons)
            {
                host.Input.Pad.ButtonPressed(button);
            }

            host.RunFrames(1, Frame);
            foreach (var button in buttons)
            {
                host.Input.Pad.ButtonReleased(button);
            }

            host.RunFrames(BoardCursorGlideFrames, Frame);
        }
    }
}
