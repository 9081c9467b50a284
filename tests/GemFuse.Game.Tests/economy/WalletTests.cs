/*
 * Checks the ScoreManager as wallet and as level counter: changing, storing and reading back coins
 * and hearts, turning minutes into hearts, the level reward, and the move counter with its link to
 * the LevelManager. Most tests leave the heart clock out with withClock: false, so no refill
 * interferes; those about the refill period keep it. Values assigned straight to a wallet field
 * are not saved, whereas the Update methods change the amount and store it. Two helpers support
 * the rest: LastMove looks inside a single frame, and CultureScope switches the number format.
 */
using System.Globalization;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Levels;
using GemFuse.Game.Services;

namespace GemFuse.Game.Tests.Economy;

public sealed class WalletTests
{
    [Fact]
    public void With_nothing_stored_coins_start_at_0_and_hearts_at_the_tuned_maximum()
    {
        using var rig = EconomyRig.Start(withClock: false, tune: t => t.max_heart_count = 7);

        Assert.Equal(0, rig.Wallet.coin);
        Assert.Equal(7, rig.Wallet.heart);
        // Taking the defaults must not write them, so a later change of the tuned maximum still
        // reaches a player with nothing stored.
        Assert.False(rig.Settings.HasKey(ScoreManager.CoinKey));
        Assert.False(rig.Settings.HasKey(ScoreManager.HeartKey));
    }

    /// <summary>
    /// A change is accepted down to exactly zero: 30 - 30 is stored as "0", while 30 - 50 leaves
    /// both the amount and the settings alone.
    /// </summary>
    [Theory]
    [InlineData(-50, 30, null)]
    [InlineData(-30, 0, "0")]
    [InlineData(20, 50, "50")]
    public void A_coin_change_below_zero_is_refused_and_nothing_is_saved(double amount, double expectedCoins, string? expectedStored)
    {
        using var rig = EconomyRig.Start(withClock: false);
        // Assigned directly, so the settings stay empty and a stored value can come only from
        // UpdateCoin.
        rig.Wallet.coin = 30;

        rig.Wallet.UpdateCoin(amount);

        Assert.Equal(expectedCoins, rig.Wallet.coin);
        Assert.Equal(expectedStored, rig.Settings.HasKey(ScoreManager.CoinKey) ? rig.Settings.GetString(ScoreManager.CoinKey) : null);
    }

    /// <summary>
    /// Full means at or above the maximum of 5, so spending from 8 restarts the period even though
    /// 7 hearts remain. From 3 a period is already running, and its progress must not be lost.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(8, true)]
    [InlineData(3, false)]
    public void Spending_a_heart_restarts_the_refill_period_only_when_the_stock_was_full(int hearts, bool restarts)
    {
        using var rig = EconomyRig.Start(hearts: hearts);
        // No frames are run, so the refill pass cannot move the start and the check sees the work
        // of UpdateHeart alone.
        rig.Clock.Advance(TimeSpan.FromMinutes(10));

        rig.Wallet.UpdateHeart(-1);

        Assert.Equal(hearts - 1, rig.Wallet.heart);
        Assert.Equal((hearts - 1).ToString(CultureInfo.InvariantCulture), rig.Settings.GetString(ScoreManager.HeartKey));
        Assert.Equal(EconomyRig.Text(EconomyRig.Morning.AddMinutes(restarts ? 10 : 0)), rig.StoredStart);
    }

    [Fact]
    public void A_heart_spend_from_an_empty_stock_is_refused()
    {
        using var rig = EconomyRig.Start(hearts: 0);

        rig.Wallet.UpdateHeart(-1);

        Assert.Equal(0, rig.Wallet.heart);
        Assert.False(rig.Settings.HasKey(ScoreManager.HeartKey));
    }

