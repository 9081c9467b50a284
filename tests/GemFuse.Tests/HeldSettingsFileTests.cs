using System.Diagnostics;
using System.Globalization;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;
using GemFuse.Game.Economy;
using GemFuse.Game.Levels;

namespace GemFuse.Tests;

/// <summary>
/// The game as a real process while another real process holds its settings file, or with a file it can read but
/// not write: nothing earned is lost, whether the game is closed or killed, and stored progress is never shown as
/// lost.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class HeldSettingsFileTests
{
    private const int Terminate = 15;
    private const int Kill = 9;

    [UnixTheory]
    [InlineData(Terminate)]
    [InlineData(Kill)]
    public void A_win_while_another_program_holds_the_settings_file_survives_a_close_or_a_kill_and_the_next_start_stores_it(int signal)
    {
        using var data = new TempDirectory();
        StoreProgress(data.Path, coins: null);
        var journal = Path.Combine(data.Path, StoredSettings.JournalFileName);
        string reward;
        using (var holder = SettingsFileHolder.Start(data.Path, exclusive: false))
        {
            using (var game = GameProcess.Start("win", "--data-dir", data.Path, "--headless", "--frames", "100000000", "--seed", "3"))
            {
                var seen = new List<string>();
                reward = GameProcess.Expect(game, "win-screen", seen)[0];
                Assert.Contains("notice Progress is not saved right now: another program holds the settings file.", seen);
                game.Signal(signal);
                var exit = game.WaitForExit();
                if (signal != Kill)
                {
                    Assert.True(exit == 0, $"exit code {exit}: {game.Errors}");
                    Assert.Contains("keeps them and the next start stores them", game.Errors, StringComparison.Ordinal);
                }
            }

            // Nothing of the win reached the file, which the other program still holds: the journal has it all.
            Assert.True(File.Exists(journal));
            using (var stored = StoredSettings.Open(data.Path, new GameLog()))
            {
                Assert.Equal(1, stored.GetInt(LevelManager.TotalPlayedLevelKey, 1));
            }

            holder.Release();
        }

        var next = ProgramRun.Of("--headless", "--frames", "600", "--seed", "3", "--data-dir", data.Path);

        Assert.True(next.ExitCode == 0, next.Error);
        Assert.False(File.Exists(journal));
        SignalTests.AssertSettledOnce(data.Path, reward);
    }

    /// <summary>The window's close button (or a closing signal, which closes it the same way) while the file is held:
    /// the window stays up with "Saving..." for the file's wait, then says where the progress is before it goes.</summary>
    [UnixTheory(Window = true)]
    [InlineData(Terminate)]
    public void A_window_closed_while_the_file_is_held_stays_up_saying_Saving_then_that_the_progress_is_kept(int signal)
    {
        using var data = new TempDirectory();
        StoreProgress(data.Path, coins: null);
        using var holder = SettingsFileHolder.Start(data.Path, exclusive: false);
        using var game = GameProcess.Start("win", "--data-dir", data.Path, "--size", "360x640", "--seed", "3");
        GameProcess.Expect(game, "win-screen");

        game.Signal(signal);
        var closing = game.ReadToEnd();
        var exit = game.WaitForExit();

        Assert.True(exit == 0, $"exit code {exit}: {game.Errors}");
        var saving = closing.IndexOf("notice Saving...");
        Assert.True(saving >= 0, string.Join("\n", closing));
        Assert.Equal("notice Progress is kept for the next start: another program holds the settings file.", closing[saving + 1]);
        Assert.True(File.Exists(Path.Combine(data.Path, StoredSettings.JournalFileName)));
    }

    [Fact]
    public void A_file_another_program_holds_exclusively_at_start_is_waited_for_on_the_loading_screen_then_its_progress_plays_on()
    {
        using var data = new TempDirectory();
        StoreProgress(data.Path, coins: "40");
        using var holder = SettingsFileHolder.Start(data.Path, exclusive: true);
        string[] screen;
        using (var game = GameProcess.Start("win", "--data-dir", data.Path, "--headless", "--frames", "100000000", "--seed", "3"))
        {
            GameProcess.Expect(game, "waiting");
            holder.Release();

            screen = GameProcess.Expect(game, "win-screen");
            game.Kill();
            game.WaitForExit();
            Assert.Contains("Another program holds the settings database", game.Errors, StringComparison.Ordinal);
            Assert.DoesNotContain("will not be kept", game.Errors, StringComparison.Ordinal);
        }

        var paid = 40 + double.Parse(screen[0], CultureInfo.InvariantCulture);
        Assert.Equal(paid, double.Parse(screen[1], CultureInfo.InvariantCulture));
        using var settings = StoredSettings.Open(data.Path, new GameLog());
        Assert.Equal(paid.ToString(CultureInfo.CurrentCulture), settings.GetString(ScoreManager.CoinKey));
        Assert.Equal(2, settings.GetInt(LevelManager.TotalPlayedLevelKey));
    }

    [Fact]
    public void A_settings_file_that_cannot_be_written_shows_the_stored_progress_under_the_banner_and_stays_as_it_was()
    {
        using var data = new TempDirectory();
        StoreProgress(data.Path, coins: "40");
        var database = Path.Combine(data.Path, StoredSettings.FileName);
        if (!Chattr("+i", database))
        {
            // Only where a file can be made immutable (Linux, as root, as in CI): an administrator writes any other.
            return;
        }

        try
        {
            var seen = new List<string>();
            var screen = PlayToTheWinScreen(data.Path, seen);

            Assert.Contains("notice Progress will not be kept: the settings file is read-only.", seen);
            Assert.Equal(40 + double.Parse(screen[0], CultureInfo.InvariantCulture), double.Parse(screen[1], CultureInfo.InvariantCulture));
        }
        finally
        {
            Chattr("-i", database);
        }

        using var settings = StoredSettings.Open(data.Path, new GameLog());
        Assert.Equal("40", settings.GetString(ScoreManager.CoinKey));
        Assert.False(File.Exists(Path.Combine(data.Path, StoredSettings.JournalFileName)));
    }

    [SmallDiskFact]
    public void A_disk_full_at_start_shows_the_stored_progress_under_the_banner()
    {
        using var disk = new SmallDisk();
        StoreProgress(disk.Path, coins: "40");
        Assert.Equal(0, ProgramRun.Of("--headless", "--frames", "1", "--data-dir", disk.Path).ExitCode);
        disk.Fill();

        var seen = new List<string>();
        var screen = PlayToTheWinScreen(disk.Path, seen);

        Assert.Contains(seen, line => line.StartsWith("notice Progress will not be kept: ", StringComparison.Ordinal));
        Assert.Equal(40 + double.Parse(screen[0], CultureInfo.InvariantCulture), double.Parse(screen[1], CultureInfo.InvariantCulture));
        disk.Free();
    }

    /// <summary>A player's progress as an earlier run left it: level 1 under way, with <paramref name="coins"/>.</summary>
    private static void StoreProgress(string dataFolder, string? coins)
    {
        using var settings = StoredSettings.Open(dataFolder, new GameLog());
        settings.SetInt(LevelManager.TotalPlayedLevelKey, 1);
        if (coins is not null)
        {
            settings.SetString(ScoreManager.CoinKey, coins);
        }
    }

    /// <summary>Wins level 1 in the game as a process of its own and answers the win screen's figures (the reward, the
    /// coins then); <paramref name="seen"/> hears the lines before it.</summary>
    private static string[] PlayToTheWinScreen(string dataFolder, List<string> seen)
    {
        using var game = GameProcess.Start("win", "--data-dir", dataFolder, "--headless", "--frames", "100000000", "--seed", "3");
        var screen = GameProcess.Expect(game, "win-screen", seen);
        game.Kill();
        game.WaitForExit();
        Assert.DoesNotContain("   at ", game.Errors, StringComparison.Ordinal);
        return screen;
    }

    private static bool Chattr(string flag, string path)
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            return false;
        }

        try
        {
            using var process = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
