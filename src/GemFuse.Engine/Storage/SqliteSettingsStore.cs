using System.Globalization;
using Microsoft.Data.Sqlite;

namespace GemFuse.Engine.Storage;

/// <summary>
/// Settings in an SQLite database file (WAL journal, synchronous=NORMAL). Every call is one statement committed
/// before it returns, and every read asks the file, so several copies of the game on one file see each other's
/// writes; a copy that finds the file busy waits up to <see cref="BusyTimeout"/> instead of failing.
/// Thread-safe: calls on one store are serialised.
/// </summary>
/// <remarks>
/// A write survives the game being killed at any point; with synchronous=NORMAL the last writes before a power cut
/// may be lost, never the file. Failures after opening (disk full, a lock held past the timeout) raise
/// <see cref="IOException"/>.
/// </remarks>
public sealed class SqliteSettingsStore : ISettingsStore
{
    /// <summary>The schema this code reads and writes, kept in the file's user_version. Version 1 had the settings
    /// only; opening such a file adds the event table and moves it to this version.</summary>
    public const int SchemaVersion = 2;

    /// <summary>How long a call waits for another connection's lock before it fails.</summary>
    public static readonly TimeSpan BusyTimeout = TimeSpan.FromSeconds(10);

    // SQLite's primary result codes.
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private const string CreateSchemaSql =
        """
        CREATE TABLE IF NOT EXISTS settings (
            key TEXT NOT NULL PRIMARY KEY,
            kind TEXT NOT NULL CHECK (kind IN ('integer', 'text')),
            value ANY NOT NULL,
            CHECK (typeof(value) = kind)
        ) STRICT, WITHOUT ROWID;
        """;

    // Analytics events, appended and never changed; the time is round-trip text in UTC.
    private const string CreateEventsSql =
        """
        CREATE TABLE IF NOT EXISTS events (
            id INTEGER PRIMARY KEY,
            name TEXT NOT NULL CHECK (length(name) > 0),
            level INTEGER,
            at TEXT NOT NULL
        ) STRICT;
        """;

    private readonly Lock _lock = new();
    private readonly string _path;
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _getInt;
    private readonly SqliteCommand _getString;
    private readonly SqliteCommand _hasKey;
    private readonly SqliteCommand _setInt;
    private readonly SqliteCommand _setString;
    private readonly SqliteCommand _addInt;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _appendEvent;
    private readonly SqliteCommand _readEvents;
    private bool _disposed;

    /// <summary>Opens the database at <paramref name="path"/>, creating the file and its table if needed.</summary>
    /// <exception cref="SettingsDatabaseDamagedException">The file is not a usable settings database.</exception>
    /// <exception cref="IOException">The file cannot be opened or written (permissions, locked too long, disk full).</exception>
    public SqliteSettingsStore(string path)
        : this(path, createIfMissing: true)
    {
    }