    [Fact]
    public void Hearts_bought_above_the_maximum_keep_the_refill_idle_until_the_stock_drops_below_it()
    {
        using var rig = EconomyRig.Start(hearts: EconomyRig.Max);
        rig.Wallet.UpdateHeart(3);
        Assert.Equal(8, rig.Wallet.heart);

        rig.Wait(TimeSpan.FromHours(2));
        Assert.Equal(8, rig.Wallet.heart);
        // Two idle hours leave the start untouched; it moves only when hearts are spent.
        Assert.Equal(EconomyRig.Text(EconomyRig.Morning), rig.StoredStart);
        Assert.Equal("MAX", rig.Label!.Text);

        // Four spends take 8 down to 4. The last one, from 5, still counts as leaving a full stock
        // and sets the start to the current time, so one period later a single heart brings it
        // back to 5.
        for (var i = 0; i < 4; i++)
        {
            rig.Wallet.UpdateHeart(-1);
        }

        rig.Wait(TimeSpan.FromMinutes(30) + TimeSpan.FromSeconds(1));
        Assert.Equal(EconomyRig.Max, rig.Wallet.heart);
    }

    /// <summary>
    /// The count is the minutes divided by 30 without the fraction: 119 gives 3. From 3 hearts only
    /// 2 of them fit, yet 3 is returned, so a caller can tell how much time was used. An infinite
    /// time returns int.MinValue, and that negative count must not take hearts away.
    /// </summary>
    [Theory]
    [InlineData(119, 1, 4, 3)]
    [InlineData(119, 3, 5, 3)]
    [InlineData(29.9, 1, 1, 0)]
    [InlineData(double.PositiveInfinity, 1, 1, int.MinValue)]
    public void Minutes_become_whole_periods_of_hearts_capped_and_the_uncapped_count_is_returned(
        double minutes, int hearts, int expectedHearts, int expectedPeriods)
    {
        using var rig = EconomyRig.Start(withClock: false, hearts: hearts);

        Assert.Equal(expectedPeriods, rig.Wallet.AddHeartWithTime(minutes));
        Assert.Equal(expectedHearts, rig.Wallet.heart);
    }

    [Theory]
    [InlineData(true, 240)]
    [InlineData(false, 40)]
    public void A_boss_level_pays_200_coins_more_than_its_gold_target(bool boss, double expected)
    {
        using var rig = EconomyRig.Start(withClock: false);
        var board = new GameObject(rig.Host, "GridManager").AddComponent<GridManager>();
        board.targetGold = 40;
        var flow = new GameObject(rig.Host, "LevelManager").AddComponent<LevelManager>();
        flow.isPlayingBossLevel = boss;

        // Computed 0.15 s after the first frame, and again on demand.
        rig.Host.RunFor(0.2, EconomyRig.Frame);
        Assert.Equal(expected, rig.Wallet.thisLevelReward);
        // Cleared so that the second check can pass only if the direct call computes the reward
        // again.
        rig.Wallet.thisLevelReward = 0;
        rig.Wallet.CalculateThisLevelReward();
        Assert.Equal(expected, rig.Wallet.thisLevelReward);
    }

    /// <summary>
    /// The position of the code picks the extra moves, which are added to the object count: "ha" is
    /// 2, so 10 + 6 = 16. The match is exact, including case. Anything else gives -1 for both the
    /// level and the moves.
    /// </summary>
    [Theory]
    [InlineData("ez", 0, 12)]
    [InlineData("me", 1, 14)]
    [InlineData("ha", 2, 16)]
    [InlineData("ep", 3, 18)]
    [InlineData("", -1, -1)]
    [InlineData("EZ", -1, -1)]
    [InlineData("easy", -1, -1)]
    public void The_difficulty_code_sets_the_move_counter_and_an_unknown_one_turns_it_off(string code, int level, int moves)
    {
        using var rig = EconomyRig.Start(withClock: false, tune: t =>
        {
            t.difficultyList = [code];
            t.additionalMoveCountsList = [2, 4, 6, 8];
        });
        new GameObject(rig.Host, "ScenesManager").AddComponent<ScenesManager>();
        var flow = new GameObject(rig.Host, "LevelManager").AddComponent<LevelManager>();
        rig.Host.RunFor(0.2, EconomyRig.Frame);
        rig.Wallet.thisLevelObjectCount = 10;
        // Set to false so that a true value afterwards shows that the two calls made the level
        // playable.
        flow.isGamePlayable = false;

        rig.Wallet.GetDifficultyLevel();
        rig.Wallet.GetMoveCount();

        Assert.Equal(level, rig.Wallet.difficultyLevel);
        Assert.Equal(moves, rig.Wallet.moveCount);
        Assert.Equal(level >= 0, flow.isGamePlayable);

        // With the counter off at -1, a move must not count it down to -2.
        rig.Wallet.UpdateMoveCount(-1);
        Assert.Equal(level >= 0 ? moves - 1 : -1, rig.Wallet.moveCount);
    }

