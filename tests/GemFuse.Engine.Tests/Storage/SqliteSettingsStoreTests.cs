/*
 * Exercises the SQLite settings store, both directly and through StoredSettings: values survive
 * reopening unchanged, a key holds one kind at a time, and two stores or two threads can share a
 * file without losing writes. A restart is imitated by disposing of one store and opening another
 * on the same path. The threaded tests line their workers up at a barrier and run them through
 * RunTogether, which carries a worker's failure back to the test thread.
 */
using System.Buffers.Binary;
using GemFuse.Engine.Storage;

namespace GemFuse.Engine.Tests.Storage;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string DatabasePath => _folder.File(StoredSettings.FileName);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// SQLite integers are 64 bits wide, so both ends of the int range are included to show that
    /// nothing is lost in widening and narrowing.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void An_integer_survives_a_restart(int value)
    {
        using (var store = new SqliteSettingsStore(DatabasePath))
        {
            store.SetInt("LevelIndex", value);
        }

        using var reopened = new SqliteSettingsStore(DatabasePath);
        Assert.True(reopened.TryGetInt("LevelIndex", out var read));
        Assert.Equal(value, read);
    }

    /// <summary>
    /// The awkward cases: an empty string must still count as present, text that looks like a
    /// number must stay text, and a NUL in the middle must not cut the value short.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12345.5")]
    [InlineData("2026-12-22T23:04:55.0000000+01:00")]
    [InlineData("ümlaut ✓ 宝石")]
    [InlineData("a\0b")]
    [InlineData("'); DROP TABLE settings; --")]
    public void A_string_survives_a_restart(string value)
    {
        using (var store = new SqliteSettingsStore(DatabasePath))
        {
            store.SetString("coin", value);
        }

        using var reopened = new SqliteSettingsStore(DatabasePath);
        Assert.True(reopened.TryGetString("coin", out var read));
        Assert.Equal(value, read);
    }

    [Fact]
    public void Keys_are_data_not_sql()
    {
        // Pasted into a statement, this key would turn the condition into one that is true for
        // each row, and the delete below would take "other" with it.
        const string hostile = "x' OR '1'='1";
        using var store = new SqliteSettingsStore(DatabasePath);
        store.SetInt("other", 5);
        store.SetInt(hostile, 1);

        Assert.False(store.TryGetInt("x", out _));
        store.DeleteKey(hostile);
        Assert.False(store.HasKey(hostile));
        Assert.True(store.HasKey("other"));
    }

    [Fact]
    public void A_key_holds_one_kind_and_reading_the_other_answers_the_default()
    {
        using var settings = new StoredSettings(new SqliteSettingsStore(DatabasePath));
        settings.SetInt("isAudio", 0);
        settings.SetString("coin", "250");

        // Reading the wrong kind does not convert: the text "250" read as an integer gives the
        // default -7, not 250. HasKey, by contrast, ignores the kind.
        Assert.Equal("none", settings.GetString("isAudio", "none"));
        Assert.Equal(-7, settings.GetInt("coin", -7));
        Assert.True(settings.HasKey("isAudio"));
        Assert.True(settings.HasKey("coin"));

        // Writing the other kind replaces the value, it does not add a second one.
        settings.SetString("isAudio", "on");
        Assert.Equal("on", settings.GetString("isAudio"));
        Assert.Equal(9, settings.GetInt("isAudio", 9));
    }

    [Fact]
    public void Missing_keys_answer_defaults_and_delete_removes_either_kind()
    {
        using var settings = new StoredSettings(new SqliteSettingsStore(DatabasePath));
        Assert.Equal(1, settings.GetInt("totalPlayedLevel", 1));
        Assert.Equal("0", settings.GetString("coin", "0"));
        Assert.False(settings.HasKey("coin"));

        settings.SetInt("a", 3);
        settings.SetString("b", "x");
        settings.DeleteKey("a");
        settings.DeleteKey("b");
        // Deleting a key that was never written must pass quietly.
        settings.DeleteKey("never-set");

        Assert.False(settings.HasKey("a"));
        Assert.False(settings.HasKey("b"));
        // The default 4 comes back rather than the old 3, so the value is gone and not merely
        // hidden from HasKey.
        Assert.Equal(4, settings.GetInt("a", 4));
    }

    [Fact]
    public void The_file_is_in_wal_mode_with_our_schema_version()
    {
        // The store is closed before the raw bytes are read, since in WAL mode a written page can
        // stay in the side file until a checkpoint copies it into the main one.
        using (var store = new SqliteSettingsStore(DatabasePath))
        {
            store.SetInt("k", 1);
        }

        var header = File.ReadAllBytes(DatabasePath).AsSpan(0, 100);
        Assert.Equal("SQLite format 3\0", System.Text.Encoding.ASCII.GetString(header[..16]));
        // Bytes 18 and 19 are the write and read format versions: 2 means WAL.
        Assert.Equal(2, header[18]);
        Assert.Equal(2, header[19]);
        // The SQLite header keeps user_version as a big-endian 32-bit integer at offset 60, so it
        // can be checked without opening a connection.
        Assert.Equal(SqliteSettingsStore.SchemaVersion, BinaryPrimitives.ReadInt32BigEndian(header[60..]));
    }

    [Fact]
    public void Two_stores_on_one_file_see_each_others_writes()
    {
        // Both stores stay open throughout, so one that answered from its own cache would return a
        // stale value here.
        using var first = new SqliteSettingsStore(DatabasePath);
        using var second = new SqliteSettingsStore(DatabasePath);

        first.SetInt("heartCount", 3);
        Assert.True(second.TryGetInt("heartCount", out var seen));
        Assert.Equal(3, seen);

        // The write changes the kind as well as the value, and the first store must notice both.
        second.SetString("heartCount", "4");
        Assert.False(first.TryGetInt("heartCount", out _));
        Assert.True(first.TryGetString("heartCount", out var text));
        Assert.Equal("4", text);

        first.DeleteKey("heartCount");
        Assert.False(second.HasKey("heartCount"));
    }

    [Fact]
    public void Concurrent_increments_through_two_stores_lose_nothing()
    {
        const int perThread = 400;
        using var first = new SqliteSettingsStore(DatabasePath);
        using var second = new SqliteSettingsStore(DatabasePath);
        using var start = new Barrier(2);

        void Increment(SqliteSettingsStore store)
        {
            // The barrier makes the two loops overlap. Its timeout returns false if the other
            // thread never arrives, which turns a hang into a failed assertion.
            Assert.True(start.SignalAndWait(TimeSpan.FromSeconds(10)));
            for (var i = 0; i < perThread; i++)
            {
                // Read and write must be one atomic step. Were they separate, both threads could
                // read 10 and both write 11, and the total would fall short of 800.
                store.AddInt("coin", 1, 0);
            }
        }

        RunTogether(() => Increment(first), () => Increment(second));

        Assert.True(first.TryGetInt("coin", out var total));
        Assert.Equal(2 * perThread, total);
    }

    [Fact]
    public void Two_threads_writing_through_one_store_each_see_their_own_last_write()
    {
        using var store = new SqliteSettingsStore(DatabasePath);
        using var start = new Barrier(2);

        void Write(string key)
        {
            Assert.True(start.SignalAndWait(TimeSpan.FromSeconds(10)));
            // The bound is inclusive, so the last value written is 300. Each thread has keys of
            // its own, which makes the final values predictable although the store is shared.
            for (var i = 0; i <= 300; i++)
            {
                store.SetInt(key, i);
                store.SetString(key + ".text", i.ToString());
            }
        }

        RunTogether(() => Write("a"), () => Write("b"));

        Assert.True(store.TryGetInt("a", out var lastA));
        Assert.True(store.TryGetInt("b", out var lastB));
        Assert.True(store.TryGetString("b.text", out var lastText));
        Assert.Equal(300, lastA);
        Assert.Equal(300, lastB);
        Assert.Equal("300", lastText);
    }

    /// <summary>
    /// With nothing stored the sum starts from the default, 2 + 5 = 7; with 10 stored the default
    /// is ignored, 10 + 5 = 15. A sum beyond the int range stops at its end instead of wrapping,
    /// also when it started from the default.
    /// </summary>
    [Theory]
    [InlineData(null, 5, 2, 7)]
    [InlineData(10, 5, 2, 15)]
    [InlineData(10, -15, 0, -5)]
    [InlineData(int.MaxValue - 1, 5, 0, int.MaxValue)]
    [InlineData(int.MinValue + 1, -5, 0, int.MinValue)]
    [InlineData(null, 1, int.MaxValue, int.MaxValue)]
    public void AddInt_starts_from_the_default_and_saturates(int? stored, int delta, int defaultValue, int expected)
    {
        using var store = new SqliteSettingsStore(DatabasePath);
        // A null row leaves the key unset, which is different from storing zero.
        if (stored is { } value)
        {
            store.SetInt("k", value);
        }

        Assert.Equal(expected, store.AddInt("k", delta, defaultValue));
        // The returned sum and the stored one are checked separately, since a clamp applied to
        // only one of them would make them differ.
        Assert.True(store.TryGetInt("k", out var read));
        Assert.Equal(expected, read);
    }

    [Fact]
    public void AddInt_on_a_string_key_starts_from_the_default_as_a_read_would()
    {
        using var store = new SqliteSettingsStore(DatabasePath);
        store.SetString("k", "100");

        // The text "100" is not parsed: the sum is the default 2 plus 1, and the resulting integer
        // replaces the text.
        Assert.Equal(3, store.AddInt("k", 1, 2));
        Assert.False(store.TryGetString("k", out _));
    }

    [Fact]
    public void The_in_memory_store_adds_like_the_database()
    {
        using var settings = StoredSettings.InMemory();
        settings.SetString("k", "x");
        Assert.Equal(3, settings.AddInt("k", 1, 2));
        // The key now holds 3, so adding int.MaxValue would overflow and has to saturate.
        Assert.Equal(int.MaxValue, settings.AddInt("k", int.MaxValue));
        Assert.False(settings.IsPersistent);
    }

    [Fact]
    public void A_disposed_store_refuses_calls()
    {
        var store = new SqliteSettingsStore(DatabasePath);
        store.Dispose();
        // A second Dispose must do nothing, while other calls on a disposed store must throw.
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.SetInt("k", 1));
        Assert.Throws<ObjectDisposedException>(() => store.HasKey("k"));
    }

    /// <summary>Runs both on threads of their own and rethrows the first failure; a hang fails after a minute.</summary>
    private static void RunTogether(Action first, Action second)
    {
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        // ToList fixes the two threads. A lazy query would build new, unstarted ones on each pass,
        // and joining those would throw.
        var threads = new[] { first, second }.Select(action => new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                // An exception that escapes a plain thread ends the whole process, so it is caught
                // here and passed on through the queue.
                failures.Enqueue(ex);
            }
        })).ToList();

        // Both threads start before either is joined; otherwise the first would wait at its
        // barrier for a partner that is not yet running.
        threads.ForEach(t => t.Start());
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(60))));
        if (failures.TryDequeue(out var failure))
        {
            throw new InvalidOperationException("A writer thread failed.", failure);
        }
    }
}
