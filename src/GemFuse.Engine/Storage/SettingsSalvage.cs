using System.Globalization;
using Microsoft.Data.Sqlite;

namespace GemFuse.Engine.Storage;

/// <summary>
/// Reads what can still be read from a settings file that failed its checks (damaged, cut short, or of a newer
/// schema whose tables still have our columns) and copies it into a new store, so a bad file costs the player only
/// what is really gone. The bad file itself is never changed: the reading is done on a copy.
/// </summary>
internal static class SettingsSalvage
{
    // Larger than any settings file the game writes; a bigger file is not worth copying at start.
    private const long MaxSourceBytes = 64L * 1024 * 1024;
    private const int MaxRowsPerPass = 100_000;

    /// <summary>What was carried over.</summary>
    public readonly record struct Result(int Settings, int Events);

    /// <summary>Copies every readable setting and event of <paramref name="source"/> into <paramref name="target"/>.
    /// Reading never fails: what cannot be read is skipped.</summary>
    /// <exception cref="IOException"><paramref name="target"/> cannot be written.</exception>
    public static Result CopyReadable(string source, ISettingsStore target)
    {
        var settings = new SortedDictionary<string, object>(StringComparer.Ordinal);
        var events = new SortedDictionary<long, StoredEvent>();
        if (!LooksLikeDatabase(source))
        {
            return default;
        }

        var scratch = $"{source}.salvage-{Guid.NewGuid():N}";
        try
        {
            File.Copy(source, scratch);
            if (File.Exists(source + "-wal"))
            {
                // The log holds the latest writes; the reading replays it into the copy.
                File.Copy(source + "-wal", scratch + "-wal");
            }

            Read(scratch, settings, events);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing could be read after all.
        }
        finally
        {
            foreach (var file in (string[])[scratch, scratch + "-wal", scratch + "-shm"])
            {
                TryDelete(file);
            }
        }

        foreach (var (key, value) in settings)
        {
            if (value is string text)
            {
                target.SetString(key, text);
            }
            else
            {
                target.SetInt(key, (int)value);
            }
        }

        foreach (var stored in events.Values)
        {
            target.AppendEvent(stored.Name, stored.Level, stored.At);
        }

        return new Result(settings.Count, events.Count);
    }

    private static bool LooksLikeDatabase(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length is < 100 or > MaxSourceBytes)
            {
                return false;
            }

            Span<byte> header = stackalloc byte[16];
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length
                && header.SequenceEqual("SQLite format 3\0"u8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void Read(string path, SortedDictionary<string, object> settings, SortedDictionary<long, StoredEvent> events)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString();
        using var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            // Only reads, and only harmless functions in the file's own schema. A damaged entry in the schema is skipped
            // rather than making every table unreadable.
            Execute(connection, "PRAGMA query_only = ON;");
            Execute(connection, "PRAGMA trusted_schema = OFF;");
            Execute(connection, "PRAGMA writable_schema = ON;");
        }
        catch (SqliteException)
        {
            return;
        }

        // The keys first, forwards up to the first damaged page and backwards up to the last one, then each row by its
        // key: a damaged value costs only its own row, and the rows on both sides of a damaged page survive.
        if (IsTable(connection, "settings"))
        {
            foreach (var key in Keys<string>(connection, "SELECT key FROM settings ORDER BY key {0};", StringComparer.Ordinal))
            {
                ReadRow(connection, "SELECT kind, value FROM settings WHERE key = $key;", key, reader => TakeSetting(key, reader, settings));
            }
        }

        if (IsTable(connection, "events"))
        {
            foreach (var id in Keys(connection, "SELECT id FROM events ORDER BY id {0};", Comparer<long>.Default))
            {
                ReadRow(connection, "SELECT name, level, at FROM events WHERE id = $key;", id, reader => TakeEvent(id, reader, events));
            }
        }
    }

    private static void TakeSetting(string key, SqliteDataReader reader, SortedDictionary<string, object> settings)
    {
        // Only what the store could have written: a kind it knows with a value of that kind.
        switch (reader.GetValue(0), reader.GetValue(1))
        {
            case ("integer", long number) when number is >= int.MinValue and <= int.MaxValue:
                settings[key] = (int)number;
                break;
            case ("text", string text):
                settings[key] = text;
                break;
        }
    }

    private static void TakeEvent(long id, SqliteDataReader reader, SortedDictionary<long, StoredEvent> events)
    {
        if (reader.GetValue(0) is not string { Length: > 0 } name || reader.GetValue(2) is not string at
            || !DateTimeOffset.TryParseExact(at, "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out var time))
        {
            return;
        }

        int? level = reader.GetValue(1) is long number && number is >= int.MinValue and <= int.MaxValue ? (int)number : null;
        events[id] = new StoredEvent(name, level, time);
    }

    private static bool IsTable(SqliteConnection connection, string name)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = $name;";
            command.Parameters.AddWithValue("$name", name);
            return command.ExecuteScalar() is 1L;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    /// <summary>The keys <paramref name="sqlFormat"/> (with {0} for the order) reads in both directions.</summary>
    private static SortedSet<T> Keys<T>(SqliteConnection connection, string sqlFormat, IComparer<T> comparer)
    {
        var keys = new SortedSet<T>(comparer);
        foreach (var order in (string[])["ASC", "DESC"])
        {
            try
            {
                using var command = connection.CreateCommand();
                command.CommandText = string.Format(CultureInfo.InvariantCulture, sqlFormat, order);
                using var reader = command.ExecuteReader();
                for (var rows = 0; rows < MaxRowsPerPass && reader.Read(); rows++)
                {
                    if (reader.GetValue(0) is T key)
                    {
                        keys.Add(key);
                    }
                }
            }
            catch (SqliteException)
            {
                // Damage from here on: the pass in the other direction reads what lies beyond it.
            }
        }

        return keys;
    }

    private static void ReadRow(SqliteConnection connection, string sql, object key, Action<SqliteDataReader> take)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.Parameters.AddWithValue("$key", key);
            using var reader = command.ExecuteReader();
            if (reader.Read())
            {
                take(reader);
            }
        }
        catch (SqliteException)
        {
            // This row is damaged; the others are not.
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A left-over copy harms nothing: no copy of the game opens it.
        }
    }
}