    /// <summary>
    /// Spending the last move sets the finished flag at once, but the failure waits for the end of
    /// the frame. With no objects left, the same last move ends the level without a failure event.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void The_last_move_finishes_the_game_and_with_objects_left_fails_it_at_the_end_of_that_frame(int objectsLeft, bool fails)
    {
        using var rig = EconomyRig.Start(withClock: false);
        var flow = new GameObject(rig.Host, "LevelManager").AddComponent<LevelManager>();
        rig.Host.RunFor(0.2, EconomyRig.Frame);
        rig.Wallet.difficultyLevel = 0;
        rig.Wallet.moveCount = 1;
        rig.Wallet.thisLevelObjectCount = objectsLeft;
        flow.isGamePlayable = true;
        var spender = new GameObject(rig.Host, "Spender").AddComponent<LastMove>();

        // A single step, so both the spending and the failure have to happen within one frame.
        rig.Host.Step(EconomyRig.Frame);

        Assert.True(spender.Spent);
        Assert.True(spender.FinishedThisFrame);
        Assert.False(spender.FailedBeforeEndOfFrame);
        Assert.Equal(0, rig.Wallet.moveCount);
        Assert.False(flow.isGamePlayable);
        Assert.Equal(fails, Failed(rig));
    }

    /// <summary>
    /// The text follows the culture's decimal sign but has no group separator, so 1234 stays "1234"
    /// in German. The half heart goes on top of the 5 default ones and shows that UpdateHeart does
    /// not cap at the maximum.
    /// </summary>
    [Theory]
    [InlineData("en-US", 150.5, "150.5")]
    [InlineData("de-DE", 150.5, "150,5")]
    [InlineData("de-DE", 1234, "1234")]
    public void Amounts_are_stored_as_text_in_the_current_culture_and_read_back(string culture, double coins, string expected)
    {
        // Declared before the rig and therefore disposed after it, so the rig lives entirely under
        // the chosen culture.
        using var _ = new CultureScope(culture);
        using var rig = EconomyRig.Start(withClock: false);

        rig.Wallet.UpdateCoin(coins);
        rig.Wallet.UpdateHeart(0.5);

        Assert.Equal(expected, rig.Settings.GetString(ScoreManager.CoinKey));
        Assert.Equal((5.5).ToString(CultureInfo.GetCultureInfo(culture)), rig.Settings.GetString(ScoreManager.HeartKey));
        rig.Wallet.Destroy(rig.Wallet.GameObject);
        // The step lets the destroyed wallet go before another one is created to read the
        // settings.
        rig.Host.Step(EconomyRig.Frame);
        var reopened = new GameObject(rig.Host, "ScoreManager").AddComponent<ScoreManager>();
        Assert.Equal(coins, reopened.coin);
        Assert.Equal(5.5, reopened.heart);
    }

    /// <summary>
    /// In German the point separates groups, so a lenient parse would turn "150.5" into 1505; it
    /// has to be read as 150.5. The same texts serve as heart amounts, which shows that a stored
    /// stock above 5 is not cut on reading.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "150.5", 150.5)]
    [InlineData("en-US", "1e3", 1000)]
    [InlineData("de-DE", "2,5", 2.5)]
    public void A_text_written_in_another_culture_is_still_read(string culture, string stored, double expected)
    {
        using var _ = new CultureScope(culture);
        using var rig = EconomyRig.Start(withClock: false, stored: s =>
        {
            s.SetString(ScoreManager.CoinKey, stored);
            s.SetString(ScoreManager.HeartKey, stored);
        });

        Assert.Equal(expected, rig.Wallet.coin);
        Assert.Equal(expected, rig.Wallet.heart);
        Assert.False(rig.Settings.HasKey(ScoreManager.CoinKey + ScoreManager.UnreadableSuffix));
    }

