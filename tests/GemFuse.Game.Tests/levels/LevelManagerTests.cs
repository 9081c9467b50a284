/*
 * Tests the level flow around play: stored switches, progress, the payout after a win, hearts
 * after a loss, and popups that block the board. Most tests start a real level through Start on
 * in-memory settings, then call LevelManager directly or send the host a pause, as the system
 * would. They check the live managers, the stored settings and the list of analytics events
 * together, since a pause may be the last thing the game sees before it ends. One test uses
 * LevelListHost instead, because it needs several scenes to move through.
 */
using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Levels;
using GemFuse.Game.Services;
using GemFuse.Game.Tests.Harness;

namespace GemFuse.Game.Tests.Levels;

public sealed class LevelManagerTests
{
    /// <summary>
    /// Digits fix the gem of each cell, so the board is the same in every test.
    /// </summary>
    private static readonly string[] Board = ["34534", "45245", "53453", "42534", "11125"];

    [Fact]
    public void A_first_launch_plays_level_1_with_sound_and_vibration_on_and_reports_its_start()
    {
        using var play = Start();
        var flow = LevelManager.Instance!;

        Assert.Equal(1, flow.totalPlayedLevel);
        Assert.True(flow.isAudio);
        Assert.True(flow.isVibration);
        Assert.Equal([(Vantor.LevelStartedEvent, 1)], Events(play));
    }

    /// <summary>
    /// Just the value 1 means on; the row with 2 shows that other non-zero numbers read as off.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(2, 0, false, false)]
    public void Stored_settings_other_than_1_read_as_off(int audio, int vibration, bool audioOn, bool vibrationOn)
    {
        using var play = Start(settings =>
        {
            settings.SetInt(LevelManager.AudioKey, audio);
            settings.SetInt(LevelManager.VibrationKey, vibration);
        });

        Assert.Equal((audioOn, vibrationOn), (LevelManager.Instance!.isAudio, LevelManager.Instance.isVibration));
    }

    [Fact]
    public void Completing_level_7_reports_7_and_the_next_level_starts_as_8()
    {
        using var play = Start(settings => settings.SetInt(LevelManager.TotalPlayedLevelKey, 7));
        var flow = LevelManager.Instance!;

        // The order matters: the completion is reported under the current number, 7, and the
        // increase then stores 8. No start for 8 is reported here, as no further level is opened.
        flow.LevelComplete();
        flow.IncreaseLevelIndex();

        Assert.True(flow._isCompleteEventSent);
        Assert.Equal(8, play.Host.Settings.GetInt(LevelManager.TotalPlayedLevelKey));
        // The position in the level list is stored apart from the level count; it starts at 0 on
        // fresh settings, so one step makes it 1.
        Assert.Equal(1, play.Host.Settings.GetInt(ScenesManager.LevelIndexKey));
        Assert.Equal([(Vantor.LevelStartedEvent, 7), (Vantor.LevelCompletedEvent, 7)], Events(play));
    }

    [Fact]
    public void A_pause_after_a_win_settles_it_once_and_the_next_level_button_then_only_loads()
    {
        using var play = Start();
        var flow = LevelManager.Instance!;
        var wallet = ScoreManager.Instance!;
        // The win is set up by hand through the flags that a finished level leaves, with a reward
        // of 40 not yet paid.
        flow.isGameFinished = true;
        flow.isLevelCompleted = true;
        wallet.thisLevelReward = 40;

        play.Host.NotifyApplicationPause(true);
        play.Host.NotifyApplicationPause(false);
        // The second pause finds the win already settled. Paying again would give 80 coins, and
        // counting again would give level 3.
        play.Host.NotifyApplicationPause(true);

        Assert.True(flow.isGamePause);
        Assert.Equal(40, wallet.coin);
        // Coins are stored as text, so they are read back with GetString.
        Assert.Equal("40", play.Host.Settings.GetString("coin"));
        Assert.Equal(2, play.Host.Settings.GetInt(LevelManager.TotalPlayedLevelKey));
        Assert.Equal(1, play.Host.Settings.GetInt(ScenesManager.LevelIndexKey));
        Assert.Equal([(Vantor.LevelStartedEvent, 1), (Vantor.LevelCompletedEvent, 1)], Events(play));

        // Moving on must leave the count at 2, because the pause has already raised it.
        flow.GetNextLevel();
        Assert.Equal(2, flow.totalPlayedLevel);
        Assert.Equal(2, play.Host.Settings.GetInt(LevelManager.TotalPlayedLevelKey));
    }

