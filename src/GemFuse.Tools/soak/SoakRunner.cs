using System.Globalization;
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Economy.Rewards;
using GemFuse.Game.Economy.Spending;
using GemFuse.Game.Levels;
using GemFuse.Game.Scenes;
using GemFuse.Game.Ui;
using GemFuse.Tools.Bot;
using GemFuse.Tools.Replay;
using GemFuse.Game.Ui.Home;

namespace GemFuse.Tools.Soak;

/// <summary>
/// Plays the whole game back to back in one headless host, the way a player would: from the loading scene to the
/// stored level, through the pointer, on to the next level through the win screen's button, and past a loss by buying
/// moves when the coins allow (but for one loss in <see cref="RestartOneIn"/>), which gives back the heart the loss
/// took, or else by restarting; out of hearts, it buys one in the store or waits for the refill clock, as a player would. Now
/// and then it sends a pause and resume notice or reloads the scene. After every move it checks what must always hold:
/// nothing failed in the host, input comes back within <see cref="InputOffLimitSeconds"/> outside the result screens,
/// a board without a chain is shuffled at the hint, the board and the collector keep their promises, the wallet is
/// never negative and always equals what is stored, and a lost level costs exactly one heart, taken as it is lost.
/// </summary>
public sealed class SoakRunner
{
    /// <summary>Game seconds of input off, outside a result screen, that count as a soft-lock.</summary>
    public const double InputOffLimitSeconds = 10.0;

    /// <summary>Game seconds a result screen's button has to take the game on.</summary>
    public const double ButtonLimitSeconds = 10.0;

    /// <summary>One move in this many is followed by a pause and resume notice, and one result screen in this many.</summary>
    public const int PauseOneIn = 40;

    /// <summary>One move in this many is followed by a reload of the scene.</summary>
    public const int ReloadOneIn = 250;

    /// <summary>One loss in this many is restarted even when the coins would buy moves.</summary>
    public const int RestartOneIn = 4;

    /// <summary>The soak's clock starts here, so a seeded run reads the same dates every time.</summary>
    public static readonly DateTimeOffset ClockStart = new(2025, 1, 1, 12, 0, 0, TimeSpan.Zero);

    private const float Frame = BotPlayer.Frame;
    private const int MaxFailedDraws = 10;
    private const double TopGemCoins = 8;

    private readonly GameContent _content;
    private readonly SoakSettings _settings;
    private readonly List<string> _faults = [];
    private readonly List<SoakMemorySample> _memory = [];
    private long _movesAfterWarmUp;
    private long _moveGen0Collections;
    private readonly GameRandom _dice;
    private GameHost _host = null!;
    private BotPlayer _bot = null!;
    private long _faultCount;
    private long _moves;
    private long _levels;
    private long _wins;
    private long _losses;
    private long _bought;
    private long _restarts;
    private long _pauses;
    private long _reloads;
    private long _heartsBought;
    private long _heartWaits;
    private SoakHeartWatch _hearts = null!;
    private int _failedDraws;
    private double _coinsBeforeMove;
    private GridManager? _countedBoard;
    private string? _stopReason;

