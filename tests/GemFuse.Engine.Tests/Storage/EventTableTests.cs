/*
 * Exercises the event log kept beside the settings in the SQLite file: appended events must come
 * back in order with their name, level and instant, whether the store was reopened, upgraded from
 * an older schema or held in memory. xUnit builds a new instance of the class for each test, so no
 * two tests share a folder or a database. Raw connections prepare or inspect the file behind the
 * store's back, with pooling off so that disposing of them really closes the file.
 */
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace GemFuse.Engine.Tests.Storage;

public sealed class EventTableTests : IDisposable
{
    /// <summary>
    /// The offset is one hour, so this is 11:00 UTC. A store that dropped the offset instead of
    /// converting would be an hour out.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 22, 12, 0, 0, TimeSpan.FromHours(1));

    private readonly TempFolder _folder = new();

    private string DatabasePath => _folder.File(StoredSettings.FileName);

    public void Dispose()
    {
        // An idle pooled connection keeps the database file open, which on Windows blocks its
        // deletion, so the pools are emptied before the folder goes.
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }

    [Fact]
    public void Events_survive_a_restart_in_order_with_their_level_and_exact_time()
    {
        // 1234567 ticks are 0.1234567 s, using all seven decimals a tick can express; storage in
        // milliseconds or microseconds would lose digits and fail the comparison.
        var later = Noon.AddTicks(1234567);
        using (var store = new SqliteSettingsStore(DatabasePath))
        {
            store.AppendEvent("level_started", 7, Noon);
            store.AppendEvent("privacy_settings_opened", null, later);
        }

        using var reopened = new SqliteSettingsStore(DatabasePath);
        Assert.Equal(
            [new StoredEvent("level_started", 7, Noon.ToUniversalTime()), new StoredEvent("privacy_settings_opened", null, later.ToUniversalTime())],
            reopened.ReadEvents());
        // DateTimeOffset equality compares the instant and ignores the offset, so Noon at +01:00
        // equals 11:00 UTC.
        Assert.Equal(Noon, reopened.ReadEvents()[0].At);
    }

    [Fact]
    public void An_event_name_is_data_not_sql_and_the_settings_are_untouched()
    {
        const string hostile = "x'); DROP TABLE settings; --";
        using var store = new SqliteSettingsStore(DatabasePath);
        store.SetInt("LevelIndex", 4);

        store.AppendEvent(hostile, 1, Noon);

        Assert.Equal(hostile, Assert.Single(store.ReadEvents()).Name);
        // The setting was written before the event, so this read would fail had the DROP TABLE
        // inside the name been run.
        Assert.True(store.TryGetInt("LevelIndex", out var kept));
        Assert.Equal(4, kept);
    }

    [Fact]
    public void A_file_of_the_first_schema_keeps_its_settings_and_gains_the_event_table()
    {
        using (var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // This file has no events table and carries version 1, so the append below can succeed
            // only if the store has added the table.
            command.CommandText =
                """
                CREATE TABLE settings (
                    key TEXT NOT NULL PRIMARY KEY,
                    kind TEXT NOT NULL CHECK (kind IN ('integer', 'text')),
                    value ANY NOT NULL,
                    CHECK (typeof(value) = kind)
                ) STRICT, WITHOUT ROWID;
                INSERT INTO settings VALUES ('totalPlayedLevel', 'integer', 12);
                PRAGMA user_version = 1;
                """;
            command.ExecuteNonQuery();
        }

        using var store = new SqliteSettingsStore(DatabasePath);
        store.AppendEvent("level_completed", 12, Noon);

        Assert.True(store.TryGetInt("totalPlayedLevel", out var level));
        Assert.Equal(12, level);
        Assert.Single(store.ReadEvents());
        Assert.Equal(SqliteSettingsStore.SchemaVersion, UserVersion());
    }

    [Fact]
    public void A_file_of_this_schema_without_its_event_table_is_moved_aside_like_any_damaged_file()
    {
        using (var store = new SqliteSettingsStore(DatabasePath))
        {
            store.SetInt("coinless", 1);
        }

        using (var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Only the table goes; the version number stays current, so the file claims a schema
            // it no longer has and does not look like one to upgrade.
            command.CommandText = "DROP TABLE events;";
            command.ExecuteNonQuery();
        }

        // The store's constructor only reports the damage. StoredSettings.Open below is what
        // recovers from it.
        Assert.Throws<SettingsDatabaseDamagedException>(() => new SqliteSettingsStore(DatabasePath));

        using var log = new GameLog();
        using var settings = StoredSettings.Open(_folder.Path, log);
        Assert.True(settings.IsPersistent);
        // The settings table was sound: its rows come along into the new file.
        Assert.Equal(1, settings.GetInt("coinless"));
        // SQLite's -wal and -shm side files may carry the same prefix, so they are left out and
        // just the main file is counted.
        Assert.Single(Directory.GetFiles(_folder.Path, StoredSettings.FileName + ".corrupt-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
    }

    [Fact]
    public void The_in_memory_store_keeps_events_like_the_database()
    {
        using var settings = StoredSettings.InMemory();
        settings.AppendEvent("level_failed", 3, Noon);
        settings.AppendEvent("level_started", 3, Noon);

        Assert.Equal(["level_failed", "level_started"], settings.ReadEvents().Select(e => e.Name));
        Assert.Equal(Noon, settings.ReadEvents()[0].At);
        Assert.Throws<ArgumentException>(() => settings.AppendEvent(string.Empty, 1, Noon));
    }

    private long UserVersion()
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA user_version;";
        // SQLite integers come out of ExecuteScalar as a boxed long, and unboxing to int would
        // throw.
        return (long)command.ExecuteScalar()!;
    }
}
