using System.Diagnostics;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace GemFuse.Storage.Tests;

/// <summary>
/// Another program holding a write transaction on the settings file (a database browser with unsaved edits) neither
/// stalls the game nor loses a write: the values stand in memory at once and reach the file once it is free again.
/// </summary>
public sealed class RefusedWriteTests : IDisposable
{
    private readonly TempDataFolder _folder = new();
    private readonly GameLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Writes_refused_by_another_programs_transaction_return_at_once_stand_in_memory_and_are_stored_once_it_ends()
    {
        using (var first = StoredSettings.Open(_folder.Path, _log))
        {
            first.SetString("coin", "100");
        }

        using var settings = StoredSettings.Open(_folder.Path, _log);
        var elapsed = Stopwatch.StartNew();
        using (var holder = HoldWriteTransaction())
        {
            settings.SetString("coin", "150");
            settings.SetInt("LevelIndex", 4);
            settings.AddInt("TotalPlayedLevel", 1, defaultValue: 1);
            settings.AppendEvent("level_completed", 4, new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
            settings.AddInt("TotalPlayedLevel", 1, defaultValue: 1);
            // A wait for the file would take seconds; the game gives up on it after a few milliseconds.
            Assert.InRange(elapsed.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(2));

            Assert.Equal("150", settings.GetString("coin"));
            Assert.Equal(3, settings.GetInt("TotalPlayedLevel"));
            Assert.Single(settings.ReadEvents());
            Assert.Equal(4, settings.PendingWrites);
            Assert.Equal(new SettingsProblem(SettingsProblemKind.NotSaving, "another program holds the settings file"), settings.Problem);
            Assert.False(settings.TryWritePending());
            Assert.Equal("100", Probe("coin"));
        }

        Assert.True(settings.TryWritePending());

        Assert.Null(settings.Problem);
        Assert.Equal(0, settings.PendingWrites);
        Assert.Equal("150", Probe("coin"));
        Assert.Equal(4L, Probe("LevelIndex"));
        Assert.Equal(3L, Probe("TotalPlayedLevel"));
        Assert.Single(settings.ReadEvents());
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("The settings cannot be saved right now", StringComparison.Ordinal));
    }

    [Fact]
    public void Changes_the_file_refused_are_stored_when_the_game_closes()
    {
        var settings = StoredSettings.Open(_folder.Path, _log);
        using (HoldWriteTransaction())
        {
            settings.SetString("coin", "75");
            Assert.Equal(1, settings.PendingWrites);
        }

        // No frame ran to try again: closing writes them.
        settings.Dispose();

        Assert.Equal("75", Probe("coin"));
    }

    [Fact]
    public void A_settings_file_that_cannot_be_opened_gives_settings_in_memory_with_the_reason_for_the_player()
    {
        // A folder where the file should be: no database can be opened there, and nothing proves a file bad.
        Directory.CreateDirectory(_folder.Database);

        using var settings = StoredSettings.Open(_folder.Path, _log);

        Assert.False(settings.IsPersistent);
        Assert.Equal(SettingsProblemKind.MemoryOnly, settings.Problem?.Kind);
        Assert.StartsWith("Progress will not be kept: ", settings.Problem?.Notice, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', settings.Problem!.Notice);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_data_folder_path_past_what_the_settings_file_allows_keeps_the_settings_in_memory_and_says_why(int beyond, bool persistent)
    {
        var folder = LongFolder(StoredSettings.MaxDataFolderPathBytes + beyond);

        using (var settings = StoredSettings.Open(folder, _log))
        {
            settings.SetString("coin", "5");
            Assert.Equal(persistent, settings.IsPersistent);
            Assert.Equal(persistent ? null : new SettingsProblem(SettingsProblemKind.MemoryOnly, "the data folder's path is too long"), settings.Problem);
        }

        using var again = StoredSettings.Open(folder, _log);
        Assert.Equal(persistent ? "5" : string.Empty, again.GetString("coin"));
    }

    [Fact]
    public void Temporary_files_left_by_a_kill_while_the_first_settings_file_was_built_are_removed()
    {
        using (StoredSettings.Open(_folder.Path, _log))
        {
        }

        string[] leftovers = ["settings.db.new-0123456789abcdef0123456789abcdef", "settings.db.new-0123456789abcdef0123456789abcdef-journal", "settings.db.new-fedcba9876543210fedcba9876543210-wal"];
        foreach (var name in leftovers)
        {
            File.WriteAllText(_folder.File(name), "cut short");
        }

        using var settings = StoredSettings.Open(_folder.Path, _log);

        Assert.True(settings.IsPersistent);
        Assert.Empty(Directory.GetFiles(_folder.Path, "settings.db.new-*"));
        Assert.Contains(_log.Entries, e => e.Message.StartsWith("Removed 3 temporary settings files", StringComparison.Ordinal));
    }

    /// <summary>A folder inside the temp folder whose full path is <paramref name="bytes"/> bytes long.</summary>
    private string LongFolder(int bytes)
    {
        var path = _folder.Path;
        var remaining = bytes - path.Length;
        while (remaining > 0)
        {
            // Each part costs its length and a separator; none may end up empty.
            var part = remaining > 201 ? (remaining == 202 ? 199 : 200) : remaining - 1;
            path = Path.Combine(path, new string('d', part));
            remaining -= part + 1;
        }

        Assert.Equal(bytes, path.Length);
        return path;
    }

    private object? Probe(string key)
    {
        using var probe = new SettingsFileProbe(_folder.Database);
        return probe.Value(key);
    }

    /// <summary>A connection of another program with a write transaction open, as a database browser with unsaved
    /// edits holds one; disposing it rolls back.</summary>
    private SqliteConnection HoldWriteTransaction()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _folder.Database, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "BEGIN IMMEDIATE; INSERT INTO settings (key, kind, value) VALUES ('browser', 'text', 'edit') ON CONFLICT DO NOTHING;";
        command.ExecuteNonQuery();
        return connection;
    }
}
