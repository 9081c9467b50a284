/*
 * Checks that the payout of a won level reaches the same end state whether it ran through or was
 * cut short. The theory settles a harness level over DyingStore, which passes a set number of
 * writes to an in-memory store and then throws, and starts a second host on what that store kept.
 * The other tests store a record by hand, through WinSettlement.Begin or as plain text, and call
 * FinishUnsettled directly. Results are read from the stored keys and events, which are all a
 * restarted game would have.
 */
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Levels;
using GemFuse.Game.Services;
using GemFuse.Game.Tests.Harness;

namespace GemFuse.Game.Tests.Levels;

/// <summary>A won level's settlement cut short between any two of its writes, as a kill or a power cut would.</summary>
public sealed class WinSettlementTests
{
    private const int Reward = 40;
    private static readonly string[] Board = ["34534", "45245", "53453", "42534", "11125"];

    /// <summary>The settlement's writes: its record, the coins, the completion event, the played-level count, the
    /// level position, the record's removal.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_settlement_cut_after_any_of_its_writes_is_finished_exactly_once_at_the_next_start(int writesMade)
    {
        // No limit applies until DieAfter is called, so whatever the level writes while starting
        // does not use up the count.
        var file = new DyingStore();
        using (var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, goals: [(GemModels.Model1, 30)]), options: new GameHostOptions { Settings = new StoredSettings(file) }, beforeStart: AddSequence))
        {
            var flow = LevelManager.Instance!;
            // The finished state and the reward are set by hand, so SettleWin can run without the
            // board being played.
            flow.isGameFinished = true;
            flow.isLevelCompleted = true;
            ScoreManager.Instance!.thisLevelReward = Reward;

            // With 1 only the record gets through and the coin write throws; with 6 every listed
            // write passes, and the next start must not settle again.
            file.DieAfter(writesMade);
            try
            {
                flow.SettleWin();
            }
            catch (IOException)
            {
                // The game is gone from here on.
            }
        }

        // Built on Survivor and not on the dying store: the next game sees only the writes that
        // arrived, and its own are not limited.
        var survived = new StoredSettings(file.Survivor);
        using (var next = new GameHost(new GameHostOptions { Settings = survived, Log = new GameLog(), RethrowExceptions = true }))
        {
            // The second host gets just this component and one frame, and the settlement has to be
            // finished by then.
            AddSequence(next);
            next.Step(1f / 60f);
        }

        // The store began empty, so one settlement gives 40 coins, level 2 and index 1. Paying the
        // reward twice would give 80.
        Assert.Equal("40", file.Survivor.TryGetString(ScoreManager.CoinKey, out var coins) ? coins : null);
        Assert.True(file.Survivor.TryGetInt(LevelManager.TotalPlayedLevelKey, out var level) && level == 2);
        Assert.True(file.Survivor.TryGetInt(ScenesManager.LevelIndexKey, out var index) && index == 1);
        // Single fails on no event as well as on two, so a lost completion and a repeated one are
        // both caught.
        Assert.Single(file.Survivor.ReadEvents(), e => e.Name == Vantor.LevelCompletedEvent && e.Level == 1);
        Assert.False(file.Survivor.HasKey(WinSettlement.Key));
    }

    [Fact]
    public void A_record_whose_values_were_changed_since_moves_only_what_is_still_unsettled()
    {
        var settings = StoredSettings.InMemory();
        // The stored values are then set to disagree with the record in part. Coins already stand
        // at 70, the record's after value, and stay; the count still equals the record's level 4
        // and moves to 5; index 9 is not the record's 3 and is left alone.
        WinSettlement.Begin(settings, level: 4, levelIndex: 3, coinsBefore: "10", coinsAfter: "70");
        settings.SetInt(LevelManager.TotalPlayedLevelKey, 4);
        settings.SetInt(ScenesManager.LevelIndexKey, 9);
        settings.SetString(ScoreManager.CoinKey, "70");
        using var host = new GameHost(new GameHostOptions { Settings = settings, Log = new GameLog(), RethrowExceptions = true });

        Assert.True(WinSettlement.FinishUnsettled(settings, host.Log));

        Assert.Equal(5, settings.GetInt(LevelManager.TotalPlayedLevelKey));
        Assert.Equal(9, settings.GetInt(ScenesManager.LevelIndexKey));
        Assert.Equal("70", settings.GetString(ScoreManager.CoinKey));
        Assert.Single(settings.ReadEvents(), e => e.Name == Vantor.LevelCompletedEvent && e.Level == 4);
        // The first call removed the record, so a second finds none and returns false.
        Assert.False(WinSettlement.FinishUnsettled(settings, host.Log));
    }

    [Fact]
    public void A_record_of_a_settlement_that_sends_no_completion_event_is_finished_without_one()
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt(LevelManager.TotalPlayedLevelKey, 4);
        settings.SetString(ScoreManager.CoinKey, "10");
        // Stored coins equal coinsBefore here, so the payment counts as still due and moves them
        // from 10 to 70.
        WinSettlement.Begin(settings, level: 4, levelIndex: 3, coinsBefore: "10", coinsAfter: "70", sendsCompletion: false);
        using var host = new GameHost(new GameHostOptions { Settings = settings, Log = new GameLog(), RethrowExceptions = true });

        Assert.True(WinSettlement.FinishUnsettled(settings, host.Log));

        Assert.Equal(5, settings.GetInt(LevelManager.TotalPlayedLevelKey));
        Assert.Equal("70", settings.GetString(ScoreManager.CoinKey));
        Assert.DoesNotContain(settings.ReadEvents(), e => e.Name == Vantor.LevelCompletedEvent);
    }

    [Fact]
    public void A_damaged_record_is_removed_with_a_warning_and_settles_nothing()
    {
        var settings = StoredSettings.InMemory();
        settings.SetString(WinSettlement.Key, "four;;;");
        using var log = new GameLog();

        // True although nothing is paid: the result tells that a record was found and dealt with,
        // not that values moved.
        Assert.True(WinSettlement.FinishUnsettled(settings, log));

        Assert.False(settings.HasKey(WinSettlement.Key));
        Assert.False(settings.HasKey(LevelManager.TotalPlayedLevelKey));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no settlement record", StringComparison.Ordinal));
    }

    private static void AddSequence(GameHost host)
    {
        // Serves the harness as its beforeStart hook and the second host directly, so both games
        // have a ScenesManager.
        using (host.Scenes.BeginConstruction())
        {
            new GameObject(host, "ScenesManager").AddComponent<ScenesManager>();
        }
    }

    /// <summary>A settings file whose game dies after a given number of further writes: what was written before stays,
    /// nothing after it arrives.</summary>
    private sealed class DyingStore : ISettingsStore
    {
        /// <summary>
        /// Null means no limit: it does not match the 0 in Write, and decrementing null leaves it
        /// null.
        /// </summary>
        private int? _writesLeft;

        public InMemorySettingsStore Survivor { get; } = new();

        public void DieAfter(int writes) => _writesLeft = writes;

        public bool TryGetInt(string key, out int value) => Survivor.TryGetInt(key, out value);

        public bool TryGetString(string key, out string value) => Survivor.TryGetString(key, out value);

        public bool HasKey(string key) => Survivor.HasKey(key);

        public IReadOnlyList<StoredEvent> ReadEvents() => Survivor.ReadEvents();

        public void SetInt(string key, int value)
        {
            // The count is checked before the value is passed on, so a refused write leaves
            // Survivor untouched.
            Write();
            Survivor.SetInt(key, value);
        }

        public void SetString(string key, string value)
        {
            Write();
            Survivor.SetString(key, value);
        }

        public void DeleteKey(string key)
        {
            Write();
            Survivor.DeleteKey(key);
        }

        public void AppendEvent(string name, int? level, DateTimeOffset at)
        {
            Write();
            Survivor.AppendEvent(name, level, at);
        }

        /// <summary>
        /// Releases nothing, as Survivor is still read after the first game has been disposed.
        /// </summary>
        public void Dispose()
        {
        }

        private void Write()
        {
            // The throw comes before the decrement, so the count stays at 0 and later writes fail
            // too. After DieAfter(2) it goes 2, 1, 0, and the third write throws.
            if (_writesLeft is 0)
            {
                throw new IOException("The game was killed.");
            }

            _writesLeft--;
        }
    }
}
