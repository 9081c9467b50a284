namespace GemFuse.Engine.Storage;

/// <summary>
/// The player's persistent key-value settings: integers and strings with defaults and a has-key test. Every change
/// is written through at once; nothing needs saving at exit. Main thread only.
/// </summary>
public sealed class StoredSettings : IDisposable
{
    private readonly ISettingsStore _store;

    public StoredSettings(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
    }

    /// <summary>Settings that live only as long as this object.</summary>
    public static StoredSettings InMemory() => new(new InMemorySettingsStore());

    public int GetInt(string key, int defaultValue = 0) => _store.TryGetInt(key, out var value) ? value : defaultValue;

    public void SetInt(string key, int value) => _store.SetInt(key, value);

    public string GetString(string key, string defaultValue = "") => _store.TryGetString(key, out var value) ? value : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _store.SetString(key, value);
    }

    public bool HasKey(string key) => _store.HasKey(key);

    public void DeleteKey(string key) => _store.DeleteKey(key);

    public void Dispose() => _store.Dispose();
}