    /// <summary>Opens the database at <paramref name="path"/>; without <paramref name="createIfMissing"/> a missing
    /// file is an <see cref="IOException"/> and an empty one is damaged, since the game only ever puts complete files
    /// in place.</summary>
    internal SqliteSettingsStore(string path, bool createIfMissing)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _path = Path.GetFullPath(path);
        if (!createIfMissing && File.Exists(_path) && new FileInfo(_path).Length == 0)
        {
            throw new SettingsDatabaseDamagedException("the file is empty");
        }

        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = createIfMissing ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadWrite,
            // A pooled connection would keep the file open after Dispose, and a bad file could not be moved aside.
            Pooling = false,
            DefaultTimeout = (int)BusyTimeout.TotalSeconds,
        }.ToString();

        _connection = new SqliteConnection(connectionString);
        try
        {
            _connection.Open();
            Configure();
            _getInt = Prepare("SELECT value FROM settings WHERE key = $key AND kind = 'integer';");
            _getString = Prepare("SELECT value FROM settings WHERE key = $key AND kind = 'text';");
            _hasKey = Prepare("SELECT EXISTS (SELECT 1 FROM settings WHERE key = $key);");
            _setInt = Prepare(
                "INSERT INTO settings (key, kind, value) VALUES ($key, 'integer', $value) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value;",
                ("$value", SqliteType.Integer));
            _setString = Prepare(
                "INSERT INTO settings (key, kind, value) VALUES ($key, 'text', $value) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value;",
                ("$value", SqliteType.Text));
            // One statement, so the read and the write cannot be split by another copy's write. The old row's kind
            // decides: a text value counts as absent, like a read of the other kind answers the default.
            _addInt = Prepare(
                "INSERT INTO settings (key, kind, value) VALUES ($key, 'integer', $start) " +
                "ON CONFLICT (key) DO UPDATE SET " +
                "value = CASE WHEN kind = 'integer' THEN max(-2147483648, min(2147483647, value + $delta)) ELSE $start END, " +
                "kind = 'integer' " +
                "RETURNING value;",
                ("$start", SqliteType.Integer),
                ("$delta", SqliteType.Integer));
            _delete = Prepare("DELETE FROM settings WHERE key = $key;");
            // The event's name travels in the key parameter.
            _appendEvent = Prepare(
                "INSERT INTO events (name, level, at) VALUES ($key, $level, $at);",
                ("$level", SqliteType.Integer),
                ("$at", SqliteType.Text));
            _readEvents = _connection.CreateCommand();
            _readEvents.CommandText = "SELECT name, level, at FROM events ORDER BY id;";
        }
        catch (SqliteException ex)
        {
            _connection.Dispose();
            throw IsDamage(ex)
                ? new SettingsDatabaseDamagedException(ex.Message, ex)
                : new IOException($"The settings database '{_path}' cannot be opened: {ex.Message}", ex);
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>The full path of the database file.</summary>
    public string FilePath => _path;

    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            var stored = ScalarOrNull(_getInt, key);
            // A value outside the int range (the file edited by hand) is not an int of ours.
            if (stored is long number && number is >= int.MinValue and <= int.MaxValue)
            {
                value = (int)number;
                return true;
            }

            value = 0;
            return false;
        }
    }

    public bool TryGetString(string key, out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (ScalarOrNull(_getString, key) is string text)
            {
                value = text;
                return true;
            }

            value = string.Empty;
            return false;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return ScalarOrNull(_hasKey, key) is 1L;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            Write(_setInt, key, (long)value);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_lock)
        {
            Write(_setString, key, value);
        }
    }

    /// <summary>Adds <paramref name="delta"/> to the stored integer in one atomic statement, so increments from several
    /// copies of the game never get lost. The sum saturates at the int range.</summary>
    public int AddInt(string key, int delta, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _addInt.Parameters[0].Value = key;
            _addInt.Parameters[1].Value = Math.Clamp((long)defaultValue + delta, int.MinValue, int.MaxValue);
            _addInt.Parameters[2].Value = (long)delta;
            return (int)(long)Run(_addInt, static command => command.ExecuteScalar())!;
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _delete.Parameters[0].Value = key;
            Run(_delete, static command => command.ExecuteNonQuery());
        }
    }

    public void AppendEvent(string name, int? level, DateTimeOffset at)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _appendEvent.Parameters[0].Value = name;
            _appendEvent.Parameters[1].Value = level is { } number ? (long)number : DBNull.Value;
            _appendEvent.Parameters[2].Value = at.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture);
            Run(_appendEvent, static command => command.ExecuteNonQuery());
        }
    }

    public IReadOnlyList<StoredEvent> ReadEvents()
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return Run(_readEvents, static command =>
            {
                var events = new List<StoredEvent>();
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    // A row edited by hand into something unreadable is skipped, not fatal: events are only a record.
                    if (reader.IsDBNull(0) || reader.IsDBNull(2) ||
                        !DateTimeOffset.TryParseExact(reader.GetString(2), "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out var at))
                    {
                        continue;
                    }

                    int? level = reader.IsDBNull(1) || reader.GetInt64(1) is < int.MinValue or > int.MaxValue ? null : (int)reader.GetInt64(1);
                    events.Add(new StoredEvent(reader.GetString(0), level, at));
                }

                return events;
            });
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _getInt.Dispose();
            _getString.Dispose();
            _hasKey.Dispose();
            _setInt.Dispose();
            _setString.Dispose();
            _addInt.Dispose();
            _delete.Dispose();
            _appendEvent.Dispose();
            _readEvents.Dispose();
            // The last connection to close folds the WAL back into the file and removes it.
            _connection.Dispose();
        }
    }

    // Our statements are fixed and sound, so a plain SQL error while opening comes from the file's own schema (a
    // damaged table definition names a function or type that does not exist): damage like any other.
    private static bool IsDamage(SqliteException ex) => ex.SqliteErrorCode is SqliteError or SqliteCorrupt or SqliteNotADatabase;

    private void Configure()
    {
        // Until the file has passed its checks, closing must not fold a WAL into it or delete the WAL: a bad file is
        // moved aside with exactly the bytes it had. The checks below only read.
        SetCheckpointOnClose(false);

        // Waits inside SQLite for another copy's lock, on top of the retry the driver does up to DefaultTimeout.
        Execute($"PRAGMA busy_timeout = {(int)BusyTimeout.TotalMilliseconds};");

        var check = ExecuteScalar("PRAGMA quick_check;") as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            throw new SettingsDatabaseDamagedException($"the integrity check failed: {check}");
        }

        var version = ReadUserVersion();
        if (version > SchemaVersion)
        {
            throw NewerSchema(version);
        }

        VerifyShape(version);
        RefuseReadOnly();

        var journal = ExecuteScalar("PRAGMA journal_mode = WAL;") as string;
        if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
        {
            throw new IOException($"The settings database '{_path}' cannot use a write-ahead log (journal mode '{journal}').");
        }

        Execute("PRAGMA synchronous = NORMAL;");
        if (version < SchemaVersion)
        {
            CreateSchema();
        }

        SetCheckpointOnClose(true);
    }

    private void CreateSchema()
    {
        // Immediate, so two copies creating the file at once do it one after the other; a failed check rolls back.
        using var transaction = _connection.BeginTransaction(deferred: false);
        var version = ReadUserVersion();
        if (version > SchemaVersion)
        {
            throw NewerSchema(version);
        }

        if (version < SchemaVersion)
        {
            if (version < 1)
            {
                Execute(CreateSchemaSql);
            }

            Execute(CreateEventsSql);
            VerifyShape(SchemaVersion);
            Execute($"PRAGMA user_version = {SchemaVersion};");
        }
        else
        {
            VerifyShape(version);
        }

        transaction.Commit();
    }

    /// <summary>Checks the tables that a file of <paramref name="version"/> must have.</summary>
    private void VerifyShape(long version)
    {
        if (version >= 1)
        {
            VerifyTable("settings", "SELECT key, kind, value FROM settings LIMIT 0;");
        }

        if (version >= 2)
        {
            VerifyTable("events", "SELECT id, name, level, at FROM events LIMIT 0;");
        }
    }

    private void VerifyTable(string table, string probe)
    {
        try
        {
            Execute(probe);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == SqliteError)
        {
            throw new SettingsDatabaseDamagedException($"it has no {table} table of the expected shape ({ex.Message})", ex);
        }
    }

    /// <summary>SQLite opens a file it may not change read-only without saying so, and every later write would fail.</summary>
    private void RefuseReadOnly()
    {
        if (SQLitePCL.raw.sqlite3_db_readonly(_connection.Handle, "main") != 1)
        {
            return;
        }

        // Byte 18 of the header is the file format needed to write; above 2 no SQLite we know can write it.
        var header = new byte[19];
        int read;
        using (var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }

        throw read == header.Length && header[18] > 2
            ? new SettingsDatabaseDamagedException($"its header asks for file format {header[18]} to write, which this version cannot write")
            : new IOException($"The settings database '{_path}' is read-only.");
    }

    private static SettingsDatabaseDamagedException NewerSchema(long version) =>
        new($"it was written by a newer version of the game (schema version {version}, this version knows {SchemaVersion})");

    private void SetCheckpointOnClose(bool enabled) =>
        // Best effort: an SQLite without the switch behaves as if it were on.
        SQLitePCL.raw.sqlite3_db_config(_connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, enabled ? 0 : 1, out _);

    private long ReadUserVersion() => ExecuteScalar("PRAGMA user_version;") is long version ? version : 0;

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private object? ExecuteScalar(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>A command kept for the store's life, so SQLite compiles its statement once. Its first parameter is
    /// always the key.</summary>
    private SqliteCommand Prepare(string sql, params (string Name, SqliteType Type)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.Add("$key", SqliteType.Text);
        foreach (var (name, type) in parameters)
        {
            command.Parameters.Add(name, type);
        }

        return command;
    }

    private object? ScalarOrNull(SqliteCommand command, string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        command.Parameters[0].Value = key;
        return Run(command, static c => c.ExecuteScalar());
    }

    private void Write(SqliteCommand command, string key, object value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        command.Parameters[0].Value = key;
        command.Parameters[1].Value = value;
        Run(command, static c => c.ExecuteNonQuery());
    }

    private T Run<T>(SqliteCommand command, Func<SqliteCommand, T> action)
    {
        try
        {
            return action(command);
        }
        catch (SqliteException ex)
        {
            throw new IOException($"The settings database '{_path}' failed: {ex.Message}", ex);
        }
    }
}
