/*
 * Plays real levels through LevelHarness, sends key and pointer events to the host's input, then
 * checks which popups are active, the LevelManager flags and the stored settings. Each test starts
 * its own level and reads singletons such as UIManager.Instance after that start, so that they
 * belong to the running level. Events are paired with stepped frames: Press and Click give one
 * step to the down event and one to the up event. Tests that use the settings menu call
 * AwaitTopBar before pressing Escape.
 */
using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Input;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Levels;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Settings;

namespace GemFuse.Game.Tests.Ui;

/// <summary>Escape, Enter and the quit button, as a desktop player uses them on a level's menus and popups.</summary>
public sealed class DesktopKeysTests
{
    /// <summary>
    /// One string per row, one digit per cell. The last string is the bottom row, y = 0, so its
    /// three 1s lie at (0,0), (1,0) and (2,0).
    /// </summary>
    private static readonly string[] Board = ["34534", "45245", "53453", "42534", "11125"];

    [Fact]
    public void Escape_opens_the_settings_menu_and_closes_it_again_and_the_board_waits_while_it_is_open()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));
        var ui = UIManager.Instance!;
        AwaitTopBar(play);

        Press(play, Key.Escape);
        Assert.True(ui.settingsMenu!.ActiveSelf);
        Assert.True(LevelManager.Instance!.isInMenu);

        // The board keys do nothing under a popup.
        Press(play, Key.Up);
        Assert.False(BoardCursor.Instance!.IsShown);

        Press(play, Key.Escape);
        Assert.False(ui.settingsMenu.ActiveSelf);
        Assert.False(LevelManager.Instance.isInMenu);
    }

    /// <summary>
    /// Enter appears for two popups because the outcomes differ: it leaves the info popup open, but
    /// on the hearts popup it acts as the store button.
    /// </summary>
    public static TheoryData<string, Key, bool, string> PopupKeyCases() => new()
    {
        // popup, key, tapped within one frame (down and up before it), what it must have done
        { "info", Key.Escape, false, "closed" },
        { "info", Key.Enter, false, "open" },
        { "home", Key.Escape, false, "closed" },
        { "hearts", Key.Escape, false, "closed" },
        { "hearts", Key.Enter, false, "pressed" },
        { "info", Key.Escape, true, "closed" },
        { "hearts", Key.Enter, true, "pressed" },
    };

    [Theory]
    [MemberData(nameof(PopupKeyCases))]
    public void The_topmost_popup_takes_escape_as_its_close_button_and_enter_as_its_main_button(string popup, Key key, bool tapped, string expected)
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));
        var ui = UIManager.Instance!;
        // The popups are opened through UIManager's own methods rather than SetActive, so the menu
        // state that goes with them is set as well. The fallback arm serves "hearts".
        var shown = popup switch
        {
            "info" => Open(ui.ChangeVisibilityOfInfoMenu, ui.infoMenu!),
            "home" => Open(() => ui.ChangeActivityOfHomePopUp(), ui.homeTabPopUp!),
            _ => Open(() => ui.ChangeActivityOfNotEnoughHeartTab(true), ui.heartNotEnoughTab!),
        };
        // Gives the open popup a frame of its own before the key arrives.
        play.Step();

        if (tapped)
        {
            // Down and up both arrive before a frame runs, so a popup that looked just at whether
            // the key is held at frame time would miss the tap.
            play.Host.Input.KeyPressed(key);
            play.Host.Input.KeyReleased(key);
            play.Step(2);
        }
        else
        {
            Press(play, key);
        }

        switch (expected)
        {
            case "closed":
                Assert.False(shown.ActiveSelf);
                Assert.False(LevelManager.Instance!.isInMenu);
                break;
            case "open":
                Assert.True(shown.ActiveSelf);
                break;
            default:
                // The heart store button, as a click on it: the store opens and the tab closes.
                Assert.False(shown.ActiveSelf);
                // The heart store is part of the home popup, so that popup being active shows the
                // button's action ran, not merely that the tab closed.
                Assert.True(ui.homeTabPopUp!.ActiveSelf);
                break;
        }
    }

    [Fact]
    public void On_the_boss_popup_enter_plays_and_escape_declines_only_once_the_decline_has_come_in()
    {
        // One level file serves two separate runs, since Enter in the first run uses up the popup
        // that the second needs to decline.
        var boss = Boss();
        using (var play = LevelHarness.Start(boss, playPastStartScreens: false))
        {
            var ui = UIManager.Instance!;
            play.RunUntil(() => ui.bossLevelPopUp!.ActiveSelf);
            Press(play, Key.Enter);
            Assert.False(ui.bossLevelPopUp!.ActiveSelf);
            Assert.True(LevelManager.Instance!.isGamePlayable);
        }

        using (var play = LevelHarness.Start(boss, playPastStartScreens: false))
        {
            var ui = UIManager.Instance!;
            play.RunUntil(() => ui.bossLevelPopUp!.ActiveSelf);
            // The popup is up but its decline button is not yet active, so Escape must change
            // nothing: the popup stays and the level counter still reads 1.
            Press(play, Key.Escape);
            Assert.True(ui.bossLevelPopUp!.ActiveSelf);
            Assert.Equal(1, play.Host.Settings.GetInt(LevelManager.TotalPlayedLevelKey, 1));

            // Once the decline button is active the same key works, and declining moves the stored
            // counter from 1 to 2.
            play.RunUntil(() => ui.bossLevelPopUpNoThanksButton!.ActiveSelf);
            Press(play, Key.Escape);
            Assert.Equal(2, play.Host.Settings.GetInt(LevelManager.TotalPlayedLevelKey, 1));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_settings_menu_has_a_quit_button_only_where_the_game_may_end_itself(bool canQuit)
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board), options: new GameHostOptions { CanQuit = canQuit });
        AwaitTopBar(play);
        Press(play, Key.Escape);

        // A hidden button and a missing one both give null here, so either way of leaving it out
        // satisfies the CanQuit = false case.
        var quit = FindQuitButton(UIManager.Instance!.settingsMenu!);
        Assert.Equal(canQuit, quit is not null);
    }

    [Fact]
    public void The_quit_button_asks_to_quit_and_closing_then_settles_a_won_level_as_the_close_button_does()
    {
        // One move and a goal of three Model1 gems let a single chain over the three 1s of the
        // bottom row win the level.
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, moves: 1, goals: [(GemModels.Model1, 3)]), options: new GameHostOptions { CanQuit = true });
        play.DrawChain((0, 0), (1, 0), (2, 0));
        Assert.True(LevelManager.Instance!.isLevelCompleted);

        AwaitTopBar(play);
        Press(play, Key.Escape);
        Click(play, FindQuitButton(UIManager.Instance!.settingsMenu!)!);
        // The request is just recorded on the host; the run goes on, which is why the test sends
        // the closing pause itself.
        Assert.True(play.Host.Application.QuitRequested);

        // What the window does once the game asked to quit: one pause, then the run ends.
        play.Host.NotifyApplicationPause(true);
        // The pause alone must settle the win: the counter reads 2 and the coins equal the level's
        // target gold, with no further frame stepped.
        Assert.Equal(2, play.Host.Settings.GetInt(LevelManager.TotalPlayedLevelKey));
        Assert.Equal(play.Level.TargetGold, ScoreManager.Instance!.coin);
    }

    /// <summary>
    /// Builds a boss level from the ordinary test level by appending BossSuffix to its name; the
    /// board, percentages, values and data are carried over as they are.
    /// </summary>
    private static LevelFile Boss()
    {
        var level = LevelHarness.MakeLevel(Board);
        return new LevelFile
        {
            Name = level.Name + ScenesManager.BossSuffix,
            Path = level.Path,
            Board = level.Board,
            GemPercent = level.GemPercent,
            MatterPercent = level.MatterPercent,
            MinGemValue = level.MinGemValue,
            MaxGemValue = level.MaxGemValue,
            TargetGold = level.TargetGold,
            Data = level.Data,
        };
    }

    /// <summary>The settings button comes in with the top bar, a moment after the board takes input; Escape opens the
    /// menu only as that button would.</summary>
    private static void AwaitTopBar(LevelHarness play) => play.RunUntil(() => UIManager.Instance!.optionUI!.ActiveInHierarchy, 3.0);

    /// <summary>
    /// Checks that the popup really opened, so a later "closed" result cannot come from a popup
    /// that was never shown.
    /// </summary>
    private static GameObject Open(Action open, GameObject popup)
    {
        open();
        Assert.True(popup.ActiveSelf);
        return popup;
    }

    /// <summary>
    /// Steps between down and up so that the game sees the key held for one frame and released in
    /// the next. Both frames have run when this returns.
    /// </summary>
    private static void Press(LevelHarness play, Key key)
    {
        play.Host.Input.KeyPressed(key);
        play.Step();
        play.Host.Input.KeyReleased(key);
        play.Step();
    }

    /// <summary>A mouse click in the middle of the button.</summary>
    private static void Click(LevelHarness play, GameObject button)
    {
        // Takes the rectangle as laid out on screen now, so the button must be active and in
        // place. Half the width and height added to the corner gives the centre.
        var rect = button.GetComponent<Image>()!.GetScreenRect();
        var centre = new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f));
        play.Host.Input.Press(centre);
        play.Step();
        play.Host.Input.Release(centre);
        play.Step();
    }

    /// <summary>
    /// Searches depth first, testing the root before its children, and returns the first active
    /// QuitButton or null. It demands ActiveInHierarchy, so the menu has to be open before the
    /// search.
    /// </summary>
    private static GameObject? FindQuitButton(GameObject root)
    {
        if (root.GetComponent<QuitButton>() is not null && root.ActiveInHierarchy)
        {
            return root;
        }

        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            if (FindQuitButton(root.Transform.GetChild(i).GameObject) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
