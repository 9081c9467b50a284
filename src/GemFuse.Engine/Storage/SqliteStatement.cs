using SQLitePCL;

namespace GemFuse.Engine.Storage;

/// <summary>
/// One compiled statement on a connection, run through SQLite's own interface. The ADO.NET layer retries a busy
/// database for whole seconds; here a busy file fails after the connection's busy timeout, so a caller on the frame
/// thread never waits longer than that. Not thread-safe: the store serialises its calls.
/// </summary>
internal sealed class SqliteStatement : IDisposable
{
    private readonly sqlite3 _database;
    private readonly sqlite3_stmt _statement;
    private readonly string _file;

    public SqliteStatement(sqlite3 database, string sql, string file)
    {
        _database = database;
        _file = file;
        var code = raw.sqlite3_prepare_v2(database, sql, out _statement);
        if (code != raw.SQLITE_OK)
        {
            _statement?.Dispose();
            throw Failure(database, code, file);
        }
    }

    /// <summary>Binds parameter <paramref name="index"/> (1 is the first).</summary>
    public void Bind(int index, string value) => Check(raw.sqlite3_bind_text(_statement, index, value));

    public void Bind(int index, long value) => Check(raw.sqlite3_bind_int64(_statement, index, value));

    public void BindNull(int index) => Check(raw.sqlite3_bind_null(_statement, index));

    /// <summary>Runs the statement to its end; answers whether a row came first (read it before the next call).</summary>
    /// <exception cref="SettingsStoreException">The database refused the statement.</exception>
    public bool Step()
    {
        var code = raw.sqlite3_step(_statement);
        if (code == raw.SQLITE_ROW)
        {
            return true;
        }

        if (code == raw.SQLITE_DONE)
        {
            return false;
        }

        // The error belongs to the step; a reset would answer the same code and clear nothing we need.
        var failure = Failure(_database, code, _file);
        raw.sqlite3_reset(_statement);
        throw failure;
    }

    public int ColumnType(int column) => raw.sqlite3_column_type(_statement, column);

    public long ColumnInt64(int column) => raw.sqlite3_column_int64(_statement, column);

    public string ColumnText(int column) => raw.sqlite3_column_text(_statement, column).utf8_to_string();

    /// <summary>Makes the statement ready for the next run; bindings are cleared.</summary>
    public void Reset()
    {
        raw.sqlite3_reset(_statement);
        raw.sqlite3_clear_bindings(_statement);
    }

    public void Dispose() => _statement.Dispose();

    /// <summary>The exception for a failed call, with SQLite's message and primary code.</summary>
    public static SettingsStoreException Failure(sqlite3 database, int code, string file)
    {
        var message = raw.sqlite3_errmsg(database).utf8_to_string();
        return new SettingsStoreException($"The settings database '{file}' failed: {message}", code & 0xFF);
    }

    private void Check(int code)
    {
        if (code != raw.SQLITE_OK)
        {
            throw Failure(_database, code, _file);
        }
    }
}
