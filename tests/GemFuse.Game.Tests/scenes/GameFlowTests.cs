/*
 * Plays the shipped scenes in a headless-style loop: StartGame builds a host on prepared in-memory
 * settings, and a BotPlayer steps frames and clicks buttons until a condition holds or its time
 * runs out. WinTheLevel and LoseTheLevel force an outcome through LevelHelper instead of drawing
 * chains, so the tests can concentrate on what follows: payment, hearts, popups and scene changes.
 * The managers are reached through static Instance properties, which point at new objects once a
 * level is loaded again, so a test that needs the old board keeps its own reference. Results are
 * checked both in the managers and in the stored settings.
 */
using GemFuse.Engine;
using GemFuse.Engine.Input;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Economy.Rewards;
using GemFuse.Game.Economy.Spending;
using GemFuse.Game.Levels;
using GemFuse.Game.Scenes;
using GemFuse.Game.Services;
using GemFuse.Game.Ui;
using GemFuse.Tools.Bot;
using GemFuse.Game.Ui.Home;
using Microsoft.Extensions.Time.Testing;

namespace GemFuse.Game.Tests.Scenes;

/// <summary>The shipped game from level to level, through its screens and buttons as a player clicks them.</summary>
public sealed class GameFlowTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_won_level_is_paid_as_its_screen_opens_and_next_only_opens_the_next_level()
    {
        using var host = StartGame(totalPlayedLevel: 1, levelIndex: 0);
        var bot = new BotPlayer(host);
        // The condition also acts: DismissStartScreens is called on each check, and CanPress is
        // only read once it returns true.
        Assert.True(bot.RunUntil(() => bot.DismissStartScreens() && BotPlayer.CanPress, 8.0));
        // Read before the win, because opening the next level replaces this GridManager.
        var reward = GridManager.Instance!.targetGold;

        WinTheLevel();
        Assert.True(bot.RunUntil(() => BotPlayer.IsWinScreenOpen, 3.0));
        // Payment, level count (1 to 2) and position (0 to 1) must already be in place here,
        // before Next is clicked.
        Assert.Equal(reward, ScoreManager.Instance!.coin);
        Assert.Equal(2, host.Settings.GetInt(LevelManager.TotalPlayedLevelKey));
        Assert.Equal(1, host.Settings.GetInt(ScenesManager.LevelIndexKey));
        bot.Click(UIManager.Instance!.winParent!.GetComponentInChildren<NextButton>()!.GameObject);
        Assert.True(bot.RunUntil(() => host.Scenes.ActiveScene.Name == "Level02" && LevelHelper.Instance is { IsAlive: true }, 5.0));

        // The same figures are checked again in the next level. If the Next button paid or
        // advanced too, the coins would double and the position would be 2.
        Assert.Equal(reward, ScoreManager.Instance!.coin);
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Settings.GetString(ScoreManager.CoinKey));
        Assert.Equal(2, LevelManager.Instance!.totalPlayedLevel);
        Assert.Equal(1, host.Settings.GetInt(ScenesManager.LevelIndexKey));
        Assert.Single(host.Settings.ReadEvents(), e => e.Name == Vantor.LevelCompletedEvent);
        Assert.True(bot.RunUntil(() => bot.DismissStartScreens() && BotPlayer.CanPress, 8.0));
    }

    [Fact]
    public void The_boss_win_screen_shows_what_the_boss_level_pays()
    {
        using var host = StartGame(totalPlayedLevel: 5, levelIndex: 4);
        var bot = new BotPlayer(host);
        Assert.True(bot.RunUntil(() => bot.DismissStartScreens() && BotPlayer.CanPress, 8.0));
        Assert.EndsWith("Boss", host.Scenes.ActiveScene.Name, StringComparison.Ordinal);
        // The boss level pays 200 on top of its target gold. Coins start at 0, so the balance at
        // the end equals the payment alone.
        var paid = GridManager.Instance!.targetGold + 200;

        WinTheLevel();
        Assert.True(bot.RunUntil(() => BotPlayer.IsWinScreenOpen, 3.0));

        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), UIManager.Instance!.winScreenEarnedCoinText!.Text);
        Assert.Equal(paid, ScoreManager.Instance!.coin);
    }

    /// <summary>The ways off a lost level, and the hearts each costs: the loss takes its heart at once, and moves bought
    /// give it back.</summary>
    [Theory]
    [InlineData("restart", 5, 4, false)]
    [InlineData("focus lost and back ten times, then closed", 5, 4, false)]
    [InlineData("moves bought, then won", 5, 5, false)]
    [InlineData("home, then play, then restart", 5, 4, false)]
    [InlineData("restart at the last heart", 1, 0, true)]
    public void A_lost_level_costs_one_heart_whichever_way_it_is_left(string way, double hearts, double heartsAfter, bool noHeartsTab)
    {
        // The 500 coins are there for the way that buys moves; the other ways do not spend any.
        using var host = StartGame(totalPlayedLevel: 3, levelIndex: 2, coins: 500, hearts: hearts);
        var bot = new BotPlayer(host);
        Assert.True(bot.RunUntil(() => bot.DismissStartScreens() && BotPlayer.CanPress, 8.0));
        // Kept to tell later whether the level was loaded again: a new attempt has another
        // GridManager.
        var board = GridManager.Instance;
        LoseTheLevel(bot);
        var lose = UIManager.Instance!.loseParent!;

        switch (way)
        {
            case "restart" or "restart at the last heart":
                Restart(bot);
                break;
            case "focus lost and back ten times, then closed":
                // Ten pauses and returns on the lose screen must not take ten hearts: the loss
                // took one, and 4 of 5 remain.
                for (var i = 0; i < 10; i++)
                {
                    host.NotifyApplicationPause(true);
                    bot.Step();
                    host.NotifyApplicationPause(false);
                    bot.Step();
                }

                // A pause with no return stands for the player closing the game.
                host.NotifyApplicationPause(true);
                break;
            case "moves bought, then won":
                // The loss took the heart from 5 to 4, and buying moves brings it back to 5. The
                // win and the pause after it must leave it there.
                bot.Click(lose.GetComponentInChildren<LevelFailGetMoveButton>()!.GameObject);
                Assert.False(BotPlayer.IsLoseScreenOpen);
                Assert.True(bot.RunUntil(() => BotPlayer.CanPress, 5.0));
                WinTheLevel();
                Assert.True(bot.RunUntil(() => BotPlayer.IsWinScreenOpen, 3.0));
                host.NotifyApplicationPause(true);
                break;
            case "home, then play, then restart":
                // The handler is called directly here, without a click sent through the screen.
                UIManager.Instance.canvasGameplay!.GetComponentInChildren<HomeButton>()!.OnPointerClick();
                Assert.True(UIManager.Instance.homeTabPopUp!.ActiveSelf);
                bot.Step();
                // Play closes the home screen and leads back to the lost level, whose lose screen
                // is still there for Restart to click.
                bot.Click(HomeTabUIManager.Instance!.playButton!);
                Assert.False(UIManager.Instance.homeTabPopUp.ActiveSelf);
                Restart(bot);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(way), way, "No such way off the lose screen.");
        }

        bot.Step();
        Assert.Equal(heartsAfter, ScoreManager.Instance!.heart);
        // Hearts are stored as invariant text, so the stored value is compared as a string and not
        // as a number.
        Assert.Equal(heartsAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Settings.GetString(ScoreManager.HeartKey));
        Assert.Equal(noHeartsTab, UIManager.Instance!.heartNotEnoughTab!.ActiveSelf);
        if (noHeartsTab)
        {
            // No new attempt without a heart: the lost level stays where it was.
            Assert.Same(board, GridManager.Instance);
            Assert.True(BotPlayer.IsLoseScreenOpen);
        }
    }

    [Fact]
    public void Out_of_hearts_the_tab_leads_to_the_store_and_a_heart_bought_there_plays_the_level_again()
    {
        // The single heart goes with the loss, so the first Restart can only open the no-hearts
        // tab. The coins are there to buy a heart in the store.
        using var host = StartGame(totalPlayedLevel: 3, levelIndex: 2, coins: 500, hearts: 1);
        var bot = new BotPlayer(host);
        Assert.True(bot.RunUntil(() => bot.DismissStartScreens() && BotPlayer.CanPress, 8.0));
        var board = GridManager.Instance;
        LoseTheLevel(bot);
        Restart(bot);
        var ui = UIManager.Instance!;
        Assert.True(ui.heartNotEnoughTab!.ActiveSelf);

        bot.Click(ui.heartNotEnoughTab.GetComponentInChildren<MoneyPlusButton>()!.GameObject);
        Assert.False(ui.heartNotEnoughTab.ActiveSelf);
        Assert.True(ui.homeTabPopUp!.ActiveSelf);
        // Single makes the test fail if the store shows no item with index 0, or more than one.
        var item = ui.homeTabPopUp.GetComponentsInChildren<HeartItemOnStore>().Single(i => i.index == 0);
        bot.Click(item.button!.GameObject);
        // The stock was 0, so it now equals exactly what the item gives.
        Assert.Equal(item.giveAmount, ScoreManager.Instance!.heart);
        Assert.Equal(500 - item.cost, ScoreManager.Instance.coin);
        PlayFromHome(bot);
        Assert.False(ui.homeTabPopUp.ActiveSelf);
        // Play only leads back to the lost level. The new attempt starts with this second Restart,
        // now that there is a heart.
        Restart(bot);

        // The lost level's heart was spent already: the new attempt costs nothing more.
        Assert.True(bot.RunUntil(() => !ReferenceEquals(board, GridManager.Instance) && GridManager.Instance is { IsAlive: true }, 5.0));
        Assert.Equal(item.giveAmount, ScoreManager.Instance!.heart);
    }

    /// <summary>Every way a player may try from the home screen or a lost level to the board, out of hearts: each
    /// ends on the home screen or the no-hearts popup, and no step on the way leaves a board to play.</summary>
    /// <remarks>"Home" starts on the home screen the game opens with, with no heart; "lost" on a lost level with its
    /// last heart, which the loss takes.</remarks>
    [Theory]
    [InlineData("home", "Escape")]
    [InlineData("home", "Play X Escape")]
    [InlineData("home", "Play Escape Escape")]
    [InlineData("home", "Play Store Escape")]
    [InlineData("home", "Tab0 Escape Escape Tab1 Escape Escape Tab2 Play X Escape")]
    [InlineData("lost", "Home Escape")]
    [InlineData("lost", "Home Play X Escape")]
    [InlineData("lost", "Retry X Home Escape")]
    [InlineData("lost", "Retry Escape Escape X Home Tab0 Escape")]
    [InlineData("lost", "Retry Store Escape")]
    public void Out_of_hearts_no_way_from_the_home_screen_or_a_lost_level_leads_to_a_board_to_play(string start, string steps)
    {
        // Without coins no heart can be bought on the way, so the stock has to be 0 at the end.
        // The "lost" ways begin with 1 because LoseTheLevel takes it.
        using var host = StartGame(totalPlayedLevel: 3, levelIndex: 2, coins: 0, hearts: start == "home" ? 0 : 1);
        var bot = new BotPlayer(host);
        var ui = UIManager.Instance!;
        if (start == "home")
        {
            Assert.True(bot.RunUntil(() => ui.homeTabPopUp!.ActiveSelf && SelectionManager.Instance is { isActive: true }, 5.0));
        }
        else
        {
            Assert.True(bot.RunUntil(() => bot.DismissStartScreens() && BotPlayer.CanPress, 8.0));
            LoseTheLevel(bot);
        }

        // For example, "Retry X Home Escape" opens the no-hearts popup from the lose screen,
        // closes it, opens the home screen and presses Escape there. The board is checked after
        // every one of these, so a failure names the step that opened it.
        foreach (var step in steps.Split(' '))
        {
            Take(bot, step);
            Assert.False(BotPlayer.CanPress, $"the board takes a chain after {step}");
        }

        // Here RunUntil is expected to time out: four more seconds pass, so a board that opens
        // with a delay is caught as well.
        Assert.False(bot.RunUntil(() => BotPlayer.CanPress, 4.0), "the board took a chain later");
        Assert.Equal(0, ScoreManager.Instance!.heart);
        // With no popup open this is null, and the message then names the board as the place where
        // the way ended.
        var top = PopupKeys.Topmost(host)?.GameObject;
        Assert.True(top == ui.homeTabPopUp || top == ui.heartNotEnoughTab, $"the way ended on {top?.Name ?? "the board"}");
    }

    [Fact]
    public void On_a_first_run_level_one_plays_without_a_heart()
    {
        // Level one is the exception to the rule above: at level 3 with no hearts the game opens
        // on the home screen, while here the board must take input without it.
        using var host = StartGame(totalPlayedLevel: 1, levelIndex: 0, hearts: 0);
        var bot = new BotPlayer(host);

        Assert.True(bot.RunUntil(() => BotPlayer.CanPress, 8.0));
        Assert.False(UIManager.Instance!.homeTabPopUp!.ActiveSelf);
    }

    [Fact]
    public void A_heart_spent_from_a_full_stock_starts_the_refill_period_and_comes_back_after_it()
    {
        // This clock moves only through Advance; stepping frames does not move it. UTC as local
        // zone keeps the stored stamps at offset +00:00 on any machine.
        var clock = new FakeTimeProvider(new DateTimeOffset(2025, 3, 1, 9, 0, 0, TimeSpan.Zero));
        clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        // The stored stamp is two days old. If the loss did not replace it with the current time,
        // the period would count as long over and the heart would come back at once.
        using var host = StartGame(totalPlayedLevel: 3, levelIndex: 2, clock: clock, stored: settings =>
            settings.SetString(DateMaster.LastLoginTimeHeartKey, "2025-02-27T09:00:00.0000000+00:00"));
        var bot = new BotPlayer(host);
        Assert.True(bot.RunUntil(() => bot.DismissStartScreens() && BotPlayer.CanPress, 8.0));
        LoseTheLevel(bot);
        Assert.Equal("2025-03-01T09:00:00.0000000+00:00", host.Settings.GetString(DateMaster.LastLoginTimeHeartKey));
        clock.Advance(TimeSpan.FromMinutes(3));

        // The loss spent the heart; restarting spends nothing more and leaves the period running.
        Restart(bot);
        Assert.Equal(4, ScoreManager.Instance!.heart);
        Assert.Equal("2025-03-01T09:00:00.0000000+00:00", host.Settings.GetString(DateMaster.LastLoginTimeHeartKey));

        // 3 + 26 = 29 minutes since the loss: still 4 hearts. The 1.5 seconds of frames give the
        // game time to look at the clock.
        clock.Advance(TimeSpan.FromMinutes(26));
        bot.RunFor(1.5);
        Assert.Equal(4, ScoreManager.Instance!.heart);
        // Now 30 minutes and 1 second have passed, just over the period, and the fifth heart is
        // back.
        clock.Advance(TimeSpan.FromMinutes(1) + TimeSpan.FromSeconds(1));
        bot.RunFor(1.5);
        Assert.Equal(5, ScoreManager.Instance!.heart);
    }

    [Fact]
    public void A_lost_level_restarted_from_the_lose_screen_opens_again_at_its_start()
    {
        using var host = StartGame(totalPlayedLevel: 3, levelIndex: 2);
        var bot = new BotPlayer(host);
        Assert.True(bot.RunUntil(() => bot.DismissStartScreens() && BotPlayer.CanPress, 8.0));
        // Taken from the level's data, since the running moveCount is about to be set to 0.
        var budget = LevelHelper.Instance!.gridSystemData.moveCount;

        LevelHelper.Instance.SetMoveCount(0);
        LevelHelper.Instance.CheckFinishProcess();
        Assert.True(bot.RunUntil(() => BotPlayer.IsLoseScreenOpen, 3.0));
        bot.Click(UIManager.Instance!.loseParent!.GetComponentInChildren<RestartButton>()!.GameObject);
        // The lost level's helper has 0 moves, so a full count shows that the level was really set
        // up again and not merely uncovered.
        Assert.True(bot.RunUntil(() => LevelHelper.Instance is { IsAlive: true } helper && helper.moveCount == budget && !BotPlayer.IsLoseScreenOpen, 5.0));

        // Losing does not advance anything: the scene and the count of 3 are those the game
        // started with.
        Assert.Equal("Level03", host.Scenes.ActiveScene.Name);
        Assert.Equal(3, LevelManager.Instance!.totalPlayedLevel);
        Assert.True(bot.RunUntil(() => bot.DismissStartScreens() && BotPlayer.CanPress, 8.0));
    }

    /// <summary>Takes the moves away; the lose screen opens, and the loss has taken its heart when there was one.</summary>
    private static void LoseTheLevel(BotPlayer bot)
    {
        // Remembered to check the cost: 5 becomes 4, while 0 stays 0 and does not go negative.
        var hearts = ScoreManager.Instance!.heart;
        LevelHelper.Instance!.SetMoveCount(0);
        LevelHelper.Instance.CheckFinishProcess();
        Assert.True(bot.RunUntil(() => BotPlayer.IsLoseScreenOpen, 3.0));
        Assert.Equal(Math.Max(0, hearts - 1), ScoreManager.Instance.heart);
    }

    /// <summary>The home screen's play tab, then its play button.</summary>
    private static void PlayFromHome(BotPlayer bot)
    {
        var home = HomeTabUIManager.Instance!;
        // The home screen may be showing another page, such as the store after a purchase, so the
        // play page is brought up before its button is clicked.
        bot.Click(home.tabButtons[HomeScreenTemplates.PlayTab].GameObject);
        bot.Click(home.playButton!);
    }

    /// <summary>One step of a player's way: a key, or a click on what the screen shows.</summary>
    private static void Take(BotPlayer bot, string step)
    {
        var ui = UIManager.Instance!;
        var hearts = ui.heartNotEnoughTab!.GetComponent<PopupKeys>()!;
        switch (step)
        {
            // Press and release each get a frame of their own, so two Escapes in a row count as
            // two separate key presses.
            case "Escape":
                bot.Host.Input.KeyPressed(Key.Escape);
                bot.Step();
                bot.Host.Input.KeyReleased(Key.Escape);
                bot.Step();
                break;
            case "X":
                Assert.True(ui.heartNotEnoughTab.ActiveSelf, "no popup to close with its X");
                bot.Click(hearts.closeButton!.GameObject);
                break;
            case "Store":
                Assert.True(ui.heartNotEnoughTab.ActiveSelf, "no popup with the store button");
                bot.Click(hearts.mainButton!.GameObject);
                Assert.True(HomeTabUIManager.Instance!.tabs[HomeScreenTemplates.StoreTab].ActiveSelf, "the store did not open");
                break;
            // Both must end at the no-hearts popup, so these steps only fit a way walked with 0
            // hearts.
            case "Play" or "Retry":
                bot.Click(step == "Play" ? HomeTabUIManager.Instance!.playButton! : ui.loseParent!.GetComponentInChildren<RestartButton>()!.GameObject);
                Assert.True(ui.heartNotEnoughTab.ActiveSelf, $"{step} did not ask for a heart");
                break;
            case "Home":
                bot.Click(ui.canvasGameplay!.GetComponentInChildren<HomeButton>()!.GameObject);
                Assert.True(ui.homeTabPopUp!.ActiveSelf, "the home button did not open the home screen");
                break;
            default:
                // Also catches a misspelt step, which would otherwise be read as a tab.
                Assert.StartsWith("Tab", step, StringComparison.Ordinal);
                // The last character is the tab's index, so "Tab2" gives 2. This holds for one
                // digit only.
                var tab = step[^1] - '0';
                bot.Click(HomeTabUIManager.Instance!.tabButtons[tab].GameObject);
                Assert.True(HomeTabUIManager.Instance.tabs[tab].ActiveSelf, $"{step} did not show its page");
                break;
        }
    }

    /// <summary>
    /// Needs the lose screen open, and does not wait for a new level: with no heart left there is
    /// none, so callers check the outcome themselves.
    /// </summary>
    private static void Restart(BotPlayer bot) =>
        bot.Click(UIManager.Instance!.loseParent!.GetComponentInChildren<RestartButton>()!.GameObject);

    private static void WinTheLevel()
    {
        // Reports each active goal's full count as collected, which meets the goals without a move
        // on the board. ToList fixes the set of goals first, so changes made by CheckModel cannot
        // disturb the loop.
        var goals = LevelHelper.Instance!;
        foreach (var goal in goals.goalOptions.Where(g => g.active).ToList())
        {
            goals.CheckModel(goal.gemModel, goal.count);
        }
    }

    /// <summary>
    /// Returns a started host whose level exists but whose start screens may still be open, so
    /// tests dismiss those themselves. The caller owns the host and disposes it.
    /// </summary>
    private static GameHost StartGame(int totalPlayedLevel, int levelIndex, double coins = 0, double hearts = 5, TimeProvider? clock = null, Action<StoredSettings>? stored = null)
    {
        // The repository is static and outlives a host, so it is reset before each game to keep
        // tests independent.
        LevelHelperRepository.Reset();
        var settings = StoredSettings.InMemory();
        settings.SetInt(LevelManager.TotalPlayedLevelKey, totalPlayedLevel);
        settings.SetInt(ScenesManager.LevelIndexKey, levelIndex);
        settings.SetString(ScoreManager.CoinKey, coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        settings.SetString(ScoreManager.HeartKey, hearts.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Runs after the standard values are written, so a test can add to them or replace them
        // before the host reads any.
        stored?.Invoke(settings);
        var host = new GameHost(new GameHostOptions
        {
            Seed = 5,
            Scenes = GameScenes.CreateList(),
            Settings = settings,
            Log = new GameLog(),
            Clock = clock,
            RethrowExceptions = true,
        });
        host.Start();
        var bot = new BotPlayer(host);
        Assert.True(bot.RunUntil(() => LevelHelper.Instance is { IsAlive: true } && GridManager.Instance is { IsAlive: true }, 10.0));
        return host;
    }
}
