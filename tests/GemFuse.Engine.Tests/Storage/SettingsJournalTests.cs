/*
 * Follows refused writes from the settings into the journal and back into the database at a later
 * opening. WriteJournal plays the part of an earlier run that was killed by leaving changes on the
 * disk, and OpenHeld is the start that finds them. Tests then compare the settings' answers, the
 * journal's presence and, where it matters, the database read by other means. The earlier run and
 * the journal writer are disposed before the next opening, so each start works from what is on the
 * disk.
 */
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;

namespace GemFuse.Engine.Tests.Storage;

/// <summary>The journal beside the settings file: what the file refuses goes there at once, and the next start stores
/// it, exactly once, before anything reads the settings.</summary>
public sealed class SettingsJournalTests : IDisposable
{
    private static readonly DateTimeOffset At = new(2026, 12, 24, 10, 0, 0, TimeSpan.FromHours(1));

    private readonly TempFolder _folder = new();
    private readonly GameLog _log = new();

    private string Database => _folder.File(StoredSettings.FileName);

    private string JournalPath => _folder.File(StoredSettings.JournalFileName);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Every_write_the_file_refuses_is_on_the_disk_in_the_journal_when_the_call_returns()
    {
        using var settings = OpenHeld();
        settings.SetString("coin", "100");
        // A write that the file accepts leaves no journal behind.
        Assert.False(File.Exists(JournalPath));

        using var holder = OtherProgram.HoldWriteTransaction(Database);
        settings.SetString("coin", "150");
        // The key is not stored yet, so the default 1 plus 1 gives 2. The journal keeps that
        // result, not the addition, so storing it twice would still give 2.
        settings.AddInt("totalPlayedLevel", 1, defaultValue: 1);
        settings.AppendEvent("level_completed", 1, At);
        settings.DeleteKey("winSettlement");

        // Read by another reader, as the next start would after a kill here.
        using var next = new SettingsJournal(JournalPath, log: null);
        // Compares order as well as content, because later changes to a key must be stored after
        // earlier ones.
        Assert.Equal(
            [
                SettingChange.SetString("coin", "150"),
                SettingChange.SetInt("totalPlayedLevel", 2),
                SettingChange.AppendEventOnce("level_completed", 1, At),
                SettingChange.Delete("winSettlement"),
            ],
            next.Read());
    }

