using System.Globalization;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;
using GemFuse.Game.Economy;
using GemFuse.Game.Levels;
using GemFuse.Game.Services;

namespace GemFuse.Tests;

/// <summary>
/// The game as a real process ended by real signals on its result screens: what logout, a closing terminal, Ctrl+C
/// and a kill send. A won level must be kept exactly once, and the closing signals end the game as the window's close
/// button does.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class SignalTests
{
    /// <summary>
    /// The usual Unix signal numbers, kept as constants because attribute arguments must be
    /// constant.
    /// </summary>
    private const int Hangup = 1;
    private const int Interrupt = 2;
    private const int Kill = 9;
    private const int Terminate = 15;

    [UnixTheory]
    [InlineData(Terminate)]
    [InlineData(Interrupt)]
    [InlineData(Hangup)]
    [InlineData(Kill)]
    public void A_win_ended_by_a_signal_on_its_screen_is_kept_once_and_the_next_start_goes_on_from_it(int signal)
    {
        using var data = new TempDirectory();
        string reward;
        using (var game = GameProcess.Start("win", "--data-dir", data.Path, "--headless", "--frames", "100000000", "--seed", "3"))
        {
            reward = GameProcess.Expect(game, "win-screen")[0];
            game.Signal(signal);
            var exit = game.WaitForExit();
            if (signal != Kill)
            {
                Assert.True(exit == 0, $"exit code {exit}: {game.Errors}");
                Assert.DoesNotContain("Exception", game.Errors, StringComparison.Ordinal);
            }
        }

        AssertSettledOnce(data.Path, reward);

        // The next start goes on from level 2 and settles nothing again.
        var again = ProgramRun.Of("--data-dir", data.Path, "--headless", "--frames", "600", "--seed", "3");
        Assert.True(again.ExitCode == 0, again.Error);
        AssertSettledOnce(data.Path, reward);
        using var settings = StoredSettings.Open(data.Path, new GameLog());
        Assert.Contains(settings.ReadEvents(), e => e.Name == Vantor.LevelStartedEvent && e.Level == 2);
    }

    /// <summary>The win is settled the moment the last goal is met: a signal or a kill in the 1.85 s before "Level
    /// complete!" shows keeps it as one on the screen does.</summary>
    [UnixTheory]
    [InlineData(Terminate)]
    [InlineData(Kill)]
    public void A_win_ended_before_its_screen_opens_is_kept_once(int signal)
    {
        using var data = new TempDirectory();
        string reward;
        using (var game = GameProcess.Start("win", "--data-dir", data.Path, "--headless", "--frames", "100000000", "--seed", "3"))
        {
            reward = GameProcess.Expect(game, "won")[0];
            game.Signal(signal);
            var exit = game.WaitForExit();
            if (signal != Kill)
            {
                Assert.True(exit == 0, $"exit code {exit}: {game.Errors}");
            }
        }

        AssertSettledOnce(data.Path, reward);
    }

    [UnixTheory]
    [InlineData(Terminate)]
    [InlineData(Interrupt)]
    [InlineData(Hangup)]
    [InlineData(Kill)]
    public void A_signal_or_a_kill_on_the_lose_screen_ends_the_game_and_the_lost_level_has_cost_its_heart(int signal)
    {
        using var data = new TempDirectory();
        using (var game = GameProcess.Start("lose", "--data-dir", data.Path, "--headless", "--frames", "100000000", "--seed", "3"))
        {
            Assert.Equal("4", GameProcess.Expect(game, "lose-screen")[0]);
            game.Signal(signal);
            var exit = game.WaitForExit();
            if (signal != Kill)
            {
                Assert.True(exit == 0, $"exit code {exit}: {game.Errors}");
                Assert.DoesNotContain("Exception", game.Errors, StringComparison.Ordinal);
            }
        }

        AssertLostOnce(data.Path);
    }

    /// <summary>The moves are out and the lose check waits its two seconds for fusions: a closing signal then decides
    /// the level lost at once, heart and failure event, as the window's close button does.</summary>
    [UnixTheory]
    [InlineData(Terminate)]
    [InlineData(Interrupt)]
    [InlineData(Hangup)]
    public void A_closing_signal_in_the_two_seconds_before_the_lose_screen_loses_the_level_with_its_heart(int signal)
    {
        using var data = new TempDirectory();
        using (var game = GameProcess.Start("lose", "--data-dir", data.Path, "--headless", "--frames", "100000000", "--seed", "3"))
        {
            Assert.Equal("5", GameProcess.Expect(game, "out-of-moves")[0]);
            game.Signal(signal);
            var exit = game.WaitForExit();
            Assert.True(exit == 0, $"exit code {exit}: {game.Errors}");
        }

        AssertLostOnce(data.Path);
    }

    [UnixTheory(Window = true)]
    [InlineData("win", Hangup)]
    [InlineData("lose", Terminate)]
    public void A_closing_signal_closes_the_window_as_its_close_button_does(string screen, int signal)
    {
        using var data = new TempDirectory();
        using (var game = GameProcess.Start(screen, "--data-dir", data.Path, "--size", "360x640", "--seed", "3"))
        {
            GameProcess.Expect(game, screen + "-screen");
            game.Signal(signal);
            var exit = game.WaitForExit();
            Assert.True(exit == 0, $"exit code {exit}: {game.Errors}");
            Assert.DoesNotContain("Exception", game.Errors, StringComparison.Ordinal);
        }

        using var settings = StoredSettings.Open(data.Path, new GameLog());
        if (screen == "win")
        {
            Assert.Equal(2, settings.GetInt(LevelManager.TotalPlayedLevelKey));
        }
        else
        {
            Assert.Equal("4", settings.GetString(ScoreManager.HeartKey));
        }
    }

    private static void AssertLostOnce(string dataFolder)
    {
        using var settings = StoredSettings.Open(dataFolder, new GameLog());
        Assert.Equal("4", settings.GetString(ScoreManager.HeartKey));
        Assert.Equal(1, settings.GetInt(LevelManager.TotalPlayedLevelKey, 1));
        Assert.Single(settings.ReadEvents(), e => e.Name == Vantor.LevelFailedEvent && e.Level == 1);
    }

    internal static void AssertSettledOnce(string dataFolder, string reward)
    {
        using var settings = StoredSettings.Open(dataFolder, new GameLog());
        Assert.True(double.Parse(reward, CultureInfo.InvariantCulture) > 0);
        Assert.Equal(reward, settings.GetString(ScoreManager.CoinKey));
        Assert.Equal(2, settings.GetInt(LevelManager.TotalPlayedLevelKey));
        Assert.Equal(1, settings.GetInt(ScenesManager.LevelIndexKey));
        Assert.Single(settings.ReadEvents(), e => e.Name == Vantor.LevelCompletedEvent && e.Level == 1);
    }
}
