using Microsoft.Data.Sqlite;

namespace GemFuse.Storage.Tests;

/// <summary>
/// Reads a settings database straight through SQLite, apart from the game's code, as the checks after a kill need:
/// nothing is written, and the log is left as the killed process left it (closing does not fold it in).
/// </summary>
internal sealed class SettingsFileProbe : IDisposable
{
    private readonly SqliteConnection _connection;

    public SettingsFileProbe(string path)
    {
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString());
        _connection.Open();
        SQLitePCL.raw.sqlite3_db_config(_connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
        Scalar("PRAGMA query_only = ON;");
    }

    /// <summary>SQLite's full integrity check: "ok" for a sound file, otherwise every problem it found.</summary>
    public string IntegrityCheck()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check;";
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read())
        {
            lines.Add(reader.GetString(0));
        }

        return string.Join("; ", lines);
    }

    /// <summary>Whether the file has its settings and events tables, as every file the game puts in place has.</summary>
    public bool IsComplete() =>
        Scalar("SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name IN ('settings', 'events');") is 2L;

    /// <summary>The stored value of <paramref name="key"/> (a string or a long), or null.</summary>
    public object? Value(string key) => Scalar("SELECT value FROM settings WHERE key = $key;", key);

    public long EventCount() => (long)Scalar("SELECT count(*) FROM events;")!;

    /// <summary>The time text of the newest event, or null.</summary>
    public string? LastEventTime() => Scalar("SELECT at FROM events ORDER BY id DESC LIMIT 1;") as string;

    public void Dispose() => _connection.Dispose();

    private object? Scalar(string sql, string? key = null)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        if (key is not null)
        {
            command.Parameters.AddWithValue("$key", key);
        }

        return command.ExecuteScalar();
    }
}