    [Fact]
    public void The_next_start_stores_a_journal_left_by_a_run_that_was_ended_and_removes_it()
    {
        // Gives the file older values, so the journal has something to overwrite.
        using (var first = OpenHeld())
        {
            first.SetString("coin", "100");
            first.SetInt("LevelIndex", 0);
        }

        WriteJournal(
            SettingChange.SetString("coin", "150"),
            SettingChange.SetInt("LevelIndex", 1),
            SettingChange.AppendEventOnce("level_completed", 1, At));

        using (var settings = OpenHeld())
        {
            Assert.Equal("150", settings.GetString("coin"));
            Assert.Equal(1, settings.GetInt("LevelIndex"));
            Assert.Null(settings.Problem);
            Assert.False(File.Exists(JournalPath));
        }

        // Opened without holding the folder, which keeps no journal, so these values come from the
        // database itself.
        using var plain = StoredSettings.Open(_folder.Path, _log);
        Assert.Equal("150", plain.GetString("coin"));
        Assert.Single(plain.ReadEvents());
        Assert.DoesNotContain(_log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_journal_stored_before_a_kill_could_remove_it_adds_nothing_twice()
    {
        using (var first = OpenHeld())
        {
            first.SetString("coin", "150");
            first.AppendEvent("level_completed", 1, At);
        }

        // The same changes are both in the file and in the journal, as when a run ends after
        // storing them and before deleting the journal.
        WriteJournal(SettingChange.SetString("coin", "150"), SettingChange.AppendEventOnce("level_completed", 1, At));

        using var settings = OpenHeld();
        // The journal's event matches the stored one and must not add a second; setting the coin
        // again to 150 changes nothing by itself.
        Assert.Single(settings.ReadEvents());
        Assert.Equal("150", settings.GetString("coin"));
        Assert.False(File.Exists(JournalPath));
    }

    [Fact]
    public void A_last_line_cut_short_by_a_kill_is_left_out_and_the_rest_is_stored()
    {
        WriteJournal(SettingChange.SetString("coin", "40"), SettingChange.SetInt("LevelIndex", 1));
        // The added piece has neither its closing brace nor a line end. It names "coin", so
        // applying it in any form could spoil the 40 from the complete line.
        File.AppendAllText(JournalPath, "{\"set\":\"coin\",\"te");

        using var settings = OpenHeld();

        Assert.Equal("40", settings.GetString("coin"));
        Assert.Equal(1, settings.GetInt("LevelIndex"));
        Assert.DoesNotContain(_log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_journal_found_while_the_file_is_still_held_is_shown_kept_and_stored_once_the_file_takes_it()
    {
        using (var first = OpenHeld())
        {
            first.SetString("coin", "100");
        }

        WriteJournal(SettingChange.SetString("coin", "150"));
        var holder = OtherProgram.HoldWriteTransaction(Database);
        using var settings = OpenHeld();

        // The file still holds 100 and refuses writes, so 150 can come only from the journal.
        Assert.Equal("150", settings.GetString("coin"));
        Assert.Equal(SettingsProblemKind.NotSaving, settings.Problem?.Kind);
        Assert.True(File.Exists(JournalPath));

        // Changes made meanwhile join the journal behind its own.
        settings.SetString("coin", "158");
        holder.Dispose();
        // The journal's 150 and the later 158 are stored in that order, which leaves 158 in the
        // file.
        Assert.True(settings.TryWritePending());

        Assert.False(File.Exists(JournalPath));
        using var probe = new SqliteSettingsStore(Database);
        Assert.True(probe.TryGetString("coin", out var coins));
        Assert.Equal("158", coins);
    }

    [Fact]
    public void Settings_opened_without_holding_the_data_folder_keep_no_journal()
    {
        using var settings = StoredSettings.Open(_folder.Path, _log);
        using var holder = OtherProgram.HoldWriteTransaction(Database);

        settings.SetString("coin", "150");

        // The refused write waits in memory only: it is counted as pending, but no journal is
        // made.
        Assert.Equal(1, settings.PendingWrites);
        Assert.False(File.Exists(JournalPath));
    }

    [Theory]
    [InlineData("")]
    [InlineData("\n\n")]
    public void A_journal_with_nothing_in_it_is_no_journal(string text)
    {
        using (var first = OpenHeld())
        {
            first.SetString("coin", "100");
        }

        File.WriteAllText(JournalPath, text);

        using var settings = OpenHeld();
        Assert.Equal("100", settings.GetString("coin"));
        // Only the empty file is required to be gone; for the one with blank lines, this check
        // passes whether it remains or not.
        Assert.True(text.Length > 0 || !File.Exists(JournalPath));
        Assert.DoesNotContain(_log.Entries, e => e.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData("a link to /dev/zero")]
    [InlineData("a named pipe")]
    [InlineData("a file past the most a journal may be")]
    public async Task A_journal_that_is_no_file_of_ours_is_not_applied_and_holds_up_nothing(string what)
    {
        using (var first = OpenHeld())
        {
            first.SetString("coin", "100");
        }

        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        switch (what)
        {
            case "a link to /dev/zero":
                File.CreateSymbolicLink(JournalPath, "/dev/zero");
                break;
            case "a named pipe":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", JournalPath))
                {
                    mkfifo.WaitForExit();
                }

                break;
            default:
                using (var big = File.Create(JournalPath))
                {
                    // Sets the length to one byte past the limit without writing any content.
                    big.SetLength(SettingsJournal.MaxBytes + 1);
                }

                break;
        }

        // Opening runs on another thread so that the time limit can fail the test; called
        // directly, an opening stuck on the pipe or the endless device would hang it.
        using var settings = await Task.Run(OpenHeld).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal("100", settings.GetString("coin"));
        Assert.True(settings.IsPersistent);
        // What may remain is a link or something of length 0, such as a pipe. An ordinary file
        // with content, like the oversized one, must be gone from this path.
        Assert.False(File.Exists(JournalPath) && new FileInfo(JournalPath).LinkTarget is null && new FileInfo(JournalPath).Length > 0);
    }

    /// <summary>
    /// Holding the folder is what allows a journal; StoredSettings.Open, used in some tests, goes
    /// without.
    /// </summary>
    private StoredSettings OpenHeld() => SettingsFileOpener.Open(_folder.Path, _log, TimeProvider.System, holdsFolder: true);

    private void WriteJournal(params SettingChange[] changes)
    {
        // Disposed on return, so the journal is closed before a test opens the settings on it.
        using var journal = new SettingsJournal(JournalPath, log: null);
        foreach (var change in changes)
        {
            journal.Append(change);
        }
    }
}
