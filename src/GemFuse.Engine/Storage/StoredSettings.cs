using GemFuse.Engine.Logging;

namespace GemFuse.Engine.Storage;

/// <summary>
/// The player's persistent key-value settings: integers and strings with defaults and a has-key test. Every change
/// is written through at once; nothing needs saving at exit. Main thread only.
/// </summary>
/// <remarks>A key holds one kind: reading an integer key as a string, or the reverse, answers the default, while
/// <see cref="HasKey"/> is true for either kind.</remarks>
public sealed class StoredSettings : IDisposable
{
    /// <summary>The database file's name inside the data folder.</summary>
    public const string FileName = "settings.db";

    private readonly ISettingsStore _store;

    // Strings as this object last read or wrote them (null: no string under the key). The game asks for some every
    // second (the heart clock), and a query of the database allocates; one running copy owns its data folder, so
    // what it wrote is what is there. Integers are not kept: their atomic add is shared with other processes.
    private readonly Dictionary<string, string?> _strings = new(StringComparer.Ordinal);

    public StoredSettings(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
    }

    /// <summary>False when the settings live only in memory and are lost at exit.</summary>
    public bool IsPersistent => _store is not InMemorySettingsStore;

    /// <summary>Settings that live only as long as this object.</summary>
    public static StoredSettings InMemory() => new(new InMemorySettingsStore());

    /// <summary>
    /// Opens the settings database <see cref="FileName"/> in <paramref name="dataDirectory"/>, creating the folder and
    /// the file if needed. Never fails: a file that is no usable settings database is moved aside under a dated name
    /// (never deleted) and a fresh one is started; when no database can be had at all the settings live in memory for
    /// this run. Either case writes one warning to <paramref name="log"/>.
    /// </summary>
    public static StoredSettings Open(string dataDirectory, GameLog log) => SettingsFileOpener.Open(dataDirectory, log, TimeProvider.System);

    public int GetInt(string key, int defaultValue = 0) => _store.TryGetInt(key, out var value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        _store.SetInt(key, value);
        _strings[key] = null;
    }

    /// <summary>Adds <paramref name="delta"/> to the stored integer (<paramref name="defaultValue"/> when there is none)
    /// and answers the new value. On a database file this is one atomic step, also across running copies of the game.</summary>
    public int AddInt(string key, int delta, int defaultValue = 0)
    {
        var value = _store.AddInt(key, delta, defaultValue);
        _strings[key] = null;
        return value;
    }

    public string GetString(string key, string defaultValue = "") => TryGetString(key, out var value) ? value : defaultValue;

    /// <summary>False when <paramref name="key"/> holds no integer (absent, or a string).</summary>
    public bool TryGetInt(string key, out int value) => _store.TryGetInt(key, out value);

    /// <summary>False when <paramref name="key"/> holds no string (absent, or an integer).</summary>
    public bool TryGetString(string key, out string value)
    {
        if (!_strings.TryGetValue(key, out var known))
        {
            known = _store.TryGetString(key, out var read) ? read : null;
            _strings[key] = known;
        }

        value = known ?? string.Empty;
        return known is not null;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _store.SetString(key, value);
        _strings[key] = value;
    }

    public bool HasKey(string key) => (_strings.TryGetValue(key, out var known) && known is not null) || _store.HasKey(key);

    public void DeleteKey(string key)
    {
        _store.DeleteKey(key);
        _strings[key] = null;
    }

    /// <summary>Appends an analytics event (name, level number or none, time) to the database's own event table.
    /// The values are stored as data: nothing in them can change what the database does.</summary>
    /// <exception cref="IOException">The database cannot be written (disk full, locked too long).</exception>
    public void AppendEvent(string name, int? level, DateTimeOffset at) => _store.AppendEvent(name, level, at);

    /// <summary>Every analytics event recorded so far, oldest first.</summary>
    public IReadOnlyList<StoredEvent> ReadEvents() => _store.ReadEvents();

    public void Dispose() => _store.Dispose();
}
