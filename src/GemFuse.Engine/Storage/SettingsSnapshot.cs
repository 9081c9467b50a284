using System.Globalization;
using Microsoft.Data.Sqlite;

namespace GemFuse.Engine.Storage;

/// <summary>
/// What a settings file holds, read without writing to it: for a file the game can read but not write (made
/// read-only or immutable, its disk full), whose stored progress is still the player's and is shown as it is.
/// </summary>
internal static class SettingsSnapshot
{
    /// <summary>Copies the settings and events of the file at <paramref name="path"/> into <paramref name="target"/>;
    /// false, with nothing copied, when the file cannot be read either.</summary>
    public static bool TryCopy(string path, ISettingsStore target)
    {
        ArgumentNullException.ThrowIfNull(target);

        // The usual read sees the latest writes in the log; where it cannot make the log's index (a full disk, a
        // folder that cannot be written), the file is read as it stands.
        foreach (var immutable in (bool[])[false, true])
        {
            var settings = new List<KeyValuePair<string, object>>();
            var events = new List<StoredEvent>();
            if (TryRead(path, immutable, settings, events))
            {
                foreach (var (key, value) in settings)
                {
                    if (value is string text)
                    {
                        target.SetString(key, text);
                    }
                    else
                    {
                        target.SetInt(key, (int)(long)value);
                    }
                }

                foreach (var stored in events)
                {
                    target.AppendEvent(stored.Name, stored.Level, stored.At);
                }

                return true;
            }
        }

        return false;
    }

    private static bool TryRead(string path, bool immutable, List<KeyValuePair<string, object>> settings, List<StoredEvent> events)
    {
        var source = immutable ? new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1" : path;
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString();
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            SQLitePCL.raw.sqlite3_db_config(connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
            using (var command = connection.CreateCommand())
            {
                command.CommandText = "SELECT key, kind, value FROM settings;";
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    // Only what the store could have written, as the store reads it.
                    switch (reader.GetValue(1), reader.GetValue(2))
                    {
                        case ("integer", long number) when number is >= int.MinValue and <= int.MaxValue:
                            settings.Add(new(reader.GetString(0), number));
                            break;
                        case ("text", string text):
                            settings.Add(new(reader.GetString(0), text));
                            break;
                    }
                }
            }

            using (var command = connection.CreateCommand())
            {
                command.CommandText = "SELECT name, level, at FROM events ORDER BY id;";
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    if (reader.GetValue(0) is string { Length: > 0 } name && reader.GetValue(2) is string at
                        && DateTimeOffset.TryParseExact(at, "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out var time))
                    {
                        int? level = reader.GetValue(1) is long number && number is >= int.MinValue and <= int.MaxValue ? (int)number : null;
                        events.Add(new StoredEvent(name, level, time.ToUniversalTime()));
                    }
                }
            }

            return true;
        }
        catch (SqliteException)
        {
            settings.Clear();
            events.Clear();
            return false;
        }
    }
}
