using Microsoft.Data.Sqlite;

namespace GemFuse.Engine.Tests.Storage;

/// <summary>Another program's connection on a settings file, holding it until disposed, as a database browser with
/// unsaved edits or a backup tool does.</summary>
internal static class OtherProgram
{
    /// <summary>A write transaction: readers go on, writers are refused. Disposing rolls it back.</summary>
    public static SqliteConnection HoldWriteTransaction(string database) =>
        Hold(database, "BEGIN IMMEDIATE; INSERT INTO settings (key, kind, value) VALUES ('browser', 'text', 'edit') ON CONFLICT DO NOTHING;");

    /// <summary>An exclusive lock: not even a read gets through.</summary>
    public static SqliteConnection HoldExclusively(string database) =>
        Hold(database, "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; INSERT INTO settings (key, kind, value) VALUES ('browser', 'text', 'edit') ON CONFLICT DO NOTHING;");

    private static SqliteConnection Hold(string database, string sql)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
        return connection;
    }
}
