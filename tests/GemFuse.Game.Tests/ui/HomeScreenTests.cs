/*
 * Boots the shipped scene list with chosen stored progress and checks the level path and the tab
 * bar of the home screen. StartGame does the shared work: it writes the progress, starts the host
 * and runs frames until the level scene is open, and the calling test then owns and disposes the
 * host. The tests read the live HomeTabUIManager and compare its labels, icons and tab buttons
 * with the values those objects hold. Tab changes are animated, so time has to be run before
 * positions and sizes are checked.
 */
using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;
using GemFuse.Game.Scenes;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Home;

namespace GemFuse.Game.Tests.Ui;

/// <summary>The home screen of the shipped game, reached the way a player does: through the loading scene.</summary>
public sealed class HomeScreenTests
{
    private const float Frame = FixedSteps.Frame;

    [Fact]
    public void On_level_one_the_path_shows_seven_levels_down_to_the_current_one_and_hides_the_rest()
    {
        using var host = StartGame(totalPlayedLevel: 1, levelIndex: 0);
        var home = HomeTabUIManager.Instance!;
        // The path has ten positions, with the levels furthest ahead first. Position i shows the
        // current level + 6 - i, so on level 1 position 0 reads 7 and position 6 reads 1.
        Assert.Equal(10, home.playMenuLevelTexts.Count);

        Assert.Equal(["7", "6", "5", "4", "3", "2", "1"], home.playMenuLevelTexts.Take(7).Select(t => t.Text));
        for (var i = 0; i < 10; i++)
        {
            // The label's parent is the whole path node, so a position past the current level has
            // to vanish with its picture, not just lose its text.
            Assert.Equal(i < 7, home.playMenuLevelTexts[i].Transform.Parent!.GameObject.ActiveSelf);
        }

        // Nine ways join ten nodes. Seven visible nodes need six ways between them, so the last
        // three are hidden.
        Assert.Equal([true, true, true, true, true, true, false, false, false], home.playMenuLevelWays.Select(w => w.ActiveSelf));
    }

    [Fact]
    public void A_boss_level_on_the_path_shows_its_mark_and_picture_and_other_positions_keep_theirs()
    {
        // Level 5 of the shipped list is a boss level: four steps ahead of level 1, at path position 2.
        using var host = StartGame(totalPlayedLevel: 1, levelIndex: 0);
        var home = HomeTabUIManager.Instance!;

        for (var i = 0; i < 7; i++)
        {
            // Position 2 shows level 1 + 6 - 2 = 5, the boss level; the other six visible
            // positions must have neither the mark nor the boss picture.
            Assert.Equal(i == 2, home.playMenuLevelSkeletonIcons[i].ActiveSelf);
            Assert.Equal(i == 2, ReferenceEquals(home.playMenuLevelIcons[i].Sprite, home.bossLevelSprite));
        }

        // The red node is not the only sign: the mark beside it is a word.
        Assert.Equal("BOSS", home.playMenuLevelSkeletonIcons[2].GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void A_locked_tab_ignores_clicks_and_the_selected_tab_clicked_again_keeps_its_look()
    {
        using var host = StartGame(totalPlayedLevel: 3, levelIndex: 2);
        var ui = UIManager.Instance!;
        var home = HomeTabUIManager.Instance!;
        // The popup may already be open at this point, so it is switched only when closed; the
        // tabs are then on show in either case.
        if (!ui.homeTabPopUp!.ActiveSelf)
        {
            ui.ChangeActivityOfHomePopUp();
        }

        var store = home.tabButtons[0];
        // The lock is set by hand, so the test does not depend on which tabs the stored progress
        // unlocks.
        store.isLocked = true;
        store.OnPointerClick();
        host.RunFor(0.5, Frame);
        Assert.True(home.tabs[2].ActiveSelf);
        Assert.False(home.tabs[0].ActiveSelf);

        var play = home.tabButtons[2];
        // Tab 2 is already selected, so this click must end in the selected look: clicked position
        // and width, caption shown and active icon.
        play.OnPointerClick();
        host.RunFor(0.5, Frame);
        var rect = play.buttonRectTransform!;
        Assert.Equal(play.buttonClickedPos, rect.AnchoredPosition);
        Assert.Equal(play.clickedWidth, rect.SizeDelta.X);
        Assert.True(play.buttonText!.ActiveSelf);
        Assert.Same(play.activeTabIcon, play.buttonImage!.Sprite);
    }

    [Fact]
    public void Switching_tabs_animates_each_button_to_its_side_of_the_selected_one()
    {
        using var host = StartGame(totalPlayedLevel: 3, levelIndex: 2);
        var home = HomeTabUIManager.Instance!;

        // Selecting the middle tab puts the store on its left and play on its right, so one change
        // covers both unselected positions.
        home.ChangeTab(1);
        // At 0.1 seconds the change is still under way; the further 0.3 seconds bring it to its
        // end, where exact values can be compared.
        host.RunFor(0.1, Frame);
        var store = home.tabButtons[0];
        var settings = home.tabButtons[1];
        var play = home.tabButtons[2];
        // Captions go at once when unselected, and come only after the width has grown when selected.
        Assert.False(play.buttonText!.ActiveSelf);
        Assert.False(settings.buttonText!.ActiveSelf);
        host.RunFor(0.3, Frame);

        Assert.Equal([false, true, false], home.tabs.Select(t => t.ActiveSelf));
        Assert.True(settings.buttonText.ActiveSelf);
        Assert.Equal(store.buttonUnclickedPos, store.buttonRectTransform!.AnchoredPosition);
        Assert.Equal(play.buttonUnclickedPosToRightSide, play.buttonRectTransform!.AnchoredPosition);
        Assert.Equal(settings.clickedWidth, settings.buttonRectTransform!.SizeDelta.X);
        // The X of the icon's unclicked size is used as a uniform scale on all three axes.
        Assert.Equal(new Vector3(store.iconUnclickedSize.X), store.iconParentRectTransform!.Transform.LocalScale);
    }

    /// <summary>Runs the shipped game from its loading scene until the stored level's scene has opened.</summary>
    private static GameHost StartGame(int totalPlayedLevel, int levelIndex)
    {
        // Clears the repository's shared state before the new host starts, so an earlier test
        // cannot affect which level opens.
        LevelHelperRepository.Reset();
        var settings = StoredSettings.InMemory();
        // The two values count differently: the played level starts at 1 and the list index at 0,
        // so level 3 goes with index 2.
        settings.SetInt(LevelManager.TotalPlayedLevelKey, totalPlayedLevel);
        settings.SetInt(ScenesManager.LevelIndexKey, levelIndex);
        var host = new GameHost(new GameHostOptions
        {
            Scenes = GameScenes.CreateList(),
            Settings = settings,
            Log = new GameLog(),
            RethrowExceptions = true,
        });
        host.Start();
        // IsAlive rules out a destroyed manager still held by the static Instance, and the build
        // index rules out the scenes that come before the levels. The wait gives up after 10
        // seconds.
        host.RunUntil(() => HomeTabUIManager.Instance is { IsAlive: true } && host.Scenes.ActiveScene.BuildIndex >= 2, 10.0, "The level scene never opened");

        // Half a second more lets the opened scene settle before a test reads it.
        host.RunFor(0.5, Frame);
        return host;
    }
}
