using System.Buffers.Binary;
using System.Globalization;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace GemFuse.Storage.Tests;

/// <summary>
/// A settings file as a player's machine holds it after some play: the wallet, the heart clock, the level position,
/// other settings and a record of events, written through the game's own store, and damaged on request.
/// </summary>
internal static class PlayerSettingsFixture
{
    public const string Coins = "1234";
    public const string Hearts = "3";

    /// <summary>The wall clock of the games started on the fixture.</summary>
    public static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>The heart clock's start: ten minutes before <see cref="Now"/>, so no heart is due yet.</summary>
    public static readonly string Start = Now.AddMinutes(-10).ToString("o", CultureInfo.InvariantCulture);

    /// <summary>Every key the fixture writes.</summary>
    public static readonly string[] Keys = [.. new[] { "coin", "heart", "LAST_LOGIN_TIME_HEART", "LevelIndex", "isAudio" }.Concat(Enumerable.Range(0, 300).Select(i => $"note{i:D3}"))];

    private static readonly Lazy<byte[]> Plain = new(() => Sound(change: null));

    /// <summary>The bytes of the sound fixture, folded (no log beside it); a fresh array each time.</summary>
    public static byte[] Sound() => (byte[])Plain.Value.Clone();

    /// <summary>The bytes of a sound file with <paramref name="change"/> made after the fixture's own writes.</summary>
    public static byte[] Sound(Action<StoredSettings>? change)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gemfuse-fixture-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var log = new GameLog())
            using (var settings = StoredSettings.Open(folder, log))
            {
                settings.SetString("coin", Coins);
                settings.SetString("heart", Hearts);
                settings.SetString("LAST_LOGIN_TIME_HEART", Start);
                settings.SetInt("LevelIndex", 2);
                settings.SetInt("isAudio", 1);
                for (var i = 0; i < 300; i++)
                {
                    settings.SetString($"note{i:D3}", new string((char)('a' + (i % 26)), 60));
                }

                for (var i = 0; i < 200; i++)
                {
                    settings.AppendEvent("level_started", i, Now.AddMinutes(i - 300));
                }

                change?.Invoke(settings);
            }

            return File.ReadAllBytes(Path.Combine(folder, StoredSettings.FileName));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The fixture damaged in the named way.</summary>
    public static byte[] Damaged(string damage) => damage switch
    {
        "zero bytes" => [],
        "all NULs" => new byte[Plain.Value.Length],
        "truncated" => Sound()[..(Plain.Value.Length / 2)],
        "not a database" => System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("coin=1234\nheart=3\n", 300))),
        "newer schema" => WithHeader(60, SqliteSettingsStore.SchemaVersion + 1),
        "newer write format" => WithHeader(18, 3, width: 1),
        _ when damage.StartsWith("flipped ", StringComparison.Ordinal) => Flipped(int.Parse(damage["flipped ".Length..], CultureInfo.InvariantCulture)),
        _ => throw new ArgumentOutOfRangeException(nameof(damage), damage, null),
    };

    /// <summary>The fixture with 1 to 8 seeded single-bit flips anywhere in it.</summary>
    public static byte[] Flipped(int seed)
    {
        var bytes = Sound();
        var random = new Random(seed);
        for (var flips = 1 + random.Next(8); flips > 0; flips--)
        {
            bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
        }

        return bytes;
    }

    /// <summary>
    /// Every setting of <paramref name="bytes"/> that SQLite can still find by its key (on a copy, so the file stays
    /// as it is): what a recovery must not lose. Found another way than the recovery looks, by key rather than in order.
    /// </summary>
    public static Dictionary<string, object> ReadableByKey(byte[] bytes)
    {
        var found = new Dictionary<string, object>(StringComparer.Ordinal);
        var path = Path.Combine(Path.GetTempPath(), "gemfuse-readable-" + Guid.NewGuid().ToString("N") + ".db");
        File.WriteAllBytes(path, bytes);
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            connection.Open();
            // A damaged schema entry of another table does not hide this one.
            using (var tolerant = connection.CreateCommand())
            {
                tolerant.CommandText = "PRAGMA writable_schema = ON;";
                tolerant.ExecuteNonQuery();
            }

            foreach (var key in Keys)
            {
                try
                {
                    using var command = connection.CreateCommand();
                    command.CommandText = "SELECT kind, value FROM settings WHERE key = $key;";
                    command.Parameters.AddWithValue("$key", key);
                    using var reader = command.ExecuteReader();
                    // A setting is a kind the store knows with a value of that kind; anything else is garbage.
                    if (reader.Read() && (reader.GetValue(0), reader.GetValue(1)) is ("text", string) or ("integer", long))
                    {
                        found[key] = reader.GetValue(1);
                    }
                }
                catch (SqliteException)
                {
                    // Not findable.
                }
            }
        }
        catch (SqliteException)
        {
            // Not a database SQLite opens.
        }
        finally
        {
            foreach (var file in (string[])[path, path + "-wal", path + "-shm"])
            {
                File.Delete(file);
            }
        }

        return found;
    }

    private static byte[] WithHeader(int offset, int value, int width = 4)
    {
        var bytes = Sound();
        if (width == 1)
        {
            bytes[offset] = (byte)value;
        }
        else
        {
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(offset), value);
        }

        return bytes;
    }
}
