/*
 * Clicks popup and panel buttons in a running EconomyHost and checks what each click does to the
 * scene, the open popups and the coins. Each test starts its own host, puts one button on the
 * canvas, calls its click handler directly and then reads the flow, wallet, UI or settings. Tests
 * that expect a scene load step a frame before they look at the active scene; the popup tests read
 * the result straight after the click. The plus button tests first need a home popup with tabs,
 * which AddHome builds.
 */
using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Economy.Spending;
using GemFuse.Game.Levels;
using GemFuse.Game.Services;
using GemFuse.Game.Tests.Economy.Rewards;
using GemFuse.Game.Ui.Home;

namespace GemFuse.Game.Tests.Economy.Spending;

/// <summary>The buttons that spend nothing: restart, the boss popup's two, the plus buttons and the hearts tab's close icon.</summary>
public sealed class PopUpButtonTests
{
    [Fact]
    public void Restart_reloads_the_active_level_by_name_for_free()
    {
        using var run = EconomyHost.Start(coins: 120);
        var restart = run.AddOnCanvas<RestartButton>("Restart");
        // A reload ends in the same scene name it began with, so the flow object from before the
        // click is kept: only a different instance afterwards proves that the level was loaded
        // again.
        var before = run.Flow;

        restart.OnPointerClick();
        run.Step();

        Assert.Equal("Level01", run.ActiveScene);
        Assert.NotSame(before, run.Flow);
        Assert.Equal(120, run.Wallet.coin);
        Assert.Equal(0, run.Host.Settings.GetInt(ScenesManager.LevelIndexKey));
    }

    [Fact]
    public void Boss_play_closes_its_popup_and_starts_play()
    {
        using var run = EconomyHost.Start();
        var popUp = EconomyHost.Element(run.Host, "BossPopUp", run.Canvas, new Vector2(0.5f, 0.5f));
        var play = run.AddOnCanvas<BossLevelPlayButton>("Play", parent: popUp);
        run.Flow.PopUpOpened(popUp);
        // Set to false by hand so that the True at the end can only come from the click.
        run.Flow.isGamePlayable = false;

        play.OnPointerClick();

        Assert.False(popUp.ActiveSelf);
        Assert.Empty(run.Flow.activePopUps);
        Assert.False(run.Flow.isInMenu);
        Assert.True(run.Flow.isGamePlayable);
    }

    /// <summary>
    /// Both rows move the level index from 0 to 1 and leave the 30 coins alone. They differ in the
    /// stored events: one completion with removeAds false, none with it true.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Boss_skip_passes_the_level_for_free_and_reports_it_completed_unless_ads_are_removed(bool removeAds, int completions)
    {
        using var run = EconomyHost.Start(coins: 30, t => t.isRemoveAdsOn = removeAds);
        var skip = run.AddOnCanvas<BossLevelSkipButton>("NoThanks");

        skip.OnPointerClick();
        run.Step();

        Assert.Equal("Level02", run.ActiveScene);
        Assert.Equal(1, run.Host.Settings.GetInt(ScenesManager.LevelIndexKey));
        Assert.Equal(completions, run.Host.Settings.ReadEvents().Count(e => e.Name == Vantor.LevelCompletedEvent));
        Assert.Equal(30, run.Wallet.coin);
    }

    [Theory]
    // Whether the home popup is open before, the tab the button names.
    [InlineData(false, 0)]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void A_plus_button_opens_the_home_popup_if_needed_and_shows_its_tab(bool openBefore, int tab)
    {
        using var run = EconomyHost.Start();
        var home = AddHome(run);
        if (openBefore)
        {
            // With the popup already open, the click must leave it open and must not add a second
            // entry to activePopUps.
            run.Ui.ChangeActivityOfHomePopUp();
        }

        var plus = run.AddOnCanvas<MoneyPlusButton>("CoinPlus", b => b.tabIndex = tab);
        plus.OnPointerClick();

        Assert.True(run.Ui.homeTabPopUp!.ActiveSelf);
        Assert.Equal([run.Ui.homeTabPopUp], run.Flow.activePopUps);
        // Checks the closed tabs as well as the open one: for tab 2 the three tabs must read
        // false, false, true.
        for (var i = 0; i < home.tabs.Count; i++)
        {
            Assert.Equal(i == tab, home.tabs[i].ActiveSelf);
        }
    }

    [Fact]
    public void A_plus_button_naming_a_missing_tab_only_opens_the_popup_and_says_so()
    {
        using var run = EconomyHost.Start();
        AddHome(run);
        // AddHome makes tabs 0 to 2, so index 7 names none of them.
        var plus = run.AddOnCanvas<MoneyPlusButton>("HeartPlus", b => b.tabIndex = 7);

        plus.OnPointerClick();

        Assert.True(run.Ui.homeTabPopUp!.ActiveSelf);
        Assert.Contains(run.Warnings, w => w.Contains("home tab 7", StringComparison.Ordinal));
    }

    [Fact]
    public void The_close_icon_closes_the_lacking_hearts_tab()
    {
        using var run = EconomyHost.Start();
        run.Ui.ChangeActivityOfNotEnoughHeartTab(true);
        var close = run.AddOnCanvas<NotEnoughHeartTabCloseIcon>("Close", parent: run.Ui.heartNotEnoughTab);
        // Checked before the click, so that the False at the end is known to be a change.
        Assert.True(run.Flow.isInMenu);

        close.ClickEvent();

        Assert.False(run.Ui.heartNotEnoughTab!.ActiveSelf);
        Assert.False(run.Flow.isInMenu);
    }

    /// <summary>
    /// Fills the home popup with three tabs, Tab0 to Tab2, and steps one frame before a test clicks
    /// anything. The order in the list matters, because a button's tabIndex is compared with the
    /// position in it.
    /// </summary>
    private static HomeTabUIManager AddHome(EconomyHost run)
    {
        var home = run.AddOnCanvas<HomeTabUIManager>("Home", h =>
        {
            for (var i = 0; i < 3; i++)
            {
                h.tabs.Add(new GameObject(run.Host, "Tab" + i));
            }
        }, parent: run.Ui.homeTabPopUp);
        run.Step();
        return home;
    }
}