    [Fact]
    public void After_a_pause_settled_the_win_the_next_level_is_the_following_one_not_the_one_after()
    {
        // List positions count from 0, so Level01 is at 0 and the pause moves the stored position
        // to 1. Next must then open Level02; a second increase would skip to Level03 at position
        // 2.
        using var run = LevelListHost.Start(LevelListHost.Levels(3), "1,2,3", loopStart: 1);
        run.LoadStored();
        var flow = LevelManager.Instance!;
        flow.isGameFinished = true;
        flow.isLevelCompleted = true;

        run.Host.NotifyApplicationPause(true);

        Assert.Equal("Level02", run.Next());
        Assert.Equal(2, LevelManager.Instance!.totalPlayedLevel);
        Assert.Equal(1, run.Scenes.levelIndex);
    }

    [Fact]
    public void A_pause_after_a_win_whose_reward_was_paid_pays_nothing_more_but_still_settles()
    {
        using var play = Start();
        var flow = LevelManager.Instance!;
        flow.isGameFinished = true;
        flow.isLevelCompleted = true;
        // This flag marks the reward as paid, so the pause leaves the 40 coins alone but still
        // raises the level from 1 to 2.
        flow.isGainedThisLevelCoin = true;
        ScoreManager.Instance!.thisLevelReward = 40;

        play.Host.NotifyApplicationPause(true);

        Assert.Equal(0, ScoreManager.Instance.coin);
        Assert.Equal(2, flow.totalPlayedLevel);
    }

    [Fact]
    public void A_lost_level_costs_one_heart_the_moment_it_is_lost_however_often_it_is_paused_resumed_or_left()
    {
        using var play = Start();
        var flow = LevelManager.Instance!;
        // Hearts start at 5 on fresh settings, and the loss takes one at once, before any pause.
        flow.LoseLevel();

        // Stored at once: nothing that ends the game after this moment keeps the heart.
        Assert.Equal("4", play.Host.Settings.GetString("heart"));
        Assert.True(flow.isGameFinished);
        Assert.False(flow.isLevelCompleted);
        // Repeated pauses would expose a heart charged per pause: ten of them must still leave 4.
        // The level count stays at 1, since a loss is no progress.
        for (var i = 0; i < 10; i++)
        {
            play.Host.NotifyApplicationPause(true);
            play.Host.NotifyApplicationPause(false);
        }

        Assert.Equal(4, ScoreManager.Instance!.heart);
        Assert.Equal("4", play.Host.Settings.GetString("heart"));
        Assert.Equal(1, flow.totalPlayedLevel);
        Assert.Equal([(Vantor.LevelStartedEvent, 1), (Vantor.LevelFailedEvent, 1)], Events(play));
    }

    [Fact]
    public void Moves_bought_after_a_loss_give_its_heart_back_and_running_out_again_is_a_loss_of_its_own()
    {
        using var play = Start();
        var flow = LevelManager.Instance!;

        flow.LoseLevel();
        // Resuming returns the heart, 4 back to 5, and clears the finished flag, so the pause that
        // follows has no loss to charge.
        flow.ResumeLostLevel();
        Assert.Equal("5", play.Host.Settings.GetString("heart"));
        Assert.False(flow.isGameFinished);
        play.Host.NotifyApplicationPause(true);
        Assert.Equal(5, ScoreManager.Instance!.heart);

        // The second loss takes a heart again and sends its own event, which is why two failures
        // are listed.
        flow.LoseLevel();
        Assert.Equal("4", play.Host.Settings.GetString("heart"));
        Assert.Equal([(Vantor.LevelStartedEvent, 1), (Vantor.LevelFailedEvent, 1), (Vantor.LevelFailedEvent, 1)], Events(play));
    }

