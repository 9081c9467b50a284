/*
 * Plays small made-up levels to a win or a loss and checks what is settled, when the result screen
 * opens, and that nothing is settled a second time. Each test builds a level with one goal, starts
 * it through the harness, draws chains or sets the state by hand, lets game time run, then reads
 * the managers, the stored settings and the recorded events. A pause notification is a second way
 * into settlement besides the end of play itself, so several tests send one before, during or
 * after the wait for a screen. The managers are reached through static Instance properties, which
 * are read only after the start.
 */
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Levels;
using GemFuse.Game.Services;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Tests.Levels;

public sealed class LevelPlayTests
{
    // Row 0 is the bottom line: three 1s there, the rest mixed so no other group of three touches them.
    private static readonly string[] Board = ["34534", "45245", "53453", "42534", "11125"];

    [Fact]
    public void The_last_goal_met_on_the_last_move_wins_and_is_settled_at_once_before_its_screen_opens()
    {
        // One chain of the three bottom 1s brings the goal from 3 to met and the moves from 1 to 0
        // together, so the test also shows that the win takes precedence over running out of
        // moves.
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, moves: 1, goals: [(GemModels.Model1, 3)]));
        var ui = UIManager.Instance!;

        play.DrawChain((0, 0), (1, 0), (2, 0));

        // Everything down to the events is checked before RunFor is called, so none of it may
        // depend on the win screen's delay.
        Assert.Equal(0, play.Goals.moveCount);
        Assert.False(play.Goals.goalOptions[0].active);
        Assert.True(LevelManager.Instance!.isGameFinished);
        Assert.True(LevelManager.Instance.isLevelCompleted);

        // Settled the moment it is won: whatever ends the game from here on, the win is kept.
        Assert.Equal(2, play.Host.Settings.GetInt(LevelManager.TotalPlayedLevelKey));
        // The balance equals the reward alone, so the level began with no coins and a second
        // payment would raise it above TargetGold.
        Assert.Equal(play.Level.TargetGold, ScoreManager.Instance!.coin);
        Assert.Equal(ScoreManager.Format(play.Level.TargetGold), play.Host.Settings.GetString(ScoreManager.CoinKey));
        // Single fails on two matches as well as on none, so this guards against a repeated event
        // as much as a missing one.
        Assert.Single(play.Host.Settings.ReadEvents(), e => e.Name == Vantor.LevelCompletedEvent && e.Level == 1);
        // The two waits bracket the opening: still closed after 1.8 seconds, open by 1.9. A change
        // of the win delay has to move both numbers.
        play.RunFor(1.8);
        Assert.False(ui.winParent!.ActiveSelf);
        play.RunFor(0.1);
        Assert.True(ui.winParent.ActiveSelf);

        // The screen only shows it.
        Assert.Equal(2, play.Host.Settings.GetInt(LevelManager.TotalPlayedLevelKey));
        Assert.Equal(play.Level.TargetGold, ScoreManager.Instance.coin);
        // The moves are at 0 here too, so three more seconds outlast the two-second lose check and
        // show that the win left none running.
        play.RunFor(3.0);
        Assert.False(ui.loseParent!.ActiveSelf);
        Assert.DoesNotContain(play.Host.Settings.ReadEvents(), e => e.Name == Vantor.LevelFailedEvent);

        // The desktop sends one pause when the window closes: nothing is settled twice.
        play.Host.NotifyApplicationPause(true);

        Assert.Equal(2, play.Host.Settings.GetInt(LevelManager.TotalPlayedLevelKey));
        Assert.Equal(play.Level.TargetGold, ScoreManager.Instance!.coin);
        Assert.Single(play.Host.Settings.ReadEvents(), e => e.Name == Vantor.LevelCompletedEvent && e.Level == 1);
    }

    /// <summary>A win is settled as the win screen's next-level button would settle it: the completion event only
    /// while the remote flag isRemoveAdsOn is off, also when a pause comes before the screen opens.</summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 0)]
    [InlineData(true, true, 0)]
    public void The_completion_event_of_a_win_follows_the_remove_ads_flag(bool removeAds, bool pausedBeforeTheScreen, int completions)
    {
        // The flag is set in beforeStart because the manager that carries it has to exist before
        // the level starts and reads its tuning.
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, moves: 1, goals: [(GemModels.Model1, 3)]),
            beforeStart: host => TuningFile.Shipped!.CreateManager(host).isRemoveAdsOn = removeAds);

        play.DrawChain((0, 0), (1, 0), (2, 0));
        // Pausing and resuming without a frame between them makes the pause handler run while the
        // win is settled but its screen is still closed. It must neither add the withheld event
        // nor advance the level again.
        if (pausedBeforeTheScreen)
        {
            play.Host.NotifyApplicationPause(true);
            play.Host.NotifyApplicationPause(false);
        }

        // Two seconds lie just past the opening of the win screen, so the count below covers both
        // the settlement and the screen.
        play.RunFor(2.0);

        Assert.True(UIManager.Instance!.winParent!.ActiveSelf);
        Assert.Equal(2, play.Host.Settings.GetInt(LevelManager.TotalPlayedLevelKey));
        Assert.Equal(play.Level.TargetGold, ScoreManager.Instance!.coin);
        Assert.Equal(completions, play.Host.Settings.ReadEvents().Count(e => e.Name == Vantor.LevelCompletedEvent));
    }

    [Fact]
    public void A_win_the_pause_handler_finds_unsettled_reports_its_completion_whatever_the_remove_ads_flag()
    {
        // A goal of 30 that no chain is drawn for keeps normal play from winning. The flags set by
        // hand below then give a finished, completed level that the usual settlement has not
        // passed through.
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, goals: [(GemModels.Model1, 30)]),
            beforeStart: host => TuningFile.Shipped!.CreateManager(host).isRemoveAdsOn = true);
        var flow = LevelManager.Instance!;
        flow.isGameFinished = true;
        flow.isLevelCompleted = true;

        // The pause handler has to do the whole settlement here: it advances the level from 1 to 2
        // and records the event although isRemoveAdsOn is true, unlike a win settled in play.
        play.Host.NotifyApplicationPause(true);

        Assert.Equal(2, play.Host.Settings.GetInt(LevelManager.TotalPlayedLevelKey));
        Assert.Single(play.Host.Settings.ReadEvents(), e => e.Name == Vantor.LevelCompletedEvent);
    }

    [Fact]
    public void A_win_while_the_settings_file_refuses_writes_is_paid_counted_and_advanced_once_and_stored_when_it_accepts_them()
    {
        var store = new RefusingSettingsStore();
        // The store is wrapped in StoredSettings, so the test can compare what the game sees in
        // memory with what reached the store beneath.
        using var play = LevelHarness.Start(
            LevelHarness.MakeLevel(Board, moves: 1, goals: [(GemModels.Model1, 3)]),
            options: new GemFuse.Engine.GameHostOptions { Settings = new GemFuse.Engine.Storage.StoredSettings(store) });
        var settings = play.Host.Settings;

        // Refusal begins only after the start, so the writes of the start-up are not affected and
        // the win is the first thing held back.
        store.Refusing = true;
        play.DrawChain((0, 0), (1, 0), (2, 0));
        // Five seconds carry play past the win screen, and the two pauses after it give settlement
        // further chances to run. Refused writes must not make any of them count the win as
        // unsettled.
        play.RunFor(5.0);
        play.Host.NotifyApplicationPause(true);
        play.Host.NotifyApplicationPause(false);
        play.Host.NotifyApplicationPause(true);

        Assert.True(store.RefusedWrites > 0);
        Assert.Equal(GemFuse.Engine.Storage.SettingsProblemKind.NotSaving, settings.Problem?.Kind);
        Assert.Equal("Progress is not saved right now: another program holds the settings file.", settings.Problem?.Notice);
        // The values in memory are already right while the store refuses, so play can go on with
        // them.
        Assert.Equal(play.Level.TargetGold, ScoreManager.Instance!.coin);
        Assert.Equal(2, settings.GetInt(LevelManager.TotalPlayedLevelKey));

        store.Refusing = false;
        // One call writes everything held back, and a true result means that nothing is left
        // pending.
        Assert.True(settings.TryWritePending());

        Assert.Null(settings.Problem);
        // These reads go to the inner store, because the settings object would answer from memory
        // even if nothing had been written.
        Assert.True(store.Inner.TryGetString(ScoreManager.CoinKey, out var coins));
        Assert.Equal(play.Level.TargetGold, double.Parse(coins, System.Globalization.CultureInfo.CurrentCulture));
        Assert.True(store.Inner.TryGetInt(LevelManager.TotalPlayedLevelKey, out var played));
        Assert.Equal(2, played);
        Assert.Single(store.Inner.ReadEvents(), e => e.Name == Vantor.LevelCompletedEvent && e.Level == 1);
    }

    [Fact]
    public void Running_out_of_moves_with_goals_open_opens_the_lose_screen_two_seconds_later_and_the_loss_costs_one_heart_at_once()
    {
        // Two chains on a board of 25 cells cannot bring 500 gems, so only the moves can end this
        // level.
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, moves: 2, goals: [(GemModels.ModelAll, 500)]));
        var ui = UIManager.Instance!;

        play.DrawChain((0, 0), (1, 0), (2, 0));
        play.WaitForInput();
        // The first chain changed the board, so the second has to be searched for. A null here
        // means that no chain of three was left.
        play.DrawChain(play.FindChain(3)!);

        Assert.Equal(0, play.Goals.moveCount);
        Assert.False(play.Selection.isActive);
        Assert.True(play.Goals.IsLoseCheckRunning);
        // 1.9 seconds and then 2.1 in all bracket the two-second wait from both sides.
        play.RunFor(1.9);
        Assert.False(ui.loseParent!.ActiveSelf);
        play.RunFor(0.2);
        Assert.True(ui.loseParent.ActiveSelf);
        Assert.True(LevelManager.Instance!.isInMenu);
        Assert.Contains(play.Host.Settings.ReadEvents(), e => e.Name == Vantor.LevelFailedEvent && e.Level == 1);
        Assert.False(ui.winParent!.ActiveSelf);
        // The heart count is stored as text. It went from 5 to 4, and the pause below would bring
        // it to 3 if it charged the loss again.
        Assert.Equal("4", play.Host.Settings.GetString(ScoreManager.HeartKey));

        play.Host.NotifyApplicationPause(true);
        play.Host.NotifyApplicationPause(false);
        Assert.Equal(4, ScoreManager.Instance!.heart);
    }

    [Fact]
    public void A_pause_in_the_two_seconds_before_the_lose_screen_decides_the_level_lost_at_once()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, moves: 1, goals: [(GemModels.ModelAll, 500)]));
        play.DrawChain((0, 0), (1, 0), (2, 0));
        // Half a second leaves 1.5 seconds of the lose check open, so the pause arrives while the
        // level is still undecided.
        play.RunFor(0.5);
        Assert.True(play.Goals.IsLoseCheckRunning);

        // The window closing (or losing focus) now: its one pause settles the level as the wait would have.
        play.Host.NotifyApplicationPause(true);

        Assert.False(play.Goals.IsLoseCheckRunning);
        Assert.Single(play.Host.Settings.ReadEvents(), e => e.Name == Vantor.LevelFailedEvent && e.Level == 1);
        Assert.Equal("4", play.Host.Settings.GetString(ScoreManager.HeartKey));
        // One frame is enough for the screen: the pause ended the wait, so the remaining 1.5
        // seconds are not waited out.
        play.Step();
        Assert.True(UIManager.Instance!.loseParent!.ActiveSelf);

        // A fusion after it decides nothing: the level stays lost, with one heart and one failure.
        play.Host.NotifyApplicationPause(false);
        // 500 is the whole goal, so this count would win the level if a decided loss could still
        // be turned.
        play.Goals.CheckModel(GemModels.Model2, 500);
        play.RunFor(2.5);
        Assert.False(UIManager.Instance.winParent!.ActiveSelf);
        // The default of 1 makes a key that was never written count as level 1, so the check fails
        // only when the level was advanced.
        Assert.Equal(1, play.Host.Settings.GetInt(LevelManager.TotalPlayedLevelKey, 1));
        Assert.Equal(4, ScoreManager.Instance!.heart);
        Assert.Single(play.Host.Settings.ReadEvents(), e => e.Name == Vantor.LevelFailedEvent);
    }

    [Fact]
    public void Counts_after_the_lose_screen_opened_report_no_second_failure_and_leave_input_alone()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, moves: 1, goals: [(GemModels.ModelAll, 500)]));
        play.DrawChain((0, 0), (1, 0), (2, 0));
        // The lose check takes two seconds, so 2.1 is just enough for the screen to be open and
        // the first failure recorded.
        play.RunFor(2.1);
        Assert.True(UIManager.Instance!.loseParent!.ActiveSelf);

        // Late fusions in the collector, one after another while the lose screen shows.
        for (var i = 0; i < 4; i++)
        {
            // The moves are still at 0, the state in which a count could start a lose check. Four
            // rounds of 0.7 seconds make 2.8, long enough for a check begun in the first round to
            // end and report again.
            play.Goals.CheckModel(GemModels.Model2, 1);
            Assert.False(play.Goals.IsLoseCheckRunning);
            play.RunFor(0.7);
        }

        Assert.Single(play.Host.Settings.ReadEvents(), e => e.Name == Vantor.LevelFailedEvent);

        // Moves bought after them: input comes back and stays on, and running out again is a failure of its own.
        play.Goals.AddBoughtMoves(1);
        UIManager.Instance.CloseLoseScreen();
        play.WaitForInput();
        // One move is left, so a count that comes in now must not switch the input off as it would
        // with none.
        play.Goals.CheckModel(GemModels.Model2, 1);
        Assert.True(play.Selection.isActive);
        play.DrawChain(play.FindChain(3)!);
        play.RunFor(2.1);
        Assert.True(UIManager.Instance.loseParent.ActiveSelf);
        // One failure belongs to each time the moves ran out: the first at the start, the second
        // after the bought move was spent.
        Assert.Equal(2, play.Host.Settings.ReadEvents().Count(e => e.Name == Vantor.LevelFailedEvent));
    }

    [Fact]
    public void A_goal_met_by_a_late_fusion_after_the_lose_screen_opened_leaves_the_level_lost()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, moves: 1, goals: [(GemModels.ModelAll, 500)]));
        play.DrawChain((0, 0), (1, 0), (2, 0));
        play.RunFor(2.1);
        Assert.True(UIManager.Instance!.loseParent!.ActiveSelf);

        play.Goals.CheckModel(GemModels.Model2, 500);
        play.RunFor(2.0);
        // The pause handler settles a completed level it finds unsettled, so pausing here would
        // expose a win that the late count had wrongly marked.
        play.Host.NotifyApplicationPause(true);

        Assert.False(UIManager.Instance.winParent!.ActiveSelf);
        Assert.False(LevelManager.Instance!.isLevelCompleted);
        Assert.Equal(1, play.Host.Settings.GetInt(LevelManager.TotalPlayedLevelKey, 1));
        Assert.DoesNotContain(play.Host.Settings.ReadEvents(), e => e.Name == Vantor.LevelCompletedEvent);
    }

    [Fact]
    public void Moves_that_come_back_during_the_lose_check_keep_the_level_going_and_input_returns()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, moves: 1, goals: [(GemModels.ModelAll, 500)]));

        play.DrawChain((0, 0), (1, 0), (2, 0));
        play.RunFor(1.0);
        // The moves come back one second into the two-second check. The 1.5 seconds after it bring
        // the total to 2.5, past the point where the screen would have opened, so the check has to
        // look at the moves again before it decides.
        play.Goals.SetMoveCount(3);
        play.RunFor(1.5);

        Assert.False(UIManager.Instance!.loseParent!.ActiveSelf);
        play.WaitForInput();
        Assert.Equal(3, play.Goals.moveCount);
        Assert.DoesNotContain(play.Host.Settings.ReadEvents(), e => e.Name == Vantor.LevelFailedEvent);
    }
}