    /// <summary>
    /// "-5", "NaN" and "Infinity" do parse as numbers but are refused as amounts, just like plain
    /// text.
    /// </summary>
    [Theory]
    [InlineData(ScoreManager.CoinKey, "abc", 0)]
    [InlineData(ScoreManager.CoinKey, "-5", 0)]
    [InlineData(ScoreManager.CoinKey, "NaN", 0)]
    [InlineData(ScoreManager.CoinKey, "", 0)]
    [InlineData(ScoreManager.HeartKey, "Infinity", EconomyRig.Max)]
    public void An_unreadable_stored_amount_is_kept_aside_and_logged_and_the_default_is_used(string key, string stored, double expected)
    {
        using var _ = new CultureScope("en-US");
        using var rig = EconomyRig.Start(withClock: false, stored: s => s.SetString(key, stored));

        Assert.Equal(expected, key == ScoreManager.CoinKey ? rig.Wallet.coin : rig.Wallet.heart);
        Assert.Equal(stored, rig.Settings.GetString(key + ScoreManager.UnreadableSuffix));
        // Unlike a missing amount, an unreadable one is replaced in the settings by the default,
        // so the next start finds a valid text.
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), rig.Settings.GetString(key));
        Assert.Contains(rig.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"\"{key}\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first copy stays under the plain suffix, and the later text goes to the same key with
    /// ".2" added.
    /// </summary>
    [Fact]
    public void A_second_unreadable_amount_is_kept_beside_the_first_one_not_over_it()
    {
        using var rig = EconomyRig.Start(withClock: false, stored: s =>
        {
            s.SetString(ScoreManager.CoinKey, "12O");
            s.SetString(ScoreManager.CoinKey + ScoreManager.UnreadableSuffix, "7x");
        });

        Assert.Equal(0, rig.Wallet.coin);
        Assert.Equal("7x", rig.Settings.GetString(ScoreManager.CoinKey + ScoreManager.UnreadableSuffix));
        Assert.Equal("12O", rig.Settings.GetString(ScoreManager.CoinKey + ScoreManager.UnreadableSuffix + ".2"));
    }

    /// <summary>
    /// Looks through the stored events, so it reports a failure that was actually recorded and not
    /// just a flag on the level.
    /// </summary>
    private static bool Failed(EconomyRig rig)
    {
        foreach (var stored in rig.Settings.ReadEvents())
        {
            if (stored.Name == Vantor.LevelFailedEvent)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Spends the last move in its first update and looks at the level within the same frame.</summary>
    private sealed class LastMove : Component
    {
        public bool Spent { get; private set; }

        public bool FinishedThisFrame { get; private set; }

        public bool FailedBeforeEndOfFrame { get; private set; }

        /// <summary>
        /// Starts at -1 so that LateUpdate matches no frame before the move is spent.
        /// </summary>
        private long _spentInFrame = -1;

        protected override void Update()
        {
            if (Spent)
            {
                return;
            }

            Spent = true;
            _spentInFrame = Time.FrameCount;
            ScoreManager.Instance!.UpdateMoveCount(-1);
            // Read straight after the spend, so the flag has to be set within the call itself.
            FinishedThisFrame = LevelManager.Instance!.isGameFinished;
        }

        protected override void LateUpdate()
        {
            // LateUpdate comes after Update in the same frame but before its end, so the failure
            // must not have been sent yet.
            if (Time.FrameCount == _spentInFrame)
            {
                FailedBeforeEndOfFrame = LevelManager.Instance!._isCompleteEventSent;
            }
        }
    }

    /// <summary>Runs a test under a culture and puts the previous one back.</summary>
    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// The initializer runs before the constructor body, so it captures the old culture before
        /// the new one is set.
        /// </summary>
        private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

        public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

        public void Dispose() => CultureInfo.CurrentCulture = _previous;
    }
}
