using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace GemFuse.Engine.Storage;

/// <summary>
/// Settings in an SQLite database file (WAL journal, synchronous=NORMAL). Every call is one statement committed
/// before it returns, and every read asks the file, so several copies of the game on one file see each other's
/// writes; a copy that finds the file busy waits up to its busy wait (<see cref="BusyTimeout"/> unless opened with
/// another) instead of failing. Thread-safe: calls on one store are serialised.
/// </summary>
/// <remarks>
/// A write survives the game being killed at any point; with synchronous=NORMAL the last writes before a power cut
/// may be lost, never the file. Failures after opening (disk full, a lock held past the wait) raise
/// <see cref="SettingsStoreException"/>, an <see cref="IOException"/>.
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

    // The event log: rows appended and never changed, in the settings' own transactions; the time is round-trip text
    // in UTC.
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
    private readonly SqliteStatement _getInt;
    private readonly SqliteStatement _getString;
    private readonly SqliteStatement _hasKey;
    private readonly SqliteStatement _setInt;
    private readonly SqliteStatement _setString;
    private readonly SqliteStatement _addInt;
    private readonly SqliteStatement _delete;
    private readonly SqliteStatement _appendEvent;
    private readonly SqliteStatement _hasEvent;
    private readonly SqliteStatement _readEvents;
    private readonly SqliteStatement _readSettings;
    private readonly SqliteStatement _begin;
    private readonly SqliteStatement _commit;
    private readonly SqliteStatement _rollback;
    private readonly List<SqliteStatement> _statements = [];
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
        : this(path, createIfMissing, BusyTimeout)
    {
    }

    /// <summary>As above; after opening, a call waits at most <paramref name="busyWait"/> for another connection's
    /// lock (opening itself may wait up to <see cref="BusyTimeout"/>).</summary>
    internal SqliteSettingsStore(string path, bool createIfMissing, TimeSpan busyWait)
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
            _getInt = Prepare("SELECT value FROM settings WHERE key = ?1 AND kind = 'integer';");
            _getString = Prepare("SELECT value FROM settings WHERE key = ?1 AND kind = 'text';");
            _hasKey = Prepare("SELECT EXISTS (SELECT 1 FROM settings WHERE key = ?1);");
            _setInt = Prepare(
                "INSERT INTO settings (key, kind, value) VALUES (?1, 'integer', ?2) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value;");
            _setString = Prepare(
                "INSERT INTO settings (key, kind, value) VALUES (?1, 'text', ?2) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value;");
            // One statement, so the read and the write cannot be split by another copy's write. The old row's kind
            // decides: a text value counts as absent, like a read of the other kind answers the default.
            // ?2 is the start (default plus delta), ?3 the delta.
            _addInt = Prepare(
                "INSERT INTO settings (key, kind, value) VALUES (?1, 'integer', ?2) " +
                "ON CONFLICT (key) DO UPDATE SET " +
                "value = CASE WHEN kind = 'integer' THEN max(-2147483648, min(2147483647, value + ?3)) ELSE ?2 END, " +
                "kind = 'integer' " +
                "RETURNING value;");
            _delete = Prepare("DELETE FROM settings WHERE key = ?1;");
            _appendEvent = Prepare("INSERT INTO events (name, level, at) VALUES (?1, ?2, ?3);");
            _hasEvent = Prepare("SELECT EXISTS (SELECT 1 FROM events WHERE name = ?1 AND level IS ?2 AND at = ?3);");
            _readEvents = Prepare("SELECT name, level, at FROM events ORDER BY id;");
            _readSettings = Prepare("SELECT key, kind, value FROM settings;");
            _begin = Prepare("BEGIN IMMEDIATE;");
            _commit = Prepare("COMMIT;");
            _rollback = Prepare("ROLLBACK;");
            SetBusyWait(busyWait);
        }
        catch (SettingsStoreException ex)
        {
            DisposeStatements();
            _connection.Dispose();
            throw IsDamage(ex.SqliteCode)
                ? new SettingsDatabaseDamagedException(ex.Message, ex)
                : new IOException($"The settings database '{_path}' cannot be opened: {ex.Message}", ex);
        }
        catch (SqliteException ex)
        {
            DisposeStatements();
            _connection.Dispose();
            throw IsDamage(ex.SqliteErrorCode)
                ? new SettingsDatabaseDamagedException(ex.Message, ex)
                : new IOException($"The settings database '{_path}' cannot be opened: {ex.Message}", ex);
        }
        catch
        {
            DisposeStatements();
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>The full path of the database file.</summary>
    public string FilePath => _path;

    /// <summary>Whether another program holds the file at <paramref name="path"/> so that it cannot even be read (an
    /// exclusive lock), asked without waiting. False also when the file is not there or fails for another reason:
    /// opening it tells those.</summary>
    internal static bool IsHeldExclusively(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (!File.Exists(path))
        {
            return false;
        }

        // The driver's connection sets SQLite up; the read itself goes straight to SQLite, which answers a lock at
        // once instead of the driver's retrying for seconds.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
        }
        catch (SqliteException)
        {
            return false;
        }

        raw.sqlite3_busy_timeout(connection.Handle, 0);
        var code = raw.sqlite3_prepare_v2(connection.Handle, "SELECT count(*) FROM sqlite_schema;", out var statement);
        using (statement)
        {
            if (code == raw.SQLITE_OK)
            {
                code = raw.sqlite3_step(statement);
            }
        }

        return (code & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;
    }

    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var stored = ReadScalar(_getInt, key);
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
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (ReadScalar(_getString, key) is string text)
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
            ObjectDisposedException.ThrowIf(_disposed, this);
            return ReadScalar(_hasKey, key) is 1L;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            WriteInt(key, value);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            WriteString(key, value);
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
            return Add(key, delta, defaultValue);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            Delete(key);
        }
    }

    public void AppendEvent(string name, int? level, DateTimeOffset at)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            Append(name, level, at);
        }
    }

    /// <summary>Makes all of <paramref name="changes"/> in one transaction, or none of them.</summary>
    public void Apply(IReadOnlyList<SettingChange> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            Run(_begin);
            try
            {
                foreach (var change in changes)
                {
                    switch (change.Kind)
                    {
                        case SettingChangeKind.SetInt:
                            WriteInt(change.Key, change.Number);
                            break;
                        case SettingChangeKind.SetString:
                            WriteString(change.Key, change.Text!);
                            break;
                        case SettingChangeKind.Delete:
                            Delete(change.Key);
                            break;
                        case SettingChangeKind.AddInt:
                            Add(change.Key, change.Number, change.DefaultValue);
                            break;
                        case SettingChangeKind.AppendEvent:
                            Append(change.Key, change.Level, change.At);
                            break;
                        case SettingChangeKind.AppendEventOnce:
                            if (!HasEvent(change.Key, change.Level, change.At))
                            {
                                Append(change.Key, change.Level, change.At);
                            }

                            break;
                        default:
                            throw new ArgumentException($"Unknown change kind {change.Kind}.", nameof(changes));
                    }
                }

                Run(_commit);
            }
            catch
            {
                try
                {
                    Run(_rollback);
                }
                catch (SettingsStoreException)
                {
                    // SQLite has already rolled back after a full disk or an I/O error.
                }

                throw;
            }
        }
    }

    public IReadOnlyList<StoredEvent> ReadEvents()
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var events = new List<StoredEvent>();
            try
            {
                while (_readEvents.Step())
                {
                    // A row edited by hand into something unreadable is skipped, not fatal: events are only a record.
                    if (_readEvents.ColumnType(0) != raw.SQLITE_TEXT || _readEvents.ColumnType(2) != raw.SQLITE_TEXT ||
                        !DateTimeOffset.TryParseExact(_readEvents.ColumnText(2), "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out var at))
                    {
                        continue;
                    }

                    var number = _readEvents.ColumnType(1) == raw.SQLITE_INTEGER ? _readEvents.ColumnInt64(1) : (long?)null;
                    int? level = number is >= int.MinValue and <= int.MaxValue ? (int)number : null;
                    events.Add(new StoredEvent(_readEvents.ColumnText(0), level, at));
                }
            }
            finally
            {
                _readEvents.Reset();
            }

            return events;
        }
    }

    /// <summary>Every setting in the file: integers as <see cref="long"/> (also those outside the int range, which
    /// are no ints of ours), texts as <see cref="string"/>.</summary>
    internal IReadOnlyList<KeyValuePair<string, object>> ReadAll()
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var settings = new List<KeyValuePair<string, object>>();
            try
            {
                while (_readSettings.Step())
                {
                    var key = _readSettings.ColumnText(0);
                    object? value = _readSettings.ColumnType(2) switch
                    {
                        raw.SQLITE_INTEGER when _readSettings.ColumnText(1) == "integer" => _readSettings.ColumnInt64(2),
                        raw.SQLITE_TEXT when _readSettings.ColumnText(1) == "text" => _readSettings.ColumnText(2),
                        _ => null,
                    };
                    if (value is not null)
                    {
                        settings.Add(new(key, value));
                    }
                }
            }
            finally
            {
                _readSettings.Reset();
            }

            return settings;
        }
    }

    /// <summary>How long a later call waits for another connection's lock before it fails.</summary>
    internal void SetBusyWait(TimeSpan wait)
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            // SQLite's own wait only: the statements here bypass the driver's retries.
            raw.sqlite3_busy_timeout(_connection.Handle, (int)Math.Clamp(wait.TotalMilliseconds, 0, int.MaxValue));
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
            DisposeStatements();
            // The last connection to close folds the WAL back into the file and removes it.
            _connection.Dispose();
        }
    }

    // Our statements are fixed and sound, so a plain SQL error while opening comes from the file's own schema (a
    // damaged table definition names a function or type that does not exist): damage like any other.
    private static bool IsDamage(int code) => (code & 0xFF) is SqliteError or SqliteCorrupt or SqliteNotADatabase;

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

    /// <summary>A statement kept for the store's life, so SQLite compiles it once. The first parameter of those that
    /// take a key is the key.</summary>
    private SqliteStatement Prepare(string sql)
    {
        var statement = new SqliteStatement(_connection.Handle!, sql, _path);
        _statements.Add(statement);
        return statement;
    }

    private void DisposeStatements()
    {
        foreach (var statement in _statements)
        {
            statement.Dispose();
        }

        _statements.Clear();
    }

    /// <summary>The first column of the first row (a long, a string, or none), for <paramref name="key"/>.</summary>
    private static object? ReadScalar(SqliteStatement statement, string key)
    {
        try
        {
            statement.Bind(1, key);
            if (!statement.Step())
            {
                return null;
            }

            return statement.ColumnType(0) switch
            {
                raw.SQLITE_INTEGER => statement.ColumnInt64(0),
                raw.SQLITE_TEXT => statement.ColumnText(0),
                _ => null,
            };
        }
        finally
        {
            statement.Reset();
        }
    }

    private void WriteInt(string key, int value)
    {
        _setInt.Bind(1, key);
        _setInt.Bind(2, value);
        Run(_setInt);
    }

    private void WriteString(string key, string value)
    {
        _setString.Bind(1, key);
        _setString.Bind(2, value);
        Run(_setString);
    }

    private int Add(string key, int delta, int defaultValue)
    {
        try
        {
            _addInt.Bind(1, key);
            _addInt.Bind(2, Math.Clamp((long)defaultValue + delta, int.MinValue, int.MaxValue));
            _addInt.Bind(3, delta);
            _addInt.Step();
            var sum = (int)_addInt.ColumnInt64(0);
            // The statement is done only when stepped past its row; its write is then committed.
            _addInt.Step();
            return sum;
        }
        finally
        {
            _addInt.Reset();
        }
    }

    private void Delete(string key)
    {
        _delete.Bind(1, key);
        Run(_delete);
    }

    private void Append(string name, int? level, DateTimeOffset at)
    {
        BindEvent(_appendEvent, name, level, at);
        Run(_appendEvent);
    }

    private bool HasEvent(string name, int? level, DateTimeOffset at)
    {
        try
        {
            BindEvent(_hasEvent, name, level, at);
            return _hasEvent.Step() && _hasEvent.ColumnInt64(0) == 1;
        }
        finally
        {
            _hasEvent.Reset();
        }
    }

    private static void BindEvent(SqliteStatement statement, string name, int? level, DateTimeOffset at)
    {
        statement.Bind(1, name);
        if (level is { } number)
        {
            statement.Bind(2, number);
        }
        else
        {
            statement.BindNull(2);
        }

        statement.Bind(3, at.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
    }

    private static void Run(SqliteStatement statement)
    {
        try
        {
            statement.Step();
        }
        finally
        {
            statement.Reset();
        }
    }
}
