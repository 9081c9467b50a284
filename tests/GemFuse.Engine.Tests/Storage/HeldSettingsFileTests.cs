/*
 * Runs stored settings against a database file that another connection locks, or that is made
 * immutable, and checks what the settings report meanwhile. Tests open the settings through
 * OpenHeld, use OtherProgram to take a lock, and let time pass with RunFrames, which advances the
 * fake clock and retries pending writes frame by frame. Whether the lock is taken before or after
 * the settings open decides the case: after it, only writes are refused; before it, an exclusive
 * lock keeps even the stored values from being read.
 */
using System.Diagnostics;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;
using Microsoft.Extensions.Time.Testing;

namespace GemFuse.Engine.Tests.Storage;

/// <summary>A settings file another program holds, or that cannot be written, at the moments that matter: the game
/// closing, and the game starting. The player sees what happens to the progress, and stored progress is never shown
/// as lost.</summary>
public sealed class HeldSettingsFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameLog _log = new();
    /// <summary>
    /// Moves only when RunFrames advances it, so the closing and retry waits cost no real time.
    /// </summary>
    private readonly FakeTimeProvider _clock = new();

    private string Database => _folder.File(StoredSettings.FileName);

    private string JournalPath => _folder.File(StoredSettings.JournalFileName);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_close_while_the_file_is_held_says_Saving_for_its_wait_then_that_the_journal_keeps_the_progress()
    {
        using var settings = OpenHeld();
        // Taken after the settings are open, so opening succeeds and the write below is the first
        // thing refused.
        using var holder = OtherProgram.HoldWriteTransaction(Database);
        settings.SetString("coin", "150");

        settings.BeginClose();
        Assert.True(settings.IsClosing);
        Assert.Equal("Saving...", settings.Problem?.Notice);

        // The window's frames during the wait: the file is asked again and again, and still refuses.
        RunFrames(settings, StoredSettings.CloseWait - TimeSpan.FromMilliseconds(50));
        Assert.Equal("Saving...", settings.Problem?.Notice);
        RunFrames(settings, TimeSpan.FromMilliseconds(100));
        Assert.True(settings.IsClosing);
        Assert.Equal("Progress is kept for the next start: another program holds the settings file.", settings.Problem?.Notice);

        RunFrames(settings, StoredSettings.ClosedNoticeTime);
        Assert.False(settings.IsClosing);
        Assert.True(File.Exists(JournalPath));
    }

    [Fact]
    public void A_close_ends_as_soon_as_the_file_takes_what_it_refused()
    {
        using var settings = OpenHeld();
        // Not a using declaration, because the lock has to be released in the middle of the test.
        var holder = OtherProgram.HoldWriteTransaction(Database);
        settings.SetString("coin", "150");
        settings.BeginClose();
        RunFrames(settings, TimeSpan.FromMilliseconds(500));
        Assert.True(settings.IsClosing);

        holder.Dispose();
        RunFrames(settings, StoredSettings.CloseRetryInterval);

        Assert.False(settings.IsClosing);
        Assert.Null(settings.Problem);
        Assert.False(File.Exists(JournalPath));
    }

    [Fact]
    public void A_close_with_nothing_refused_waits_for_nothing()
    {
        using var settings = OpenHeld();
        // No other connection holds the file here, so the write is stored at once and closing
        // finds nothing pending.
        settings.SetString("coin", "150");

        settings.BeginClose();

        Assert.False(settings.IsClosing);
        Assert.Null(settings.Problem);
    }

    [Fact]
    public void A_file_held_exclusively_at_start_is_waited_for_and_read_as_stored_once_it_is_free()
    {
        // The first settings are disposed before the lock is taken, so both values are in the file
        // and the lock can be had.
        using (var first = OpenHeld())
        {
            first.SetString("coin", "40");
            first.SetInt("LevelIndex", 1);
        }

        var holder = OtherProgram.HoldExclusively(Database);
        var opening = Stopwatch.StartNew();
        using var settings = OpenHeld();

        // Measured in real time, since the fake clock would not show an opening that blocks on the
        // lock.
        Assert.InRange(opening.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(2));
        Assert.True(settings.IsWaitingForFile);
        Assert.False(settings.IsPersistent);
        // Reading throws while the file is unread; returning a default would show stored progress
        // as lost.
        Assert.Throws<InvalidOperationException>(() => settings.GetString("coin"));
        RunFrames(settings, StoredSettings.WaitRetryInterval * 3);
        Assert.True(settings.IsWaitingForFile);

        holder.Dispose();
        RunFrames(settings, StoredSettings.WaitRetryInterval);

        Assert.False(settings.IsWaitingForFile);
        Assert.True(settings.IsPersistent);
        Assert.Equal("40", settings.GetString("coin"));
        Assert.Equal(1, settings.GetInt("LevelIndex"));
        Assert.Null(settings.Problem);
        // The file was tried again over several intervals, yet the log holds one warning about it.
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Another program holds the settings database", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_can_be_read_but_not_written_is_read_as_stored_and_this_runs_changes_live_in_memory()
    {
        using (var first = OpenHeld())
        {
            first.SetString("coin", "40");
            first.SetInt("LevelIndex", 1);
            first.AppendEvent("level_completed", 1, DateTimeOffset.UnixEpoch);
        }

        // Written before the file is made immutable. Its change cannot be stored, but "heart" must
        // still read as 4 below.
        File.WriteAllText(JournalPath, "{\"set\":\"heart\",\"text\":\"4\"}\n");
        if (!Immutable.TrySet(Database))
        {
            // Only where the file can be made immutable (Linux, as root): an administrator writes a read-only file.
            return;
        }

        try
        {
            using (var settings = OpenHeld())
            {
                Assert.False(settings.IsPersistent);
                Assert.Equal(new SettingsProblem(SettingsProblemKind.MemoryOnly, "the settings file is read-only"), settings.Problem);
                Assert.Equal("40", settings.GetString("coin"));
                Assert.Equal(1, settings.GetInt("LevelIndex"));
                Assert.Equal("4", settings.GetString("heart"));
                Assert.Single(settings.ReadEvents());

                settings.SetString("coin", "48");
                Assert.Equal("48", settings.GetString("coin"));
            }

            // The file and the journal stay as they were, for a start that can write them.
            Assert.True(File.Exists(JournalPath));
        }
        finally
        {
            // Has to run even when an assertion fails, because an immutable file cannot be deleted
            // with its folder.
            Immutable.Clear(Database);
        }

        using var probe = new SqliteSettingsStore(Database);
        Assert.True(probe.TryGetString("coin", out var coins));
        // The file still says 40, although the settings answered 48 while they were open.
        Assert.Equal("40", coins);
    }

    private StoredSettings OpenHeld() => SettingsFileOpener.Open(_folder.Path, _log, _clock, holdsFolder: true);

    /// <summary>Frames of 1/60 s, as a window steps them, for <paramref name="time"/>.</summary>
    private void RunFrames(StoredSettings settings, TimeSpan time)
    {
        var frame = TimeSpan.FromSeconds(1.0 / 60.0);
        // Runs whole frames until the time is reached or passed: 40 ms takes three frames, 50 ms
        // in all. The clock moves before each retry, so the retry sees the new time.
        for (var passed = TimeSpan.Zero; passed < time; passed += frame)
        {
            _clock.Advance(frame);
            settings.RetryPendingWrites();
        }
    }
}
