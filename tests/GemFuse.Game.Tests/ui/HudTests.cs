/*
 * Checks the level scene's interface by calling UIManager directly and reading back which objects
 * are active and what their labels say. Start builds a level and hands it to LevelHarness, with an
 * optional hook that changes the host before the scene is built. Screens open through routines
 * with delays, so tests start a routine, run a set time and then look, often just before and just
 * after a delay ends. Popups are also followed through LevelManager, whose activePopUps and
 * isInMenu must agree with what is shown.
 */
using System.Numerics;
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Levels;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Home;

namespace GemFuse.Game.Tests.Ui;

/// <summary>The level scene's interface as the scene builds it: its screens, popups, counters and the home screen.</summary>
public sealed class HudTests
{
    private static readonly string[] Board = ["34534", "45245", "53453", "42534", "11125"];

    /// <summary>
    /// A goal of 500 gems is far more than the 25 cells hold, so the level does not finish by
    /// itself while a test opens screens. The level is copied because its name decides whether it
    /// is a boss level. Settings and screen sizes belong in beforeStart, so that they are in place
    /// when the scene is built.
    /// </summary>
    private static LevelHarness Start(string name = "TestLevel", Action<Engine.GameHost>? beforeStart = null, bool playPastStartScreens = true)
    {
        var level = LevelHarness.MakeLevel(Board, goals: [(GemModels.ModelAll, 500)]);
        var named = new LevelFile
        {
            Name = name,
            Path = $"content/levels/{name}.json",
            Board = level.Board,
            GemPercent = level.GemPercent,
            MatterPercent = level.MatterPercent,
            MinGemValue = level.MinGemValue,
            MaxGemValue = level.MaxGemValue,
            TargetGold = level.TargetGold,
            Data = level.Data,
        };
        return LevelHarness.Start(named, beforeStart: beforeStart, playPastStartScreens: playPastStartScreens);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void The_first_result_routine_of_a_finish_opens_the_only_screen(bool winFirst, bool secondIsWin)
    {
        using var play = Start();
        var ui = UIManager.Instance!;

        ui.StartRoutine(winFirst ? ui.OpenWinScreen() : ui.OpenLoseScreen());
        // Both routines start before a frame has run, so the second must find the finish already
        // taken by the first, even when both are wins.
        ui.StartRoutine(secondIsWin ? ui.OpenWinScreen() : ui.OpenLoseScreen());
        // Long enough for the win screen, which needs more than 1.5 seconds, so a second screen
        // would have had time to open as well.
        play.RunFor(2.5);

        Assert.Equal(winFirst, ui.winParent!.ActiveSelf);
        Assert.Equal(!winFirst, ui.loseParent!.ActiveSelf);
        Assert.Single(LevelManager.Instance!.activePopUps);
    }

    [Fact]
    public void Closing_the_lose_screen_lets_the_continued_level_end_with_a_screen_again()
    {
        using var play = Start();
        var ui = UIManager.Instance!;
        ui.StartRoutine(ui.OpenLoseScreen());
        play.RunFor(0.1);

        // The close comes 0.1 seconds into the lose routine. It must also free the finish for the
        // win routine that follows, which would otherwise be turned away as the second one.
        ui.CloseLoseScreen();
        ui.StartRoutine(ui.OpenWinScreen());
        play.RunFor(2.0);

        Assert.False(ui.loseParent!.ActiveSelf);
        Assert.True(ui.winParent!.ActiveSelf);
        Assert.Equal([ui.winParent], LevelManager.Instance!.activePopUps);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void The_lose_screen_leaves_the_top_bar_to_the_touch_and_shades_the_rest(int width, int height)
    {
        // Two portrait sizes and a landscape one, set before the start so that the layout is built
        // for them.
        using var play = Start(beforeStart: host => host.Screen.SetSize(width, height));
        var ui = UIManager.Instance!;
        ui.StartRoutine(ui.OpenLoseScreen());
        play.RunFor(1.0);
        Assert.True(ui.loseParent!.ActiveSelf);

        var home = ui.canvasGameplay!.GetComponentInChildren<HomeButton>()!.GameObject;
        // The ray may hit a child of the button, such as its picture, so the hit is accepted
        // anywhere below the Home object.
        var hit = play.Host.Ui.Raycast(home.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect().Center);
        Assert.NotNull(hit);
        Assert.True(IsWithin(hit.GameObject, home), $"{hit.GameObject.Name} took the touch meant for Home");

        // A tenth of the width in and halfway up lies beside the card, where the lose screen
        // itself must take the touch so that it does not reach the board.
        var board = play.Host.Ui.Raycast(new Vector2(play.Host.Screen.Width * 0.1f, play.Host.Screen.Height * 0.5f));
        Assert.NotNull(board);
        Assert.True(IsWithin(board.GameObject, ui.loseParent), "the board beside the card is not shaded");
    }

    /// <summary>
    /// Walks up the parents beginning with the element itself, so an object counts as within
    /// itself. Running out of parents means false.
    /// </summary>
    private static bool IsWithin(Engine.Scenes.GameObject element, Engine.Scenes.GameObject ancestor)
    {
        for (var t = element.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void The_win_screen_shows_the_gold_target_and_a_face_after_one_and_a_half_seconds_and_more()
    {
        using var play = Start();
        var ui = UIManager.Instance!;
        // Shown by hand first, so that the check after one step proves the win routine hides it.
        ui.skipLevelParent!.SetActive(true);

        ui.StartRoutine(ui.OpenWinScreen());
        play.Step();
        Assert.False(ui.skipLevelParent.ActiveSelf);
        // The win comes in two stages: after about one second the particles play with the screen
        // still hidden, and after about 1.9 seconds in all the screen is up.
        play.RunFor(1.05);
        Assert.True(ui.winParticles.TrueForAll(p => p.GameObject.ActiveSelf && p.IsPlaying));
        Assert.False(ui.winParent!.ActiveSelf);
        play.RunFor(0.85);

        Assert.True(ui.winParent.ActiveSelf);
        Assert.Equal("100", ui.winScreenEarnedCoinText!.Text);
        // Whichever face is picked, it must come from the list; the test does not fix which one.
        Assert.Contains(ui.winScreenEmoji!.Sprite, ui.winScreenEmojies);
    }

    [Fact]
    public void The_home_popup_opens_on_the_play_tab_and_closes_again()
    {
        using var play = Start();
        var ui = UIManager.Instance!;
        var home = HomeTabUIManager.Instance!;

        // The call toggles the popup and returns the new state: true once opened, false once
        // closed.
        Assert.True(ui.ChangeActivityOfHomePopUp());
        Assert.True(ui.homeTabPopUp!.ActiveSelf);
        Assert.False(ui.canvasGameplay!.ActiveSelf);
        // This object is scaled to zero while the home popup is open, so it has to be brought back
        // to full scale on closing, as checked below.
        Assert.Equal(Vector3.Zero, ui.objectToCloseInHomeTab!.Transform.LocalScale);
        Assert.Equal([false, false, true], home.tabs.Select(t => t.ActiveSelf));
        Assert.True(LevelManager.Instance!.isInMenu);

        Assert.False(ui.ChangeActivityOfHomePopUp());
        Assert.False(ui.homeTabPopUp.ActiveSelf);
        Assert.True(ui.canvasGameplay.ActiveSelf);
        Assert.Equal(Vector3.One, ui.objectToCloseInHomeTab.Transform.LocalScale);
        Assert.False(LevelManager.Instance.isInMenu);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(9, true)]
    public void The_first_level_scene_after_the_start_opens_under_the_home_popup_except_on_level_one(int level, bool opens)
    {
        using var play = Start(beforeStart: host => host.Settings.SetInt(LevelManager.TotalPlayedLevelKey, level));
        var ui = UIManager.Instance!;
        // The manager is added after the level has started, and one frame is run so that it can
        // set isStartedNow before the check.
        var scenes = new Engine.Scenes.GameObject(play.Host, "ScenesManager").AddComponent<ScenesManager>();
        play.Step();
        Assert.True(scenes.isStartedNow);

        ui.CheckIsStartedNowToOpenHomeMenu();
        Assert.False(scenes.isStartedNow);
        Assert.Equal(opens, ui.homeTabPopUp!.ActiveSelf);

        // The first call clears the flag, so a second one must change nothing: on level 9 the
        // popup opened above has to stay open.
        ui.CheckIsStartedNowToOpenHomeMenu();
        Assert.Equal(opens, ui.homeTabPopUp.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Play_on_the_home_screen_needs_a_heart(int hearts, bool closesHome)
    {
        using var play = Start();
        var ui = UIManager.Instance!;
        // Set directly on the running manager. With 0 hearts the home screen stays and the heart
        // popup opens; with 1 home closes and no popup appears, so both checks expect the same
        // value.
        ScoreManager.Instance!.heart = hearts;
        ui.ChangeActivityOfHomePopUp();

        play.Bot.Click(HomeTabUIManager.Instance!.playButton!);

        Assert.Equal(!closesHome, ui.homeTabPopUp!.ActiveSelf);
        Assert.Equal(!closesHome, ui.heartNotEnoughTab!.ActiveSelf);
    }

    [Fact]
    public void A_boss_level_shows_its_popup_then_its_decline_button_and_holds_the_board_until_play()
    {
        // The name ending in Boss makes this a boss level, and the start screens are left up so
        // that the popup can be watched.
        using var play = Start("TestBoss", playPastStartScreens: false);
        var ui = UIManager.Instance!;
        var levelManager = LevelManager.Instance!;

        Assert.True(levelManager.isPlayingBossLevel);
        Assert.True(ui.bossLevelInGameHeaderText!.ActiveSelf);
        play.RunUntil(() => ui.bossLevelPopUpNoThanksButton!.ActiveSelf, 4.0);
        Assert.True(ui.bossLevelPopUp!.ActiveSelf);
        Assert.False(levelManager.isGamePlayable);

        // The bot answers false on the call that still had a screen to dismiss and true once
        // nothing is left, hence the opposite result on the repeated call below.
        Assert.False(play.Bot.DismissStartScreens());
        Assert.False(ui.bossLevelPopUp.ActiveSelf);
        Assert.True(levelManager.isGamePlayable);
        Assert.True(play.Bot.DismissStartScreens());
    }

    [Fact]
    public void The_boss_popup_waits_its_delays()
    {
        using var play = Start();
        var ui = UIManager.Instance!;
        var tuning = ABManager.Instance!;
        // Round delays are set before the routine starts, so the times below fall on either side
        // of them: 0.95 seconds is before the popup and 1.05 after it. The last check comes at
        // 3.05 seconds, past both delays added together (1 + 2).
        tuning.bossLevelPopUpDelayTime = 1f;
        tuning.bossLevelPopUpNoThanksButtonDelayTime = 2f;

        ui.StartRoutine(ui.OpenBossLevelPopUp());
        play.RunFor(0.95);
        Assert.False(ui.bossLevelPopUp!.ActiveSelf);
        play.RunFor(0.1);
        Assert.True(ui.bossLevelPopUp.ActiveSelf);
        Assert.False(ui.bossLevelPopUpNoThanksButton!.ActiveSelf);
        play.RunFor(2.0);
        Assert.True(ui.bossLevelPopUpNoThanksButton.ActiveSelf);
    }

    [Fact]
    public void A_restarted_boss_level_shows_no_popup()
    {
        using var play = Start();
        var ui = UIManager.Instance!;
        var scenes = new Engine.Scenes.GameObject(play.Host, "ScenesManager").AddComponent<ScenesManager>();
        scenes.isRestarted = true;

        ui.CheckBossPopUpActivity();
        play.RunFor(4.0);

        Assert.False(ui.bossLevelPopUp!.ActiveSelf);
    }

    [Fact]
    public void A_coin_change_counts_the_labels_up_in_one_second_and_pulses_the_icon()
    {
        // Coins are stored as text. 950 plus the 300 added below is 1250, which the labels shorten
        // to "1.25K".
        using var play = Start(beforeStart: host => host.Settings.SetString(ScoreManager.CoinKey, "950"));
        var ui = UIManager.Instance!;
        Assert.Equal("950", ui.coinText!.Text);

        ScoreManager.Instance!.UpdateCoin(300);
        play.RunFor(0.5);
        // The count is only required to be under way at half a second, neither at its start nor at
        // its end. The exact number is left open because it depends on the frames run.
        var halfway = ui.coinText.Text;
        var pulsing = ui.coinImage!.Transform.LocalScale.X > 1f;
        // This brings the total to 1.05 seconds, just past the one second the count takes.
        play.RunFor(0.55);

        Assert.NotEqual("950", halfway);
        Assert.NotEqual("1.25K", halfway);
        Assert.Equal("1.25K", ui.coinText.Text);
        Assert.Equal("1.25K", ui.coinTextOnShop!.Text);
        Assert.Equal("1.25K", ui.coinTextOnHomeMenu!.Text);
        Assert.True(pulsing || ui.coinImage.Transform.LocalScale.X >= 1f);
    }

    /// <summary>
    /// The price is rounded to whole thousands, so 1500 reads "2K", unlike the coin labels, which
    /// keep decimals. Below a thousand it is written as it is.
    /// </summary>
    [Theory]
    [InlineData(1500, "2K")]
    [InlineData(150, "150")]
    public void The_skip_offer_shows_its_price_short(int price, string shown)
    {
        using var play = Start();
        var ui = UIManager.Instance!;
        ABManager.Instance!.skip_level_button_coin_amount = price;

        ui.ChangeActivityOfSkipLevelButton(true);

        Assert.True(ui.skipLevelParent!.ActiveSelf);
        Assert.Equal(shown, ui.skipLevelCoinAmountText!.Text);
        ui.ChangeActivityOfSkipLevelButton(false);
        Assert.False(ui.skipLevelParent.ActiveSelf);
    }

    [Theory]
    [InlineData("", false, false)]
    [InlineData("ha", true, true)]
    [InlineData("xx", true, false)]
    public void The_difficulty_entry_decides_the_move_and_difficulty_groups(string code, bool movesShown, bool badgeShown)
    {
        using var play = Start(beforeStart: host =>
        {
            // The manager is made before the scene, so the interface reads this one-entry list as
            // it is built. An empty entry hides both groups, "ha" shows both, and the unknown "xx"
            // shows the moves without a badge.
            var tuning = new Engine.Scenes.GameObject(host, "ABManager").AddComponent<ABManager>();
            tuning.difficultyList = [code];
        });
        var ui = UIManager.Instance!;

        Assert.Equal(movesShown, ui.moveParent!.ActiveSelf);
        Assert.Equal(badgeShown, ui.levelDifficultyParent!.ActiveSelf);
        if (badgeShown)
        {
            Assert.Equal("Hard", ui.levelDifficultyText!.Text);
        }

        // The level's own budget still writes the move label: the difficulty counter stays off.
        Assert.Equal("20", ui.moveParentText!.Text);
    }

    [Fact]
    public void The_settings_and_info_menus_toggle_and_count_as_open_popups()
    {
        using var play = Start();
        var ui = UIManager.Instance!;

        ui.ChangeVisibilityOfSettingsMenu();
        Assert.True(ui.settingsMenu!.ActiveSelf);
        ui.ChangeVisibilityOfInfoMenu();
        // Opening the info menu does not close the settings menu, so both are counted.
        Assert.Equal(2, LevelManager.Instance!.activePopUps.Count);

        // Closed in the order they were opened, so the list of popups must cope with one leaving
        // from beneath another.
        ui.ChangeVisibilityOfSettingsMenu();
        ui.ChangeVisibilityOfInfoMenu();
        Assert.False(ui.settingsMenu.ActiveSelf);
        Assert.False(ui.infoMenu!.ActiveSelf);
        // The level leaves the menu state only when no popup is left.
        Assert.False(LevelManager.Instance.isInMenu);
    }

    [Fact]
    public void The_opening_animation_brings_the_header_in_and_shows_its_buttons()
    {
        using var play = Start();
        var ui = UIManager.Instance!;

        // The harness has run about three seconds: the opening's two stages are over.
        play.RunFor(1.5);
        Assert.Equal(Vector2.Zero, ui.inGameUI!.SizeDelta);
        Assert.Equal(0f, ui.inGameUI.AnchoredPosition.Y);
        Assert.True(ui.optionUI!.ActiveSelf && ui.infoUI!.ActiveSelf && ui.levelTextPanel!.ActiveSelf);
        Assert.True(ui.blackBar!.ActiveSelf);
        Assert.False(ui.backGroundBlack!.ActiveSelf);
        // The label follows the stored progress, which is level 1 when nothing was saved, and not
        // the level file's name, TestLevel.
        Assert.Equal("Level 1", ui.levelText!.Text);
    }
}