    [Fact]
    public void A_loss_with_no_heart_left_takes_none_later_even_when_one_comes_back()
    {
        // With no heart to take, the loss charges nothing and leaves no debt. The heart added
        // later survives the pause, and resuming returns none because none was taken: the result
        // is 1, neither 0 nor 2.
        using var play = Start(settings => settings.SetString(ScoreManager.HeartKey, "0"));
        var flow = LevelManager.Instance!;

        flow.LoseLevel();
        ScoreManager.Instance!.AddHeartWithMaximumThreshold(1);
        play.Host.NotifyApplicationPause(true);
        flow.ResumeLostLevel();

        Assert.Equal("1", play.Host.Settings.GetString("heart"));
    }

    [Fact]
    public void A_pause_during_play_changes_nothing()
    {
        using var play = Start();

        play.Host.NotifyApplicationPause(true);
        play.Host.NotifyApplicationPause(false);

        Assert.Equal(5, ScoreManager.Instance!.heart);
        Assert.Equal(0, ScoreManager.Instance.coin);
        // The key's absence shows that the pause wrote no progress, and the single event is the
        // level's start.
        Assert.False(play.Host.Settings.HasKey(ScenesManager.LevelIndexKey));
        Assert.Single(play.Host.Settings.ReadEvents());
    }

    [Fact]
    public void A_popup_opened_twice_and_closed_once_keeps_the_board_in_the_menu()
    {
        using var play = Start();
        var flow = LevelManager.Instance!;
        var popUp = new GameObject(play.Host, "Popup");
        var other = new GameObject(play.Host, "Other");

        // Open popups are kept as a list with repeats, and each close removes one entry. After
        // three opens and two closes, one entry for the first popup remains, so the menu state
        // holds.
        flow.PopUpOpened(popUp);
        flow.PopUpOpened(other);
        flow.PopUpOpened(popUp);
        flow.PopUpClosed(popUp);
        flow.PopUpClosed(other);
        Assert.True(flow.isInMenu);
        Assert.Equal([popUp], flow.activePopUps);

        // While a popup is open the press must not start a chain. It is released before the next
        // try, so that the later press counts as a new one.
        play.Press((0, 0));
        Assert.Empty(play.Chain);
        play.Release();

        flow.PopUpClosed(popUp);
        // A close too many is harmless: the list is already empty and the board stays playable.
        flow.PopUpClosed(popUp);
        Assert.False(flow.isInMenu);
        play.Press((0, 0));
        Assert.Equal([(0, 0)], play.Chain);
    }

    /// <summary>
    /// Starts a level that is ready for input. The callback fills the settings before the host
    /// exists, so the managers find the stored values when they start.
    /// </summary>
    private static LevelHarness Start(Action<StoredSettings>? stored = null)
    {
        var settings = StoredSettings.InMemory();
        stored?.Invoke(settings);
        return LevelHarness.Start(LevelHarness.MakeLevel(Board, goals: [(GemModels.Model1, 30)]), options: new GameHostOptions { Settings = settings }, beforeStart: host =>
        {
            using (host.Scenes.BeginConstruction())
            {
                // The scenes manager is added before the level scene loads, so the level flow can
                // reach it for its list position.
                new GameObject(host, "ScenesManager").AddComponent<ScenesManager>();
            }
        });
    }

    /// <summary>
    /// Reduces the events to name and level, in the order they were stored, so a test can compare
    /// the whole history at once.
    /// </summary>
    private static List<(string Name, int? Level)> Events(LevelHarness play) => [.. play.Host.Settings.ReadEvents().Select(e => (e.Name, e.Level))];
}