    public SoakRunner(GameContent content, SoakSettings settings)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(settings);
        _content = content;
        _settings = settings;
        // The soak's own choices come from a source of their own, so they never shift the game's draws.
        _dice = new GameRandom(settings.Seed ^ 0x50A4_50A4_50A4_50A4UL);
    }

    /// <summary>Plays until the move limit, the deadline or too many faults; then reports.</summary>
    public SoakReport Run()
    {
        using var log = new GameLog();
        log.Written += OnLogWritten;
        var clock = new HostRealTimeClock(ClockStart, TimeSpan.Zero);
        using var host = new GameHost(new GameHostOptions
        {
            Seed = _settings.Seed,
            Scenes = _content.CreateSceneList(),
            Settings = _settings.Settings ?? StoredSettings.InMemory(),
            Log = log,
            Clock = clock,
        });
        clock.Host = host;
        _host = host;
        _bot = new BotPlayer(host);
        _settings.HostCreated?.Invoke(host);
        host.Start();
        var watch = new GameObject(host, "SoakHeartWatch");
        host.Scenes.DontDestroyOnLoad(watch);
        _hearts = watch.AddComponent(new SoakHeartWatch { Fault = message => Fault($"{message} ({Where()})") });
        try
        {
            while (!ShouldStop())
            {
                Advance();
            }

            _settings.Finished?.Invoke(host);
        }
        finally
        {
            log.Written -= OnLogWritten;
        }

        SampleMemory();
        return new SoakReport(_moves, _levels, _wins, _losses, _bought, _restarts, _pauses, _reloads, _hearts.Spent, _heartsBought, _heartWaits, host.Time.FrameCount,
            host.Time.Elapsed, _faultCount, [.. _faults], [.. _memory], _stopReason ?? "moves", _movesAfterWarmUp, _moveGen0Collections);
    }

    private static bool IsLevelScene(GameHost host) => GameContentPaths.IsLevelScene(host.Scenes.ActiveScene.Path);

    private bool ShouldStop()
    {
        if (_faultCount >= _settings.MaxFaults)
        {
            _stopReason = "faults";
            return true;
        }

        if (_settings.MaxMoves is { } limit && _moves >= limit)
        {
            _stopReason = "moves";
            return true;
        }

        if (_settings.ShouldStop?.Invoke() == true)
        {
            _stopReason = "deadline";
            return true;
        }

        return false;
    }

    /// <summary>One step of play: a result screen's button, a wait for input, or a move.</summary>
    private void Advance()
    {
        if (IsWinScreenOpen)
        {
            LeaveWinScreen();
        }
        else if (IsLoseScreenOpen)
        {
            LeaveLoseScreen();
        }
        else if (IsBoardReady() && _bot.DismissStartScreens() && CanPress)
        {
            PlayMove();
        }
        else
        {
            WaitForInput();
        }
    }

    // The game's managers stay in their static fields after their scene (or their host) is gone: only live ones of
    // this host count, or a soak after another host in the same process would play a board that is no more.
    private bool IsBoardReady() => IsLive(GridManager.Instance) && GridManager.Instance!.allGrids is not null && IsLive(LevelHelper.Instance);

    private bool CanPress => IsLive(SelectionManager.Instance) && IsLive(LevelManager.Instance) && BotPlayer.CanPress;

    private bool IsWinScreenOpen => IsLive(UIManager.Instance) && BotPlayer.IsWinScreenOpen;

    private bool IsLoseScreenOpen => IsLive(UIManager.Instance) && BotPlayer.IsLoseScreenOpen;

    private bool IsLive(Component? component) => Component.Exists(component) && ReferenceEquals(component!.Host, _host);

    /// <summary>Steps until the board takes input or a result screen opens; a soft-lock past the limit is a fault.</summary>
    private void WaitForInput()
    {
        var start = _host.Time.Elapsed;
        while (!IsWinScreenOpen && !IsLoseScreenOpen)
        {
            if (IsLevelScene(_host) && IsBoardReady() && _bot.DismissStartScreens() && CanPress)
            {
                if (!ReferenceEquals(_countedBoard, GridManager.Instance))
                {
                    _countedBoard = GridManager.Instance;
                    _levels++;
                }

                return;
            }

            if (_host.Time.Elapsed - start > InputOffLimitSeconds)
            {
                Fault(string.Create(CultureInfo.InvariantCulture, $"input stayed off for more than {InputOffLimitSeconds} s of game time outside a result screen ({Where()})"));
                Recover();
                return;
            }

            _bot.Step();
        }
    }

    private void PlayMove()
    {
        var goals = LevelHelper.Instance!;
        var chain = BotPlayer.ChooseChain();
        if (chain is null)
        {
            AwaitShuffle();
            return;
        }

        var before = goals.moveCount;
        _coinsBeforeMove = ScoreManager.Instance?.coin ?? 0;
        var collections = GC.CollectionCount(0);
        _bot.DrawChain(chain);
        if (goals.moveCount >= before)
        {
            // The chain did not count (a popup came up, the collector went away): a few of these are play.
            if (++_failedDraws > MaxFailedDraws)
            {
                Fault($"{MaxFailedDraws} chains in a row were drawn without spending a move ({Where()})");
                _failedDraws = 0;
                Recover();
            }

            return;
        }

        _failedDraws = 0;
        _moves++;
        WaitForInput();
        if (_moves > _settings.WarmUpMoves)
        {
            _movesAfterWarmUp++;
            _moveGen0Collections += GC.CollectionCount(0) - collections;
        }

        CheckAfterMove();
        if (_moves % _settings.ProgressEveryMoves == 0)
        {
            _settings.Progress?.Invoke(_moves);
        }

        if (_moves >= _settings.WarmUpMoves && (_moves - _settings.WarmUpMoves) % _settings.MemorySampleEveryMoves == 0)
        {
            SampleMemory();
        }

        if (_dice.Range(0, PauseOneIn) == 0)
        {
            PauseAndResume();
        }

        if (_dice.Range(0, ReloadOneIn) == 0 && _settings.ReloadScenes && !IsWinScreenOpen && !IsLoseScreenOpen)
        {
            _reloads++;
            ScenesManager.Instance?.LoadScene();
            _bot.Step();
        }
    }

    /// <summary>No chain on the board: the hint must shuffle one in once the board has stood idle long enough.</summary>
    private void AwaitShuffle()
    {
        var end = _host.Time.Elapsed + SelectionManager.HintDelaySeconds + 3.0;
        while (_host.Time.Elapsed < end)
        {
            _bot.Step(10);
            if (!CanPress || BotPlayer.ChooseChain() is not null)
            {
                return;
            }
        }

        Fault($"the board has no chain and the hint did not shuffle it ({Where()})");
        Recover();
    }

    private void LeaveWinScreen()
    {
        _wins++;
        var board = GridManager.Instance;
        var flow = LevelManager.Instance;
        var wallet = ScoreManager.Instance;
        // The win screen settled the level as it opened: the reward paid once since the last move (with the coins of
        // top-model gems cleared meanwhile), the level advanced.
        if (flow is not { isGamePause: true, isGainedThisLevelCoin: true } || _host.Settings.GetInt(LevelManager.TotalPlayedLevelKey, 1) != flow.totalPlayedLevel)
        {
            Fault($"the win screen opened on a level that is not settled ({Where()})");
        }
        else if (wallet is not null)
        {
            var late = wallet.coin - _coinsBeforeMove - wallet.thisLevelReward;
            if (late < 0 || late % TopGemCoins != 0 || (wallet.thisLevelReward > 0 && late >= wallet.thisLevelReward))
            {
                Fault(string.Create(CultureInfo.InvariantCulture,
                    $"the win screen paid {wallet.coin - _coinsBeforeMove} coins since the last move where the level owed {wallet.thisLevelReward} ({Where()})"));
            }
        }

        if (_dice.Range(0, PauseOneIn / 4) == 0)
        {
            // A pause on the win screen finds the level settled; neither it nor the button may pay again.
            PauseAndResume();
        }

        var coinsBefore = wallet?.coin ?? 0;
        var reward = wallet?.thisLevelReward ?? 0;
        var owed = flow is { isGamePause: false, isGainedThisLevelCoin: false } ? wallet?.thisLevelReward ?? 0 : 0;
        var next = UIManager.Instance?.winParent?.GetComponentInChildren<NextButton>();
        if (next is null)
        {
            Fault($"the win screen has no next-level button ({Where()})");
            Recover();
            return;
        }

        _bot.Click(next.GameObject);
        if (!_bot.RunUntil(() => !ReferenceEquals(GridManager.Instance, board) && IsBoardReady(), ButtonLimitSeconds))
        {
            Fault($"the next-level button did not load the next level within {ButtonLimitSeconds} s ({Where()})");
            Recover();
            return;
        }

        // Besides the reward, only top-model gems that clear in the collector after the win may still pay, eight
        // coins each; a second reward or a missing one is a fault.
        var extra = (ScoreManager.Instance?.coin ?? 0) - coinsBefore - owed;
        if (extra < 0 || extra % TopGemCoins != 0 || (reward > 0 && extra >= reward))
        {
            Fault(string.Create(CultureInfo.InvariantCulture, $"the win paid {extra + owed} coins where the level owed {owed} ({Where()})"));
        }

        if (flow is not null && LevelManager.Instance is { } nextFlow && nextFlow.totalPlayedLevel != flow.totalPlayedLevel)
        {
            Fault(string.Create(CultureInfo.InvariantCulture, $"the next level is number {nextFlow.totalPlayedLevel}, not {flow.totalPlayedLevel} ({Where()})"));
        }

        CheckWallet("after the next-level button");
    }

    private void LeaveLoseScreen()
    {
        _losses++;
        var board = GridManager.Instance;
        if (_dice.Range(0, PauseOneIn / 4) == 0)
        {
            var (level, owed) = (LevelManager.Instance, HeartOwed());
            PauseAndResume();
            CheckHeartSpent(level, owed, "a pause on the lose screen");
        }

        var lose = UIManager.Instance!.loseParent!;
        var wallet = ScoreManager.Instance;
        var goals = LevelHelper.Instance;
        var tuning = ABManager.Instance;
        var buy = lose.GetComponentInChildren<LevelFailGetMoveButton>();
        // A bot that wins as often as this one always has the coins: one affordable loss in a few is restarted all
        // the same, so that both ways off the lose screen are played.
        var restartAnyway = _dice.Range(0, RestartOneIn) == 0;
        if (!restartAnyway && buy is not null && wallet is not null && goals is not null && tuning is not null && wallet.coin >= tuning.retry_level_additional_move_cost)
        {
            var coinsBefore = wallet.coin;
            var movesBefore = Math.Max(goals.moveCount, 0);
            var spentBefore = _hearts.SpentInLevel;
            var heartsBefore = wallet.heart;
            _bot.Click(buy.GameObject);
            if (_hearts.SpentInLevel != spentBefore)
            {
                Fault($"buying moves cost a heart ({Where()})");
            }

            // The level is back in play: the heart its loss took comes back.
            if (spentBefore > 0)
            {
                if (wallet.heart < heartsBefore + 1)
                {
                    Fault($"buying moves did not give back the lost level's heart ({Where()})");
                }

                _hearts.HeartGivenBack();
            }

            if (IsLoseScreenOpen)
            {
                Fault($"the lose screen stayed open after buying moves with {coinsBefore} coins ({Where()})");
                Recover();
                return;
            }

            _bought++;
            _coinsBeforeMove = wallet.coin;
            // A top-model gem that clears in the collector during the click pays its eight coins on top.
            var paid = coinsBefore - wallet.coin;
            var late = tuning.retry_level_additional_move_cost - paid;
            if (late < 0 || late % TopGemCoins != 0 || goals.moveCount != movesBefore + tuning.retry_level_additional_move_reward_count)
            {
                Fault(string.Create(CultureInfo.InvariantCulture,
                    $"buying moves took {paid} coins for {goals.moveCount - movesBefore} moves, not {tuning.retry_level_additional_move_cost} for {tuning.retry_level_additional_move_reward_count} ({Where()})"));
            }

            CheckWallet("after buying moves");
            return;
        }

        var restart = lose.GetComponentInChildren<RestartButton>();
        if (restart is null)
        {
            Fault($"the lose screen has no restart button ({Where()})");
            Recover();
            return;
        }

        _restarts++;
        var (lost, heartOwed) = (LevelManager.Instance, HeartOwed());
        _bot.Click(restart.GameObject);
        CheckHeartSpent(lost, heartOwed, "restarting a lost level");
        if (UIManager.Instance?.heartNotEnoughTab is { ActiveSelf: true })
        {
            if (!GetAHeart())
            {
                Recover();
                return;
            }

            _bot.Click(restart.GameObject);
        }

        if (!_bot.RunUntil(() => !ReferenceEquals(GridManager.Instance, board) && IsBoardReady(), ButtonLimitSeconds))
        {
            Fault($"the restart button did not restart the level within {ButtonLimitSeconds} s ({Where()})");
            Recover();
        }
    }

    /// <summary>Whether leaving the lost level now must cost a heart: its one heart is not spent yet and there is one.</summary>
    private bool HeartOwed() => _hearts.Level == LevelManager.Instance && _hearts.SpentInLevel == 0 && (ScoreManager.Instance?.heart ?? 0) > 0;

    /// <summary>A fault unless <paramref name="level"/> has now spent its heart, when it owed one.</summary>
    private void CheckHeartSpent(LevelManager? level, bool owed, string what)
    {
        if (_hearts.Level != level || (owed && _hearts.SpentInLevel != 1))
        {
            Fault($"{what} did not cost the lost level's heart ({Where()})");
        }
    }

    /// <summary>
    /// Restart found no heart and opened the lacking-hearts tab: one is bought in the store when the coins allow,
    /// through the tab's store button and the home screen; otherwise the tab is closed and the refill clock waited for.
    /// False, after a fault, when neither gave a heart.
    /// </summary>
    private bool GetAHeart()
    {
        var ui = UIManager.Instance!;
        var tab = ui.heartNotEnoughTab!;
        var wallet = ScoreManager.Instance!;
        var tuning = ABManager.Instance!;
        var cost = tuning.heartCostsOnStoreList.Count > 0 ? tuning.heartCostsOnStoreList[0] : double.PositiveInfinity;
        if (wallet.coin >= cost && tab.GetComponentInChildren<MoneyPlusButton>() is { } toStore)
        {
            _bot.Click(toStore.GameObject);
            var item = ui.homeTabPopUp?.GetComponentsInChildren<HeartItemOnStore>().Find(i => i.index == 0);
            if (item?.button is not { } buy || HomeTabUIManager.Instance is not { playButton: { } play } home || home.tabButtons.Count <= HomeTabs.Play)
            {
                Fault($"the lacking-hearts tab did not lead to the heart store ({Where()})");
                return false;
            }

            var (coinsBefore, heartsBefore) = (wallet.coin, wallet.heart);
            _bot.Click(buy.GameObject);
            // A top-model gem that clears in the collector during the click pays its eight coins on top.
            var late = cost - (coinsBefore - wallet.coin);
            if (wallet.heart != heartsBefore + item.giveAmount || late < 0 || late % TopGemCoins != 0)
            {
                Fault(string.Create(CultureInfo.InvariantCulture,
                    $"buying {item.giveAmount} hearts for {cost} coins gave {wallet.heart - heartsBefore} for {coinsBefore - wallet.coin} ({Where()})"));
            }

            _heartsBought += (long)item.giveAmount;
            // Back to the lost level as a player goes: the home screen's play tab and its play button.
            _bot.Click(home.tabButtons[HomeTabs.Play].GameObject);
            _bot.Click(play);
            if (ui.homeTabPopUp is { ActiveSelf: true })
            {
                Fault($"the home screen's play button did not close it after a heart was bought ({Where()})");
                return false;
            }

            return wallet.heart > 0;
        }

        // The cross, not the store button, which closes the tab too.
        if (tab.GetComponentsInChildren<NotEnoughHeartTabCloseIcon>().Find(c => c.GetComponent<MoneyPlusButton>() is null) is { } close)
        {
            _bot.Click(close.GameObject);
        }

        _heartWaits++;
        var period = tuning.heart_renewal_time * 60.0;
        if (!_bot.RunUntil(() => wallet.heart > 0, period + 5.0))
        {
            Fault(string.Create(CultureInfo.InvariantCulture, $"no heart came back within a refill period of {period} s ({Where()})"));
            return false;
        }

        return true;
    }

    private void PauseAndResume()
    {
        _pauses++;
        _host.NotifyApplicationPause(true);
        _bot.Step(2);
        _host.NotifyApplicationPause(false);
        _bot.Step();
        CheckWallet("after a pause and resume");
    }

    private void CheckAfterMove()
    {
        if (CanPress && IsBoardReady())
        {
            foreach (var problem in BotPlayer.CheckBoard())
            {
                Fault($"{problem} ({Where()})");
            }
        }

        if (TotalController.Instance is not null)
        {
            foreach (var problem in BotPlayer.CheckTally())
            {
                Fault($"{problem} ({Where()})");
            }
        }

        CheckWallet("after the move");
    }

    /// <summary>Coins and hearts are never negative, and the stored texts hold exactly the wallet's amounts.</summary>
    private void CheckWallet(string when)
    {
        if (ScoreManager.Instance is not { } wallet || !IsLive(wallet))
        {
            return;
        }

        CheckAmount(when, "coin", wallet.coin, ScoreManager.CoinKey);
        CheckAmount(when, "heart", wallet.heart, ScoreManager.HeartKey);
    }

    private void CheckAmount(string when, string what, double amount, string key)
    {
        if (!double.IsFinite(amount) || amount < 0)
        {
            Fault(string.Create(CultureInfo.InvariantCulture, $"{when}: the wallet holds {amount} {what}s ({Where()})"));
        }

        if (!_host.Settings.HasKey(key))
        {
            return;
        }

        var text = _host.Settings.GetString(key);
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out var stored) || stored != amount)
        {
            Fault(string.Create(CultureInfo.InvariantCulture, $"{when}: the stored \"{key}\" reads \"{text}\" but the wallet holds {amount} ({Where()})"));
        }
    }

    /// <summary>After a fault: the stored level again, from its start, so one fault does not become a thousand.</summary>
    private void Recover()
    {
        if (ScenesManager.Instance is { } scenes && IsLive(scenes))
        {
            scenes.LoadScene();
        }
        else
        {
            _host.Scenes.LoadScene(0);
        }

        _bot.Step();
    }

    private void SampleMemory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        _memory.Add(new SoakMemorySample(_moves, GC.GetTotalMemory(forceFullCollection: true)));
    }

    private void OnLogWritten(LogEntry entry)
    {
        if (entry.Level != LogLevel.Info)
        {
            Fault($"the log says ({entry.Level}): {entry.Message} ({Where()})");
        }
    }

    private string Where() => string.Create(CultureInfo.InvariantCulture,
        $"move {_moves}, {_host.Scenes.ActiveScene.Name}, game time {_host.Time.Elapsed:0.00} s");

    private void Fault(string message)
    {
        _faultCount++;
        if (_faults.Count < _settings.MaxFaultLines)
        {
            _faults.Add(message);
        }
    }
}
