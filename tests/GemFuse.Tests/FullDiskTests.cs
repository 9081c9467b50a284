/*
 * Checks how the game and its settings store behave when writes fail for lack of space. Two tests
 * fill a small disk, one through the HostStarted hook during a run and one directly around a
 * StoredSettings; the third points only the log file at a device that refuses writes. Those on the
 * small disk free it again and reopen the folder to see what was really stored.
 */
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;
using Xunit.Abstractions;

namespace GemFuse.Tests;

/// <summary>The data folder's disk filling up while the game runs: it plays on, says so in a line or two, never
/// shows a stack trace, and stores what it kept in memory once there is room again.</summary>
[Collection(GameRunCollection.Name)]
public sealed class FullDiskTests(ITestOutputHelper output)
{
    [SmallDiskFact]
    public void A_disk_that_fills_up_during_a_run_neither_stops_the_game_nor_shows_a_stack_trace()
    {
        using var disk = new SmallDisk();
        // A run with room to spare comes first, so the folder is known to work before the disk
        // fills.
        Assert.Equal(0, ProgramRun.Of("--headless", "--frames", "30", "--data-dir", disk.Path).ExitCode);

        // Full once the settings and the log are open, before the level's first writes.
        GameLauncher.HostStarted = _ => disk.Fill();
        ProgramRun run;
        try
        {
            run = ProgramRun.Of("--headless", "--frames", "600", "--level", "2", "--data-dir", disk.Path);
        }
        finally
        {
            GameLauncher.HostStarted = null;
        }

        output.WriteLine(run.Error);
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("Exception", run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", run.Error, StringComparison.Ordinal);
        Assert.Contains(run.ErrorLines, line => line.StartsWith("warning: The settings cannot be saved right now", StringComparison.Ordinal));
        // At least the settings warning, at most three lines: 600 frames of failing writes must
        // not repeat it each time.
        Assert.InRange(run.ErrorLines.Length, 1, 3);

        disk.Free();
        // A fresh log, so the check below sees only what this reopening reports.
        using var log = new GameLog();
        using var settings = StoredSettings.Open(disk.Path, log);
        Assert.True(settings.IsPersistent);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_log_file_that_cannot_take_a_line_costs_one_warning_and_the_game_plays_on()
    {
        if (!File.Exists("/dev/full"))
        {
            // Only where a device refuses every write as a full disk does.
            return;
        }

        using var temp = new TempDirectory();
        var logFile = Path.Combine(temp.Path, GameLauncher.LogFileName);
        // Only the log's name leads to the full device; the settings file beside it still has
        // room, which the last assertion relies on.
        File.CreateSymbolicLink(logFile, "/dev/full");

        var run = ProgramRun.Of("--headless", "--frames", "300", "--level", "2", "--data-dir", temp.Path);

        Assert.Equal(0, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith($"warning: the log file {logFile} cannot be written (No space left on device", line, StringComparison.Ordinal);
        using var log = new GameLog();
        using var settings = StoredSettings.Open(temp.Path, log);
        // The stored index counts from zero, so level 2 is kept as 1.
        Assert.Equal(1, settings.GetInt("LevelIndex"));
    }

    [SmallDiskFact]
    public void Settings_written_while_the_disk_is_full_stand_in_memory_and_are_stored_once_there_is_room()
    {
        using var disk = new SmallDisk();
        using var log = new GameLog();
        using (var settings = StoredSettings.Open(disk.Path, log))
        {
            settings.SetString("coin", "10");
            disk.Fill();

            settings.SetString("coin", "20");
            settings.AppendEvent("level_completed", 1, DateTimeOffset.UnixEpoch);

            Assert.Equal("20", settings.GetString("coin"));
            Assert.Equal(new SettingsProblem(SettingsProblemKind.NotSaving, "the disk is full"), settings.Problem);
            // A failed attempt must keep the pending values, since the same call has to store them
            // after the space is freed.
            Assert.False(settings.TryWritePending());

            disk.Free();
            Assert.True(settings.TryWritePending());
            Assert.Null(settings.Problem);
        }

        // Opened after the first store was disposed, so the value and the event come from the
        // disk; exactly one event also shows that the retry did not write it twice.
        using var again = StoredSettings.Open(disk.Path, log);
        Assert.Equal("20", again.GetString("coin"));
        Assert.Single(again.ReadEvents());
    }
}
